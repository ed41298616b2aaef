namespace Veloria.Audio.Mixing;

/// <summary>
/// What the main thread wants of one source's playback, replaced whole on every change and never modified, so
/// the audio thread always reads a consistent set. A new <see cref="SeekEpoch"/> asks for a jump to <see cref="SeekFrame"/>.
/// The cursor comes with the filter from its clip's rate to the mixer's, made on the main thread.
/// </summary>
sealed record VoiceOrder(ClipCursor? Cursor, ResamplingKernel? Kernel, bool Playing, bool Paused, long SeekEpoch, long SeekFrame)
{
    public static readonly VoiceOrder Idle = new(null, null, false, false, 0, 0);
}
