using System.Diagnostics;
using Veloria.Graphics;
using Veloria.Platform;
using Veloria.Recording;
using Veloria.TestSupport;

namespace Veloria.Bench;

/// <summary>
/// The least a frame's pass structure costs here: the recorded frame's draws into the same targets, in the same
/// order and with the same discards, each with a trivial shader that reads one texture. A recording's work
/// (its picture's passes and its read-back, which the recorder asks for at the video's rate, not every frame) is
/// replayed at that rate on the real-time clock, as the recorder does it, and its copies are taken as they finish.
/// </summary>
sealed class FloorReplay(ProfilingGpu gpu, IReadOnlyList<ProfilingGpu.Command> frame) : IDisposable
{
    readonly Material material = new(ProbePasses.Program);
    readonly Dictionary<(int, int), (IReadBack ReadBack, byte[] Pixels)> readBacks = [];
    readonly VideoFramePacer pacer = new(RecordingFormat.FrameRate);
    readonly Stopwatch clock = Stopwatch.StartNew();

    public void DrawFrame()
    {
        foreach (var (readBack, pixels) in readBacks.Values)
            while (readBack.TryTake(pixels)) { }
        var now = clock.Elapsed.TotalSeconds;
        var recordingDue = pacer.IsDue(now);
        if (recordingDue) pacer.Requested(now);
        ITexture? previous = null;
        foreach (var command in frame)
        {
            if (command.Step == ProfilingGpu.RecordingStep && !recordingDue) continue;
            if (command.ReadBack is { } size)
            {
                ReadBackOf(size, command.Target).Request(command.Target);
                continue;
            }
            if (!command.IsDraw)
            {
                gpu.Inner.Discard(command.Target);
                continue;
            }
            // A pass that reads nothing still gets one read, from whatever was drawn before it.
            Draw(command.Source ?? previous, command);
            previous = command.Target;
        }
    }

    /// <summary>One copy of <paramref name="source"/> into <paramref name="target"/>.</summary>
    public void Draw(ITexture? source, IRenderTarget target) => gpu.Inner.DrawCopy(material, source, target);

    /// <summary>
    /// One copy of <paramref name="source"/> in the place of the command: over its area where it was a blended draw,
    /// into both targets at once where it drew two.
    /// </summary>
    public void Draw(ITexture? source, ProfilingGpu.Command command)
    {
        if (command.Area is { } area) gpu.Inner.DrawCopy(material, source, command.Target, area.Rect, area.Blend);
        else if (command.Second is { } second) gpu.Inner.DrawCopy(material, source, command.Target, second);
        else Draw(source, command.Target);
    }

    /// <summary>A read-back like the recorded one: as stored where the source is already the copy's RGBA8 picture.</summary>
    IReadBack ReadBackOf((int Width, int Height) size, IRenderTarget source)
    {
        if (readBacks.TryGetValue(size, out var entry)) return entry.ReadBack;
        var stored = source.Format == RenderTargetFormat.RGBA8 && source.Width == size.Width && source.Height == size.Height;
        var readBack = stored ? gpu.Inner.CreateStoredReadBack(size.Width, size.Height) : gpu.Inner.CreateReadBack(size.Width, size.Height);
        readBacks[size] = (readBack, new byte[size.Width * size.Height * 4]);
        return readBack;
    }

    public void Dispose()
    {
        material.Dispose();
        foreach (var (readBack, _) in readBacks.Values) readBack.Dispose();
    }
}
