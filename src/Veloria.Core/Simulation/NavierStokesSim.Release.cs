/*
 * Tears the simulation down in order: its targets, then the effects and the settings binding,
 * which was handed the material, then the pool and pictures, and the material last.
 */
using Veloria.Platform;

namespace Veloria.Simulation;

// GPU storage outlives nothing: a scene that is unloaded gives back everything its simulation made.
public sealed partial class NavierStokesSim
{
    protected internal override void OnDestroy()
    {
        foreach (var pair in new[] { density, velocity, pressure, backgroundImageRT }) pair?.Dispose();
        density = velocity = pressure = backgroundImageRT = null;
        backgroundImageNDI?.Dispose();
        backgroundImageNDI = null;
        result?.Dispose();
        result = null;
        if (outputImage != null) outputImage.texture = null;
        disposeEffectTargets();
        unbindSettings();
        pool?.Dispose();
        // No picture is disposed twice, since setBackgroundImage keeps shipped ones out of
        // ownedPictures; OfType drops the nulls remembered for missing pictures.
        foreach (var picture in ownedPictures.Concat(resourcePictures.Values.OfType<ITexture>())) picture.Dispose();
        ownedPictures.Clear();
        resourcePictures.Clear();
        backgroundImage = null;
        smat?.Dispose();
        smat = null;
    }
}
