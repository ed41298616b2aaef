using Veloria.Graphics;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>
/// One post effect between the solver and the display pass: its settings, its targets and its passes. The
/// simulation walks its effects in the order of <see cref="PostEffects"/>: every frame <see cref="Draw"/>, then
/// <see cref="Compose"/> for the display pass, then <see cref="Finish"/> (in reverse order) once the display is
/// drawn. Uniforms that follow only the settings are set by <see cref="Apply"/>: when the effect is bound and after
/// each save that changed one of the settings it watches, never per frame.
/// </summary>
public abstract class PostEffect : IDisposable
{
    EffectContext? context;

    /// <summary>The settings <see cref="Apply"/> reads; an effect adds its parameters here as it is made.</summary>
    protected ParameterWatch Settings { get; } = new();

    /// <summary>What the effect reaches of the simulation; there from <see cref="Bind"/> on.</summary>
    protected EffectContext Context => context ?? throw new InvalidOperationException(GetType().Name + " is not bound to a simulation");

    /// <summary>Joins the simulation: applies the settings now and after every change of them.</summary>
    public void Bind(EffectContext simulation)
    {
        context = simulation;
        Settings.Start(() => Apply(simulation.Material));
    }

    /// <summary>Reads the watched settings into the fields the frame uses and sets the uniforms that follow them.</summary>
    protected virtual void Apply(Material material) { }

    /// <summary>Every frame before the display: an effect that is on draws its passes; one that is off may give back what it keeps.</summary>
    public virtual void Draw() { }

    /// <summary>Every frame: the display pass's inputs of this effect (its targets of this frame, switches that other passes share).</summary>
    public virtual void Compose(Material display) { }

    /// <summary>After the display pass: pooled targets of this frame go back to the pool.</summary>
    public virtual void Finish() { }

    /// <summary>The simulation rebuilt its targets for a new size or new settings.</summary>
    public virtual void Resized() { }

    /// <summary>Frees the targets the effect keeps and stops watching its settings.</summary>
    public virtual void Dispose()
    {
        Settings.Dispose();
        GC.SuppressFinalize(this);
    }
}
