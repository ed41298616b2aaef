using Veloria.Simulation.Effects;

namespace Veloria.Simulation;

// The post effects between the solver and the display pass, each a class of its own in one ordered list.
public sealed partial class NavierStokesSim
{
    PostEffects? effects;

    /// <summary>The post effects in their order; made and bound to the settings at first use.</summary>
    internal PostEffects Effects => effects ??= new PostEffects(new EffectContext(this), Parameters);

    /// <summary>Frame step 8: the effects in their order, then the display pass.</summary>
    void postEffects()
    {
        Effects.Draw();
        display();
    }

    void disposeEffectTargets()
    {
        effects?.Dispose();
        effects = null;
    }
}
