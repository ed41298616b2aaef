using System.Reflection;

namespace Veloria.Desktop.Identity;

/// <summary>
/// Who the program is to the desktop: one reverse-DNS id names its desktop entry, its window's class and app
/// id, its icon and its AppStream component, so the desktop ties the running window to its entry and icon.
/// </summary>
public static class AppIdentity
{
    public const string Id = "io.github.veloria.Veloria";
    public const string Name = "Veloria";

    /// <summary>The theme icon of ".veloria" files, named after their MIME type as icon themes expect.</summary>
    public const string FileIcon = "application-x-veloria";

    static readonly string informational =
        typeof(AppIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version the build was given (Directory.Build.props).</summary>
    public static string Version => informational.Split('+')[0];

    /// <summary>The commit the program was built from, as the build recorded it; "unknown" outside a git checkout.</summary>
    public static string Commit
    {
        get
        {
            var plus = informational.IndexOf('+');
            if (plus < 0 || plus == informational.Length - 1) return "unknown";
            var commit = informational[(plus + 1)..];
            return commit.Length > 12 ? commit[..12] : commit;
        }
    }

    /// <summary>What --version prints.</summary>
    public static string VersionLine => $"{Name} {Version} (commit {Commit})";
}
