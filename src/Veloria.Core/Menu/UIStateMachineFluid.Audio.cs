using Veloria.Audio.Library;
using Veloria.Audio.Peer;
using Veloria.Audio.Player;
using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

// The menu's sound commands and the music player panel: each forwards to the sound components.
public sealed partial class UIStateMachineFluid
{
    AudioPeer? Peer => audioPeer?.RequireComponent<AudioPeer>();
    MusicPlayer? musicPlayer;
    MusicPlayer? MusicPlayer => musicPlayer ??= Peer is { } peer ? new MusicPlayer(peer) : null;

    partial void loadFileFromFiles() => Host.RequireMainCamera().RequireComponent<Files>().loadFileFromFiles();

    partial void loadAudioClipFromItunes() => Host.RequireMainCamera().RequireComponent<iOSMusicGUI>().LoadAudioClipFromItunes();

    partial void pauseMusic()
    {
        if (Peer?._audioSource is { } source) source.Pause();
        else Log.Error("Peer not found");
    }

    partial void updatePlayerProgress()
    {
        if (MusicPlayer is not { IsPlaying: true } music) return;
        if (playerBar != null) playerBar.fillAmount = music.Progress;
        CalculateActualTime();
    }

    partial void seekMusic(float position)
    {
        // A refused seek leaves the bar and time as they were. After an accepted one both are
        // written here, because updatePlayerProgress skips music that is not playing.
        if (MusicPlayer is not { } music || !music.Seek(position)) return;
        if (playerBar != null) playerBar.fillAmount = position;
        CalculateActualTime();
    }

    /// <summary>The time text of the player panel from the music's playing position.</summary>
    void CalculateActualTime()
    {
        if (actualTime != null && MusicPlayer is { } music) actualTime.text = music.TimeText;
    }

    // The panel's two buttons take turns: the one shown says what a press does.
    void connectPlayerButtons(SceneObject row)
    {
        var pause = row.FindChild("Pause");
        var play = row.FindChild("Play");
        pause?.RequireComponent<UiButton>().onClick.AddListener(() =>
        {
            MusicPlayer?.Pause();
            pause.SetActive(false);
            play?.SetActive(true);
        });
        play?.RequireComponent<UiButton>().onClick.AddListener(() =>
        {
            MusicPlayer?.Play();
            play.SetActive(false);
            pause?.SetActive(true);
        });
    }
}
