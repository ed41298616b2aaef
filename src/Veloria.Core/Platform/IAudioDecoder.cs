namespace Veloria.Platform;

/// <summary>A decoded sound: interleaved float samples.</summary>
public sealed record AudioClip(string Name, int SampleRate, int Channels, float[] Samples)
{
    public double LengthSeconds => Samples.Length / (double)(SampleRate * Channels);
}

/// <summary>Decodes MP3, Ogg Vorbis and WAV. A file it cannot read gives an error text instead of a clip.</summary>
public interface IAudioDecoder
{
    AudioClip? Decode(string name, byte[] data, out string? error);
}
