/*
 * Tests playback and recording through SDL without real hardware, by letting SDL's disk driver
 * write what is played to a file and read what is heard from one. Each disk test creates DiskAudio
 * before the output or input, because its hints must be in place when SDL opens the audio.
 * Disposal runs in the reverse order, so the devices are closed before the folder is deleted.
 * Sound moves while the test waits, so tests poll with WaitFor and then measure the pitch of what
 * arrived or count the blocks.
 */
using Veloria.Audio.Mixing;
using Veloria.Desktop.Audio;
using Veloria.Desktop.Tests.Gl;
using Veloria.Platform;
using Veloria.TestSupport;
using static SDL.SDL3;

namespace Veloria.Desktop.Tests.Audio;

// SDL's audio subsystem is process-wide: these run in the collection of the other SDL tests, one at a time.
[Collection(GlCollection.Name)]
public sealed class SdlAudioTests
{
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name);

    /// <summary>
    /// Returns quietly after ten seconds even when the condition never came true, so a caller must
    /// assert what it waited for or something that depends on it.
    /// </summary>
    static void WaitFor(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < deadline) Thread.Sleep(10);
    }

    // A 440 Hz tone at 22,050 Hz, looping: the device must resample it and keep its pitch.
    static Veloria.Audio.IAudioSource PlayTone(AudioEngine engine)
    {
        var source = engine.CreateSource("tone");
        source.Clip = engine.Clips.OpenFile(Fixture("tone440-22050-mono.wav"), out var error) ?? throw new Xunit.Sdk.XunitException(error);
        // Looping keeps the tone going however long the wait for the device takes.
        source.Loop = true;
        source.Play();
        return source;
    }

    [Fact]
    public void A_played_tone_reaches_the_device_at_its_pitch()
    {
        using var disk = new DiskAudio();
        var log = new MemoryLog();
        using var output = new SdlAudioOutput(log);
        using var engine = new AudioEngine(new FileDecoder(), null, log);
        PlayTone(engine);

        engine.Start(output);
        Assert.True(output.IsAudible, string.Join("\n", log.Lines));
        var deviceFormat = DiskAudio.Format(output.Device);
        // Half a second in bytes of the device's own format: at 48,000 Hz, two channels and
        // four-byte floats that is 24,000 × 2 × 4 = 192,000.
        var halfSecond = deviceFormat.freq / 2 * deviceFormat.channels * SDL_AUDIO_BYTESIZE(deviceFormat.format);
        WaitFor(() => File.Exists(disk.OutputPath) && new FileInfo(disk.OutputPath).Length > halfSecond);
        // Closing the output first means that the file no longer grows while it is read.
        output.Close();

        var samples = DiskAudio.ReadSamples(File.ReadAllBytes(disk.OutputPath), deviceFormat);
        var seconds = samples.Length / deviceFormat.channels / (double)deviceFormat.freq;
        Assert.InRange(seconds, 0.3, 30);
        // The device may run at another rate than the mixer: SDL converts, the pitch must stay.
        var steady = samples.AsSpan(samples.Length / 4 / deviceFormat.channels * deviceFormat.channels, samples.Length / 2 / deviceFormat.channels * deviceFormat.channels);
        Assert.Equal(440, ToneMeter.Frequency(steady, deviceFormat.freq, deviceFormat.channels), 1.0);
    }

    [Fact]
    public void A_tone_heard_by_the_microphone_arrives_in_blocks_at_its_pitch()
    {
        using var disk = new DiskAudio();
        var log = new MemoryLog();
        using var input = new SdlAudioInput(log);
        Assert.NotEmpty(input.Devices);
        // The microphone is opened in floats at the device's own rate and channels; the disk device reads its
        // file in the format of whoever opens it first.
        var deviceFormat = DiskAudio.Format(SDL_AUDIO_DEVICE_DEFAULT_RECORDING) with { format = SDL.SDL_AudioFormat.SDL_AUDIO_F32LE };
        // Two seconds of sound, of which the test waits for only half.
        var frames = deviceFormat.freq * 2;
        var tone = new float[frames * deviceFormat.channels];
        // The integer division turns a sample index into a frame index, so all channels of a frame
        // carry the same value and the tone stays at 1,000 Hz whatever the channel count.
        for (var i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2 * MathF.PI * 1000 * (i / deviceFormat.channels) / deviceFormat.freq);
        File.WriteAllBytes(disk.InputPath, DiskAudio.WriteSamples(tone, deviceFormat));

        var heard = new float[frames * deviceFormat.channels];
        var count = 0;
        int blocks = 0, channels = 0, rate = 0;
        Assert.True(input.Start(-1, (samples, c, r) =>
        {
            // Limits the copy to the room that is left. Once the buffer is full, further blocks
            // copy nothing and count stays at its length.
            var n = Math.Min(samples.Length, heard.Length - count);
            samples[..n].CopyTo(heard.AsSpan(count));
            // Published only after the copy, so that the waiting test never sees a count that
            // covers samples not yet written.
            Volatile.Write(ref count, count + n);
            channels = c;
            rate = r;
            blocks++;
        }), string.Join("\n", log.Lines));
        WaitFor(() => Volatile.Read(ref count) >= heard.Length / 2);
        input.Stop();

        Assert.True(blocks > 1, "blocks " + blocks);
        Assert.Equal(deviceFormat.channels, channels);
        Assert.Equal(deviceFormat.freq, rate);
        // Cut to whole frames. The checks above come first, so a recording that never delivered a
        // block fails there and not in a division by zero channels.
        Assert.Equal(1000, ToneMeter.Frequency(heard.AsSpan(0, count / channels * channels), rate, channels), 1.0);
    }

    [Fact]
    public void A_lost_speaker_is_replaced_by_the_default_and_the_sound_goes_on()
    {
        using var disk = new DiskAudio();
        var log = new MemoryLog();
        using var output = new SdlAudioOutput(log);
        using var engine = new AudioEngine(new FileDecoder(), null, log);
        PlayTone(engine);
        engine.Start(output);
        // Waits until the first device has really played, so that the loss happens in the middle
        // of the sound.
        WaitFor(() => File.Exists(disk.OutputPath) && new FileInfo(disk.OutputPath).Length > 50_000);

        // The removal is only announced, with the id of the device in use; the output has to react
        // to the event itself.
        output.DeviceChanged(new SDL.SDL_AudioDeviceEvent { which = output.Device }, removed: true);
        Assert.True(output.IsAudible);
        // The new device starts its file anew, so what the file holds now was played after the loss.
        var deviceFormat = DiskAudio.Format(output.Device);
        WaitFor(() => File.Exists(disk.OutputPath) && new FileInfo(disk.OutputPath).Length > 200_000);
        output.Close();

        Assert.Contains("Sound device removed; playing on the system's default device", log.Lines);
        var samples = DiskAudio.ReadSamples(File.ReadAllBytes(disk.OutputPath), deviceFormat);
        // Measures from the middle onwards, rounded to a whole frame, which leaves out the start
        // on the new device.
        Assert.Equal(440, ToneMeter.Frequency(samples.AsSpan(samples.Length / 2 / deviceFormat.channels * deviceFormat.channels), deviceFormat.freq, deviceFormat.channels), 1.0);
    }

    [Fact]
    public void A_lost_microphone_gives_way_to_the_default_one_and_blocks_keep_coming()
    {
        using var disk = new DiskAudio();
        var log = new MemoryLog();
        using var input = new SdlAudioInput(log);
        Assert.NotEmpty(input.Devices);
        var deviceFormat = DiskAudio.Format(SDL_AUDIO_DEVICE_DEFAULT_RECORDING) with { format = SDL.SDL_AudioFormat.SDL_AUDIO_F32LE };
        // One second of silence is enough, since this test counts blocks and does not look at
        // their content.
        File.WriteAllBytes(disk.InputPath, DiskAudio.WriteSamples(new float[deviceFormat.freq * deviceFormat.channels], deviceFormat));
        var blocks = 0;
        Assert.True(input.Start(0, (_, _, _) => Interlocked.Increment(ref blocks)));
        WaitFor(() => Volatile.Read(ref blocks) > 2);

        input.DeviceChanged(new SDL.SDL_AudioDeviceEvent { which = input.Device, recording = true }, removed: true);
        // Read after the event was handled, so the blocks waited for next were delivered after the
        // loss.
        var before = Volatile.Read(ref blocks);
        WaitFor(() => Volatile.Read(ref blocks) > before + 2);

        Assert.True(input.IsRecording);
        Assert.True(Volatile.Read(ref blocks) > before + 2, "no blocks after the loss");
        Assert.Contains("Microphone removed; recording from the system's default microphone", log.Lines);
    }

    [Fact]
    public void Without_a_sound_device_the_mix_is_pulled_silently_and_the_log_says_so_once()
    {
        // No driver has this name, so SDL's audio cannot start, whatever devices the machine has.
        SDL_SetHintWithPriority("SDL_AUDIO_DRIVER", "none-such", SDL.SDL_HintPriority.SDL_HINT_OVERRIDE);
        try
        {
            var log = new MemoryLog();
            using var output = new SdlAudioOutput(log);
            using var engine = new AudioEngine(new FileDecoder(), null, log);
            var tone = PlayTone(engine);
            tone.Loop = false;
            // Opened twice, as after a lost device: still one line.
            engine.Start(output);
            engine.Start(output);
            // The tone's time moves only when something pulls the mix, so reaching 0.3 s proves
            // that the silent output does. The upper bound of one second checked below also rules
            // out pulling far faster than real time.
            WaitFor(() => tone.Time > 0.3);

            Assert.False(output.IsAudible);
            Assert.InRange(tone.Time, 0.3, 1);
            Assert.Single(log.Lines, l => l.StartsWith("No sound device: the app plays silently (SDL audio could not start", StringComparison.Ordinal));
        }
        finally
        {
            // The hint holds for the whole process, so leaving it set would take the audio from
            // the tests that run afterwards.
            SDL_ResetHint("SDL_AUDIO_DRIVER");
        }
    }
}
