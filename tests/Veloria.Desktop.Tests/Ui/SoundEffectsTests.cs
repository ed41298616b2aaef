/*
 * Loads sounds through SdlSoundEffects inside gl.Run, with a MemoryLog collecting its reports: the
 * shipped click must load and play, and bytes that are no WAV must give null and an error naming
 * the sound.
 */
using Veloria.Desktop.Tests.Gl;
using Veloria.Desktop.Ui;
using Veloria.Menu;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop.Tests.Ui;

// SDL's subsystems are started and stopped on the thread the other SDL tests use.
[Collection(GlCollection.Name)]
public sealed class SoundEffectsTests(GlContext gl)
{
    [Fact]
    public void The_shipped_click_decodes_and_plays_on_the_audio_device()
    {
        var log = new MemoryLog();
        var (loaded, errors) = gl.Run((_, _) =>
        {
            using var sounds = new SdlSoundEffects(log);
            var click = sounds.Load(UIFeedback.ClickSoundName, new EmbeddedResources().GetBytes(UIFeedback.ClickSoundName)!);
            click?.Play();
            click?.Play();
            // The lines are copied before the using disposes the sounds, so nothing logged during
            // shutdown enters the check.
            return (click != null, log.Lines.ToList());
        });

        Assert.True(loaded, string.Join("\n", errors));
        Assert.DoesNotContain(errors, l => l.Contains("silent", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_is_no_wav_is_refused_with_its_name()
    {
        var log = new MemoryLog();
        var loaded = gl.Run((_, _) =>
        {
            using var sounds = new SdlSoundEffects(log);
            // The bytes begin with the RIFF tag of a real WAV file, so looking at the first four
            // alone would not refuse them.
            return sounds.Load("Broken", "RIFF but not really"u8.ToArray()) != null;
        });

        Assert.False(loaded);
        Assert.Contains(log.Errors, l => l.StartsWith("Sound \"Broken\" not loaded", StringComparison.Ordinal));
    }
}
