using System.Buffers.Binary;
using System.Text;
using Veloria.Audio.Loudness;

namespace Veloria.Desktop.Audio;

/// <summary>
/// The ReplayGain track gain of an MP3 file from its ID3v2 tag (a TXXX frame "REPLAYGAIN_TRACK_GAIN", as taggers
/// and ffmpeg write it). Only frame headers are read and other frames are skipped, so a tag full of cover art costs
/// nothing; a tag that is odd in any way simply gives no gain.
/// </summary>
static class Id3ReplayGain
{
    const int HeaderBytes = 10;
    const int MaxTextFrameBytes = 4096;

    /// <summary>Reads from the start of <paramref name="data"/> and puts it back there.</summary>
    public static double? Read(Stream data)
    {
        try
        {
            return Find(data);
        }
        catch (Exception)
        {
            return null;
        }
        finally
        {
            data.Position = 0;
        }
    }

    static double? Find(Stream data)
    {
        data.Position = 0;
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (data.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes || !header[..3].SequenceEqual("ID3"u8)) return null;
        var version = header[3];
        var flags = header[5];
        // Version 2.2 has other frame names; an unsynchronised tag would need undoing first. Both are rare.
        if (version is not (3 or 4) || (flags & 0x80) != 0) return null;
        long end = HeaderBytes + Synchsafe(header[6..10]);
        end = Math.Min(end, data.Length);
        if ((flags & 0x40) != 0)
        {
            Span<byte> extended = stackalloc byte[4];
            data.ReadExactly(extended);
            var size = version == 4 ? Synchsafe(extended) : BinaryPrimitives.ReadInt32BigEndian(extended) + 4;
            data.Position = HeaderBytes + size;
        }
        Span<byte> frame = stackalloc byte[HeaderBytes];
        while (data.Position + HeaderBytes <= end)
        {
            data.ReadExactly(frame);
            if (frame[0] == 0) return null;
            var size = version == 4 ? Synchsafe(frame[4..8]) : BinaryPrimitives.ReadInt32BigEndian(frame[4..8]);
            if (size < 0 || data.Position + size > end) return null;
            if (frame[..4].SequenceEqual("TXXX"u8) && size <= MaxTextFrameBytes)
            {
                var body = new byte[size];
                data.ReadExactly(body);
                if (Text(body) is ("REPLAYGAIN_TRACK_GAIN", var value)) return MusicLoudness.ParseReplayGain(value);
            }
            else data.Position += size;
        }
        return null;
    }

    // A TXXX frame: the text encoding, then the description and the value, the description ended by a zero.
    static (string Description, string Value)? Text(byte[] body)
    {
        if (body.Length < 2) return null;
        var encoding = body[0];
        var text = encoding switch
        {
            0 => Encoding.Latin1.GetString(body, 1, body.Length - 1),
            1 => Utf16(body.AsSpan(1)),
            2 => Encoding.BigEndianUnicode.GetString(body, 1, body.Length - 1),
            3 => Encoding.UTF8.GetString(body, 1, body.Length - 1),
            _ => null,
        };
        if (text == null) return null;
        var parts = text.Split('\0', 2);
        return parts.Length < 2 ? null : (parts[0].ToUpperInvariant(), parts[1].TrimEnd('\0'));
    }

    // UTF-16 with a byte order mark; each string of the frame has its own.
    static string Utf16(ReadOnlySpan<byte> bytes)
    {
        var builder = new StringBuilder();
        foreach (var piece in SplitUtf16(bytes))
        {
            if (builder.Length > 0) builder.Append('\0');
            var big = piece.Length >= 2 && piece[0] == 0xFE && piece[1] == 0xFF;
            var bom = piece.Length >= 2 && (big || (piece[0] == 0xFF && piece[1] == 0xFE));
            builder.Append((big ? Encoding.BigEndianUnicode : Encoding.Unicode).GetString(bom ? piece[2..] : piece));
        }
        return builder.ToString();
    }

    static List<byte[]> SplitUtf16(ReadOnlySpan<byte> bytes)
    {
        var pieces = new List<byte[]>();
        var start = 0;
        for (var i = 0; i + 1 < bytes.Length; i += 2)
            if (bytes[i] == 0 && bytes[i + 1] == 0)
            {
                pieces.Add(bytes[start..i].ToArray());
                start = i + 2;
            }
        pieces.Add(bytes[start..(bytes.Length & ~1)].ToArray());
        return pieces;
    }

    static int Synchsafe(ReadOnlySpan<byte> b) => (b[0] & 0x7F) << 21 | (b[1] & 0x7F) << 14 | (b[2] & 0x7F) << 7 | (b[3] & 0x7F);
}
