using Veloria.Engine;

namespace Veloria.Audio.Frequencies;

/// <summary>
/// Holds the shared spectrum: 1,024 magnitudes of the current sound input, republished every frame by the audio
/// source manager and read by the drivers. It belongs to its engine host rather than to the process, so several
/// hosts (tests) never share one.
/// </summary>
public sealed class SpectrumKernel : Component
{
    public const int Length = 1024;

    /// <summary>The factor the drivers apply to every value before they compare it.</summary>
    public const float threshold = 3;

    /// <summary>The shared spectrum; null until the component first wakes, and then the same array for good.</summary>
    public float[]? spects;

    protected internal override void Awake() => spects ??= new float[Length];

    /// <summary>The kernel of the host's scenes, active or not.</summary>
    public static SpectrumKernel? Find(EngineHost host) => host.FindComponent<SpectrumKernel>(includeInactive: true);
}
