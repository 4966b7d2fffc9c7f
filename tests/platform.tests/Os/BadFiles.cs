using System.Runtime.InteropServices;
using System.Text;

namespace Skyramp.Tests;

/// <summary>
/// Things that can sit where a document should be. Whatever reads the document must refuse each at once:
/// a named pipe nobody writes to, a link to an endless device, a file far too large, a folder, and a file
/// nobody may read.
/// </summary>
public static partial class BadFiles
{
    public const string Fifo = "a named pipe", ZeroLink = "a link to /dev/zero", Oversized = "an oversized file", Folder = "a folder";
    public const string Unreadable = "an unreadable file";
    public static readonly string[] Special = [Fifo, ZeroLink, Oversized, Folder];
    public static readonly string[] All = [.. Special, Unreadable];

    public static TheoryData<string> SpecialData => new(Special);

    /// <summary>
    /// Puts <paramref name="kind"/> at <paramref name="path"/>, replacing what was there. An oversized file of
    /// <paramref name="oversizeBytes"/> is sparse, so even hundreds of megabytes cost no disk.
    /// </summary>
    public static void Place(string kind, string path, long oversizeBytes = 0)
    {
        if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null)
        {
            if (Directory.Exists(path)) Directory.Delete(path, true);
            else File.Delete(path);
        }
        switch (kind)
        {
            case Fifo:
                if (MakeFifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path}: {Marshal.GetLastPInvokeError()}");
                break;
            case ZeroLink: File.CreateSymbolicLink(path, "/dev/zero"); break;
            // Valid JSON, so only the size can be the reason it is refused.
            case Oversized when oversizeBytes > 0:
                using (var sparse = new FileStream(path, FileMode.CreateNew)) sparse.SetLength(oversizeBytes);
                break;
            case Oversized: File.WriteAllText(path, "{\"Comment\": \"" + new string('x', 3 << 20) + "\"}", Encoding.UTF8); break;
            case Unreadable:
                File.WriteAllText(path, "{}");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            case Folder: Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> and fails when it has not finished within a few seconds: a reader stuck on
    /// a pipe would otherwise hang the whole test run. A stuck reader is let go afterwards.
    /// </summary>
    public static T Within<T>(string path, Func<T> work, int seconds = 10)
    {
        var task = Task.Run(work);
        var done = task.Wait(TimeSpan.FromSeconds(seconds));
        if (!done) Release(path);
        Assert.True(done, $"the work on {path} did not finish within {seconds} s");
        return task.Result;
    }

    public static void Within(string path, Action work, int seconds = 10) => Within(path, () => { work(); return 0; }, seconds);

    /// <summary>
    /// True when a file of no permissions can be read all the same, as root reads anything: the unreadable case
    /// cannot be made on such a machine.
    /// </summary>
    public static bool ReadableAnyway(string kind, string path)
    {
        if (kind != Unreadable) return false;
        var fd = OpenFd(path, 0);
        if (fd < 0) return false;
        CloseFd(fd);
        return true;
    }

    /// <summary>Opens a pipe at each end and closes it, so a reader or a writer blocked on it goes on.</summary>
    static void Release(string path)
    {
        foreach (var flags in (int[])[0x1 | 0x800, 0x800])
        {
            var fd = OpenFd(path, flags);
            if (fd >= 0) CloseFd(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, uint mode);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFd(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseFd(int fd);
}
