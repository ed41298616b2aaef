/*
 * Checks how MicrophoneAnalysis gathers blocks of any size into windows of 1,024 samples and
 * publishes their spectra. Samples go in through CommitSamples, and Latest gives the newest
 * spectrum. Expected spectra come from SpectrumOf, which runs the same window and transform
 * directly on the samples that should have been chosen. The last two tests cover the device
 * thread: no allocations, and no half-written result for a concurrent reader.
 */
using Veloria.Audio.Frequencies;

namespace Veloria.Tests.Audio;

public class MicrophoneAnalysisTests
{
    /// <summary>
    /// The value depends only on the absolute index, so any stretch of the input can be produced
    /// again, and different stretches give different spectra.
    /// </summary>
    static float[] Samples(int from, int count) => Enumerable.Range(from, count).Select(i => MathF.Sin(i * 0.37f) * 0.5f + (i % 7) * 0.01f).ToArray();

    static double[] SpectrumOf(float[] samples) =>
        Fft.Magnitude(Fft.Forward(Window.Apply(samples.Select(s => (double)s).ToArray(), WindowKind.BlackmanHarris), 0));

    static void AssertSpectrum(double[] expected, double[]? actual)
    {
        Assert.NotNull(actual);
        for (var k = 0; k < expected.Length; k++) Assert.Equal(expected[k], actual[k], 9);
    }

    [Fact]
    public void Blocks_of_256_transform_on_the_fourth_and_the_eighth()
    {
        var analysis = new MicrophoneAnalysis();
        var transforms = new List<int>();
        for (var block = 1; block <= 8; block++)
        {
            analysis.CommitSamples(Samples((block - 1) * 256, 256));
            transforms.Add(analysis.Transforms);
            if (block == 4)
            {
                Assert.Equal(0, analysis.Collected);
                AssertSpectrum(SpectrumOf(Samples(0, 1024)), analysis.Latest());
            }
        }

        Assert.Equal([0, 0, 0, 1, 1, 1, 1, 2], transforms);
        AssertSpectrum(SpectrumOf(Samples(1024, 1024)), analysis.Latest());
    }

    /// <summary>
    /// A block that would fill nearly three windows still transforms once. Samples 1976–2999 are
    /// used, 952–1975 are kept, and the oldest 952 are dropped.
    /// </summary>
    [Fact]
    public void One_block_of_3000_transforms_its_newest_1024_and_keeps_the_1024_before_them()
    {
        var analysis = new MicrophoneAnalysis();
        var block = Samples(0, 3000);

        analysis.CommitSamples(block);

        Assert.Equal(1, analysis.Transforms);
        AssertSpectrum(SpectrumOf(block[^1024..]), analysis.Latest());
        Assert.Equal(block[(3000 - 2048)..(3000 - 1024)], analysis.CollectedSamples());
    }

    [Fact]
    public void Leftover_samples_join_the_next_blocks_and_a_transform_again_takes_the_newest()
    {
        var analysis = new MicrophoneAnalysis();
        var all = Samples(0, 1500 + 700);

        analysis.CommitSamples(all[..1500]);
        analysis.CommitSamples(all[1500..]);

        // 1,500 give one transform of the newest and leave the oldest 476; with 700 more the list holds 1,176,
        // and the next transform takes its newest 1,024: the last 324 leftovers followed by the new block.
        Assert.Equal(2, analysis.Transforms);
        // The second window is not contiguous: samples 476–1499 went into the first transform, so
        // its input jumps from 475 to 1500.
        AssertSpectrum(SpectrumOf([.. all[152..476], .. all[1500..]]), analysis.Latest());
        Assert.Equal(all[..152], analysis.CollectedSamples());
    }

    [Fact]
    public void Without_blocks_there_is_no_spectrum_and_a_stalled_device_leaves_the_last_one()
    {
        var analysis = new MicrophoneAnalysis();
        Assert.Null(analysis.Latest());

        analysis.CommitSamples(Samples(0, 1024));
        // Copied, so the later comparisons use the values of this moment even if the returned
        // array were written again.
        var first = analysis.Latest()!.ToArray();
        analysis.CommitSamples(Samples(0, 100));

        Assert.Equal(first, analysis.Latest());
        Assert.Equal(first, analysis.Latest());
    }

    [Fact]
    public void A_block_allocates_nothing_on_the_device_thread()
    {
        var analysis = new MicrophoneAnalysis();
        var block = Samples(0, 480);
        // Three blocks are 1,440 samples, so one transform has already run before allocations are
        // counted.
        analysis.CommitSamples(block);
        analysis.CommitSamples(block);
        analysis.CommitSamples(block);

        var blocks = 3;
        Assert.Equal(0, SteadyAllocations.Of(() =>
        {
            analysis.CommitSamples(block);
            // Counted inside the step, so the check below holds however often the step is run.
            // With 53 blocks it would be 25,440 / 1024, or 24 transforms.
            blocks++;
        }, steps: 50));

        // Blocks of 480 give a transform for every 1,024 samples, and nothing was left over beyond a transform.
        Assert.Equal(blocks * 480 / 1024, analysis.Transforms);
    }

    /// <summary>
    /// For a constant input c, bin 0 is c × 0.35875 and bin 3 is c × 0.01168 / √2. Bin 0 must match
    /// one of the two inputs, and bin 3 must belong to the same one, so a mix of two spectra fails.
    /// </summary>
    [Fact]
    public async Task The_reader_never_sees_a_spectrum_the_device_thread_is_still_writing()
    {
        var analysis = new MicrophoneAnalysis();
        // Two constant inputs give two known spectra; anything else read is a torn one.
        var quiet = SpectrumOf(Enumerable.Repeat(0.25f, 1024).ToArray())[0];
        var loud = SpectrumOf(Enumerable.Repeat(0.75f, 1024).ToArray())[0];
        using var stop = new CancellationTokenSource();
        var writer = Task.Run(() =>
        {
            var blocks = new[] { Enumerable.Repeat(0.25f, 1024).ToArray(), Enumerable.Repeat(0.75f, 1024).ToArray() };
            for (var i = 0; !stop.IsCancellationRequested; i++) analysis.CommitSamples(blocks[i % 2]);
        });

        var reads = 0;
        while (reads < 2000)
        {
            // Until the writer's first transform there is nothing to read, and such rounds do not
            // count.
            if (analysis.Latest() is not { } s) continue;
            var level = s[0];
            Assert.True(Math.Abs(level - quiet) < 1e-9 || Math.Abs(level - loud) < 1e-9, "a torn spectrum: " + level);
            // The third bin scales with the first in the same spectrum.
            Assert.Equal(level / 0.35875 * 0.01168 / Math.Sqrt(2), s[3], 9);
            reads++;
        }
        stop.Cancel();
        // Awaiting the writer brings up any exception thrown on its thread.
        await writer;
    }
}
