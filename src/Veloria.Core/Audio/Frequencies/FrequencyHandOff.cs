namespace Veloria.Audio.Frequencies;

/// <summary>
/// Hands complete spectra from one writer thread to one reader thread without a lock and without allocating:
/// three arrays, one the writer fills, one the reader reads, one in between. The writer publishes by swapping
/// its filled array into the middle; the reader takes the middle only when something new is there. Neither
/// ever sees an array the other is writing or reading.
/// </summary>
public sealed class FrequencyHandOff
{
    const int FreshBit = 4;

    readonly double[][] buffers;
    int back = 0, front = 1;

    /// <summary>The index of the array in between, with <see cref="FreshBit"/> set while the reader has not taken it.</summary>
    int middle = 2;

    public FrequencyHandOff(int length) => buffers = [new double[length], new double[length], new double[length]];

    /// <summary>True once a first spectrum has been published.</summary>
    public bool HasSpectrum { get; private set; }

    /// <summary>The writer's array to fill; it belongs to the writer until <see cref="Publish"/>.</summary>
    public double[] WriteBuffer => buffers[back];

    /// <summary>Writer: makes the filled array the newest spectrum.</summary>
    public void Publish()
    {
        var previous = Interlocked.Exchange(ref middle, back | FreshBit);
        back = previous & ~FreshBit;
    }

    /// <summary>
    /// Reader: the newest complete spectrum, or null before the first. The array stays the reader's, unchanged,
    /// until its next call.
    /// </summary>
    public double[]? Latest()
    {
        if ((Volatile.Read(ref middle) & FreshBit) != 0)
        {
            var taken = Interlocked.Exchange(ref middle, front);
            front = taken & ~FreshBit;
            HasSpectrum = true;
        }
        return HasSpectrum ? buffers[front] : null;
    }
}
