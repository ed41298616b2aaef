/*
 * Checks the #specialize marker, which lets a pass be compiled with some uniforms replaced by
 * constants. Parse records the marked names per pass, and SpecializedSource then takes one value
 * for each and returns source with const declarations in place of those uniforms. The ordinary
 * FragmentSource keeps them as uniforms, so both forms of a pass are available. The last test
 * holds the shipped DISPLAY pass to this scheme.
 */
using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Tests.Simulation;

public sealed class ShaderVariantTests
{
    /// <summary>
    /// Both passes declare "mode" but only SWITCHED marks it, which shows that the marker applies
    /// to its own pass and not to the name everywhere.
    /// </summary>
    const string Source = """
        #vertex
        void main() { gl_Position = vec4(0.0); }
        #fragment
        out vec4 fragColor;
        #pass SWITCHED
        uniform int mode;
        uniform float strength;
        uniform vec2 texelSize;
        #specialize mode strength
        void main() { fragColor = vec4(mode == 1 ? strength : 0.0); }
        #pass PLAIN
        uniform int mode;
        void main() { fragColor = vec4(float(mode)); }
        """;

    [Fact]
    public void Specialized_uniforms_are_listed_and_stay_uniforms_of_the_pass()
    {
        var program = ShaderProgram.Parse("Switched", Source);

        Assert.Equal(["mode", "strength"], program.Passes[0].Specialized);
        Assert.Equal(["mode", "strength", "texelSize"], program.Passes[0].Uniforms);
        Assert.Empty(program.Passes[1].Specialized);
        // The marker line is blank in the source, so compiler messages still name the file's lines.
        Assert.DoesNotContain("#specialize", program.Passes[0].FragmentSource);
        Assert.Contains("void main() { fragColor = vec4(mode == 1", program.Passes[0].FragmentSource.Split('\n')[^2]);
    }

    /// <summary>
    /// Values arrive as floats and are written in the uniform's declared type: 1 becomes "1" for
    /// the int, while 2 becomes "2.0" so that the float constant stays a float literal.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, "const int mode = 1;", "const float strength = 0.25;")]
    [InlineData(0f, 2f, "const int mode = 0;", "const float strength = 2.0;")]
    [InlineData(-1f, -0.5f, "const int mode = -1;", "const float strength = -0.5;")]
    public void A_variant_compiles_the_values_in_as_constants(float mode, float strength, string modeLine, string strengthLine)
    {
        var pass = ShaderProgram.Parse("Switched", Source).Passes[0];

        // The values follow the order of Specialized, here mode and then strength.
        var source = pass.SpecializedSource([mode, strength]);

        Assert.Contains(modeLine, source);
        Assert.Contains(strengthLine, source);
        Assert.DoesNotContain("uniform int mode", source);
        Assert.Contains("uniform vec2 texelSize;", source);
    }

    /// <summary>
    /// The rows cover a type other than int or float, a name that is not declared, and a marker
    /// placed before the first pass.
    /// </summary>
    [Theory]
    [InlineData("#vertex\n#pass A\nuniform vec2 v;\n#specialize v", "names no int or float uniform")]
    [InlineData("#vertex\n#pass A\n#specialize missing", "names no int or float uniform")]
    [InlineData("#vertex\n#fragment\n#specialize a\n#pass A\nuniform int a;", "belongs inside a #pass")]
    public void Specializing_what_cannot_be_a_constant_is_refused(string source, string reason)
    {
        var error = Assert.Throws<FormatException>(() => ShaderProgram.Parse("Bad", source));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Every_switch_of_the_shipped_display_is_compiled_in()
    {
        var display = EmbeddedShaders.Load("NavierStokesSim.glsl").Passes.Single(p => p.Name == "DISPLAY");
        // The pattern finds each plain int uniform that starts a line. A new one in DISPLAY
        // therefore has to be specialized, or excluded by name here if it is a count.
        var switches = System.Text.RegularExpressions.Regex.Matches(display.FragmentSource, @"^uniform int (\w+);", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).Where(name => name is not ("_clockLength" or "_kaleidoscopeMirrorCount"));

        // A switch left as a uniform would make every frame pay for its code, on or off; the counts are no switches.
        Assert.Equal(switches.Order(), display.Specialized.Order());
    }
}
