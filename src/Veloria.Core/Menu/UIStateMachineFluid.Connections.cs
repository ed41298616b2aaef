using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

// The calls the menu makes into components that arrive with later work. Each is declared here and called
// from its place in the handlers; until a part of this class implements it, the call does nothing.
public sealed partial class UIStateMachineFluid
{
    // The music: the audio source manager, the music library and file picker.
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
