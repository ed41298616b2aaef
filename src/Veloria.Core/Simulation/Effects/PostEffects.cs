using Veloria.Graphics;
using Veloria.Platform;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>
/// The post effects of a simulation in the one order the frame walks them. The order is the order of their
/// passes and so of their targets in the pool; effects that only set display uniforms may stand anywhere.
/// </summary>
public sealed class PostEffects : IDisposable
{
    readonly EffectContext context;
    readonly List<PostEffect> effects;

    public PostEffects(EffectContext context, SettingsParameters settings)
    {
        this.context = context;
        var particles = new ParticlesEffect(settings);
        var chromatic = new ChromaticAberrationEffect(settings);
        var pixelation = new PixelationEffect(settings);
        Shake = new ShakeEffect(settings);
        Kaleidoscope = new KaleidoscopeEffect(settings);
        effects =
        [
            new MotionTrailEffect(settings, particles), particles, new BloomEffect(settings), new SunraysEffect(settings),
            chromatic, pixelation, new PictureLayer(chromatic, pixelation),
            new NeonEffect(settings), new SurfaceLightEffect(settings), Shake, Kaleidoscope, new ScanlinesEffect(settings),
        ];
        foreach (var effect in effects) effect.Bind(context);
    }

    public IReadOnlyList<PostEffect> All => effects;

    /// <summary>The effects that touches reach as well as the display.</summary>
    public ShakeEffect Shake { get; }

    public KaleidoscopeEffect Kaleidoscope { get; }

    /// <summary>What the display shows as the fluid this frame, once <see cref="Draw"/> has run.</summary>
    public ITexture Picture => context.Picture;

    /// <summary>The effect of this kind; for the simulation's own calls and for tests.</summary>
    public T Get<T>() where T : PostEffect
    {
        foreach (var effect in effects)
            if (effect is T found) return found;
        throw new InvalidOperationException("The simulation has no " + typeof(T).Name);
    }

    /// <summary>Joins an effect at the end of the order, where it sees the picture every shipped effect left.</summary>
    public void Add(PostEffect effect)
    {
        effects.Add(effect);
        effect.Bind(context);
    }

    /// <summary>The frame's effect passes, each effect in its turn; the picture starts as the dye.</summary>
    public void Draw()
    {
        context.Picture = context.Dye.Read();
        for (var i = 0; i < effects.Count; i++) effects[i].Draw();
    }

    public void Compose(Material display)
    {
        for (var i = 0; i < effects.Count; i++) effects[i].Compose(display);
    }

    /// <summary>Last taken, first given back.</summary>
    public void Finish()
    {
        for (var i = effects.Count - 1; i >= 0; i--) effects[i].Finish();
    }

    public void Resized()
    {
        for (var i = 0; i < effects.Count; i++) effects[i].Resized();
    }

    public void Dispose()
    {
        foreach (var effect in effects) effect.Dispose();
    }
}
