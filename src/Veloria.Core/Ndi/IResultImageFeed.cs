namespace Veloria.Ndi;

/// <summary>
/// Hands out copies of the result image (what the display pass drew, without the menu) a frame or two after
/// they were asked for, so asking never makes a frame wait for the GPU.
/// </summary>
public interface IResultImageFeed
{
    /// <summary>The result image's size now; null before it exists.</summary>
    (int Width, int Height)? ResultSize { get; }

    /// <summary>
    /// From the next frame on, <paramref name="sink"/> is asked each frame whether it wants a copy at
    /// <paramref name="width"/> × <paramref name="height"/>. Disposing the answer detaches it. Null where there
    /// is nothing to copy from.
    /// </summary>
    IDisposable? Attach(IResultImageSink sink, int width, int height);
}

/// <summary>One who takes copies of the result image.</summary>
public interface IResultImageSink
{
    /// <summary>Asked once per frame when the result image is complete: whether to copy it, and the time that comes back with the copy.</summary>
    bool WantsImage(out double time);

    /// <summary>A copy: 8-bit RGBA, top row first. The bytes are only valid during the call.</summary>
    void ImageArrived(ReadOnlySpan<byte> rgba, int width, int height, double time);
}
