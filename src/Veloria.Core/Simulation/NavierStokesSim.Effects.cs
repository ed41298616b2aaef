using Veloria.Json;
using Veloria.Platform;
using Veloria.Settings.Parameters;
using Veloria.Simulation.Effects;

namespace Veloria.Simulation;

// The post effects between the solver and the display pass, and the targets they keep between frames.
public sealed partial class NavierStokesSim
{
    /// <summary>A 32-wide copy of the velocity: the direction of the motion trail. Kept while motion or particles is on.</summary>
    internal IRenderTarget? motion;

    /// <summary>The particle state. Remade after every rebuild; freed when motion and particles are both off.</summary>
    internal RenderTextureDoubleBuffered? particlesTex;

    /// <summary>The particles as drawn dots, and those dots with their glow as the display shows them; remade with the particle pair.</summary>
    internal IRenderTarget? particlesAfter, bloomPart;

    /// <summary>Pooled: taken by its step and given back at the end of the display step of the same frame.</summary>
    internal IRenderTarget? bloom, sunrays, sunraysTemp;

    /// <summary>The bloom levels on their way down, smallest on top.</summary>
    internal Stack<IRenderTarget> bloomFBO = new();

    PostEffects? effects;

    /// <summary>The post effects in their order; made and bound to the settings at first use.</summary>
    internal PostEffects Effects => effects ??= new PostEffects(new EffectContext(this),
        SettingsComponent?.Parameters ?? new SettingsParameters(() => new JsonObject()));

    /// <summary>Frame step 8: the enabled effects in their fixed order, then the display pass.</summary>
    void postEffects()
    {
        if (motionEnabledBool || particlesEnabledBool)
        {
            addMotionBlur();
            if (particlesEnabledBool) addParticles();
        }
        else releaseMotionTargets();
        if (bloomEnabledBool) addBloom();
        if (sunraysEnabledBool) addSunraysEffect();
        Effects.Draw();
        display();
    }

    /// <summary>At most one target per frame, the particle pair first, so switching both off never costs one long frame.</summary>
    void releaseMotionTargets()
    {
        if (particlesTex != null)
        {
            particlesTex.Dispose();
            particlesTex = null;
        }
        else if (motion != null)
        {
            motion.Dispose();
            motion = null;
        }
    }

    void disposeEffectTargets()
    {
        particlesTex?.Dispose();
        particlesTex = null;
        foreach (var target in new[] { motion, particlesAfter, bloomPart }) target?.Dispose();
        motion = particlesAfter = bloomPart = null;
        effects?.Dispose();
        effects = null;
        // Pooled targets go with the pool.
        bloom = sunrays = sunraysTemp = null;
        bloomFBO.Clear();
    }
}
