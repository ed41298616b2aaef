using System.Text.RegularExpressions;
using System.Runtime.InteropServices;
using Veloria.Platform;

namespace Veloria.Desktop.Ndi;

/// <summary>
/// Finds the NDI runtime where its installers put it: the folders named by NDI_RUNTIME_DIR_V6 and
/// NDI_RUNTIME_DIR_V5 first, then the library's usual names through the system's own search. Nothing ships
/// with the app. A library that loads but is older than version 5 or lacks an entry point is not used, and
/// the log says why in one line.
/// </summary>
static partial class NdiRuntimeLoader
{
    public const int OldestMajorVersion = 5;

    public static readonly string[] FolderVariables = ["NDI_RUNTIME_DIR_V6", "NDI_RUNTIME_DIR_V5"];

    /// <summary>The library's file names on this system, newest first.</summary>
    public static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["Processing.NDI.Lib.x64.dll"]
        : OperatingSystem.IsMacOS() ? ["libndi.dylib", "/usr/local/lib/libndi.dylib", "/Library/NDI SDK for Apple/lib/macOS/libndi.dylib"]
        : ["libndi.so.6", "libndi.so.5", "libndi.so"];

    /// <summary>Where to look, in order: each variable's folder with each name, then each name alone.</summary>
    public static IEnumerable<string> Candidates(Func<string, string?> environment)
    {
        var names = LibraryNames();
        foreach (var variable in FolderVariables)
            if (environment(variable) is { Length: > 0 } folder)
                foreach (var name in names.Where(n => !Path.IsPathRooted(n)))
                    yield return Path.Combine(folder, name);
        foreach (var name in names) yield return name;
    }

    /// <summary>The first usable runtime; null when none is (the log says so once).</summary>
    public static NdiRuntime? Load(ILog log, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var candidate in Candidates(environment))
        {
            // A full path that does not exist is skipped quietly; it only names a place to look.
            if (Path.IsPathRooted(candidate) && !File.Exists(candidate)) continue;
            if (!NativeLibrary.TryLoad(candidate, out var library)) continue;
            var runtime = NdiRuntime.Bind(library, candidate, out var missing);
            if (runtime == null)
            {
                NativeLibrary.Free(library);
                log.Error("NDI runtime " + candidate + " not used: it has no " + missing);
                return null;
            }
            if (MajorVersion(runtime.VersionText) is not { } major || major < OldestMajorVersion)
            {
                NativeLibrary.Free(library);
                log.Error("NDI runtime " + candidate + " not used: version \"" + runtime.VersionText + "\", " + OldestMajorVersion + " or later is needed");
                return null;
            }
            return runtime;
        }
        log.Info("No NDI runtime found (looked for " + string.Join(", ", LibraryNames()) + "): NDI output and background are not offered");
        return null;
    }

    /// <summary>The major number of the last dotted version in the runtime's version text ("NDI SDK LINUX … 6.0.1.0" → 6).</summary>
    public static int? MajorVersion(string text)
    {
        var versions = DottedVersion().Matches(text);
        return versions.Count > 0 && int.TryParse(versions[^1].Groups[1].Value, out var major) ? major : null;
    }

    [GeneratedRegex(@"\b(\d+)\.\d+(?:\.\d+)*\b")]
    private static partial Regex DottedVersion();
}
