using Veloria.Ndi;
using Veloria.Platform;

namespace Veloria.Tests.Fakes;

/// <summary>NDI as a test sets it up: the sources "on the network", the pictures each one sends, and what was sent.</summary>
public sealed class FakeNdi(bool available = true) : INdi
{
    public bool IsAvailable { get; } = available;
    public string? Runtime => IsAvailable ? "NDI SDK TEST 6.1.0 (libndi.so.6)" : null;

    public List<string> Sources { get; } = [];

    /// <summary>The picture each named source delivers once per receive call.</summary>
    public Dictionary<string, (byte[] Rgba8, int Width, int Height)> Pictures { get; } = [];

    public List<(string Name, int Width, int Height)> Sent { get; } = [];
    public int StoppedSending { get; private set; }
    public List<string> ReceivedFrom { get; } = [];

    public IReadOnlyList<string> FindSources() => IsAvailable ? [.. Sources] : [];

    public void Send(string sourceName, ReadOnlySpan<byte> rgba8, int width, int height)
    {
        Assert.Equal(width * height * 4, rgba8.Length);
        Sent.Add((sourceName, width, height));
    }

    public void StopSending() => StoppedSending++;

    public (byte[] Rgba8, int Width, int Height)? Receive(string sourceName)
    {
        ReceivedFrom.Add(sourceName);
        return Pictures.TryGetValue(sourceName, out var picture) ? picture : null;
    }

    public void StopReceiving() { }
}

/// <summary>A result-image feed that hands every attached sink a copy at the size it asked for, each frame it is pumped.</summary>
public sealed class FakeResultImageFeed : IResultImageFeed
{
    sealed class Attachment(FakeResultImageFeed feed, IResultImageSink sink, int width, int height) : IDisposable
    {
        public readonly IResultImageSink Sink = sink;
        public readonly int Width = width, Height = height;
        public void Dispose() => feed.attachments.Remove(this);
    }

    readonly List<Attachment> attachments = [];

    public (int Width, int Height)? ResultSize { get; set; } = (64, 36);

    public int Attached => attachments.Count;

    public IDisposable? Attach(IResultImageSink sink, int width, int height)
    {
        var attachment = new Attachment(this, sink, width, height);
        attachments.Add(attachment);
        return attachment;
    }

    /// <summary>One frame's copies: every sink that wants one gets it.</summary>
    public void Deliver()
    {
        foreach (var a in attachments.ToList())
            if (a.Sink.WantsImage(out var time)) a.Sink.ImageArrived(new byte[a.Width * a.Height * 4], a.Width, a.Height, time);
    }
}
