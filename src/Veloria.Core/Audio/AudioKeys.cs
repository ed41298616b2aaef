namespace Veloria.Audio;

/// <summary>Preferences-store keys of the sound input; stored installations rely on these exact names.</summary>
public static class AudioKeys
{
    public const string Mic = "mic";
    public const string MicNumber = "micNumber";
    public const string MusicPaused = "musicPaused";
    public const string ClipPath = "clipPath";
    public const string LoadedFromItunes = "loadedFromItunes";
    public const string LoadOnStart = "loadOnStart";
    public const string LoadSongTwice = "LoadSongTwice";
    public const string HintFormatsSeen = "hintFormatsSeen";
}

/// <summary>The songs that ship with the app, by the names "clipPath" stores; their resources live under "Songs/".</summary>
public static class BuiltInSongs
{
    public const string Tropical = "Tropical", Trance = "Trance", PhaseThree = "PhaseThree";

    public static readonly string[] Names = [Tropical, Trance, PhaseThree];

    /// <summary>The song the "Preset" source plays.</summary>
    public const string Preset = PhaseThree;

    public static string ResourceName(string song) => "Songs/" + song;
}
