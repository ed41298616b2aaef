/*
 * Checks that a change of window size carries the picture and the flow over into the new targets.
 * Each test runs a frame; the resize tests then change the fake screen, run another and look for
 * RESAMPLE draws, which come as the dye first and the velocity second. Two uniforms matter:
 * uvScale says how much of the old picture is used, and valueScale adapts the stored numbers.
 */
using System.Numerics;

namespace Veloria.Tests.Simulation;

public class FieldCarryOverTests
{
    /// <summary>
    /// Each row is width, height and the expected uvScale. Going from 1920x1080 to a square keeps
    /// the full height and 1080 / 1920 = 0.5625 of the width.
    /// </summary>
    public static TheoryData<int, int, float, float> Resizes => new()
    {
        // A larger window of the same shape: the picture grows with it, uncut.
        { 2400, 1350, 1, 1 },
        // Narrower: the picture covers the new window about its middle and loses its sides.
        { 1080, 1080, 1080f / 1920 / (1080f / 1080), 1 },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void A_resize_draws_the_old_dye_and_velocity_into_the_new_targets_before_releasing_them(int width, int height, float scaleX, float scaleY)
    {
        using var scene = SimScene.Build().Frame();
        // Taken before the resize, since the simulation's fields point to the new targets
        // afterwards.
        var (oldDye, oldVelocity) = (scene.Sim.density!.Read(), scene.Sim.velocity!.Read());

        scene.Screen.Width = width;
        scene.Screen.Height = height;
        scene.Forget().Frame();

        var carried = scene.Gpu.Draws.Where(d => d.Pass == "RESAMPLE").ToList();
        Assert.Equal(2, carried.Count);
        Assert.Same(oldDye, carried[0].Uniform("uSource").Texture);
        Assert.Same(scene.Sim.density!.Read(), carried[0].Target);
        Assert.Same(oldVelocity, carried[1].Uniform("uSource").Texture);
        Assert.Same(scene.Sim.velocity!.Read(), carried[1].Target);
        var uv = carried[0].Uniform("uvScale").Vector;
        Assert.Equal(scaleX, uv.X, 3);
        Assert.Equal(scaleY, uv.Y, 3);
        // Colours do not depend on the grid, so the dye is copied unscaled.
        Assert.Equal(Vector4.One, carried[0].Uniform("valueScale").Color);
        Assert.False(oldDye.IsCreated);
        Assert.False(oldVelocity.IsCreated);
    }

    [Fact]
    public void Velocity_in_cells_per_second_grows_with_the_cells_a_movement_now_spans()
    {
        using var scene = SimScene.Build(1280, 720).Frame();
        var before = scene.Sim.velocity!.width;

        scene.Screen.Width = 2560;
        scene.Screen.Height = 1440;
        scene.Forget().Frame();

        var velocity = scene.Gpu.Draws.Where(d => d.Pass == "RESAMPLE").Last();
        // The window doubles, so a movement covers twice the pixels, multiplied by the change in
        // cells per pixel. If the grid kept its width, this would be 2 * 0.5 = 1, leaving velocity
        // unchanged.
        var expected = 2f * (scene.Sim.velocity!.width / 2560f) / (before / 1280f);
        Assert.Equal(expected, velocity.Uniform("valueScale").Color.X, 3);
    }

    [Fact]
    public void The_first_build_has_nothing_to_carry()
    {
        using var scene = SimScene.Build().Frame();
        Assert.DoesNotContain(scene.Gpu.Draws, d => d.Pass == "RESAMPLE");
    }
}
