using Veloria.Platform;

namespace Veloria.Simulation;

// The particle step: dust carried by the flow, drawn as dots, and the glow around them.
public sealed partial class NavierStokesSim
{
    const int ParticlesWidth = 500;

    /// <summary>The glow's brightness cut and strength: fixed, so the particles look the same whatever the bloom settings.</summary>
    const float ParticleGlowThreshold = 0.25f, ParticleGlowIntensity = 0.25f;

    void addParticles()
    {
        if (particlesTex == null || createNewParticleTexture)
        {
            particlesTex?.Dispose();
            var (w, h) = checkedSize(ScreenSizes.Scaled(ParticlesWidth), "particles");
            particlesTex = new RenderTextureDoubleBuffered(Gpu, w, h, 0, RenderTargetFormat.RGBAHalf, "particles");
        }
        if (particlesAfter == null || bloomPart == null || createNewParticleTexture)
        {
            particlesAfter?.Dispose();
            bloomPart?.Dispose();
            createNewParticleTexture = false;
            particlesAfter = Gpu.CreateRenderTarget("particlesAfter", particlesTex.width, particlesTex.height, RenderTargetFormat.RGB111110Float);
            bloomPart = Gpu.CreateRenderTarget("bloomPart", particlesTex.width, particlesTex.height, RenderTargetFormat.RGB111110Float);
        }

        var m = material;
        m.SetInt("frame", frame);
        m.SetTexture("uTexture", particlesTex.Read());
        m.SetTexture("uVelocity", velocity!.Read());
        m.SetVector("texelSize", texelSize(particlesTex.width, particlesTex.height));
        drawIntoPair(particlesTex, particlesPass);

        m.SetTexture("uParticles", particlesTex.Read());
        Gpu.Draw(m, particlesAfterPass, particlesAfter);

        // The glow: the blur cuts the dust's bright part as it reads it, so no pass of its own writes a large
        // target for that; the final mixes the dust and its glow at the dust's size for the display's one read.
        m.SetInt("particleBloom", 1);
        m.SetTexture("uTexture", particlesAfter);
        m.SetFloat("_BloomThreshold", ParticleGlowThreshold);
        // At the dust's size and shape: the glow stays round on a wide screen, and its texels meet the dust's.
        var glow = GetTempRT(particlesAfter.Width, particlesAfter.Height, false, RenderTargetFormat.RGB111110Float);
        Gpu.Draw(m, bloomBlur, glow);
        m.SetTexture("uTexture", glow);
        m.SetTexture("uBloom", particlesAfter);
        m.SetInt("_blurredParticles", particlesBlurredBool ? 1 : 0);
        m.SetFloat("_particleGlow", ParticleGlowIntensity);
        Gpu.Draw(m, bloomFinal, bloomPart);
        ReturnTempRT(glow);
    }
}
