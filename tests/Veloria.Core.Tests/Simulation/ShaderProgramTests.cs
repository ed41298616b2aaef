/*
 * Checks how ShaderProgram.Parse splits one marked-up text into a vertex stage and named fragment
 * passes. Code under #common goes into both stages, code under #fragment into each pass, and code
 * under #pass into that pass alone. Passes are addressed by their index in file order, with -1 for
 * an unknown name. Malformed text raises a FormatException that gives the reason.
 */
using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Tests.Simulation;

public sealed class ShaderProgramTests
{
    const string Small = """
        // notes before the first marker belong to no stage
        #common
        float half(float x) { return x * 0.5; }
        #vertex
        void main() { gl_Position = vec4(0.0); }
        #fragment
        out vec4 fragColor;
        uniform float shared;
        #pass FIRST
        uniform sampler2D uSource;
        uniform vec2 texelSize;
        void main() { fragColor = texture(uSource, texelSize) * shared; }
        #pass SECOND
        uniform highp vec4 color[8];
        void main() { fragColor = color[0]; }
        """;

    [Fact]
    public void Passes_keep_their_order_and_declared_uniforms()
    {
        var program = ShaderProgram.Parse("Small", Small);

        Assert.Equal(["FIRST", "SECOND"], program.Passes.Select(p => p.Name));
        Assert.Equal((0, 1, -1), (program.FindPass("FIRST"), program.FindPass("SECOND"), program.FindPass("THIRD")));
        // "shared" is declared under #fragment, ahead of the passes, so both lists start with it.
        // Precision words and array sizes are not part of a name: "highp vec4 color[8]" is listed
        // as "color".
        Assert.Equal(["shared", "uSource", "texelSize"], program.Passes[0].Uniforms);
        Assert.Equal(["shared", "color"], program.Passes[1].Uniforms);
    }

    [Fact]
    public void Stages_start_with_the_version_and_keep_the_file_line_numbers()
    {
        var program = ShaderProgram.Parse("Small", Small);
        var first = program.Passes[0].FragmentSource.Split('\n');

        Assert.Equal(ShaderProgram.VersionLine, first[0]);
        // The common code starts on line 3 of the file, the pass's own code on line 10.
        Assert.Equal(["#line 3", "#line 7", "#line 10"], first.Where(l => l.StartsWith("#line", StringComparison.Ordinal)));
        Assert.DoesNotContain("fragColor", program.VertexSource);
        Assert.Contains("float half", program.VertexSource);
    }

    [Fact]
    public void A_program_without_a_vertex_stage_draws_over_the_whole_target()
    {
        var program = ShaderProgram.Parse("Plain", "#common\nfloat half(float x) { return x * 0.5; }\n#pass ONLY\nvoid main() {}");

        // Without a #vertex section the built-in full-screen stage is used, and it must still
        // receive the common code.
        Assert.Contains(ShaderProgram.FullScreenVertex.Split('\n')[0], program.VertexSource);
        Assert.Contains("gl_VertexID", program.VertexSource);
        Assert.Contains("float half", program.VertexSource);
    }

    [Theory]
    [InlineData("#vertex\nvoid main() {}", "no #pass")]
    [InlineData("#vertex\n#pass A\n#pass A", "twice")]
    [InlineData("#vertex\n#pass\n", "needs a name")]
    [InlineData("#vertex\n#pass A\nuniform float a, b;", "one uniform per statement")]
    public void Malformed_programs_are_refused_with_the_reason(string source, string reason)
    {
        // Each row breaks one rule, and the message must name that rule.
        var error = Assert.Throws<FormatException>(() => ShaderProgram.Parse("Bad", source));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void The_shipped_program_has_the_passes_of_the_host()
    {
        var program = EmbeddedShaders.Load("NavierStokesSim.glsl");

        Assert.Equal("NavierStokesSim", program.Name);
        Assert.True(program.FindPass("SETIMAGE") >= 0);
        Assert.Contains("_backgroundColor", program.Passes[program.FindPass("DISPLAY")].Uniforms);
    }
}
