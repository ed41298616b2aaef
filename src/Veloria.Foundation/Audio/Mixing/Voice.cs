namespace Veloria.Audio.Mixing;

/// <summary>
/// The audio thread's side of one source: applies the newest order, resamples the clip to the mixer's rate,
/// keeps what it played for the analysis and adds it, panned and scaled, to the source's bus.
/// </summary>
sealed class Voice(AudioSource source)
{
    readonly float[] scratch = new float[AudioEngine.BlockFrames * 2];
    readonly Resampler resampler = new();
    VoiceOrder applied = VoiceOrder.Idle;
    ClipCursor? cursor;
    long appliedEpoch;
    bool ended;
    float gainLeft, gainRight;

    public void Mix(int frames, Span<float> main)
    {
        Apply(source.Order);
        var o = applied;
        if (cursor == null || !o.Playing || o.Paused || ended) return;

        var block = scratch.AsSpan(0, frames * 2);
        var made = cursor.RendersAtMixerRate ? cursor.Read(block) : resampler.Render(cursor, block);
        source.Played.WriteLeft(block[..(made * 2)]);
        if (made < frames)
        {
            block[(made * 2)..].Clear();
            if (cursor.RendersAtMixerRate ? cursor.Finished : resampler.Drained)
            {
                ended = true;
                source.ReportEnded(appliedEpoch);
            }
            // A stream that has not caught up plays silence, and the analysis hears that silence.
            else source.Played.WriteSilence(frames - made);
        }
        var buffered = cursor.RendersAtMixerRate ? 0 : resampler.BufferedFrames;
        source.ReportPosition(Math.Max(0, cursor.Position - buffered), appliedEpoch);

        var group = source.OutputGroup;
        var bus = group == null ? main : group.Bus.AsSpan(0, frames * 2);
        if (group != null) group.Used = true;
        var (left, right) = source.Gains;
        Gain.AddRamped(block, bus, gainLeft, gainRight, left, right);
        gainLeft = left;
        gainRight = right;
    }

    void Apply(VoiceOrder o)
    {
        if (ReferenceEquals(o, applied)) return;
        if (!ReferenceEquals(o.Cursor, cursor))
        {
            cursor = o.Cursor;
            resampler.Use(o.Kernel);
        }
        if (o.SeekEpoch != appliedEpoch)
        {
            cursor?.Seek(o.SeekFrame);
            resampler.Reset();
            appliedEpoch = o.SeekEpoch;
            ended = false;
            // A jump into the middle of a clip fades in instead of starting on a step; a start from the
            // beginning keeps the sound's own attack.
            if (o.SeekFrame == 0) (gainLeft, gainRight) = source.Gains;
            else gainLeft = gainRight = 0;
        }
        if (!o.Playing || o.Paused) gainLeft = gainRight = 0;
        applied = o;
        if (cursor != null) source.ReportPosition(cursor.Position, appliedEpoch);
    }
}
