namespace Veloria.Menu;

// "Waves only" forwards to the touch music.
public sealed partial class UIStateMachineFluid
{
    partial void muteSequencers(bool muted) => TouchSounds.TouchSounds.muteSequencers(Host, muted);
}
