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

    /// <summary>The choice of "Music" › "Song" that plays the songs in turn, in the order of <see cref="Names"/>.</summary>
    public const string AllSongs = "All songs";

    /// <summary>The entry of the "Music" section that chooses what the source "Preset" plays.</summary>
    public const string Section = "Music", ChoiceName = "Song";

    public static string ResourceName(string song) => "Songs/" + song;

    /// <summary>The song a clip of that resource name holds, or null for anything else (a copied file).</summary>
    public static string? OfClip(string? clipName)
    {
        foreach (var song in Names)
            if (clipName == ResourceName(song)) return song;
        return null;
    }

    /// <summary>The song after <paramref name="song"/>, the first after the last.</summary>
    public static string After(string song) => Names[(Array.IndexOf(Names, song) + 1) % Names.Length];
}
