using System.Buffers.Binary;

namespace Veloria.Recording;

/// <summary>
/// The top level of an MP4 file: boxes of a size and a four-letter type, one after the other. ffmpeg writes the
/// index ("moov") last, when it finishes, and the size of the media data only then: a file whose boxes fill it
/// exactly and hold an index is finished.
/// </summary>
public static class Mp4Boxes
{
    // Far more than a file ffmpeg writes has at its top level; a file of tiny boxes is no video of ours.
    const int MostBoxes = 1000;

    public static bool IsFinished(Stream stream)
    {
        Span<byte> header = stackalloc byte[16];
        var length = stream.Length;
        var hasIndex = false;
        long at = 0;
        for (var boxes = 0; at < length; boxes++)
        {
            if (boxes == MostBoxes || length - at < 8) return false;
            stream.Position = at;
            stream.ReadExactly(header[..8]);
            long size = BinaryPrimitives.ReadUInt32BigEndian(header);
            var type = System.Text.Encoding.ASCII.GetString(header[4..8]);
            if (size == 1)
            {
                if (length - at < 16) return false;
                stream.ReadExactly(header[8..16]);
                size = (long)Math.Min(BinaryPrimitives.ReadUInt64BigEndian(header[8..]), long.MaxValue);
                if (size < 16) return false;
            }
            // A size of 0 runs to the end of the file: what an unfinished media box says.
            else if (size == 0) return false;
            else if (size < 8) return false;
            if (size > length - at) return false;
            hasIndex |= type == "moov";
            at += size;
        }
        return hasIndex;
    }
}
