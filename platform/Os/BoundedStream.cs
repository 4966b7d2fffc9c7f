namespace Skyramp.Platform.Os;

/// <summary>Reads through to another stream and refuses once more than a limit has come.</summary>
sealed class BoundedStream(Stream inner, long maxBytes) : Stream
{
    long read;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => read; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // One byte past the limit is asked for, so a file exactly at the limit still ends cleanly.
        var room = (int)Math.Min(buffer.Length, maxBytes + 1 - read);
        var n = inner.Read(buffer[..Math.Max(room, 0)]);
        read += n;
        if (read > maxBytes) throw new IOException($"larger than {maxBytes} bytes");
        return n;
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
