using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

// The calls the menu makes into components that arrive with later work. Each is declared here and called
// from its place in the handlers; until a part of this class implements it, the call does nothing.
public sealed partial class UIStateMachineFluid
{
    // The autopilot on the main camera.
    partial void enableAutopilot(bool enabled);
    partial void initializeAutopilot(int fingers);
    partial void setAutopilotSpeed(float speed);

    // Touch sounds and the music: the sequencers, the audio source manager, the music library and file picker.
    partial void muteSequencers(bool muted);
    partial void initializeAudioSourceFile();
    partial void chooseAudioSourceMicAndApply();
    partial void playChosenSong();
    partial void loadFileFromFiles();
    partial void loadAudioClipFromItunes();
    partial void pauseMusic();
    partial void updatePlayerProgress();
    partial void seekMusic(float position);

    // Random mode and the live wallpaper.
    partial void createRandom();
    partial void setWallpaper();

    /// <summary>The player's seek bar moved: the music jumps there.</summary>
    void ChangePosition() => seekMusic(sliderBar?.value ?? 0);
}
