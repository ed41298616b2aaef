using System.Diagnostics;

namespace Veloria.Desktop.Tests;

/// <summary>
/// The log file of a program that still runs. It holds the file locked (an advisory lock, which .NET's own
/// readers honour), so it is read the way a person reads it, through cat.
/// </summary>
static class LiveLog
{
    public static string Read(string path)
    {
        if (!File.Exists(path)) return "";
        var info = new ProcessStartInfo("cat", [path]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var cat = Process.Start(info)!;
        var text = cat.StandardOutput.ReadToEnd();
        cat.WaitForExit();
        return text;
    }
}
