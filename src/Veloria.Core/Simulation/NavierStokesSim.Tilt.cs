using System.Numerics;

namespace Veloria.Simulation;

// The tilt of the device pushes the fluid, as if it ran downhill.
public sealed partial class NavierStokesSim
{
    /// <summary>
    /// Pushes the middle of the velocity field along the device's acceleration (x right, y up, in g), every
    /// frame while "Device" › "Gyrosensor" is on. It adds no dye; the pass spreads the push over one frame's time.
    /// </summary>
    void SetForce(float x, float y)
    {
        var m = material;
        var vel = velocity!;
        m.SetTexture("uTarget", vel.Read());
        setSplatFrame(m);
        m.SetFloat("_SplatIntensity", 1);
        m.SetVector("targetPoint", new Vector2(0.5f, 0.5f));
        var push = -0.5f * Solver.GyroForce * Solver.SplatForce;
        m.SetVector("color", new Vector2(x * push, y * push));
        m.SetFloat("radius", Solver.TiltRadius);
        m.SetInt("colorUsed", 0);
        m.SetInt("densitySplash", 0);
        drawIntoPair(vel, passSplat);
    }
}
