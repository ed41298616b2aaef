using Veloria.Audio.Mixing;

namespace Veloria.Audio.Synth;

/// <summary>
/// The one tempo of all step sequencers, in beats per minute. The main thread sets the tempo; the mixer advances the
/// clock once per block, and sequencers place their steps inside the block to the sample from where it starts.
/// A tempo change takes effect at the next block and never jumps the beat position, only its pace.
/// </summary>
public sealed class TempoClock : IBlockClock
{
    public const float DefaultBeatsPerMinute = 100;

    volatile float beatsPerMinute = DefaultBeatsPerMinute;
    double nextBlockBeat;

    /// <summary>Main thread. Held between 1 and 999.</summary>
    public float BeatsPerMinute
    {
        get => beatsPerMinute;
        set => beatsPerMinute = float.IsFinite(value) ? Math.Clamp(value, 1, 999) : DefaultBeatsPerMinute;
    }

    // Audio thread: the block being mixed.
    internal double BlockStartBeat { get; private set; }
    internal double BeatsPerFrame { get; private set; }
    internal int BlockFrames { get; private set; }

    public void BeginBlock(int frames, int sampleRate)
    {
        BlockStartBeat = nextBlockBeat;
        BeatsPerFrame = beatsPerMinute / 60.0 / sampleRate;
        BlockFrames = frames;
        nextBlockBeat += frames * BeatsPerFrame;
    }
}
