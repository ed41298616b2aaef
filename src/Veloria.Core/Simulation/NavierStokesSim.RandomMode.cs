using Veloria.RandomMode;

namespace Veloria.Simulation;

// Random mode lives in its own component beside the simulation; these are its calls as others know them.
public sealed partial class NavierStokesSim
{
    RandomModeLoop? RandomMode => GetComponent<RandomModeLoop>();

    /// <summary>Starts, restarts or stops the random-mode loop to match "Random" › "Loop".</summary>
    public void applyAutopilot(bool clicked) => RandomMode?.applyAutopilot(clicked);

    /// <summary>One reroll of the sections random mode may change.</summary>
    public void createRandom() => RandomMode?.createRandom();
}
