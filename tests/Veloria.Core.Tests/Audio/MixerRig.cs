/*
 * Lets tests run an AudioEngine without a sound device. Play stores generated bytes under a name
 * and starts a source on them, and Render returns the mix as interleaved stereo. The engine looks
 * sounds up in the same dictionary that Play fills, so the bytes must be stored before the clip is
 * opened.
 */
using Veloria.Audio;
using Veloria.Audio.Mixing;
using Veloria.Platform;

namespace Veloria.Tests.Audio;

/// <summary>A mixer over generated sounds, rendered block by block as a device would, with streams fed between blocks.</summary>
sealed class MixerRig : IDisposable
{
    public const int Rate = 48000;
    public const int DeviceBlock = 512;

    readonly Dictionary<string, byte[]> sounds = [];

    public MixerRig(bool streamsOnWorker = false, int rate = Rate)
    {
        Engine = new AudioEngine(Decoder, new Sounds(sounds), Log, rate, streamsOnWorker);
    }

    public GeneratedAudio Decoder { get; } = new();
    public MemoryLog Log { get; } = new();
    public AudioEngine Engine { get; }

    public IAudioSource Play(string name, byte[] sound, Action<IAudioSource>? setUp = null)
    {
        sounds[name] = sound;
        var clip = Engine.Clips.OpenResource(name, out var error) ?? throw new InvalidOperationException(error);
        var source = Engine.CreateSource(name);
        source.Clip = clip;
        // Runs before Play, so that volume, pan, loop or group hold from the first block, with no
        // glide from the defaults.
        setUp?.Invoke(source);
        source.Play();
        return source;
    }

    /// <summary>Renders <paramref name="seconds"/> of the mix in device blocks, decoding streams before each block.</summary>
    public float[] Render(double seconds)
    {
        var output = new float[(int)(seconds * Engine.SampleRate) * 2];
        for (var at = 0; at < output.Length; at += DeviceBlock * 2)
        {
            Engine.FeedStreams();
            // The last block may be short: 0.1 s is 4800 frames, nine blocks of 512 and one of
            // 192.
            Engine.Render(output.AsSpan(at, Math.Min(DeviceBlock * 2, output.Length - at)));
        }
        return output;
    }

    public void Dispose() => Engine.Dispose();

    sealed class Sounds(Dictionary<string, byte[]> sounds) : IResources
    {
        public string? GetText(string name) => null;
        public byte[]? GetBytes(string name) => sounds.GetValueOrDefault(name);
        public bool Exists(string name) => sounds.ContainsKey(name);
        public IEnumerable<string> Names(string folder) => sounds.Keys;
    }
}
