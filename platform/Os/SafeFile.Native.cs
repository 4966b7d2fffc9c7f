using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Skyramp.Platform.Os;

/// <summary>The system calls behind the door: open without waiting, then ask the open file what it is.</summary>
public static partial class SafeFile
{
    static bool NativeOpenWorks => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    // Linux flag values shared by x64 and arm64.
    const int O_RDONLY = 0, O_WRONLY = 0x1, O_RDWR = 0x2, O_CREAT = 0x40, O_EXCL = 0x80, O_NOCTTY = 0x100;
    const int O_NONBLOCK = 0x800, O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
    const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int EPERM = 1, ENOENT = 2, EAGAIN = 11, EACCES = 13, ENOTDIR = 20, ELOOP = 40;
    const int LOCK_EX = 2, LOCK_NB = 4;
    const int RegularMode = 0x8000;
    // statx has one layout on every architecture: the mode at byte 28, the size at byte 40, 256 bytes in all.
    const int StatxModeOffset = 28, StatxSizeOffset = 40, StatxLength = 256;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);

    /// <summary>
    /// Opens a regular file, or refuses. The path is looked at first, so a pipe or a device is named as what it
    /// is before anything opens it; the open file is looked at again, so nothing swapped in between gets through.
    /// </summary>
    static unsafe SafeFileHandle OpenNative(string path, int flags, long maxBytes, out long size, uint createMode = 0b110_110_110)
    {
        if (StatPath(path, out var before, out _) && before != RegularMode) throw NotRegular(before);
        var fd = Open(path, flags | O_NOCTTY | O_NONBLOCK | O_CLOEXEC, createMode);
        if (fd < 0) throw Failure(Marshal.GetLastPInvokeError(), path, writing: (flags & (O_WRONLY | O_RDWR)) != 0);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var stat = stackalloc byte[StatxLength];
            if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, stat) != 0) throw Failure(Marshal.GetLastPInvokeError(), path);
            var mode = *(ushort*)(stat + StatxModeOffset) & 0xF000;
            if (mode != RegularMode) throw NotRegular(mode);
            size = *(long*)(stat + StatxSizeOffset);
            if (size > maxBytes) throw TooLarge(maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>What the path leads to, links followed; false when nothing is there.</summary>
    static unsafe bool StatPath(string path, out int mode, out long size)
    {
        var stat = stackalloc byte[StatxLength];
        if (Statx(AT_FDCWD, path, 0, STATX_TYPE | STATX_SIZE, stat) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR)
            {
                mode = 0;
                size = 0;
                return false;
            }
            throw Failure(errno, path);
        }
        mode = *(ushort*)(stat + StatxModeOffset) & 0xF000;
        size = *(long*)(stat + StatxSizeOffset);
        return true;
    }

    static Exception Failure(int errno, string path, bool writing = false) => errno switch
    {
        ENOENT when !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path))) => new DirectoryNotFoundException($"no folder for {path}"),
        ENOENT => new FileNotFoundException($"no file {path}", path),
        ENOTDIR => new DirectoryNotFoundException($"no folder for {path}"),
        EACCES or EPERM => new UnauthorizedAccessException($"no permission to {(writing ? "write" : "read")} {path}"),
        ELOOP => new IOException("too many links, or a link where none may be"),
        // The number travels as the result, so a caller can tell a file locked elsewhere from other trouble.
        EAGAIN => new IOException("locked by another program", EAGAIN),
        _ => new IOException(Marshal.GetPInvokeErrorMessage(errno), errno),
    };
}
