namespace Veloria.Audio.Mixing;

/// <summary>
/// What the main thread wants of one source's playback, replaced whole on every change and never modified, so
/// the audio thread always reads a consistent set. A new <see cref="SeekEpoch"/> asks for a jump to <see cref="SeekFrame"/>.
/// </summary>
sealed record VoiceOrder(ClipCursor? Cursor, bool Playing, bool Paused, long SeekEpoch, long SeekFrame)
{
    public static readonly VoiceOrder Idle = new(null, false, false, 0, 0);
}
