using System.Text;

namespace Veloria.Desktop.Wallpaper;

/// <summary>
/// The command that starts this same program as the wallpaper: the program file (or the dotnet host with the
/// program's assembly) and --wallpaper. It is always a list of arguments, never a line a shell would read.
/// </summary>
public sealed record WallpaperCommand(IReadOnlyList<string> Arguments, string? Home)
{
    public const string WallpaperOption = "--wallpaper";

    /// <summary>The command of the running process; <paramref name="home"/> is the VELORIA_HOME the wallpaper shares.</summary>
    public static WallpaperCommand ForThisProgram(string? home)
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is not known");
        var assembly = typeof(WallpaperCommand).Assembly.Location;
        // Started as "dotnet Veloria.dll" the process is the host, which needs the assembly to run.
        var isHost = Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return new WallpaperCommand(isHost ? [process, assembly, WallpaperOption] : [process, WallpaperOption], home);
    }

    /// <summary>
    /// The Exec value of a desktop entry: every argument quoted, with the characters that are special inside
    /// quotes and in string values escaped, and "%" doubled so no field code is read into it.
    /// </summary>
    public string DesktopEntryExec()
    {
        var parts = new List<string>();
        if (Home != null) parts.AddRange(["env", "VELORIA_HOME=" + Home]);
        parts.AddRange(Arguments);
        return string.Join(' ', parts.Select(QuoteForDesktopEntry));
    }

    static string QuoteForDesktopEntry(string argument)
    {
        if (argument.Any(c => c is '\n' or '\r' or '\0'))
            throw new ArgumentException("An argument with a line break cannot be written into a desktop entry: " + argument.Replace("\n", "\\n"));
        var quoted = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c == '%' ? "%%" : c.ToString());
        }
        quoted.Append('"');
        // The string-value rule comes on top of the quoting rule: every backslash is doubled once more.
        return quoted.ToString().Replace("\\", "\\\\");
    }
}
