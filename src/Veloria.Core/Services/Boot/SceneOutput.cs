using Veloria.Engine;
using Veloria.Simulation;

namespace Veloria.Services.Boot;

/// <summary>The picture the window shows: the fluid scene's result image, or the splash before there is one.</summary>
public static class SceneOutput
{
    public static OutputImage? Find(EngineHost host)
    {
        if (host.MainCamera?.GetComponent<NavierStokesSim>()?.outputImage is { texture.IsCreated: true } fluid) return fluid;
        return host.FindComponent<SplashBackdrop>()?.outputImage;
    }
}
