using Veloria.Engine;

namespace Veloria.Ndi;

/// <summary>
/// Publishes the result image as an NDI source while its object is active ("Output" › "NDI" on, full mode
/// only). Copies come from the result-image feed, read back without waiting; the runtime sends them on its
/// own threads, so the frame never waits for the network either.
/// </summary>
public sealed class NdiSender : Component, IResultImageSink
{
    public const string ObjectName = "NdiSender";

    /// <summary>The name other machines see the source under (the runtime puts the machine's name in front).</summary>
    public const string DefaultSourceName = "Veloria";

    public string sourceName = DefaultSourceName;

    /// <summary>Where the copies come from; set where the scene is built.</summary>
    public IResultImageFeed? feed;

    IDisposable? attachment;
    (int Width, int Height) attachedSize;

    /// <summary>Pictures handed to the runtime since the sender last started.</summary>
    public long FramesSent { get; private set; }

    protected internal override void OnEnable()
    {
        FramesSent = 0;
        if (Platform.Ndi is not { IsAvailable: true })
        {
            Log.Error("NDI output not possible: no NDI runtime was found");
            return;
        }
        if (feed == null)
        {
            Log.Error("NDI output not possible: the result image is not handed out here");
            return;
        }
        Log.Info("NDI output on as \"" + sourceName + "\"");
        Attach();
    }

    // A resized window rebuilds the result image at another size; the copies follow it.
    protected internal override void Update()
    {
        if (feed?.ResultSize is { } size && size != attachedSize && Platform.Ndi is { IsAvailable: true }) Attach();
    }

    void Attach()
    {
        attachment?.Dispose();
        attachment = null;
        if (feed?.ResultSize is not { } size) return;
        attachedSize = size;
        attachment = feed.Attach(this, size.Width, size.Height);
    }

    protected internal override void OnDisable()
    {
        if (attachment == null && FramesSent == 0 && Platform.Ndi is not { IsAvailable: true }) return;
        attachment?.Dispose();
        attachment = null;
        attachedSize = default;
        Platform.Ndi?.StopSending();
        Log.Info("NDI output off after " + FramesSent + " pictures");
    }

    public bool WantsImage(out double time)
    {
        time = Time.Now;
        return attachment != null;
    }

    public void ImageArrived(ReadOnlySpan<byte> rgba, int width, int height, double time)
    {
        if (attachment == null || Platform.Ndi is not { IsAvailable: true } ndi) return;
        ndi.Send(sourceName, rgba, width, height);
        FramesSent++;
    }
}
