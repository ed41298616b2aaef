using Veloria.Audio.Beats;

namespace Veloria.Tests.Audio;

public class BeatTests
{
    const float Frame = 1 / 60f;

    // A kick in band 0 at the tempo over a steady bed in every band, with the small noise of real spectra; the
    // band-0 beats found and the frames of the kicks.
    static (List<int> Beats, List<int> Kicks, BandOnsets Onsets) Play(double bpm, double seconds, bool kicks = true)
    {
        var onsets = new BandOnsets(3);
        var random = new Random(5);
        var beats = new List<int>();
        var kickFrames = new List<int>();
        var period = 60 / bpm;
        var energies = new float[3];
        var frames = (int)(seconds / Frame);
        var lastKick = -1;
        for (var f = 0; f < frames; f++)
        {
            var t = f * Frame;
            var sinceKick = t % period;
            var kick = (int)(t / period);
            if (kicks && kick != lastKick)
            {
                lastKick = kick;
                kickFrames.Add(f);
            }
            energies[0] = 0.3f + (kicks ? 2f * MathF.Exp(-(float)sinceKick / 0.08f) : 0) + 0.02f * (float)random.NextDouble();
            energies[1] = 0.5f + 0.02f * (float)random.NextDouble();
            energies[2] = 0.2f + 0.02f * (float)random.NextDouble();
            onsets.Update(energies, Frame);
            if (onsets.IsBeat(0)) beats.Add(f);
            Assert.False(onsets.IsBeat(1) || onsets.IsBeat(2), "a steady band had a beat");
        }
        return (beats, kickFrames, onsets);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(124)]
    [InlineData(138)]
    public void Every_kick_is_one_beat_and_the_tempo_is_found(double bpm)
    {
        var (beats, kicks, onsets) = Play(bpm, 10);

        // Each kick after the first (the sound's start, which has nothing before it to rise from) gives its beat
        // within a frame (once the tempo is known the beat clock may lead by one), and nothing else counts.
        Assert.Equal(kicks.Count - 1, beats.Count);
        Assert.All(beats.Zip(kicks.Skip(1)), p => Assert.InRange(p.First - p.Second, -1, 1));
        Assert.True(onsets.Tempo.Confident, "no tempo found");
        Assert.InRange(onsets.Tempo.Bpm, bpm - 1.5, bpm + 1.5);
    }

    [Theory]
    [InlineData(124)]
    [InlineData(138)]
    public void The_beats_stay_on_the_kick_when_hats_lead_into_it(double bpm)
    {
        // Band 0 kicks on the beat, band 2 strikes a hat a sixteenth before every beat and another on the
        // off-beat: onsets that fall near a tick but not on the kick. The kick's beats keep to its own frame.
        var onsets = new BandOnsets(3);
        var random = new Random(3);
        var period = 60 / bpm;
        var energies = new float[3];
        var offsets = new List<double>();
        for (var f = 0; f < (int)(20 / Frame); f++)
        {
            var t = f * Frame;
            var sinceKick = t % period;
            var sinceHat = (t + period / 4) % (period / 2);
            energies[0] = 0.3f + 2f * MathF.Exp(-(float)sinceKick / 0.08f) + 0.02f * (float)random.NextDouble();
            energies[1] = 0.5f + 0.02f * (float)random.NextDouble();
            energies[2] = 0.2f + 1.5f * MathF.Exp(-(float)sinceHat / 0.03f) + 0.02f * (float)random.NextDouble();
            onsets.Update(energies, Frame);
            if (t > 10 && onsets.IsBeat(0)) offsets.Add(sinceKick < period / 2 ? sinceKick : sinceKick - period);
        }

        Assert.InRange(offsets.Count, (int)(10 / period) - 1, (int)(10 / period) + 1);
        Assert.All(offsets, o => Assert.InRange(o, -1.5 * Frame, 1.5 * Frame));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(124)]
    [InlineData(138)]
    public void A_bass_line_on_the_off_beat_beats_with_the_kick(double bpm)
    {
        // Band 0 kicks on the beat, band 1 plays a bass note on every off-beat: both bands have onsets, and
        // both beat, on the kick's frame, so a beat pushes the fluid once and not again half a beat later.
        var onsets = new BandOnsets(3);
        var random = new Random(4);
        var period = 60 / bpm;
        var energies = new float[3];
        var kickOffsets = new List<double>();
        var bassOffsets = new List<double>();
        for (var f = 0; f < (int)(20 / Frame); f++)
        {
            var t = f * Frame;
            var sinceKick = t % period;
            var sinceBass = (t + period / 2) % period;
            energies[0] = 0.3f + 2f * MathF.Exp(-(float)sinceKick / 0.08f) + 0.02f * (float)random.NextDouble();
            energies[1] = 0.3f + 0.6f * MathF.Exp(-(float)sinceBass / 0.12f) + 0.02f * (float)random.NextDouble();
            energies[2] = 0.2f + 0.02f * (float)random.NextDouble();
            onsets.Update(energies, Frame);
            var offset = sinceKick < period / 2 ? sinceKick : sinceKick - period;
            if (t > 10 && onsets.IsBeat(0)) kickOffsets.Add(offset);
            if (t > 10 && onsets.IsBeat(1)) bassOffsets.Add(offset);
        }

        Assert.InRange(kickOffsets.Count, (int)(10 / period) - 1, (int)(10 / period) + 1);
        Assert.Equal(kickOffsets, bassOffsets);
        // The clock is on the kick; a new estimate of the tempo may throw a beat or two off for a moment.
        Assert.True(kickOffsets.Count(o => Math.Abs(o) <= 2 * Frame) >= kickOffsets.Count - 2, "the beats are not on the kick");
    }

    [Fact]
    public void A_steady_loud_sound_has_no_beat_and_no_tempo()
    {
        var (beats, _, onsets) = Play(120, 10, kicks: false);

        Assert.Empty(beats);
        Assert.False(onsets.Tempo.Confident);
    }
}
