using Veloria.Platform;

namespace Veloria.Audio.Desktop;

/// <summary>
/// The question whether the desktop can be heard, asked when "Desktop" is chosen: the sound server is asked off
/// the main thread (one that hangs takes a second to give up), and the answer is taken on the main thread. One
/// question runs at a time: "Desktop" chosen again meanwhile waits for the same answer, another choice forgets
/// it, and an answer that finds the source changed since it was asked is dropped, so a late answer never
/// overrides a later choice.
/// </summary>
public sealed class DesktopProbe
{
    Task<string?>? asking;
    string askedOver = "";

    public bool Asking => asking != null;

    /// <summary>Asks unless a question is under way; <paramref name="source"/> is the source chosen now.</summary>
    public void Ask(IDesktopSound sound, string source)
    {
        if (asking != null) return;
        askedOver = source;
        asking = sound.ProbeAsync();
    }

    public void Forget() => asking = null;

    /// <summary>
    /// Main thread: true once the answer is there and the source is still <paramref name="source"/>, the one it
    /// was asked over; <paramref name="refusal"/> is null when the desktop can be heard, otherwise why not.
    /// </summary>
    public bool TryTake(string source, out string? refusal)
    {
        refusal = null;
        if (asking is not { IsCompleted: true } answer) return false;
        asking = null;
        if (source != askedOver) return false;
        refusal = answer.IsCompletedSuccessfully ? answer.Result : answer.Exception?.InnerException?.Message ?? "the question was cancelled";
        return true;
    }
}
