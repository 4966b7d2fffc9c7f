using System.Text;

namespace Skyramp.Platform.Os;

/// <summary>
/// The one door through which the game touches a file. Only a regular file, once links are followed, is read
/// or written, and never more than a byte limit the caller gives for its kind of file; the file is opened
/// without waiting, so a named pipe, a device or a link to one is refused at once instead of hanging the game
/// or filling memory. Every refusal is an <see cref="IOException"/> (<see cref="FileNotFoundException"/> or
/// <see cref="DirectoryNotFoundException"/> when nothing is there) or an <see cref="UnauthorizedAccessException"/>;
/// the caller names the file in what it tells and decides how the game goes on without it.
/// </summary>
public static partial class SafeFile
{
    /// <summary>Far beyond any of the game's documents, and cheap to hold.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's text (UTF-8, a leading byte-order mark dropped).</summary>
    public static string ReadText(string path, int maxBytes = DefaultMaxBytes)
    {
        var span = ReadBytes(path, maxBytes).AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        try { return Utf8.GetString(span); }
        catch (DecoderFallbackException) { throw new IOException("not UTF-8 text"); }
    }

    /// <summary>The file's bytes, all of them or a refusal.</summary>
    public static byte[] ReadBytes(string path, int maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (!NativeOpenWorks) return ReadManaged(path, maxBytes);
        using var handle = OpenNative(path, O_RDONLY, maxBytes, out var size);
        return ReadBounded((buffer, offset) => RandomAccess.Read(handle, buffer, offset), size, maxBytes);
    }

    /// <summary>
    /// A stream over the file for reading it piece by piece (a long list of lines); it ends in a refusal once
    /// more than <paramref name="maxBytes"/> have come, so a file that grows while it is read stays bounded too.
    /// </summary>
    public static Stream OpenRead(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (!NativeOpenWorks)
        {
            CheckManaged(path, maxBytes, mustExist: true);
            return new BoundedStream(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite), maxBytes);
        }
        var handle = OpenNative(path, O_RDONLY, maxBytes, out _);
        return new BoundedStream(new FileStream(handle, FileAccess.Read, bufferSize: 0), maxBytes);
    }

    /// <summary>The last bytes of the file, at most <paramref name="count"/>: the end of a long record without reading the rest.</summary>
    public static byte[] ReadTail(string path, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        FileStream stream;
        if (NativeOpenWorks) stream = new FileStream(OpenNative(path, O_RDONLY, long.MaxValue, out _), FileAccess.Read, bufferSize: 0);
        else
        {
            CheckManaged(path, long.MaxValue, mustExist: true);
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        using (stream)
        {
            var tail = new byte[(int)Math.Min(stream.Length, count)];
            stream.Seek(-tail.Length, SeekOrigin.End);
            stream.ReadExactly(tail);
            return tail;
        }
    }

    /// <summary>
    /// For a file that a library opens by its name (a database, a font, a picture): refuses anything there that
    /// is not a regular file within the limit, and answers whether a file is there at all.
    /// </summary>
    public static bool CheckBeforeOpen(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (!NativeOpenWorks) return CheckManaged(path, maxBytes, mustExist: false);
        var found = StatPath(path, out var mode, out var size);
        if (!found) return false;
        if (mode != RegularMode) throw NotRegular(mode);
        if (size > maxBytes) throw TooLarge(maxBytes);
        return true;
    }

    /// <summary>
    /// <see cref="CheckBeforeOpen"/> for an SQLite database and the journal, WAL and shared-memory files that
    /// SQLite opens beside it, any of which in a pipe's shape would hang it.
    /// </summary>
    public static bool CheckDatabase(string path, long maxBytes)
    {
        var found = CheckBeforeOpen(path, maxBytes);
        foreach (var suffix in (string[])["-journal", "-wal", "-shm"])
        {
            try { CheckBeforeOpen(path + suffix, maxBytes); }
            catch (IOException e) { throw new IOException($"{Path.GetFileName(path + suffix)} beside it is refused: {e.Message}", e); }
        }
        return found;
    }

    static byte[] ReadManaged(string path, int maxBytes)
    {
        CheckManaged(path, maxBytes, mustExist: true);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var size = stream.CanSeek ? stream.Length : 0;
        if (size > maxBytes) throw TooLarge(maxBytes);
        return ReadBounded((buffer, _) => stream.Read(buffer), size, maxBytes);
    }

    /// <summary>The portable check where the system's own calls are not at hand: a link must end at a file.</summary>
    static bool CheckManaged(string path, long maxBytes, bool mustExist)
    {
        if (File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target && target is not FileInfo { Exists: true })
            throw new IOException("a link to something that is not a file");
        if (Directory.Exists(path)) throw new IOException("not a regular file but a folder");
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            if (mustExist) throw new FileNotFoundException($"no file {path}", path);
            return false;
        }
        if (info.Length > maxBytes) throw TooLarge(maxBytes);
        return true;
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

    static IOException TooLarge(long maxBytes) => new($"larger than {maxBytes} bytes");

    static IOException NotRegular(int mode) => new($"not a regular file but {Kind(mode)}");

    static string Kind(int mode) => mode switch
    {
        0x1000 => "a named pipe",
        0x2000 or 0x6000 => "a device",
        0x4000 => "a folder",
        0xC000 => "a socket",
        _ => "something else",
    };
}
