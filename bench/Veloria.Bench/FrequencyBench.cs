/*
 * Times the two spectrum paths one after the other on the calling thread, then prints both costs
 * on one line. Each path first runs untimed on the same object that is measured afterwards, which
 * keeps first-call work out of the figures. Both get a generated sine, so no device or song is
 * involved.
 */
using System.Diagnostics;
using Veloria.Audio;
using Veloria.Audio.Frequencies;

namespace Veloria.Bench;

/// <summary>
/// What the spectrum costs: the microphone analysis on the device thread per second of audio (48 kHz mono in
/// blocks of 480, one transform per 1,024 samples), and the music spectrum of the main thread per frame.
/// </summary>
static class FrequencyBench
{
    const int Rate = 48000, Block = 480, Seconds = 60, Frames = 6000;

    public static void Run()
    {
        var analysis = new MicrophoneAnalysis();
        var block = new float[Block];
        for (var i = 0; i < Block; i++) block[i] = MathF.Sin(i * 0.05f) * 0.3f;
        // 200 blocks of 480 samples are two seconds of audio.
        for (var i = 0; i < 200; i++) analysis.CommitSamples(block);
        var watch = Stopwatch.StartNew();
        // 60 × 48,000 / 480 = 6,000 blocks; a block size that does not divide evenly would cut the
        // audio short of the seconds divided by below.
        for (var i = 0; i < Seconds * Rate / Block; i++) analysis.CommitSamples(block);
        var microphoneMs = watch.Elapsed.TotalMilliseconds / Seconds;

        var played = new PlayedFrequencies();
        var source = new SineSource();
        var spectrum = new float[SpectrumKernel.Length];
        for (var i = 0; i < 100; i++) played.Fill(source, spectrum);
        // Restart clears the microphone's time, which would otherwise count towards the frames.
        watch.Restart();
        for (var i = 0; i < Frames; i++) played.Fill(source, spectrum);
        var frameUs = watch.Elapsed.TotalMilliseconds * 1000 / Frames;

        Console.WriteLine($"bench spectrum microphone_ms_per_audio_second={microphoneMs:0.000} music_spectrum_us_per_frame={frameUs:0.0}");
    }

    sealed class SineSource : IAudioSource
    {
        public string Name => "bench";
        public IAudioClip? Clip { get; set; }
        public IMixerGroup? Output { get; set; }
        public float Volume { get; set; }
        public float Pan { get; set; }
        public bool Mute { get; set; }
        public bool Loop { get; set; }
        public bool IsPlaying => true;
        public double Time { get; set; }
        public void Play() { }
        public void Stop() { }
        public void Pause() { }
        public void UnPause() { }

        /// <summary>
        /// Refills from phase zero, ignoring Time, so repeated calls of one length yield identical
        /// samples.
        /// </summary>
        public void CopyPlayedSamples(Span<float> destination)
        {
            for (var i = 0; i < destination.Length; i++) destination[i] = MathF.Sin(i * 0.05f) * 0.3f;
        }
    }
}
