using Skyramp.Platform.Os;

namespace Skyramp.Platform.Logging;

/// <summary>
/// Process-wide log. The composition root adds the sinks (console, file); with none, lines are dropped.
/// Safe to call from any thread: ad and analytics notifications may log from theirs.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static ILogSink[] sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var current = sinks;
        foreach (var sink in current)
        {
            try { sink.Write(level, message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a full disk must not stop the game */ }
        }
    }
}

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public sealed class ConsoleLogSink : ILogSink
{
    // Warnings and errors to stderr, so a script reading stdout gets only the normal output.
    public void Write(LogLevel level, string message)
    {
        lock (this)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(message);
            else Console.Error.WriteLine($"{level}: {message}");
        }
    }
}

/// <summary>
/// Appends to a file in the data folder; each line is flushed so a crash keeps the log. Past the size cap the
/// file becomes &lt;name&gt;.1 (one older copy) and a new one starts; a file deleted meanwhile is started again.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;

    readonly string path;
    readonly long maxBytes;
    readonly object gate = new();
    FileStream? stream;
    bool failing, disposed;

    /// <summary>Opens the file now, so a log that cannot be written is known at start (throws IOException or UnauthorizedAccessException).</summary>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        this.path = Path.GetFullPath(path);
        this.maxBytes = maxBytes;
        stream = Open();
    }

    public string FilePath => path;

    FileStream Open()
    {
        SafeFile.EnsureFolder(Path.GetDirectoryName(path)!);
        // Unbuffered: a line that failed on a full disk must not come back on the next flush.
        return SafeFile.OpenAppend(path);
    }

    public void Write(LogLevel level, string message)
    {
        var line = System.Text.Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level,-7} {message}\n");
        lock (gate)
        {
            if (disposed) return;
            try
            {
                if (stream is null || !File.Exists(path))
                {
                    stream?.Dispose();
                    stream = null;
                    stream = Open();
                }
                // Another writer may have added lines since: never write over them.
                stream.Seek(0, SeekOrigin.End);
                if (stream.Position > 0 && stream.Position + line.Length > maxBytes)
                {
                    stream.Dispose();
                    stream = null;
                    SafeFile.Move(path, path + ".1", overwrite: true);
                    stream = Open();
                }
                stream.Write(line);
                stream.Flush();
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Once per run of failures (a full disk): the console still has every line.
                if (!failing) Console.Error.WriteLine($"Warning: cannot write the log {path}: {e.Message}");
                failing = true;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            try { stream?.Dispose(); }
            catch (IOException) { /* nothing left to lose */ }
            stream = null;
        }
    }
}

/// <summary>Keeps lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<string> lines = [];

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add(message);
    }
}
