/*
 * Times how long the audio engine needs to render synthesizer sound, block after block, without
 * waiting for a device. Run makes two measurements in turn: four held pad voices on a bare engine,
 * then the whole touch music scene. Both build their own engine, start the voices and pass the
 * engine to Report with a callback. Report calls that callback at the start of a round, renders
 * the round's blocks and prints one line with the median round.
 */
using System.Diagnostics;
using Veloria.Audio.Mixing;
using Veloria.Audio.Synth;
using Veloria.Platform;
using Veloria.Simulation;
using Veloria.Tests.Fakes;
using Veloria.TouchSounds;

namespace Veloria.Bench;

/// <summary>
/// What the audio thread spends on the synthesizers: one synthesizer holding four voices (no effects), and the
/// whole touch music as the app plays it with two fingers down: the four instruments on their patterns, the splash
/// boom, the ambient chords and the rooms and echoes of the six mixer groups, in device blocks of 512 frames.
/// </summary>
static class SynthBench
{
    const int BlockFrames = 512;
    const double RoundSeconds = 2;
    const int Rounds = 5;

    public static void Run()
    {
        MeasureFourVoices();
        MeasureTouchMusic();
    }

    static void MeasureFourVoices()
    {
        using var engine = new AudioEngine(null, null, new MemoryLog());
        var clock = new TempoClock();
        engine.AddClock(clock);
        var synth = new Synthesizer("pad", Instruments.Pad, engine.SampleRate, clock);
        var source = engine.CreateSource("pad");
        source.Clip = synth.Clip;
        source.Play();
        foreach (var note in (int[])[24, 31, 36, 41]) synth.NoteOn(note, 1, 600);
        Report("synth voices=4 effects=none", engine, () => synth.ActiveVoices);
    }

    static void MeasureTouchMusic()
    {
        using var platform = new TestPlatform();
        using var engine = new AudioEngine(null, null, platform.Log);
        platform.Host.Audio = engine;
        var scene = platform.CreateScene("Bench");
        var sounds = TouchSoundScene.Build(scene, new NavierStokesSim());
        sounds.audioClock!.BeatsPerMinute = 100;
        sounds.routeInstruments("Pad", "Piano");
        var generator = sounds.sequenceGenerator!;
        // The seed has to be in place before Generate, so that repeated runs draw the same numbers
        // and compare on the same pattern.
        generator.random = new Random(1);
        generator.Generate();
        foreach (var sequencer in (StepSequencer[])[generator.sequencer!, generator.melody!, generator.second!]) sequencer.Enabled = true;
        foreach (var source in (Veloria.Audio.IAudioSource[])[sounds.mainSequencerAudio!, sounds.secondSequencerAudio!, sounds.sequencerWavesAudio!]) source.Volume = 1;
        Report("touch music instruments=4 plus ambient groups=6", engine, () =>
        {
            // The boom is struck anew at the start of each round, and the voices are counted
            // before that round is rendered.
            sounds.sequencerBaseExp!.NoteOn(TouchSounds.TouchSounds.SplashNote, 1, 1);
            return sounds.mainSequencer!.ActiveVoices + sounds.secondSequencer!.ActiveVoices + sounds.sequencerWaves!.ActiveVoices + sounds.sequencerBaseExp.ActiveVoices;
        });
    }

    static void Report(string what, AudioEngine engine, Func<int> eachRound)
    {
        var block = new float[BlockFrames * 2];
        var perSecond = new List<double>();
        var voices = new List<int>();
        var peak = 0f;
        // Round -1 warms up: it renders like the others but its time and voices are dropped, which
        // keeps first-use costs out of the median. Its samples still count towards the peak.
        for (var round = -1; round < Rounds; round++)
        {
            var sounding = eachRound();
            // The cast drops a partial block: at 48000 Hz, 187.5 blocks become 187.
            var blocks = (int)(RoundSeconds * engine.SampleRate / BlockFrames);
            var watch = new Stopwatch();
            for (var b = 0; b < blocks; b++)
            {
                watch.Start();
                engine.Render(block);
                watch.Stop();
                // The peak is searched while the watch is stopped, so the scan costs no measured
                // time.
                foreach (var v in block) peak = Math.Max(peak, Math.Abs(v));
            }
            if (round < 0) continue;
            perSecond.Add(watch.Elapsed.TotalMilliseconds / RoundSeconds);
            voices.Add(sounding);
        }
        perSecond.Sort();
        var median = perSecond[perSecond.Count / 2];
        // Milliseconds per second of sound divided by ten are a percentage of one core: 25 ms per
        // second is 2.5 %.
        Console.WriteLine($"bench {what} voices_sounding={voices.Average():0.0} block={BlockFrames} rate={engine.SampleRate} " +
                          $"audio_thread_ms_per_s={median:0.00} cpu_share={median / 10:0.00}% peak={peak:0.00}");
    }
}
