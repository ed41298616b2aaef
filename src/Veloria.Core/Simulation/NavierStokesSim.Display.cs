namespace Veloria.Simulation;

// The display step: the last pass of a frame, composing the fluid, the background and every effect into the result image.
public sealed partial class NavierStokesSim
{
    void display()
    {
        var m = material;
        if (backgroundReactiveBool && backgroundImageRT != null) m.SetTexture("_background", backgroundImageRT.Read());
        else if (backgroundTypeString == BackgroundNdi) m.SetTexture("_background", backgroundImageNDI);
        else if (backgroundTypeString == BackgroundImage) m.SetTexture("_background", backgroundImage);

        var dye = density!;
        m.SetVector("texelSize", texelSize(dye.width, dye.height));
        var source = Effects.Picture;
        m.SetTexture("uSource", source);
        m.SetInt("sourceAtPixels", source.Width == result!.Width && source.Height == result.Height ? 1 : 0);
        if (bloomEnabledBool) m.SetTexture("uBloom", bloom);
        if (sunraysEnabledBool) m.SetTexture("uSunrays", sunrays);

        if (motionEnabledBool)
        {
            m.SetVector("dyeTexelSize", texelSize(motion!.Width, motion.Height));
            m.SetTexture("_motion", motion);
            m.SetInt("motionOn", 1);
            m.SetFloat("motionInt", motionIntensityFloat);
        }
        else m.SetInt("motionOn", 0);

        if (neonEnabledBool)
        {
            m.SetInt("neon", 1);
            m.SetInt("neonOnly", neonNeonOnlyBool ? 1 : 0);
        }
        // "neonOnly" keeps its last value: it means nothing while neon is off.
        else m.SetInt("neon", 0);

        if (lightningSpecularBool)
        {
            m.SetInt("specularOn", 1);
            m.SetFloat("specInt", lightningSpecularIntensityFloat);
        }
        else m.SetInt("specularOn", 0);

        m.SetInt("_isShake", shakeEnabledBool ? 1 : 0);
        // The display's own switch for the folding, beside "_KaleidoscopeSegments" that says how it folds.
        m.SetInt("_kaleidoscope", kaleidoscopeSegmentsFloat > 0 ? 1 : 0);
        m.SetTexture("uVelocity", velocity!.Read());

        if (particlesEnabledBool)
        {
            m.SetFloat("aspectRatio", aspectRatio);
            m.SetInt("_useParticles", 1);
            m.SetFloat("_particleDensity", particlesDensityFloat);
            // The grains and their glow, mixed by the particle step ("Blurred" chose how).
            m.SetTexture("uParticles", bloomPart);
        }
        else m.SetInt("_useParticles", 0);

        m.SetInt("crtEnabled", scanlinesEnabledBool ? 1 : 0);
        m.SetFloat("scan", scanlineScanlineFloat);
        m.SetFloat("warp", scanlinesWarpFloat);

        if (backgroundTypeString == BackgroundClock && clock is { ActiveSelf: false }) clock.SetActive(true);
        else if (backgroundTypeString != BackgroundClock && clock is { ActiveSelf: true }) clock.SetActive(false);
        setClockGlyphs(m);
        Effects.Compose(m);

        Gpu.Draw(m, passDisplay, result!);

        Effects.Finish();
        if (sunraysEnabledBool) returnPooled(ref sunrays);
        returnPooled(ref bloom);
    }

    void returnPooled(ref Platform.IRenderTarget? target)
    {
        if (target == null) return;
        ReturnTempRT(target);
        target = null;
    }
}
