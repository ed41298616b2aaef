namespace Veloria.Platform;

/// <summary>
/// Video over the network: send the result image as a source, find sources, receive one as background.
/// Where no NDI runtime exists, <see cref="IsAvailable"/> is false and every call does nothing.
/// </summary>
public interface INdi
{
    bool IsAvailable { get; }
    IReadOnlyList<string> FindSources();
    void Send(string sourceName, ReadOnlySpan<byte> rgba8, int width, int height);
    void StopSending();

    /// <summary>The newest frame of the chosen source, or null when none arrived.</summary>
    (byte[] Rgba8, int Width, int Height)? Receive(string sourceName);
    void StopReceiving();
}
