namespace Veloria.Desktop.Identity;

/// <summary>
/// How the desktop starts this program again (a desktop entry, the wallpaper, its autostart entry): the installed
/// launcher when the program runs from an installed bundle, else the program file itself, else the dotnet host
/// with the program's library. Paths come from the running process, never from a string a shell would read.
/// </summary>
public static class ProgramCommand
{
    /// <summary>The launcher's name on the PATH, in the prefix's bin folder.</summary>
    public const string LauncherName = "veloria";

    /// <summary>The folder an installed bundle sits in below its prefix (PREFIX/lib/veloria).</summary>
    public static readonly string BundleFolder = Path.Combine("lib", "veloria");

    public static IReadOnlyList<string> Current() =>
        For(Environment.ProcessPath, AppContext.BaseDirectory, typeof(ProgramCommand).Assembly.GetName().Name ?? AppIdentity.Name);

    /// <param name="processPath">The running executable (the apphost, or the dotnet host).</param>
    /// <param name="baseDirectory">The folder the program's files are in (the single file's folder when bundled).</param>
    public static IReadOnlyList<string> For(string? processPath, string baseDirectory, string assemblyName)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(baseDirectory));
        if (InstalledLauncher(folder) is { } launcher) return [launcher];
        if (processPath == null) throw new InvalidOperationException("The program's own path is not known");
        // Started as "dotnet Veloria.dll" the process is the host, which needs the library to run.
        return Path.GetFileNameWithoutExtension(processPath).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? [processPath, Path.Combine(folder, assemblyName + ".dll")]
            : [processPath];
    }

    // PREFIX/lib/veloria holding the program, with PREFIX/bin/veloria beside it: the layout install.sh makes.
    static string? InstalledLauncher(string folder)
    {
        if (!folder.EndsWith(Path.DirectorySeparatorChar + BundleFolder, StringComparison.Ordinal)) return null;
        var prefix = folder[..^(BundleFolder.Length + 1)];
        var launcher = Path.Combine(prefix, "bin", LauncherName);
        return File.Exists(launcher) ? launcher : null;
    }
}
