using Veloria.Audio;
using Veloria.Audio.Synth;
using Veloria.Engine;

namespace Veloria.TouchSounds;

/// <summary>
/// The ambient music, on while the visualizer is off. Switching it off mutes its source (the mixer glides the
/// gain, so nothing clicks) and stops its pattern; the room of its group fades out by itself.
/// </summary>
public sealed class AmbientMusic : Component
{
    public IAudioSource? audio;
    public StepSequencer? sequencer;

    protected internal override void OnEnable() => play(true);

    protected internal override void OnDisable() => play(false);

    // Nobody hears a hidden app's background music gladly: it rests until the app is back.
    protected internal override void OnApplicationPause(bool paused)
    {
        if (audio != null && Enabled) audio.Mute = paused;
    }

    void play(bool on)
    {
        if (audio != null) audio.Mute = !on;
        if (sequencer != null) sequencer.Enabled = on;
    }
}
