using System.Globalization;
using Veloria.Audio.Peer;

namespace Veloria.Audio.Player;

/// <summary>What the menu's music player panel does with the music source: progress, seek, pause and play.</summary>
public sealed class MusicPlayer(AudioPeer peer)
{
    IAudioSource? Source => peer._audioSource;

    /// <summary>Whether the progress bar should move: the music plays.</summary>
    public bool IsPlaying => Source is { IsPlaying: true, Clip: not null };

    /// <summary>How far the music is, 0 to 1; 0 without a clip.</summary>
    public float Progress => Source is { Clip: { LengthSeconds: > 0 } clip } source ? (float)Math.Clamp(source.Time / clip.LengthSeconds, 0, 1) : 0;

    /// <summary>The time text of the playing position.</summary>
    public string TimeText => ActualTime(Source?.Time ?? 0);

    /// <summary>Jumps to <paramref name="position"/> (0 to 1) of the clip; false without a clip.</summary>
    public bool Seek(float position)
    {
        if (Source is not { Clip: { } clip } source) return false;
        source.Time = Math.Clamp(position, 0, 1) * clip.LengthSeconds;
        return true;
    }

    /// <summary>Pauses the music and remembers it across restarts.</summary>
    public void Pause()
    {
        Source?.Pause();
        peer.pause();
    }

    /// <summary>Plays the music on from where it was paused (from the start when it had stopped) and remembers it.</summary>
    public void Play()
    {
        peer.play();
        if (Source is not { Clip: not null } source || peer._useMicrophone) return;
        source.UnPause();
        if (!source.IsPlaying && peer.IsLive) source.Play();
    }

    /// <summary>Minutes and two-digit seconds; hours are dropped (65.3 s is 1:05, 3,725 s is 2:05).</summary>
    public static string ActualTime(double seconds)
    {
        var s = (int)(seconds % 60);
        var m = (int)(seconds / 60 % 60);
        return m.ToString(CultureInfo.InvariantCulture) + ":" + s.ToString("D2", CultureInfo.InvariantCulture);
    }
}
