namespace Veloria.Audio.Mixing;

/// <summary>
/// Something that keeps time in mixed samples (a tempo clock). The device thread calls it once at the start of
/// every mixed block, before the sources render that block, so everything that reads it during the block agrees
/// on where the block lies. Audio thread: allocates nothing, waits for nothing.
/// </summary>
public interface IBlockClock
{
    void BeginBlock(int frames, int sampleRate);
}
