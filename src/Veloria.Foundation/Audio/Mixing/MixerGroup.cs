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

    /// <summary>How long a group's effects run on after its last source left it, so a room or an echo rings out.</summary>
    public const float TailSeconds = 5;

    // Audio thread only.
    internal readonly float[] Bus = new float[AudioEngine.BlockFrames * 2];
    internal bool Used;
    float gain = 1;
    int tailFrames;

    internal void MixInto(Span<float> main, int sampleRate)
    {
        var bus = Bus.AsSpan(0, main.Length);
        // Effects rest once the group has had only silence for the length of a tail: no source plays into it, or its
        // sources are silent (a synthesizer with no note). Until then they ring out.
        if (Used && Audible(bus)) tailFrames = (int)(TailSeconds * sampleRate);
        else if (tailFrames > 0 && effects.Length > 0) tailFrames -= main.Length / 2;
        else return;
        foreach (var effect in effects) effect.Process(bus, sampleRate);
        var target = mute ? 0 : volume;
        Gain.AddRamped(bus, main, gain, gain, target, target);
        gain = target;
    }

    static bool Audible(ReadOnlySpan<float> block)
    {
        foreach (var sample in block)
            if (sample is > 1e-6f or < -1e-6f) return true;
        return false;
    }
}
