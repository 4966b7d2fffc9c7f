namespace Skyramp.App;

/// <summary>
/// One copy of the game per data folder: two would write the same store and logs over each other.
/// Held as an exclusively locked file for the life of the process; the system drops the lock when it dies.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "skyramp.lock";

    // A file locked by another process: Windows' sharing violation, or the EWOULDBLOCK of Linux and macOS.
    static readonly int[] LockedElsewhere = [unchecked((int)0x80070020), 11, 35];

    readonly FileStream file;

    InstanceLock(FileStream file) => this.file = file;

    public enum Outcome { Held, TakenElsewhere, Unavailable }

    /// <summary>Takes the lock; <paramref name="problem"/> says why not when the folder cannot hold one.</summary>
    public static (Outcome, InstanceLock?) Take(string dataDir, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            var file = Skyramp.Platform.Os.SafeFile.OpenLocked(path);
            try
            {
                // For whoever wonders which process holds it.
                file.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
                file.Write(pid);
                file.Flush();
            }
            catch (IOException) { /* the lock holds without the note */ }
            return (Outcome.Held, new InstanceLock(file));
        }
        catch (IOException e) when (LockedElsewhere.Contains(e.HResult) && File.Exists(path))
        {
            return (Outcome.TakenElsewhere, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return (Outcome.Unavailable, null);
        }
    }

    /// <summary>
    /// Lets the lock go. A note the disk had no room for is still buffered and fails again here; the lock goes
    /// all the same, and a full disk must not take the game down on its way out.
    /// </summary>
    public void Dispose()
    {
        try { file.Dispose(); }
        catch (IOException) { /* the stream closes its handle even when the last write fails */ }
    }
}
