using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Skyramp.Platform.Os;

/// <summary>
/// Reads a document from disk without trusting what is there. Only a regular file, once links are followed,
/// is read, and never more than a byte limit; the file is opened without waiting, so a named pipe, a device
/// or a link to one in a document's place is refused at once instead of hanging the game or filling memory.
/// Every refusal is an <see cref="IOException"/> (<see cref="FileNotFoundException"/> or
/// <see cref="DirectoryNotFoundException"/> when nothing is there) or an <see cref="UnauthorizedAccessException"/>.
/// </summary>
public static partial class SafeFile
{
    /// <summary>Far beyond any of the game's documents, and cheap to hold.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's text (UTF-8, a leading byte-order mark dropped).</summary>
    public static string ReadText(string path, int maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var bytes = NativeOpenWorks ? ReadNative(path, maxBytes) : ReadManaged(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        try { return Utf8.GetString(span); }
        catch (DecoderFallbackException) { throw new IOException("not UTF-8 text"); }
    }

    static bool NativeOpenWorks => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    // Linux flag values shared by x64 and arm64.
    const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int ENOENT = 2, ENOTDIR = 20, EACCES = 13, EPERM = 1;
    // statx has one layout on every architecture: the mode at byte 28, the size at byte 40, 256 bytes in all.
    const int StatxModeOffset = 28, StatxSizeOffset = 40, StatxLength = 256;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    static unsafe byte[] ReadNative(string path, int maxBytes)
    {
        var fd = Open(path, O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0) throw Failure(Marshal.GetLastPInvokeError(), path);
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var stat = stackalloc byte[StatxLength];
        if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, stat) != 0) throw Failure(Marshal.GetLastPInvokeError(), path);
        var mode = *(ushort*)(stat + StatxModeOffset) & 0xF000;
        if (mode != 0x8000) throw new IOException($"not a regular file but {Kind(mode)}");
        var size = *(long*)(stat + StatxSizeOffset);
        if (size > maxBytes) throw TooLarge(maxBytes);
        return ReadBounded((buffer, offset) => RandomAccess.Read(handle, buffer, offset), size, maxBytes);
    }

    static byte[] ReadManaged(string path, int maxBytes)
    {
        if (File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target && target is not FileInfo { Exists: true })
            throw new IOException("a link to something that is not a file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var size = stream.CanSeek ? stream.Length : 0;
        if (size > maxBytes) throw TooLarge(maxBytes);
        return ReadBounded((buffer, _) => stream.Read(buffer), size, maxBytes);
    }

    delegate int Reader(Span<byte> buffer, long offset);

    /// <summary>Reads to the end, but never holds more than one byte past the limit: a file may grow while it is read.</summary>
    static byte[] ReadBounded(Reader read, long size, int maxBytes)
    {
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(size, 0) + 1)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw TooLarge(maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var n = read(buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(maxBytes);
        return buffer[..total];
    }

    static IOException TooLarge(int maxBytes) => new($"larger than {maxBytes} bytes");

    static Exception Failure(int errno, string path) => errno switch
    {
        ENOENT when !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path))) => new DirectoryNotFoundException($"no folder for {path}"),
        ENOENT => new FileNotFoundException($"no file {path}", path),
        ENOTDIR => new DirectoryNotFoundException($"no folder for {path}"),
        EACCES or EPERM => new UnauthorizedAccessException($"no permission to read {path}"),
        _ => new IOException(Marshal.GetPInvokeErrorMessage(errno)),
    };

    static string Kind(int mode) => mode switch
    {
        0x1000 => "a named pipe",
        0x2000 or 0x6000 => "a device",
        0x4000 => "a folder",
        0xC000 => "a socket",
        _ => "something else",
    };
}
