/*
 * Adds a post effect to a running HeadlessGame and checks by mean brightness that it takes part in
 * the frame and obeys its setting. The settings section is written before the game starts, the
 * effect is added after the first frame, and its values then travel from the settings JSON through
 * the parameters into Apply. Draw swaps the context's picture for its negative, and Finish returns
 * the borrowed target. With the fluid black, on and off show as white and black.
 */
using Veloria.Desktop.Gpu;
using Veloria.Graphics;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Settings.Parameters;
using Veloria.Simulation.Effects;
using Veloria.TestSupport;

namespace Veloria.Desktop.Tests.Gl;

/// <summary>
/// A post effect that ships nowhere, added to the running simulation on llvmpipe: one class with one pass and one
/// settings section of its own, and no line changed anywhere else.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class NewEffectOnGlTests(GlContext gl)
{
    const int Width = 128, Height = 72;

    /// <summary>"Invert": the fluid as its negative, mixed in by "Amount".</summary>
    sealed class InvertEffect : PostEffect
    {
        /// <summary>
        /// At amount 0 the picture passes unchanged and at 1 it is the full negative; alpha is kept
        /// either way.
        /// </summary>
        static readonly ShaderProgram Program = ShaderProgram.Parse("Invert.glsl", """
            #fragment
            in vec2 vUv;
            out vec4 fragColor;

            #pass INVERT
            uniform sampler2D uPicture;
            uniform float amount;

            void main()
            {
                vec4 c = texture(uPicture, vUv);
                fragColor = vec4(mix(c.rgb, 1.0 - c.rgb, amount), c.a);
            }
            """);

        readonly BoolParameter enabled;
        readonly FloatParameter amount;
        readonly Material material = new(Program);
        bool on;
        /// <summary>
        /// Borrowed from the context in Draw and held until Finish, so it is not this class's to
        /// dispose.
        /// </summary>
        IRenderTarget? inverted;

        /// <summary>
        /// Parameters registered through Settings.Add are the ones Apply reads; both names must
        /// match the "Invert" section that the test writes.
        /// </summary>
        public InvertEffect(SettingsParameters settings)
        {
            enabled = Settings.Add(settings.Bool("Invert", "Enabled"));
            amount = Settings.Add(settings.Float("Invert", "Amount"));
        }

        /// <summary>
        /// Copies the settings into the effect's own state, so Draw needs no look at the
        /// parameters.
        /// </summary>
        protected override void Apply(Material simulation)
        {
            on = enabled.Value;
            material.SetFloat("amount", amount.Value);
        }

        public override void Draw()
        {
            // Switched off, the effect leaves Context.Picture alone and borrows nothing, so the
            // picture goes on as it came.
            if (!on) return;
            var c = Context;
            var picture = c.Picture;
            // A second target of the same size is needed because the pass samples the picture
            // while drawing.
            inverted = c.Take(picture.Width, picture.Height, RenderTargetFormat.RGBAHalf);
            material.SetTexture("uPicture", picture);
            c.Gpu.Draw(material, material.FindPass("INVERT"), inverted);
            // Without this handover the negative would be drawn but whatever reads the picture
            // next would still see the old one.
            c.Picture = inverted;
        }

        /// <summary>
        /// Giving the target back at the end of Draw would be too early, as Context.Picture still
        /// points to it then.
        /// </summary>
        public override void Finish() => Context.GiveBack(ref inverted);

        public override void Dispose()
        {
            // The material belongs to this instance, while Program is static and stays for the
            // next one.
            material.Dispose();
            base.Dispose();
        }
    }

    static Action<JsonNode> Invert(bool on) => s =>
    {
        // Effects that could add light of their own are turned off, so that brightness answers for
        // the inversion alone.
        foreach (var (section, parameter) in new[] { ("Bloom", "Enabled"), ("Sunrays", "Enabled"), ("Fluid", "Nuances") })
            s[section][parameter]["current"] = false;
        OfferedSize.Choose(s, "Resolution", Width);
        // The switch is spelled out in lower case because a C# bool would print as "True", which
        // is not JSON.
        s["Invert"] = JsonNode.Parse($$"""
            { "Enabled": { "type": "bool", "current": {{(on ? "true" : "false")}} },
              "Amount": { "type": "float", "current": 1, "from": 0, "to": 1 } }
            """);
    };

    /// <summary>The result image's mean brightness after a few frames of an untouched, black fluid.</summary>
    static float MeanBrightness(GlGpu gpu, HeadlessGame scene)
    {
        var pixels = gpu.ReadPixelsFloat(scene.Sim.result!);
        var sum = 0.0;
        // Four floats per pixel, of which the brightest colour channel counts and alpha is
        // skipped; the sum is a double to keep its precision over thousands of pixels.
        for (var i = 0; i < pixels.Length; i += 4) sum += Math.Max(pixels[i], Math.Max(pixels[i + 1], pixels[i + 2]));
        return (float)(sum / (pixels.Length / 4));
    }

    [Fact]
    public void The_new_effect_draws_through_the_pipeline_and_follows_its_switch()
    {
        var (plain, inverted, switchedOff) = gl.Run((_, gpu) =>
        {
            using var scene = HeadlessGame.On(gpu, Width, Height, Invert(on: false)).Frames(1);
            var settings = scene.Sim.Settings!;
            // The "Invert" section is already there, switched off, so the first reading shows the
            // picture with the effect present but idle.
            scene.Sim.Effects.Add(new InvertEffect(settings.Parameters));
            var plain = MeanBrightness(gpu, scene.Frames(2));

            settings.settingsObj["sections"]["Invert"]["Enabled"]["current"] = true;
            // The line above edits the JSON tree; saving comes before the next frames so that they
            // are drawn with the new value.
            settings.saveSettings();
            var inverted = MeanBrightness(gpu, scene.Frames(2));

            settings.settingsObj["sections"]["Invert"]["Enabled"]["current"] = false;
            settings.saveSettings();
            var switchedOff = MeanBrightness(gpu, scene.Frames(2));
            // Checked while the scene still exists; a failure thrown on the GL thread is rethrown
            // to the test by GlContext.Run.
            Assert.Empty(scene.Log.Errors);
            return (plain, inverted, switchedOff);
        });

        // Black fluid on a black background, its negative white; switched off, the picture is black again.
        Assert.InRange(plain, 0f, 0.02f);
        Assert.InRange(inverted, 0.9f, 1f);
        Assert.InRange(switchedOff, 0f, 0.02f);
    }
}
