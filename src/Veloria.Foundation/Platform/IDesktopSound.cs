namespace Veloria.Platform;

/// <summary>
/// What the system itself plays: the monitor of the sound server's default output, following it when the user
/// picks another output. Blocks arrive mono on the capture's own thread; the same rules hold there as for a
/// microphone's blocks (copy what you keep, allocate nothing, take no lock the main thread holds).
/// </summary>
public interface IDesktopSound
{
    /// <summary>
    /// Asks, off the caller's thread, whether the default output's monitor can be recorded now: the task ends
    /// with null when it can, or with the reason why not, within about a second even from a server that hangs.
    /// </summary>
    Task<string?> ProbeAsync();

    /// <summary>
    /// Delivers the monitor at <paramref name="sampleRate"/> to <paramref name="onSamples"/> until <see cref="Stop"/>.
    /// A server that goes away is waited for and the stream reopened when it is back, without a new call.
    /// </summary>
    void Start(int sampleRate, MicrophoneBlock onSamples);

    void Stop();

    /// <summary>True while a stream from the server is open; false while it is waited for.</summary>
    bool Connected { get; }

    /// <summary>The server's last error text, for the log when the stream is lost.</summary>
    string LastError { get; }
}
