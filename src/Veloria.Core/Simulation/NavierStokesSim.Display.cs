namespace Veloria.Simulation;

// The display step: the last pass of a frame, composing the result image.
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
        // The effect layer of chromatic aberration and pixelation replaces the dye here once the effects exist.
        m.SetTexture("uSource", dye.Read());

        if (backgroundTypeString == BackgroundClock && clock is { ActiveSelf: false }) clock.SetActive(true);
        else if (backgroundTypeString != BackgroundClock && clock is { ActiveSelf: true }) clock.SetActive(false);

        Gpu.Draw(m, passDisplay, result!);
    }
}
