using Veloria.Engine;
using Veloria.Platform;
using Veloria.Simulation;

namespace Veloria.Ndi;

/// <summary>
/// Receives the chosen NDI source while its object is active (the background type "NDI"). Each frame it takes
/// the newest picture that arrived, if any, as <see cref="texture"/>; the simulation copies a new one into
/// its background target. The chosen name is kept in the preferences, so the next start connects to it again.
/// </summary>
public sealed class NdiReceiver : Component, IReceivedPictures
{
    public const string ObjectName = "NdiReceiver";
    public const string SourceKey = "ndiSource";

    bool fresh;

    /// <summary>The newest picture received; null before the first.</summary>
    public ITexture? texture { get; private set; }

    /// <summary>
    /// The background target the picture goes into (set at every rebuild). A new target is empty, so the
    /// last picture counts as new again.
    /// </summary>
    public IRenderTarget? targetTexture
    {
        get;
        set
        {
            field = value;
            fresh = texture != null;
        }
    }

    /// <summary>The source it is set to; empty before one was chosen. A new name connects to that source.</summary>
    public string sourceName
    {
        get => Platform.Preferences.GetString(SourceKey);
        set
        {
            if (value == sourceName) return;
            Platform.Preferences.SetString(SourceKey, value);
            Log.Info("NDI source chosen: " + value);
        }
    }

    protected internal override void Update()
    {
        if (Platform.Ndi is not { IsAvailable: true } ndi || Platform.Gpu is not { } gpu) return;
        var name = sourceName;
        if (name.Length == 0 || ndi.Receive(name) is not { } frame) return;
        if (frame.Width <= 0 || frame.Height <= 0 || frame.Rgba8.Length < frame.Width * frame.Height * 4) return;
        texture?.Dispose();
        texture = Pictures.Upload(gpu, frame.Rgba8, frame.Width, frame.Height);
        fresh = true;
    }

    /// <summary>The picture when it is newer than the last one taken; null otherwise.</summary>
    public ITexture? TakeNewFrame()
    {
        if (!fresh) return null;
        fresh = false;
        return texture;
    }

    protected internal override void OnDisable()
    {
        Platform.Ndi?.StopReceiving();
        texture?.Dispose();
        texture = null;
        fresh = false;
    }
}
