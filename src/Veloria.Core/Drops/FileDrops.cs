using Veloria.Audio;
using Veloria.Audio.Library;
using Veloria.Audio.Peer;
using Veloria.Background;
using Veloria.Engine;
using Veloria.Platform;
using Veloria.Presets;
using Veloria.Settings;
using Veloria.Settings.Parameters;
using Veloria.UserInterface;

namespace Veloria.Drops;

/// <summary>
/// Files dropped on the window go where a person means them to: a ".veloria" preset is imported and loaded, a
/// picture becomes the background (as "Load image" with that file), a music file becomes the visualizer's file
/// source (as "Load file"), and anything else is refused with a notification saying what can be dropped. Only
/// the routing is here; each feature reads and checks the file itself, and refuses it with its own message,
/// changing nothing. Sits on the main camera of the full app, beside the picture picker and the music files.
/// </summary>
public sealed class FileDrops : Component
{
    protected internal override void Update()
    {
        var events = Platform.Input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
            if (events[i].Type == InputEventType.FileDropped) Route(events[i].Path);
    }

    public void Route(string path)
    {
        Log.Info("Dropped on the window: " + path);
        switch (DropKinds.Of(path))
        {
            case DropKind.Preset:
                Host.Require(IMenuView.ObjectName).RequireComponent<PresetExchange>().importPreset(path);
                break;
            case DropKind.Picture:
                RequireComponent<PickImage>().loadImageFile(path, () => Choose("Background", "Type", "Image"));
                break;
            case DropKind.Music:
                RequireComponent<Files>().loadFile(path, PlayInVisualizer);
                break;
            default:
                Log.Error("Dropped file not used: " + path + " is no preset, picture or music file");
                Host.Notifications()?.Notify("", DropKinds.NotUsed.Title, DropKinds.NotUsed.Text);
                break;
        }
    }

    // The music plays where the menu's "Load file" would have put it: the visualizer on, the file as its source.
    void PlayInVisualizer()
    {
        if (Platform.Preferences.GetInt(AudioKeys.Mic) == 1)
            Host.Require(AudioPeer.ObjectName, includeInactive: true).RequireComponent<AudioPeer>().initializeAudioSourceFile();
        Set("Music", "Visualizer", true);
        Choose("Music", "Source", "Files");
    }

    void Set(string section, string name, bool on)
    {
        var settings = Settings;
        var entry = settings.settingsObj["sections"][section][name];
        if (entry["current"].Matches(on)) return;
        entry["current"] = on;
        Saved(settings);
    }

    void Choose(string section, string name, string title)
    {
        // Only the full app's menu offers the choices a drop picks.
        if (Menu == null) return;
        var settings = Settings;
        var entry = settings.settingsObj["sections"][section][name];
        if (entry["current"]["name"].Matches(title)) return;
        entry["current"]["name"] = title;
        ChoiceParameter.CopyValue(entry, title, copy: true);
        Saved(settings);
    }

    // A change from outside the menu: stored, applied, and the menu rebuilt to show it.
    void Saved(NavierStokesSettings settings)
    {
        settings.saveSettings();
        Menu?.createMenuItems();
    }

    NavierStokesSettings Settings => RequireComponent<NavierStokesSettings>();

    IMenuView? Menu => Host.MenuView();
}
