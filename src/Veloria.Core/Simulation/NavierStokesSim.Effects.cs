using Veloria.Platform;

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
    internal IRenderTarget? bloom, sunrays, sunraysTemp, effectLayer;

    /// <summary>The bloom levels on their way down, smallest on top.</summary>
    internal Stack<IRenderTarget> bloomFBO = new();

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
        if (chromaticAbberationsEnabledBool || pixelationEnabledBool) addEffects();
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

    /// <summary>Chromatic aberration and pixelation, drawn from the dye into a layer of the dye's size.</summary>
    void addEffects()
    {
        var m = material;
        m.SetFloat("usingChromaticAbb", chromaticAbberationsEnabledBool ? 1 : 0);
        m.SetFloat("usingPixelation", pixelationEnabledBool ? 1 : 0);
        m.SetFloat("pixelationSize", pixelationSizeFloat);
        m.SetFloat("pixelationType", pixelationTypeFloat);
        m.SetFloat("_AbberationIntensity", chromaticAbberationsIntensityFloat);
        var d = TargetSizes.DyeSide(builtResolution);
        var (w, h) = checkedSize((d, (int)(d / aspectRatio)), "effectLayer");
        effectLayer = GetTempRT(w, h, true, RenderTargetFormat.RGBAHalf);
        m.SetTexture("_HighTex", density!.Read());
        Gpu.Draw(m, passFlareFinal, effectLayer);
    }

    void disposeEffectTargets()
    {
        particlesTex?.Dispose();
        particlesTex = null;
        foreach (var target in new[] { motion, particlesAfter, bloomPart }) target?.Dispose();
        motion = particlesAfter = bloomPart = null;
        // Pooled targets go with the pool.
        bloom = sunrays = sunraysTemp = effectLayer = null;
        bloomFBO.Clear();
    }
}
