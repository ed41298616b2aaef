using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.TestSupport;

/// <summary>
/// Passes whose output is known from their inputs: the GL tests check the GPU layer with them, the benchmark
/// measures with them what a pass costs before its shader does anything (an empty pass, a one-read copy).
/// </summary>
static class ProbePasses
{
    public static readonly ShaderProgram Program = ShaderProgram.Parse("Probe", """
        #fragment
        in vec2 vUv;
        layout(location = 0) out vec4 fragColor;
        #pass EMPTY
        void main() { fragColor = vec4(0.0, 0.0, 0.0, 1.0); }
        #pass COPY
        uniform sampler2D uSource;
        void main() { fragColor = texture(uSource, vUv); }
        #pass COPY_TWICE
        uniform sampler2D uSource;
        layout(location = 1) out vec4 secondColor;
        void main() { fragColor = texture(uSource, vUv); secondColor = fragColor.bgra; }
        #pass FILL
        uniform vec4 fillColor;
        void main() { fragColor = fillColor; }
        #pass SCALE
        uniform vec4 fillColor;
        uniform float gain;
        uniform int offset;
        void main() { fragColor = fillColor * gain + float(offset); }
        #pass PAIR
        uniform sampler2D first;
        uniform sampler2D second;
        void main() { fragColor = vec4(texture(first, vUv).r, texture(second, vUv).r, 0.0, 1.0); }
        #pass SUM
        uniform float values[8];
        uniform vec2 points[4];
        uniform int count;
        void main()
        {
            float sum = 0.0;
            for (int i = 0; i < count; i++) sum += values[i];
            fragColor = vec4(sum, points[1], 1.0);
        }
        """);

    public static readonly int Empty = Program.FindPass("EMPTY"), Copy = Program.FindPass("COPY"), CopyTwice = Program.FindPass("COPY_TWICE");

    /// <summary>One read of <paramref name="source"/> into <paramref name="target"/>.</summary>
    public static void DrawCopy(this IGpu gpu, Material material, ITexture? source, IRenderTarget target)
    {
        material.SetTexture("uSource", source);
        gpu.Draw(material, Copy, target);
    }

    /// <summary>One read of <paramref name="source"/> into both targets at once (into the second with red and blue swapped).</summary>
    public static void DrawCopy(this IGpu gpu, Material material, ITexture? source, IRenderTarget target, IRenderTarget second)
    {
        material.SetTexture("uSource", source);
        gpu.Draw(material, CopyTwice, target, second);
    }

    /// <summary>One read of <paramref name="source"/>, blended into <paramref name="area"/> of <paramref name="target"/>.</summary>
    public static void DrawCopy(this IGpu gpu, Material material, ITexture? source, IRenderTarget target, PixelRect area, BlendMode blend)
    {
        material.SetTexture("uSource", source);
        gpu.DrawBlended(material, Copy, target, area, blend);
    }
}
