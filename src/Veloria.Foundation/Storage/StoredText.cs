namespace Veloria.Storage;

/// <summary>
/// Text files the app reads back. Some editors put a UTF-8 byte-order mark in front of what they save; it is
/// not part of the content, so it is skipped instead of making a hand-edited file unreadable.
/// </summary>
public static class StoredText
{
    static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(Utf8ByteOrderMark) ? bytes[Utf8ByteOrderMark.Length..] : bytes;
}
