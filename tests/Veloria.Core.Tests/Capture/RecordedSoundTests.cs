/*
 * Checks the buffer that passes recorded sound from Commit to Read. Blocks must come out in order
 * when storage wraps, be refused whole when they do not fit, and drain after Close. Each test
 * builds its own buffer, so no state passes between them.
 */
using Veloria.Recording;

namespace Veloria.Tests.Capture;

public sealed class RecordedSoundTests
{
    [Fact]
    public void Blocks_come_out_in_order_across_the_end_of_the_ring()
    {
        var sound = new RecordedSound(100, 2, seconds: 0.05); // 10 samples
        var output = new float[10];
        // Each round moves 6 samples through a ring of 10, so the second block runs past the end.
        // The ring is emptied every round; otherwise the second block would find only 4 free
        // places.
        for (var round = 0; round < 5; round++)
        {
            float[] block = [round, round + 0.5f, round + 1, round + 1.5f, round + 2, round + 2.5f];
            Assert.True(sound.Commit(block, 2, 100));
            Assert.Equal(6, sound.Read(output));
            Assert.Equal(block, output[..6]);
        }
    }

    /// <summary>
    /// Each row breaks one condition: channel count, rate, whole stereo frames (3 samples leave
    /// half a frame) and capacity (12 against 10).
    /// </summary>
    public static TheoryData<int, int, int> Refused => new()
    {
        // samples, channels, rate of a block the ring of 10 stereo samples at 100 Hz must refuse whole
        { 4, 1, 100 },
        { 4, 2, 44100 },
        { 3, 2, 100 },
        { 12, 2, 100 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_block_that_does_not_fit_is_refused_whole(int samples, int channels, int rate)
    {
        var sound = new RecordedSound(100, 2, seconds: 0.05);
        Assert.False(sound.Commit(new float[samples], channels, rate));
        Assert.Equal(0, sound.Available);
        Assert.Equal(1, sound.Refused);
    }

    [Fact]
    public void After_closing_no_block_is_taken_and_the_rest_drains()
    {
        var sound = new RecordedSound(100, 1);
        Assert.True(sound.Commit([1, 2], 1, 100));
        sound.Close();
        Assert.False(sound.Commit([3], 1, 100));
        Assert.False(sound.IsDrained);
        Assert.Equal(2, sound.Read(new float[8]));
        Assert.True(sound.IsDrained);
    }

    [Fact]
    public void Committing_allocates_nothing()
    {
        var sound = new RecordedSound(48000, 2);
        var block = new float[960];
        var output = new float[960];
        // One pass before measuring keeps first-use costs out of the count.
        sound.Commit(block, 2, 48000);
        sound.Read(output);
        Assert.Equal(0, SteadyAllocations.Of(() =>
        {
            sound.Commit(block, 2, 48000);
            sound.Read(output);
        }, steps: 1000));
    }
}
