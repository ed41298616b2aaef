using Veloria.Desktop.Identity;

namespace Veloria.Desktop.Wallpaper;

/// <summary>
/// The command that starts this same program as the wallpaper: the installed launcher (or the program file, or
/// the dotnet host with the program's library) and --wallpaper. It is always a list of arguments, never a line a
/// shell would read.
/// </summary>
public sealed record WallpaperCommand(IReadOnlyList<string> Arguments, string? Home)
{
    public const string WallpaperOption = "--wallpaper";

    /// <summary>The command of the running process; <paramref name="home"/> is the VELORIA_HOME the wallpaper shares.</summary>
    public static WallpaperCommand ForThisProgram(string? home) => new([.. ProgramCommand.Current(), WallpaperOption], home);

    /// <summary>The Exec value of a desktop entry; <see cref="DesktopEntryException"/> when an argument cannot go into one.</summary>
    public string DesktopEntryExec()
    {
        var parts = new List<string>();
        if (Home != null) parts.AddRange(["env", "VELORIA_HOME=" + Home]);
        parts.AddRange(Arguments);
        return Identity.DesktopEntryExec.Line(parts);
    }
}
