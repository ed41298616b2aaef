using System.Globalization;

namespace Veloria.Desktop.Recording;

/// <summary>
/// One H.264 encoder of ffmpeg as the recorder runs it: the options it needs before the inputs (a device), the
/// filter that hands it the pictures (after any scaling) and the options of the video stream. Every encoder takes
/// the recorder's yuv420p (or rgba) pictures as they come.
/// </summary>
public sealed record H264Encoder(string Name, bool IsHardware, IReadOnlyList<string> BeforeInputs, string? Filter, Func<int, IReadOnlyList<string>> VideoOptions)
{
    /// <summary>The first render node, where VAAPI drivers are reached.</summary>
    public const string RenderNode = "/dev/dri/renderD128";

    static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Threads of libx264. Its own choice is one and a half per processor, all woken for every picture; a software
    /// renderer wakes one thread per processor for every pass of the frame and waits for the last of them, so each
    /// encoder thread that holds a processor then delays the frame. Four keep 1080p at 30 pictures a second with
    /// ultrafast several times over.
    /// </summary>
    public const int SoftwareThreads = 4;

    /// <summary>ultrafast: the encoder shares the machine with the frame loop and must keep up in real time.</summary>
    public static readonly H264Encoder Software = new("libx264", false, [], null,
        bitRate => ["-c:v", "libx264", "-preset", "ultrafast", "-threads", N(SoftwareThreads), "-pix_fmt", "yuv420p", "-b:v", N(bitRate)]);

    /// <summary>The hardware encoders tried before <see cref="Software"/>, in this order.</summary>
    public static readonly IReadOnlyList<H264Encoder> Hardware =
    [
        new("h264_vaapi", true, ["-vaapi_device", RenderNode], "format=nv12,hwupload",
            bitRate => ["-c:v", "h264_vaapi", "-b:v", N(bitRate)]),
        new("h264_nvenc", true, [], null,
            bitRate => ["-c:v", "h264_nvenc", "-preset", "p1", "-pix_fmt", "yuv420p", "-b:v", N(bitRate)]),
        new("h264_qsv", true, [], "format=nv12",
            bitRate => ["-c:v", "h264_qsv", "-preset", "veryfast", "-b:v", N(bitRate)]),
    ];

    /// <summary>
    /// The first hardware encoder that ffmpeg lists and that encodes in <paramref name="tryEncode"/> (a listed one
    /// may still lack its device or driver), else <see cref="Software"/>.
    /// </summary>
    public static H264Encoder Choose(IReadOnlySet<string> listed, Func<H264Encoder, bool> tryEncode) =>
        Hardware.FirstOrDefault(e => listed.Contains(e.Name) && tryEncode(e)) ?? Software;

    /// <summary>The encoder names in the output of "ffmpeg -encoders": lines of six flag letters, then the name.</summary>
    public static IReadOnlySet<string> ParseList(string encoders)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in encoders.Split('\n'))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length >= 2 && words[0].Length == 6 && words[0][0] == 'V' && words[1] != "=") names.Add(words[1]);
        }
        return names;
    }
}
