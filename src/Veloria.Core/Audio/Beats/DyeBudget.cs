namespace Veloria.Audio.Beats;

/// <summary>
/// How much dye the visualizer's beat splats may keep on the screen, counted in splats: every splat adds one, and
/// the count fades as the dye does, by the shader's own rule for "Fluid" › "Durability". A splat that would take
/// the count over <see cref="Limit"/> is refused, so however fast the beats come the screen is never painted over
/// into one colour; at a slow tempo the limit is never reached and every beat splats in full.
/// </summary>
public sealed class DyeBudget(float limit)
{
    /// <summary>The dye's fade per second is (4 − "Durability") times this, as the advection shader's DYE_FADE has it.</summary>
    public const float DyeFade = 0.35f;

    /// <summary>"Fluid" › "Durability" of the default document, for a driver without settings.</summary>
    public const float DefaultDurability = 3.3f;

    /// <summary>The dye splats of one audio stroke: <c>initialSplat</c> splats each of its fingers in two frames.</summary>
    public const int SplatsPerStroke = 2;

    /// <summary>
    /// The drivers' limit: at the default "Durability" it lets 59 splats a second through, a "Hit" on every beat
    /// up to 177 BPM, "Rain"'s drops far beyond, while eight bins held through every beat at 138 BPM (up to 220
    /// a second) are cut back before they paint the screen over.
    /// </summary>
    public const float BeatLimit = 240;

    public float Limit { get; } = limit;

    /// <summary>The splats' worth of dye that has not faded yet.</summary>
    public float OnScreen { get; private set; }

    /// <summary>One frame of <paramref name="dt"/> seconds at the fluid's <paramref name="durability"/>.</summary>
    public void Fade(float dt, float durability)
    {
        if (!(dt > 0) || !float.IsFinite(durability)) return;
        // The shader divides the dye by this every frame.
        OnScreen /= 1 + Math.Max(0, 4 - durability) * DyeFade * dt;
    }

    /// <summary>
    /// The share of the limit the level rule may fill through a stretch without beats: about the dye the beats keep
    /// on the screen at 138 BPM (110 of 240), so the picture goes on as it was, where a full budget made the
    /// breakdown busier and brighter than the drop before it.
    /// </summary>
    public const float QuietShare = 0.5f;

    /// <summary>
    /// Takes <paramref name="splats"/> from the budget if it has room for them under <paramref name="share"/> of
    /// the limit.
    /// </summary>
    public bool TrySpend(float splats, float share = 1)
    {
        if (OnScreen + splats > Limit * share) return false;
        OnScreen += splats;
        return true;
    }
}
