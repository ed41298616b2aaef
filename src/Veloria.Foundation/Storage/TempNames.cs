using System.Text.RegularExpressions;

namespace Veloria.Storage;

/// <summary>
/// The names of the files the app writes for a moment before they take their real name: hidden, the target's
/// name, eight random hex digits and the kind. A killed process leaves them behind; <see cref="LeftoverFiles"/>
/// removes them at the next start and, by these names alone, never anything a person made.
/// </summary>
public static partial class TempNames
{
    /// <summary>A file written whole before it is renamed over its target (<see cref="AtomicFile"/>).</summary>
    public const string Write = "tmp";

    /// <summary>A kept copy before it takes its time-stamped name (<see cref="KeptCopies"/>).</summary>
    public const string Keep = "keep";

    /// <summary>A recording while the encoder writes it.</summary>
    public const string Recording = "part";

    /// <summary>The hidden name of <paramref name="fileName"/> while it is written.</summary>
    public static string For(string fileName, string kind) => "." + fileName + "." + Guid.NewGuid().ToString("N")[..8] + "." + kind;

    /// <summary>The empty file that proves a folder can be written; it is gone once the probe closes.</summary>
    public static string Probe() => "." + Guid.NewGuid().ToString("N") + ".probe";

    /// <summary>The name of the file that <paramref name="tempName"/> was to become, or null for no name of <see cref="For"/>.</summary>
    public static string? TargetOf(string tempName)
    {
        if (!IsTemporary(tempName) || tempName.EndsWith(".probe", StringComparison.Ordinal)) return null;
        // ".Name.ext.0f3a9c21.kind": the kind and the random digits come off.
        var withDigits = tempName[1..tempName.LastIndexOf('.')];
        return withDigits[..withDigits.LastIndexOf('.')];
    }

    /// <summary>True for a name that only the app gives, to one of its files in the making.</summary>
    public static bool IsTemporary(string fileName) => Pattern().IsMatch(fileName);

    [GeneratedRegex(@"^(\..+\.[0-9a-f]{8}\.(tmp|keep|part)|\.[0-9a-f]{32}\.probe)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
