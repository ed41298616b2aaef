using Veloria.Audio.Peer;
using Veloria.Engine;
using Veloria.Settings;
using Veloria.Settings.Parameters;
using Veloria.UserInterface;

namespace Veloria.Audio.Library;

/// <summary>
/// A person's choice of "Music" › "Source" passes here before it is written: refused while a recording runs if
/// it switches to or from the microphone, or when the sound input cannot take it; otherwise the input is
/// switched first (the music file, the microphone, the chosen song), as the choice is written after.
/// </summary>
public sealed class SourceSwitch : Component
{
    public const string Section = "Music", Name = "Source", Microphone = "Mic.";

    public NavierStokesSettings? settings;

    /// <summary>Whether a recording runs; the scene's recorder unless a test sets its own.</summary>
    public IRecorderState? recorder;

    ChoiceParameter? source;

    AudioPeer Peer => Host.Require(AudioPeer.ObjectName, includeInactive: true).RequireComponent<AudioPeer>();

    protected internal override void Start()
    {
        recorder ??= Host.Recorder();
        if (settings == null || source != null) return;
        source = settings.Parameters.Choice(Section, Name);
        source.Guard(Accepts);
    }

    bool Accepts(string title)
    {
        Log.Info("Selected: " + title);
        var stored = source!.Title;
        if ((stored == Microphone || title == Microphone) && recorder is { isRecording: true })
        {
            Host.Notifications()?.Notify("", "Stop recording first!", "Not possible to change from / to microphone input while recording. Stop recording first!");
            return false;
        }
        var peer = Peer;
        if (!peer.canChooseSource(title)) return false;
        var mic = Platform.Preferences.GetInt(AudioKeys.Mic);
        if (title != Microphone)
        {
            if (mic == 1) peer.initializeAudioSourceFile();
        }
        else if (mic == 0) peer.chooseAudioSourceMicAndApply();
        if (title == "Preset") Host.RequireMainCamera().RequireComponent<SongChoice>().playChosenSong();
        return true;
    }
}
