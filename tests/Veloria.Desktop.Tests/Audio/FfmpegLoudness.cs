using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Veloria.Desktop.Tests.Audio;

/// <summary>ffmpeg as the reference: it makes test sounds and reads their loudness with its ebur128 filter.</summary>
static partial class FfmpegLoudness
{
    /// <summary>Runs ffmpeg quietly; fails the test with its errors.</summary>
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])["-nostdin", "-hide_banner", "-nostats", .. args]) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "ffmpeg: " + errors.Result);
        return errors.Result;
    }

    /// <summary>The integrated loudness (LUFS) and the sample peak (dBFS) of a sound file, as ebur128 reports them.</summary>
    public static (double Lufs, double PeakDbfs) Measure(string path)
    {
        var report = Run("-i", path, "-af", "ebur128=framelog=verbose:peak=sample", "-f", "null", "-");
        double Value(Regex pattern) => double.Parse(pattern.Match(report[report.LastIndexOf("Summary:", StringComparison.Ordinal)..]).Groups[1].Value, CultureInfo.InvariantCulture);
        return (Value(Integrated()), Value(Peak()));
    }

    [GeneratedRegex(@"I:\s+(-?[\d.]+|-inf) LUFS")]
    private static partial Regex Integrated();

    [GeneratedRegex(@"Peak:\s+(-?[\d.]+|-inf) dBFS")]
    private static partial Regex Peak();
}
