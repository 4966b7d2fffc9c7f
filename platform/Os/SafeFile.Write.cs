using System.Runtime.InteropServices;

namespace Skyramp.Platform.Os;

/// <summary>Writing through the door: the same refusals as reading, so a log in a pipe's place never hangs a write.</summary>
public static partial class SafeFile
{
    /// <summary>A stream that appends to the file (made when missing), unbuffered, positioned at its end.</summary>
    public static FileStream OpenAppend(string path)
    {
        FileStream stream;
        if (NativeOpenWorks) stream = new FileStream(OpenNative(path, O_WRONLY | O_CREAT, long.MaxValue, out _), FileAccess.Write, bufferSize: 0);
        else
        {
            CheckManaged(path, long.MaxValue, mustExist: false);
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>
    /// The file (made when missing) open for reading and writing and locked against every other process until
    /// disposed; a file locked elsewhere is an <see cref="IOException"/> whose result is the system's EAGAIN (11).
    /// </summary>
    public static FileStream OpenLocked(string path)
    {
        if (!NativeOpenWorks)
        {
            CheckManaged(path, long.MaxValue, mustExist: false);
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        var handle = OpenNative(path, O_RDWR | O_CREAT, long.MaxValue, out _);
        if (Flock(handle, LOCK_EX | LOCK_NB) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw Failure(errno, path, writing: true);
        }
        return new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
    }

    /// <summary>
    /// Replaces the file's content by way of a temporary file beside it, so a crash mid-write leaves the old
    /// content whole. Through a link the file it leads to is replaced, never the link; a pipe, a device or a
    /// folder in the file's place is refused and left where it is.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        var target = Path.GetFullPath(path);
        if (new FileInfo(target).LinkTarget != null && File.ResolveLinkTarget(target, returnFinalTarget: true) is { } end) target = end.FullName;
        if (NativeOpenWorks)
        {
            if (StatPath(target, out var kind, out _) && kind != RegularMode) throw NotRegular(kind);
        }
        else if (Directory.Exists(target)) throw new IOException("not a regular file but a folder");
        var temp = target + ".tmp";
        File.Delete(temp); // ours: a leftover of a crash, or whatever took its name
        try
        {
            using (var stream = OpenTemporary(temp, mode)) stream.Write(bytes);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>A new file under the temporary name, never through a link someone left there.</summary>
    static FileStream OpenTemporary(string temp, UnixFileMode? mode)
    {
        if (NativeOpenWorks)
        {
            var bits = (uint)(mode ?? (UnixFileMode)0b110_110_110);
            return new FileStream(OpenNative(temp, O_WRONLY | O_CREAT | O_EXCL | O_NOFOLLOW, long.MaxValue, out _, bits), FileAccess.Write, bufferSize: 0);
        }
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows() && mode is { } m) options.UnixCreateMode = m;
        return new FileStream(temp, options);
    }

    /// <summary>Copies a file of at most <paramref name="maxBytes"/> over another, whole or not at all.</summary>
    public static void Copy(string from, string to, int maxBytes) => WriteAtomic(to, ReadBytes(from, maxBytes));

    /// <summary>Renames a file; renaming opens nothing, so whatever the name holds moves as it is.</summary>
    public static void Move(string from, string to, bool overwrite = false) => File.Move(from, to, overwrite);

    /// <summary>Removes a file, or a link without what it leads to; nothing there is no error.</summary>
    public static void Delete(string path) => File.Delete(path);

    /// <summary>Makes the folder and those above it as needed.</summary>
    public static void EnsureFolder(string folder) => Directory.CreateDirectory(folder);

    /// <summary>A new empty folder of the system's temporary ones, named with the prefix.</summary>
    public static string MakeTemporaryFolder(string prefix) => Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>Removes a folder with all it holds; links inside are removed, never followed.</summary>
    public static void DeleteFolder(string folder) => Directory.Delete(folder, recursive: true);

    /// <summary>The folder's files matching the pattern, in ordinal order; none when the folder is missing.</summary>
    public static string[] Files(string folder, string pattern)
    {
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, pattern);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>The folder's sub-folders in ordinal order; none when the folder is missing.</summary>
    public static string[] Folders(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var folders = Directory.GetDirectories(folder);
        Array.Sort(folders, StringComparer.Ordinal);
        return folders;
    }
}
