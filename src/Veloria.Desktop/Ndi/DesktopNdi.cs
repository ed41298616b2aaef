using System.Runtime.InteropServices;
using Veloria.Platform;

namespace Veloria.Desktop.Ndi;

/// <summary>
/// NDI over the runtime library installed on this machine, or nothing where there is none. The finder and the
/// sender run on the main thread through calls that return at once (the sender's is asynchronous); the
/// receiver waits for pictures on a thread of its own and leaves the newest for the main thread to take.
/// </summary>
public sealed unsafe class DesktopNdi : INdi, IDisposable
{
    const double SourceRefreshSeconds = 0.5;

    readonly NdiRuntime? runtime;
    readonly ILog log;
    nint finder;
    IReadOnlyList<string> sources = [];
    long? sourcesReadAt;
    NdiSendLane? sender;
    NdiReceiveWorker? receiver;

    DesktopNdi(NdiRuntime? runtime, ILog log)
    {
        this.runtime = runtime;
        this.log = log;
    }

    /// <summary>The runtime found on this machine, initialised; one that cannot start counts as none.</summary>
    public static DesktopNdi Load(ILog log, Func<string, string?>? environment = null)
    {
        var runtime = NdiRuntimeLoader.Load(log, environment);
        if (runtime != null && runtime.Initialize() == 0)
        {
            log.Error("NDI runtime " + runtime.Location + " not used: it does not start on this processor");
            runtime = null;
        }
        if (runtime != null) log.Info("NDI runtime: " + runtime.VersionText + " (" + runtime.Location + ")");
        return new DesktopNdi(runtime, log);
    }

    public bool IsAvailable => runtime != null;

    public string? Runtime => runtime == null ? null : runtime.VersionText + " (" + runtime.Location + ")";

    public IReadOnlyList<string> FindSources()
    {
        if (runtime == null) return [];
        var now = Environment.TickCount64;
        if (now - sourcesReadAt < SourceRefreshSeconds * 1000) return sources;
        sourcesReadAt = now;
        if (finder == 0)
        {
            var settings = new NdiFindCreate { ShowLocalSources = 1 };
            finder = runtime.FindCreate(&settings);
            if (finder == 0) return sources;
        }
        uint count = 0;
        var list = runtime.FindCurrentSources(finder, &count);
        var names = new List<string>((int)Math.Min(count, 256));
        for (var i = 0; list != null && i < count; i++)
            if (Marshal.PtrToStringUTF8(list[i].Name) is { Length: > 0 } name) names.Add(name);
        return sources = names;
    }

    public void Send(string sourceName, ReadOnlySpan<byte> rgba8, int width, int height)
    {
        if (runtime == null || width <= 0 || height <= 0 || rgba8.Length < width * height * 4) return;
        if (sender != null && sender.Name != sourceName) StopSending();
        sender ??= NdiSendLane.Create(runtime, sourceName, log);
        sender?.Send(rgba8, width, height);
    }

    public void StopSending()
    {
        sender?.Dispose();
        sender = null;
    }

    public (byte[] Rgba8, int Width, int Height)? Receive(string sourceName)
    {
        if (runtime == null) return null;
        receiver ??= new NdiReceiveWorker(runtime, log);
        receiver.Want(sourceName);
        return receiver.TakeNewest();
    }

    public void StopReceiving()
    {
        receiver?.Dispose();
        receiver = null;
    }

    public void Dispose()
    {
        StopSending();
        StopReceiving();
        if (runtime == null) return;
        if (finder != 0) runtime.FindDestroy(finder);
        finder = 0;
    }
}
