using Veloria.Audio;
using Veloria.Audio.Mixing;
using Veloria.Audio.Synth;
using Veloria.Engine;
using Veloria.Simulation;

namespace Veloria.TouchSounds;

/// <summary>
/// The touch music as the main scene holds it: one object per synthesizer with its audio source, the melody
/// generator, the ambient music and the tempo clock, the mixer groups with their rooms. Where the app has no
/// mixer the synthesizers and patterns still exist, silent, so the touch logic runs the same.
/// </summary>
public static class TouchSoundScene
{
    public const string ObjectName = "TouchSounds";
    public const string Pad1 = "pad1", Pad2 = "pad2", PianoGroup = "piano", WaterdropsGroup = "waterdrops";
    public const string WavesGroup = "waves", AmbientGroup = "ambient";

    /// <summary>
    /// Grid of each pattern in beats: the waves run in sixteenths, the lead voice in eighths and the second voice in
    /// quarters, so the three random lines layer instead of crowding each other.
    /// </summary>
    public const double WavesStep = 0.25, MelodyStep = 0.5, SecondStep = 1, AmbientStep = 1;

    public const int PatternLength = 16, AmbientLength = 32;

    public static TouchSounds Build(Scene scene, NavierStokesSim sim)
    {
        var audio = scene.Host.Audio;
        var rate = audio?.SampleRate ?? AudioEngine.DefaultSampleRate;
        var clock = new TempoClock();
        (audio as AudioEngine)?.AddClock(clock);

        var root = scene.CreateObject(ObjectName);
        root.SetActive(false);
        var sounds = root.AddComponent(new TouchSounds { sim = sim, audioClock = clock });
        sounds.piano = group(audio, PianoGroup);
        sounds.waterdrops = group(audio, WaterdropsGroup);
        sounds.pad1 = group(audio, Pad1);
        sounds.pad2 = group(audio, Pad2);
        var waves = group(audio, WavesGroup);

        var melody = new StepSequencer("melody", PatternLength, MelodyStep);
        var second = new StepSequencer("second", PatternLength, SecondStep);
        var accompaniment = new StepSequencer("sequencer", PatternLength, WavesStep);
        foreach (var pattern in (StepSequencer[])[melody, second, accompaniment]) pattern.Enabled = false;

        var main = instrument(scene, TouchSounds.MelodyObject, Instruments.Pad, clock, audio, rate, sounds.pad1, volume: 0.5f);
        var secondVoice = instrument(scene, TouchSounds.SecondObject, Instruments.Piano, clock, audio, rate, sounds.piano, volume: 0.5f);
        var wavesVoice = instrument(scene, "SequencerWaves", Instruments.Waves, clock, audio, rate, waves, volume: 0.1f);
        var baseVoice = instrument(scene, "SequencerBaseExp", Instruments.Base, clock, audio, rate, null, volume: 1);
        main.synth!.AddSequencer(melody);
        secondVoice.synth!.AddSequencer(second);
        wavesVoice.synth!.AddSequencer(accompaniment);
        (sounds.mainSequencer, sounds.mainSequencerAudio) = (main.synth, main.audio);
        (sounds.secondSequencer, sounds.secondSequencerAudio) = (secondVoice.synth, secondVoice.audio);
        (sounds.sequencerWaves, sounds.sequencerWavesAudio) = (wavesVoice.synth, wavesVoice.audio);
        (sounds.sequencerBaseExp, sounds.sequencerBaseExpAudio) = (baseVoice.synth, baseVoice.audio);

        var generatorObject = scene.CreateObject("SequenceGenerator");
        sounds.sequenceGenerator = generatorObject.AddComponent(new SequenceGenerator { sequencer = accompaniment, melody = melody, second = second });

        var ambientPattern = new StepSequencer("ambient", AmbientLength, AmbientStep);
        Instruments.AmbientPattern(ambientPattern);
        var ambient = instrument(scene, "AmbientMusic", Instruments.Ambient, clock, audio, rate, group(audio, AmbientGroup), volume: 1);
        ambient.synth!.AddSequencer(ambientPattern);
        sounds.ambientMusic = ambient.GameObject.AddComponent(new AmbientMusic { audio = ambient.audio, sequencer = ambientPattern });

        sim.touchSounds = sounds;
        root.AddComponent(new WavesOnlySwitch { settings = sim.Settings });
        root.SetActive(true);
        return sounds;
    }

    static IMixerGroup? group(IAudioEngine? audio, string name)
    {
        var group = audio?.Group(name);
        if (group is MixerGroup mixer) Instruments.AddCharacter(mixer, audio!.SampleRate);
        return group;
    }

    static Instrument instrument(Scene scene, string name, SynthPatch patch, TempoClock clock, IAudioEngine? audio, int rate, IMixerGroup? output, float volume)
    {
        var synth = new Synthesizer(name, patch, rate, clock);
        var source = audio?.CreateSource(name);
        if (source != null)
        {
            source.Clip = synth.Clip;
            source.Output = output;
            source.Volume = volume;
            source.Loop = true;
            source.Play();
        }
        return scene.CreateObject(name).AddComponent(new Instrument { synth = synth, audio = source });
    }
}
