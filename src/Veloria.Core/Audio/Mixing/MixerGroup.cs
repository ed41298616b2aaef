namespace Veloria.Audio.Mixing;

/// <summary>
/// A bus of the mixer: the sources routed to it are summed here, run through the group's effects, scaled by its
/// volume and added to the main mix. The main thread sets single values the audio thread reads each block.
/// </summary>
public sealed class MixerGroup : IMixerGroup
{
    volatile float volume = 1;
    volatile bool mute;
    volatile IAudioEffect[] effects = [];

    internal MixerGroup(string name) => Name = name;

    public string Name { get; }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0, 1);
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>Main thread: adds a stage after the ones already there.</summary>
    public void AddEffect(IAudioEffect effect) => effects = [.. effects, effect];

    // Audio thread only.
    internal readonly float[] Bus = new float[AudioEngine.BlockFrames * 2];
    internal bool Used;
    float gain = 1;

    internal void MixInto(Span<float> main, int sampleRate)
    {
        if (!Used) return;
        var bus = Bus.AsSpan(0, main.Length);
        foreach (var effect in effects) effect.Process(bus, sampleRate);
        var target = mute ? 0 : volume;
        Gain.AddRamped(bus, main, gain, gain, target, target);
        gain = target;
    }
}
