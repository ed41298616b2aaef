/*
 * Checks the double-buffered render target: how a new pair is created, cleared and swapped, and
 * what happens when the GPU refuses one half. The first test uses the pair alone; the failure test
 * goes through a full scene rebuild, so it also covers how the simulation recovers its state.
 */
using Veloria.Platform;
using Veloria.Simulation;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Simulation;

public sealed class RenderTargetPairTests
{
    [Fact]
    public void A_new_pair_is_cleared_and_swaps_its_roles()
    {
        var gpu = new FakeGpu();
        using var pair = new RenderTextureDoubleBuffered(gpu, 6, 4, 0, RenderTargetFormat.RGHalf, "velocity");

        Assert.Equal(["velocityA", "velocityB"], gpu.Commands.Where(c => c.Kind == FakeGpuCommandKind.Clear).Select(c => c.Target!.Name));
        Assert.Equal(("velocityA", "velocityB"), (pair.Read().Name, pair.Write().Name));
        pair.Swap();
        Assert.Equal(("velocityB", "velocityA"), (pair.Read().Name, pair.Write().Name));
        Assert.Equal((6, 4), (pair.width, pair.height));
    }

    [Theory]
    [InlineData("densityA", "3: Could not create render texture A with width:1024height:472densityRGBAHalf: GL_OUT_OF_MEMORY")]
    [InlineData("densityB", "Could not create render texture B with width:1024height:472density: GL_OUT_OF_MEMORY")]
    public void A_failed_creation_raises_the_fixed_text_with_the_gpu_error(string failing, string message)
    {
        // The dye is 1024 wide at this screen size, and 1024 * 1080 / 2340 = 472.6 gives the 472
        // in the expected messages.
        using var scene = SimScene.Build(2340, 1080).Frame();
        // Set after the first frame, so the initial creation succeeds and only the rebuild fails.
        scene.Gpu.FailCreating = (failing, "GL_OUT_OF_MEMORY");

        var error = Assert.Throws<CustomException>(scene.Sim.resChanged);

        Assert.Equal(message, error.Message);
        // The flag must be lowered even though the rebuild ended in an exception.
        Assert.False(scene.Sim.changingRes);
        // Texture A of a pair whose B failed is not left behind.
        Assert.DoesNotContain(scene.Gpu.LiveTargets, t => t.Name.StartsWith("density", StringComparison.Ordinal));
    }
}
