/*
 * The constructor indexes the assembly's manifest once, and the lookups answer from that index,
 * which is not changed afterwards; content is read from the assembly anew on each call.
 */
using System.Reflection;
using System.Text;
using Veloria.Platform;

namespace Veloria.Storage;

/// <summary>
/// The resources compiled into the core assembly, looked up by their path below Resources without the
/// extension, the way the app names them ("settings", "Presets/Aurora", "Textures/3").
/// </summary>
public sealed class EmbeddedResources : IResources
{
    const string Prefix = "Veloria.Resources/";
    readonly Assembly assembly;
    readonly Dictionary<string, string> manifestNames = new(StringComparer.Ordinal);

    public EmbeddedResources() : this(typeof(EmbeddedResources).Assembly) { }

    public EmbeddedResources(Assembly assembly)
    {
        this.assembly = assembly;
        foreach (var manifest in assembly.GetManifestResourceNames())
        {
            if (!manifest.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            // Only the key gets forward slashes; the value stays the exact manifest name, which
            // opening the stream needs.
            var relative = manifest[Prefix.Length..].Replace('\\', '/');
            // Names that differ only in extension share a key, and the first one listed wins:
            // "Textures/3.png" and "Textures/3.txt" both become "Textures/3".
            manifestNames.TryAdd(WithoutExtension(relative), manifest);
        }
    }

    public bool Exists(string name) => manifestNames.ContainsKey(name);

    public string? GetText(string name)
    {
        var bytes = GetBytes(name);
        if (bytes == null) return null;
        return Encoding.UTF8.GetString(StoredText.WithoutByteOrderMark(bytes));
    }

    public byte[]? GetBytes(string name)
    {
        if (!manifestNames.TryGetValue(name, out var manifest)) return null;
        using var stream = assembly.GetManifestResourceStream(manifest)!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public IEnumerable<string> Names(string folder)
    {
        // The added slash keeps "Presets" from matching "PresetsOld/A"; an empty folder matches
        // every name.
        var prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        return manifestNames.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal);
    }

    static string WithoutExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        // A dot before the last slash belongs to a folder: "a.b/c" has its dot at 1 and slash at
        // 3, so it stays whole.
        return dot > slash ? path[..dot] : path;
    }
}
