/*
 * Compiles and draws shader passes on a real GL context and checks that failures name the pass or
 * program at fault. The passes of NavierStokesSim.glsl become one test case each; a small program
 * written inline supplies a pass that cannot compile. GL work runs inside gl.Run, and a
 * GlException thrown there must reach the assertion outside it.
 */
using Veloria.Desktop.Gpu;
using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Desktop.Tests.Gl;

[Collection(GlCollection.Name)]
public sealed class ShaderCompileTests(GlContext gl)
{
    /// <summary>
    /// Static, so it cannot use gl: the pass names must be available from loading the program
    /// alone.
    /// </summary>
    public static TheoryData<string> SimulationPasses()
    {
        var data = new TheoryData<string>();
        foreach (var pass in EmbeddedShaders.Load("NavierStokesSim.glsl").Passes) data.Add(pass.Name);
        return data;
    }

    /// <summary>Every pass of the shipped program, including the ones later work adds, compiles, links and draws on llvmpipe.</summary>
    [Theory]
    [MemberData(nameof(SimulationPasses))]
    public void Simulation_pass_compiles_and_draws(string pass)
    {
        var pixel = gl.Run((_, gpu) =>
        {
            using var material = new Material(EmbeddedShaders.Load("NavierStokesSim.glsl"));
            // Half floats can hold NaN and infinity, so a division by an unset uniform would
            // survive into the read-back.
            using var target = gpu.CreateRenderTarget(pass, 4, 4, RenderTargetFormat.RGBAHalf);
            gpu.Draw(material, material.FindPass(pass), target);
            return gpu.ReadPixelsFloat(target)[..4];
        });

        Assert.All(pixel, c => Assert.True(float.IsFinite(c), $"{pass} wrote {string.Join(", ", pixel)} with no uniforms set"));
    }

    [Fact]
    public void A_pass_that_does_not_compile_is_named_with_the_compiler_log()
    {
        var program = ShaderProgram.Parse("Broken", """
            #vertex
            void main() { gl_Position = vec4(0.0); }
            #fragment
            out vec4 fragColor;
            #pass GOOD
            void main() { fragColor = vec4(1.0); }
            #pass BAD
            void main() { fragColor = undeclaredThing; }
            """);

        var error = Assert.Throws<GlException>(() => gl.Run((_, gpu) =>
        {
            using var material = new Material(program);
            // GOOD goes first and must compile; were it to fail, the error would not name BAD and
            // the test would fail.
            gpu.Compile(material, material.FindPass("GOOD"));
            gpu.Compile(material, material.FindPass("BAD"));
        }));

        Assert.Contains("pass \"BAD\" of shader program Broken", error.Message);
        Assert.Contains("undeclaredThing", error.Message);
        // The log points at the line of the file, not of the assembled source.
        Assert.Matches(@"\b8\b", error.Message);
    }

    [Fact]
    public void Drawing_a_pass_the_program_lacks_names_the_program()
    {
        var error = Assert.Throws<GlException>(() => gl.Run((_, gpu) =>
        {
            using var material = new Material(EmbeddedShaders.Load("NavierStokesSim.glsl"));
            using var target = gpu.CreateRenderTarget("none", 4, 4, RenderTargetFormat.RGBAHalf);
            // FindPass answers an unknown name with -1 and does not throw; the draw is what
            // refuses it.
            gpu.Draw(material, material.FindPass("NO_SUCH_PASS"), target);
        }));

        Assert.Contains("NavierStokesSim has no pass -1", error.Message);
    }
}
