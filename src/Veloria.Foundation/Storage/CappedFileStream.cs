using Microsoft.Win32.SafeHandles;

namespace Veloria.Storage;

/// <summary>
/// A regular file read through its handle that ends at the length it had when opened. Decoders may seek about
/// in it as in any file; none can read more than that length, and one that reads on at the end learns, by a
/// refusal, that the file grew meanwhile (still being written, or a file that never ends).
/// </summary>
sealed class CappedFileStream(SafeFileHandle handle, string path, long length) : Stream
{
    long position;

    public override bool CanRead => !handle.IsClosed;
    public override bool CanSeek => !handle.IsClosed;
    public override bool CanWrite => false;
    public override long Length => length;

    public override long Position
    {
        get => position;
        set => position = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (buffer.IsEmpty) return 0;
        if (position >= length)
        {
            RefuseIfGrown();
            return 0;
        }
        var n = RandomAccess.Read(handle, buffer[..(int)Math.Min(buffer.Length, length - position)], position);
        position += n;
        return n;
    }

    void RefuseIfGrown()
    {
        Span<byte> one = stackalloc byte[1];
        if (RandomAccess.Read(handle, one, length) > 0)
            throw new FileRefusedException(RegularFile.Quoted(path) + " grew while it was read (a file still being written, or one without end)");
    }

    public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => position + offset,
        SeekOrigin.End => length + offset,
        _ => throw new ArgumentOutOfRangeException(nameof(origin)),
    };

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) handle.Dispose();
        base.Dispose(disposing);
    }
}
