using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop.Recording;

/// <summary>
/// Records through the ffmpeg program: raw pictures on its standard input, raw sound through a named pipe, H.264
/// and AAC out into an MP4 file. The program comes from the setting, else from PATH; it is started with an
/// argument list, never through a shell, so no path or name can change what runs. The H.264 encoder is a
/// hardware one where this ffmpeg has one that works (found out in the background from the start, see
/// <see cref="EncoderProbe"/>), else libx264; a recording that starts before the probe has finished takes libx264.
/// </summary>
public sealed class FfmpegRecorder : IVideoRecorder
{
    public const string ProgramName = "ffmpeg";

    readonly string? program;
    readonly ILog log;
    readonly Task<H264Encoder>? probe;

    public FfmpegRecorder(string? program, ILog log)
    {
        (this.program, this.log) = (program, log);
        if ((program ?? FindOnPath(ProgramName)) is { } executable) probe = EncoderProbe.For(executable);
    }

    public IVideoRecording? Start(VideoFormat format, string path, IRealtimeClock clock, out string? error)
    {
        error = null;
        var executable = program ?? FindOnPath(ProgramName);
        if (executable == null)
        {
            error = "ffmpeg was not found on PATH; install it (Debian: apt-get install ffmpeg) or give its path with --ffmpeg";
            return null;
        }
        // Failing recordings remove their file, so a file that is there already must never become one.
        if (File.Exists(path) || Directory.Exists(path))
        {
            error = path + " already exists";
            return null;
        }
        var pipes = Directory.CreateTempSubdirectory("veloria-recording-");
        var soundPipe = Path.Combine(pipes.FullName, "sound");
        var made = false;
        try
        {
            // Made here, the user's alone, and only written by ffmpeg ("-y"): ffmpeg would make it under the umask.
            using (OwnerOnly.CreateNew(path)) made = true;
            Fifo.Create(soundPipe);
            var start = new ProcessStartInfo(executable)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardError = true,
            };
            var (encoder, why) = Encoder(executable);
            foreach (var argument in Arguments(format, soundPipe, path, encoder)) start.ArgumentList.Add(argument);
            var process = Process.Start(start) ?? throw new Win32Exception("the process did not start");
            // The frame loop comes first: an encoder that falls behind drops pictures, which the video repeats.
            // Below the app, not at the lowest: there a machine busy with other work left the encoder so little
            // that it dropped 1.3 % of the pictures where this priority dropped 0.1 % (the bench under load 50–70).
            TryLowerPriority(process);
            log.Info("Recording with " + executable + ", encoder " + encoder.Name + " (" + why + "), into " + path);
            return new FfmpegRecording(process, format, path, soundPipe, pipes.FullName, clock, log);
        }
        catch (Exception e) when (e is Win32Exception or IOException or UnauthorizedAccessException)
        {
            error = "ffmpeg (" + executable + ") could not start: " + e.Message;
            if (made) TryDeleteFile(path);
            TryDelete(pipes.FullName);
            return null;
        }
    }

    /// <summary>The probe's encoder when it has answered (the program given then must be the one probed), else libx264.</summary>
    (H264Encoder Encoder, string Why) Encoder(string executable)
    {
        if (probe == null || !ReferenceEquals(probe, EncoderProbe.For(executable))) return (H264Encoder.Software, "not probed");
        if (!probe.IsCompletedSuccessfully) return (H264Encoder.Software, "the hardware probe has not answered yet");
        var chosen = probe.Result;
        return (chosen, chosen.IsHardware ? "hardware" : "no hardware H.264 encoder works here");
    }

    /// <summary>What ffmpeg is told: two raw inputs, one H.264 and one AAC stream, the MP4 file.</summary>
    public static IReadOnlyList<string> Arguments(VideoFormat format, string soundPipe, string output, H264Encoder? encoder = null)
    {
        string N(int value) => value.ToString(CultureInfo.InvariantCulture);
        var video = encoder ?? H264Encoder.Software;
        return
        [
            "-hide_banner", "-nostdin", "-loglevel", "error", .. video.BeforeInputs,
            "-f", "rawvideo", "-pix_fmt", format.Pixels == VideoPixels.Yuv420 ? "yuv420p" : "rgba",
            "-video_size", N(format.PictureSize.Width) + "x" + N(format.PictureSize.Height), "-framerate", N(format.FrameRate), "-i", "pipe:0",
            "-f", "f32le", "-ar", N(format.AudioSampleRate), "-ac", N(format.AudioChannels), "-i", soundPipe,
            "-map", "0:v", "-map", "1:a",
            .. Filters(video, format.PictureSize == (format.Width, format.Height) ? null : (format.Width, format.Height)),
            .. video.VideoOptions(format.VideoBitRate),
            "-g", N(format.FrameRate * format.KeyFrameIntervalSeconds), "-r", N(format.FrameRate),
            "-c:a", "aac", "-b:a", N(format.AudioBitRate),
            "-f", "mp4", "-y", output,
        ];
    }

    /// <summary>
    /// The video filter: pictures of another size scaled to <paramref name="scaleTo"/> (bicubic, on ffmpeg's own
    /// threads), then the encoder's own filter; nothing when neither is needed.
    /// </summary>
    internal static IReadOnlyList<string> Filters(H264Encoder encoder, (int Width, int Height)? scaleTo)
    {
        var filters = new List<string>();
        if (scaleTo is { } size) filters.Add(string.Create(CultureInfo.InvariantCulture, $"scale={size.Width}:{size.Height}:flags=bicubic"));
        if (encoder.Filter != null) filters.Add(encoder.Filter);
        return filters.Count == 0 ? [] : ["-vf", string.Join(',', filters)];
    }

    static void TryLowerPriority(Process process)
    {
        try { process.PriorityClass = ProcessPriorityClass.BelowNormal; }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException) { }
    }

    static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static void TryDeleteFile(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    internal static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
