using Veloria.Audio.Peer;
using Veloria.Engine;
using Veloria.Settings;
using Veloria.Settings.Parameters;

namespace Veloria.Audio.Library;

/// <summary>
/// "Music" › "Song": which built-in song the source "Preset" plays, or "All songs" in turn. A change of the entry
/// plays the new choice at once; with "All songs" a song runs to its end and the next one starts, the first after
/// the last. What plays now stays in "clipPath", so a restart goes on with the song that was playing.
/// </summary>
public sealed class SongChoice : Component
{
    /// <summary>The title of the source whose music this choice picks.</summary>
    public const string PresetSource = "Preset";

    public NavierStokesSettings? settings;
    public iOSMusic? music;

    ChoiceParameter? choice;
    AudioPeer? peer;

    NavierStokesSettings Settings => settings ??= RequireComponent<NavierStokesSettings>();
    iOSMusic Music => music ??= RequireComponent<iOSMusic>();
    // The sound input is built after the camera with the library woke: until then there is none to play into.
    AudioPeer? Peer => peer ??= Host.Find(AudioPeer.ObjectName, includeInactive: true)?.GetComponent<AudioPeer>();

    /// <summary>The chosen title: a song's name or "All songs"; a title the app does not know counts as "All songs".</summary>
    public string Chosen
    {
        get
        {
            var title = Settings.Parameters.Choice(BuiltInSongs.Section, BuiltInSongs.ChoiceName).Title;
            return Array.IndexOf(BuiltInSongs.Names, title) >= 0 ? title! : BuiltInSongs.AllSongs;
        }
    }

    protected internal override void Start()
    {
        choice = Settings.Parameters.Choice(BuiltInSongs.Section, BuiltInSongs.ChoiceName);
        choice.Changed += OnChosen;
    }

    protected internal override void OnDestroy()
    {
        if (choice != null) choice.Changed -= OnChosen;
    }

    /// <summary>
    /// The source "Preset" was chosen: its song starts. With "All songs" that is the song last played if it was a
    /// built-in one (back from the microphone it goes on with it), else the first.
    /// </summary>
    public void playChosenSong()
    {
        var last = Platform.Preferences.GetString(AudioKeys.ClipPath);
        var song = Chosen != BuiltInSongs.AllSongs ? Chosen : Array.IndexOf(BuiltInSongs.Names, last) >= 0 ? last : BuiltInSongs.Names[0];
        Music.loadPresetMusic(song);
    }

    // Only while "Preset" is the source: the row is hidden otherwise, and a file or the microphone keeps playing.
    void OnChosen()
    {
        var source = Settings.Parameters.Choice(BuiltInSongs.Section, "Source").Title;
        if (source != PresetSource) return;
        Log.Info("Song: " + Chosen);
        if (Chosen != BuiltInSongs.AllSongs) Music.loadPresetMusic(Chosen);
        // The song playing now simply goes on and is followed by the next.
        else if (BuiltInSongs.OfClip(Peer?._audioClip?.Name) == null) Music.loadPresetMusic(BuiltInSongs.Names[0]);
    }

    protected internal override void Update()
    {
        if (Peer?._audioSource is not { } source) return;
        var song = BuiltInSongs.OfClip(source.Clip?.Name);
        var inTurn = song != null && Chosen == BuiltInSongs.AllSongs;
        // Set as soon as the song is taken: the stream decides whether to loop when its decoder reaches the end.
        if (source.Loop == inTurn) source.Loop = !inTurn;
        if (!inTurn || !source.HasEnded) return;
        Log.Info("Next song: " + BuiltInSongs.After(song!));
        Music.loadPresetMusic(BuiltInSongs.After(song!));
    }
}
