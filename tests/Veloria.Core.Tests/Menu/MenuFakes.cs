using Veloria.Platform;

namespace Veloria.Tests.Menu;

/// <summary>Records every vibration request by effect name, milliseconds and amplitude (0 for the effects without one).</summary>
internal sealed class FakeHaptics : IHaptics
{
    public List<(string Effect, long Milliseconds, int Amplitude)> Requests { get; } = [];

    public void ClickEffectVibrate(long milliseconds) => Requests.Add(("click", milliseconds, 0));
    public void DoubleClickEffectVibrate(long milliseconds) => Requests.Add(("double click", milliseconds, 0));
    public void HeavyClickEffectVibrate(long milliseconds) => Requests.Add(("heavy click", milliseconds, 0));
    public void TickEffectVibrate(long milliseconds) => Requests.Add(("tick", milliseconds, 0));
    public void AmplitudeVibrate(long milliseconds, int amplitude) => Requests.Add(("amplitude", milliseconds, amplitude));
}

/// <summary>Counts the plays of every sound it loaded, by name.</summary>
internal sealed class FakeSounds : ISoundEffects
{
    public Dictionary<string, int> Plays { get; } = [];

    public ISoundEffect? Load(string name, byte[] wav)
    {
        Plays[name] = 0;
        return new Sound(this, name);
    }

    sealed class Sound(FakeSounds owner, string name) : ISoundEffect
    {
        public void Play() => owner.Plays[name]++;
    }
}

/// <summary>A random source that always answers the largest value it may, to show which choices can never come.</summary>
internal sealed class HighestRandom : Random
{
    public override int Next(int minValue, int maxValue) => Math.Max(minValue, maxValue - 1);
}
