using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;

namespace Veloria.Desktop.Recording;

/// <summary>
/// Finds out once per ffmpeg program, off the main thread, which H.264 encoder records: the hardware ones it
/// lists are each tried with a short encode of a few black pictures, since a listed encoder may lack its device
/// or driver; libx264 is the answer when none encodes.
/// </summary>
static class EncoderProbe
{
    static readonly ConcurrentDictionary<string, Task<H264Encoder>> Probes = new();
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>The probe of <paramref name="program"/>, started on its first call.</summary>
    public static Task<H264Encoder> For(string program) =>
        Probes.GetOrAdd(program, p => Task.Factory.StartNew(() => Probe(p), TaskCreationOptions.LongRunning));

    static H264Encoder Probe(string program)
    {
        var (listed, _) = Run(program, ["-hide_banner", "-nostdin", "-encoders"]);
        return H264Encoder.Choose(H264Encoder.ParseList(listed ?? ""), e => TryEncode(program, e));
    }

    static bool TryEncode(string program, H264Encoder encoder)
    {
        if (encoder.BeforeInputs.Contains(H264Encoder.RenderNode) && !File.Exists(H264Encoder.RenderNode)) return false;
        List<string> arguments = ["-hide_banner", "-nostdin", "-loglevel", "error", .. encoder.BeforeInputs,
            "-f", "lavfi", "-i", "color=c=black:s=256x144:r=30", "-frames:v", "5", .. encoder.VideoOptions(1_000_000), "-f", "null", "-"];
        return Run(program, arguments).ExitCode == 0;
    }

    static (string? Output, int ExitCode) Run(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return (null, -1);
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Wait))
            {
                process.Kill();
                return (null, -1);
            }
            process.WaitForExit();
            return (output.Result, process.ExitCode);
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            return (null, -1);
        }
    }
}
