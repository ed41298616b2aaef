/*
 * Adapts the recording's tap to the feed NdiSender uses, wrapping each sink in a reader that
 * forwards its calls.
 */
using Veloria.Recording;

namespace Veloria.Ndi;

/// <summary>The recording's result-image tap as the sender's feed: copies read back without waiting.</summary>
public sealed class ResultImageTapFeed(ResultImageTap tap) : IResultImageFeed
{
    /// <summary>
    /// Read from the tap on every call, so NdiSender notices a resize by comparing it with its
    /// attached size.
    /// </summary>
    public (int Width, int Height)? ResultSize => tap.Result is { } result ? (result.Width, result.Height) : null;

    public IDisposable? Attach(IResultImageSink sink, int width, int height) => tap.Attach(new Reader(sink), width, height);

    sealed class Reader(IResultImageSink sink) : IResultImageReader
    {
        public bool WantsImage(out double time) => sink.WantsImage(out time);

        public void ImageArrived(ReadOnlySpan<byte> rgba, int width, int height, double time) => sink.ImageArrived(rgba, width, height, time);
    }
}
