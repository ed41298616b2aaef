using Veloria.Engine;
using Veloria.Settings;

namespace Veloria.TouchSounds;

/// <summary>
/// "Music" › "Waves only" mutes the melody and the second voice, so only the waves follow the fingers: muted
/// from the first frame while it is on, and at once when a person flips it.
/// </summary>
public sealed class WavesOnlySwitch : Component
{
    public const string Section = "Music", Name = "Waves only";

    public NavierStokesSettings? settings;

    protected internal override void Start()
    {
        if (settings == null) return;
        var wavesOnly = settings.Parameters.Bool(Section, Name);
        if (wavesOnly.Value) TouchSounds.muteSequencers(Host, true);
        wavesOnly.Edited += () => TouchSounds.muteSequencers(Host, wavesOnly.Value);
    }
}
