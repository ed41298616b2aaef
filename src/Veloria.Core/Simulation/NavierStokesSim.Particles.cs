using Veloria.Platform;

namespace Veloria.Simulation;

// The particle step: dust carried by the flow, drawn as dots, and the glow around them.
public sealed partial class NavierStokesSim
{
    public const int ParticlesWidth = 500, ParticleGlowWidth = 1024, ParticleBlurSize = 512;

    /// <summary>The glow's brightness cut and strength: fixed, so the particles look the same whatever the bloom settings.</summary>
    public const float ParticleGlowThreshold = 0.25f, ParticleGlowIntensity = 0.25f;

    void addParticles()
    {
        if (particlesTex == null || createNewParticleTexture)
        {
            particlesTex?.Dispose();
            var (w, h) = checkedSize(ScreenSizes.Scaled(ParticlesWidth), "particles");
            particlesTex = new RenderTextureDoubleBuffered(Gpu, w, h, 0, RenderTargetFormat.RGBAHalf, "particles");
        }
        if (particlesAfter == null || createNewParticleTexture)
        {
            particlesAfter?.Dispose();
            createNewParticleTexture = false;
            particlesAfter = Gpu.CreateRenderTarget("particlesAfter", particlesTex.width, particlesTex.height, RenderTargetFormat.RGB111110Float);
        }

        var m = material;
        m.SetInt("frame", frame);
        m.SetTexture("uTexture", particlesTex.Read());
        m.SetTexture("uVelocity", velocity!.Read());
        m.SetVector("texelSize", texelSize(particlesTex.width, particlesTex.height));
        drawIntoPair(particlesTex, particlesPass);

        m.SetTexture("uParticles", particlesTex.Read());
        Gpu.Draw(m, particlesAfterPass, particlesAfter);

        if (bloomPart == null)
        {
            var (w, h) = checkedSize((ParticleGlowWidth, (int)(ParticleGlowWidth / aspectRatio)), "bloomPart");
            bloomPart = Gpu.CreateRenderTarget("bloomPart", w, h, RenderTargetFormat.RGB111110Float);
        }
        m.SetInt("particleBloom", 1);
        m.SetTexture("uTexture", particlesAfter);
        m.SetFloat("_BloomThreshold", ParticleGlowThreshold);
        Gpu.Draw(m, bloomPrefilter, bloomPart);
        m.SetTexture("uTexture", bloomPart);
        // The display blurs this once more as it reads it (and gives it back to the pool).
        returnPooled(ref particleGlow);
        particleGlow = GetTempRT(ParticleBlurSize, ParticleBlurSize, false, RenderTargetFormat.RGB111110Float);
        Gpu.Draw(m, bloomBlur, particleGlow);
    }
}
