using System.Collections;
using Veloria.Engine;
using Veloria.Platform;
using Veloria.Simulation;

namespace Veloria.Recording;

/// <summary>One who wants copies of the result image: the recorder, a screenshot, a sender.</summary>
public interface IResultImageReader
{
    /// <summary>
    /// Asked at the end of every frame, once the result image is complete: whether to copy it, and the time
    /// that comes back with the copy.
    /// </summary>
    bool WantsImage(out double time);

    /// <summary>
    /// A copy, a frame or two after it was asked for, laid out as the reader attached for: 8-bit RGBA, top row
    /// first, or a yuv420p picture (<see cref="VideoPixels"/>).
    /// </summary>
    void ImageArrived(ReadOnlySpan<byte> picture, int width, int height, double time);
}

/// <summary>
/// Hands the result image (what the display pass drew, without the menu) to whoever asked for it, without ever
/// making the frame wait for the GPU: at the end of each frame it takes the copies that have finished and starts
/// the ones asked for now. A copy that would need a buffer still in flight is skipped, not waited for.
/// </summary>
public sealed class ResultImageTap : Component
{
    sealed class Attachment(IResultImageReader reader, IReadBack readBack, int width, int height, VideoPicture? video) : IDisposable
    {
        public readonly IResultImageReader Reader = reader;
        public readonly IReadBack ReadBack = readBack;
        public readonly int Width = width, Height = height;
        /// <summary>For a yuv420p reader, the pass that lays its pictures out; RGBA copies are scaled by the read-back.</summary>
        public readonly VideoPicture? Video = video;
        public readonly Queue<double> Times = new();
        public readonly byte[] Pixels = new byte[readBack.Width * readBack.Height * 4];
        public bool Detached;

        public void Dispose() => Detached = true;

        public void Release()
        {
            ReadBack.Dispose();
            Video?.Dispose();
        }
    }

    readonly List<Attachment> attachments = [];

    /// <summary>Copies skipped because every buffer of their reader was still in flight.</summary>
    public long Skipped { get; private set; }

    /// <summary>The result image as it stands; null before the simulation has built it or where nothing draws.</summary>
    // None while the boot scene shows the splash: the fluid is not built yet.
    public IRenderTarget? Result => Host.MainCamera?.GetComponent<NavierStokesSim>()?.outputImage?.texture is { IsCreated: true } t ? t : null;

    /// <summary>
    /// From the next frame on, <paramref name="reader"/> is asked each frame whether it wants a copy at
    /// <paramref name="width"/> × <paramref name="height"/>, laid out as <paramref name="pixels"/> say (yuv420p
    /// needs <see cref="VideoPicture.Fits"/>). Disposing the answer detaches it; copies still in flight are
    /// dropped. Null where there is no GPU.
    /// </summary>
    public IDisposable? Attach(IResultImageReader reader, int width, int height, VideoPixels pixels = VideoPixels.Rgba)
    {
        if (Platform.Gpu is not { } gpu) return null;
        Attachment attachment;
        if (pixels == VideoPixels.Yuv420)
        {
            var video = new VideoPicture(gpu, width, height);
            attachment = new Attachment(reader, gpu.CreateStoredReadBack(video.Target.Width, video.Target.Height), width, height, video);
        }
        else attachment = new Attachment(reader, gpu.CreateReadBack(width, height), width, height, null);
        attachments.Add(attachment);
        return attachment;
    }

    protected internal override void Start() => StartRoutine(EveryFrameEnd());

    IEnumerator EveryFrameEnd()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            Serve();
        }
    }

    void Serve()
    {
        for (var i = 0; i < attachments.Count; i++)
        {
            var a = attachments[i];
            if (!a.Detached) Deliver(a);
            if (!a.Detached) Ask(a);
        }
        attachments.RemoveAll(static a =>
        {
            if (a.Detached) a.Release();
            return a.Detached;
        });
    }

    static void Deliver(Attachment a)
    {
        while (!a.Detached && a.ReadBack.TryTake(a.Pixels))
            a.Reader.ImageArrived(a.Pixels, a.Width, a.Height, a.Times.Dequeue());
    }

    void Ask(Attachment a)
    {
        if (Result is not { } result || !a.Reader.WantsImage(out var time)) return;
        a.Video?.Draw(result);
        if (a.ReadBack.Request(a.Video?.Target ?? result)) a.Times.Enqueue(time);
        else Skipped++;
    }

    protected internal override void OnDestroy()
    {
        foreach (var a in attachments) a.Release();
        attachments.Clear();
    }
}
