using Veloria.Platform;

namespace Veloria.Simulation;

/// <summary>
/// What the simulation tells the touch music (full mode only), which lives beside it and plays what the fingers do:
/// the fingers of each fixed step, a splash that sounds, and a rebuild that forgets the fingers' speeds.
/// </summary>
public interface ITouchSoundHooks
{
    void fixedStep(IReadOnlyList<Finger> fingers);

    void playSplashNote();

    /// <summary>The targets were rebuilt: the fingers' speeds measured on the old ones no longer hold.</summary>
    void ForgetFingerSpeeds();
}
