using Veloria.Platform;
using Veloria.Simulation;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Simulation;

public sealed class RenderTargetPoolTests
{
    readonly FakeGpu gpu = new();
    readonly RenderTargetPool pool;

    public RenderTargetPoolTests() => pool = new RenderTargetPool(gpu);

    [Fact]
    public void Targets_are_handed_out_once_and_reused_by_size_and_format()
    {
        var a = pool.Get(64, 32, RenderTargetFormat.RGHalf);
        var b = pool.Get(64, 32, RenderTargetFormat.RGHalf);
        pool.Release(a);

        Assert.NotSame(a, b);
        Assert.Same(a, pool.Get(64, 32, RenderTargetFormat.RGHalf));
        pool.Release(a);
        Assert.NotSame(a, pool.Get(64, 32, RenderTargetFormat.RHalf));
        Assert.NotSame(a, pool.Get(32, 64, RenderTargetFormat.RGHalf));
        Assert.All(gpu.LiveTargets, t => Assert.StartsWith(RenderTargetPool.NamePrefix, t.Name));
    }

    [Fact]
    public void Sweep_takes_back_what_was_left_taken_and_frees_what_stayed_idle()
    {
        var kept = pool.Get(8, 8, RenderTargetFormat.RHalf);
        var idle = pool.Get(16, 16, RenderTargetFormat.RHalf);
        pool.Release(idle);

        pool.Sweep();
        Assert.Equal((0, 2), (pool.HandedOutCount, pool.FreeCount));
        // Returning a target the sweep already took back is harmless.
        pool.Release(kept);

        Assert.Same(kept, pool.Get(8, 8, RenderTargetFormat.RHalf));
        pool.Sweep();

        Assert.True(kept.IsCreated);
        Assert.False(idle.IsCreated);
        Assert.Equal(1, pool.FreeCount);
    }

    [Fact]
    public void A_target_from_elsewhere_is_refused()
    {
        var foreign = gpu.CreateRenderTarget("density", 4, 4, RenderTargetFormat.RGBAHalf);

        Assert.Throws<ArgumentException>(() => pool.Release(foreign));
    }

    [Fact]
    public void The_simulation_sweeps_every_five_seconds()
    {
        using var scene = SimScene.Build().Frame();
        // A size no step of a frame asks for, so only the sweep can give it back.
        var forgotten = scene.Sim.GetTempRT(40, 30, rgb: false, RenderTargetFormat.RGHalf);

        scene.Seconds(4.9);
        var beforeSweep = forgotten.IsCreated;
        // The taken target goes back at the first sweep and, unused since, is freed at the second.
        scene.Seconds(5.2);

        Assert.True(beforeSweep);
        Assert.False(forgotten.IsCreated);
    }
}
