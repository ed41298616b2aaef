using Veloria.Audio;
using Veloria.Audio.Synth;
using Veloria.Engine;

namespace Veloria.TouchSounds;

/// <summary>A synthesizer of the scene and the audio source it plays through, on an object of its own ("SequencerMeldoy", …).</summary>
public sealed class Instrument : Component
{
    public Synthesizer? synth;

    /// <summary>Null where the app has no mixer (tests, the wallpaper).</summary>
    public IAudioSource? audio;
}
