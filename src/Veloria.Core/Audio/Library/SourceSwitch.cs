using Veloria.Audio.Desktop;
using Veloria.Audio.Peer;
using Veloria.Engine;
using Veloria.Settings;
using Veloria.Settings.Parameters;
using Veloria.UserInterface;

namespace Veloria.Audio.Library;

/// <summary>
/// A person's choice of "Music" › "Source" passes here before it is written: refused while a recording runs if
/// it switches to or from the microphone; otherwise the input is switched first (the music file, the
/// microphone, the chosen song), as the choice is written after. "Desktop" waits for the sound server's answer,
/// asked off the main thread: the source stays as it was until the answer says the desktop can be heard, and
/// the choice is then written; otherwise a notification says why not.
/// </summary>
public sealed class SourceSwitch : Component
{
    public const string Section = "Music", Name = "Source", Microphone = "Mic.";

    public NavierStokesSettings? settings;

    /// <summary>Whether a recording runs; the scene's recorder unless a test sets its own.</summary>
    public IRecorderState? recorder;

    ChoiceParameter? source;
    readonly DesktopProbe desktop = new();

    // While the answered "Desktop" is written: the guard lets it through instead of asking again.
    bool answered;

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
        // The answered "Desktop" was logged when it was chosen.
        if (!answered) Log.Info("Selected: " + title);
        var stored = source!.Title;
        if ((stored == Microphone || title == Microphone) && recorder is { isRecording: true })
        {
            Host.Notifications()?.Notify("", "Stop recording first!", "Not possible to change from / to microphone input while recording. Stop recording first!");
            return false;
        }
        if (title == AudioPeer.DesktopSource && stored != title && !answered)
        {
            AskForDesktop(stored);
            return false;
        }
        if (title != AudioPeer.DesktopSource && desktop.Asking)
        {
            desktop.Forget();
            Log.Info("Desktop sound: no longer asked for, \"" + title + "\" was chosen instead");
        }
        var peer = Peer;
        var mic = Platform.Preferences.GetInt(AudioKeys.Mic);
        if (title != Microphone)
        {
            if (mic == 1) peer.initializeAudioSourceFile();
        }
        else if (mic == 0) peer.chooseAudioSourceMicAndApply();
        if (title == "Preset") Host.RequireMainCamera().RequireComponent<SongChoice>().playChosenSong();
        return true;
    }

    void AskForDesktop(string stored)
    {
        if (Platform.DesktopSound is not { } sound)
        {
            CannotHear("this system has no sound server to ask");
            return;
        }
        if (!desktop.Asking) Log.Info("Desktop sound: asking the sound server for its output");
        desktop.Ask(sound, stored);
    }

    // The sound server's answer, on the main thread: the choice lands now, or the source stays and the person is told.
    protected internal override void Update()
    {
        if (source == null || !desktop.TryTake(source.Title, out var refusal)) return;
        if (refusal != null)
        {
            CannotHear(refusal);
            return;
        }
        answered = true;
        try
        {
            // The row showed the old source while the server was asked; the rebuilt menu shows the new one.
            if (source.Set(AudioPeer.DesktopSource)) Host.MenuView()?.createMenuItems();
        }
        finally
        {
            answered = false;
        }
    }

    void CannotHear(string reason)
    {
        Log.Info("Desktop sound cannot be heard: " + reason);
        Host.Notifications()?.Notify("", "No desktop sound", "The sound server offers no output to listen to (" + reason + "). The source stays as it was.");
    }
}
