namespace Veloria.Platform;

/// <summary>
/// Video over the network (NDI): send the result image as a source, find the sources on the network, receive
/// one. Works only where the NDI runtime is installed: otherwise <see cref="IsAvailable"/> is false, finding
/// finds nothing, sending drops the pictures and receiving receives nothing. Every call comes from the main
/// thread and none waits for the network.
/// </summary>
public interface INdi
{
    bool IsAvailable { get; }

    /// <summary>Which runtime is in use (its version and where it was loaded from); null when none is.</summary>
    string? Runtime { get; }

    /// <summary>The names of the sources visible on the network now, as the finder last saw them.</summary>
    IReadOnlyList<string> FindSources();

    /// <summary>
    /// Hands one picture (8-bit RGBA, top row first) to the sender of <paramref name="sourceName"/>, which
    /// is created on first use; the bytes are copied, so the caller may reuse its buffer at once.
    /// </summary>
    void Send(string sourceName, ReadOnlySpan<byte> rgba8, int width, int height);

    /// <summary>Ends the sender; the source disappears from the network.</summary>
    void StopSending();

    /// <summary>
    /// The newest picture of the source (8-bit RGBA, top row first) that arrived since the last call, or null
    /// when none did. The first call for a name connects to it; a call with another name switches over.
    /// </summary>
    (byte[] Rgba8, int Width, int Height)? Receive(string sourceName);

    /// <summary>Ends the receiver's connection.</summary>
    void StopReceiving();
}
