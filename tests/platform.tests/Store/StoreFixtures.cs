using Microsoft.Data.Sqlite;
using Skyramp.Platform.Logging;

namespace Skyramp.Tests.Store;

/// <summary>A fresh data folder under the temp dir, removed afterwards.</summary>
sealed class TempDataDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyramp-prefs-" + Guid.NewGuid().ToString("N"));

    public string DbPath => System.IO.Path.Combine(Path, "prefs.db");

    public TempDataDir() => Directory.CreateDirectory(Path);

    public string[] MovedAside() => Directory.GetFiles(Path, "prefs.db.corrupt-*");

    /// <summary>A second, unpooled connection to the store's file, as another process would have.</summary>
    public SqliteConnection Connect()
    {
        var conn = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        conn.Open();
        return conn;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Collects log lines while alive. The log is process-wide, so lines from other tests may show up too.</summary>
sealed class LogCapture : IDisposable
{
    readonly MemoryLogSink sink = new();

    public LogCapture() => Log.AddSink(sink);

    public bool Any(string part) => sink.Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(sink);
}

static class SqlExtensions
{
    public static void Run(this SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
