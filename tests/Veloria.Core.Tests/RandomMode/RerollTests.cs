/*
 * Checks that a reroll of the settings document changes just the sections whose flags are on and
 * keeps the new values within their rules. Tests take a fresh default document from Only, with the
 * wanted flags set, call Reroll.Run on it in place, and compare it with clones taken before. The
 * EffectsBefore argument tells the reroll which effects were on beforehand, and this decides
 * whether their details may change. Chance is handled by running fixed seeds in a loop: a rule
 * must hold for each seed, whereas something that should happen now and then is collected over the
 * seeds and checked at the end.
 */
using System.Text.RegularExpressions;
using Veloria.Json;
using Veloria.RandomMode;
using Veloria.Storage;

namespace Veloria.Tests.RandomMode;

public class RerollTests
{
    /// <summary>
    /// Six digits after the hash, upper case only, so a lower-case or shortened colour fails.
    /// </summary>
    static readonly Regex HexColor = new("^#[0-9A-F]{6}$");

    /// <summary>
    /// Parses anew on each call, so a test may change its document without touching another one's.
    /// </summary>
    static JsonNode DefaultDocument() => JsonNode.Parse(new EmbeddedResources().GetText("settings")!);

    /// <summary>The default document with exactly the given random section flags on.</summary>
    static JsonNode Only(params string[] blocks)
    {
        var document = DefaultDocument();
        // The matching keys are copied to a list first, since the loop writes to the document
        // whose keys it walks. With no arguments every flag ends up off.
        foreach (var key in document.Keys.Where(k => k.StartsWith(Reroll.FlagPrefix, StringComparison.Ordinal)).ToList()) document[key] = false;
        foreach (var block in blocks) document[Reroll.FlagPrefix + block] = true;
        return document;
    }

    // Parameter entries and choices compare by their JSON text.
    static bool Same(JsonNode a, JsonNode b) => a.ToString() == b.ToString();

    /// <summary>
    /// The four positions are Bloom, Sunrays, Particles and Chromatic Abb., the order OnlyBefore
    /// fills them in.
    /// </summary>
    static readonly EffectsBefore AllOn = new(true, true, true, true), AllOff = new(false, false, false, false);

    public static TheoryData<string> Blocks() => [.. Reroll.Blocks];

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_block_changes_its_own_section_only_and_keeps_every_float_in_its_range(string block)
    {
        for (var seed = 0; seed < 40; seed++)
        {
            var document = Only(block);
            var before = document.Clone();

            // All effects count as on, so the guarded details take part and have their ranges
            // checked too.
            Reroll.Run(document, AllOn, new Random(seed));

            // Any difference outside the block fails, and the message names both the section and
            // the block that touched it.
            foreach (var (name, section) in document["sections"].Members)
                if (name != block) Assert.True(Same(before["sections"][name], section), name + " changed by the " + block + " block");
            foreach (var (param, entry) in document["sections"][block].Members)
            {
                // These three Fluid values do not follow their entries' from and to; the Fluid
                // test below checks them against their own limits.
                if (!entry["type"].Matches("float") || (block, param) is ("Fluid", "Intensity") or ("Fluid", "Splat Force") or ("Fluid", "Force durability")) continue;
                Assert.InRange(entry["current"].AsFloat, entry["from"].AsFloat, entry["to"].AsFloat);
            }
        }
    }

    [Fact]
    public void The_fluid_block_uses_its_own_ranges_and_never_touches_the_resolution()
    {
        for (var seed = 0; seed < 60; seed++)
        {
            var document = Only("Fluid");
            var fluid = document["sections"]["Fluid"];
            // Cloned because the reroll works in place; without a copy the comparison below could
            // be looking at one and the same node.
            var resolution = fluid["Resolution"]["current"].Clone();

            Reroll.Run(document, AllOff, new Random(seed));

            Assert.InRange(fluid["Intensity"]["current"].AsFloat, 0.5f, fluid["Intensity"]["to"].AsFloat);
            // The lower limit is shifted: an entry with a "from" of 10 would have to reach at
            // least 70.
            Assert.InRange(fluid["Splat Force"]["current"].AsFloat, fluid["Splat Force"]["from"].AsFloat + 60, fluid["Splat Force"]["to"].AsFloat);
            // This range is fixed at 0 to 1, whatever the entry itself declares.
            Assert.InRange(fluid["Force durability"]["current"].AsFloat, 0f, 1f);
            Assert.True(Same(resolution, fluid["Resolution"]["current"]));
            Assert.Contains(fluid["Borders"]["all"], choice => Same(choice, fluid["Borders"]["current"]));
        }
    }

    // Section, the effect's details, and which "before" flag guards them.
    public static TheoryData<string, string[]> GuardedDetails() => new()
    {
        { "Bloom", ["Intensity", "Threshold", "Bloom radial"] },
        { "Sunrays", ["Density", "Exposure", "Weight"] },
        { "Particles", ["Density", "Blurred"] },
        { "Chromatic Abb.", ["Intensity"] },
    };

    static EffectsBefore OnlyBefore(string section) => new(section == "Bloom", section == "Sunrays", section == "Particles", section == "Chromatic Abb.");

    /// <summary>
    /// Turns on the section's flag but marks its effect as off before the reroll. The switch may
    /// flip, yet the details must stay as they were even in a run that turns the effect on, because
    /// the state before the reroll is what counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(GuardedDetails))]
    public void An_effect_that_was_off_before_the_reroll_changes_only_its_switch(string section, string[] details)
    {
        var flipped = false;
        for (var seed = 0; seed < 20; seed++)
        {
            var document = Only(section);
            var entries = document["sections"][section];
            var before = details.ToDictionary(d => d, d => entries[d]["current"].Clone());
            var wasOn = entries["Enabled"]["current"].AsBool;

            // Every other effect was on: only this one's own state may guard its details.
            Reroll.Run(document, AllOn with { Bloom = section != "Bloom", Sunrays = section != "Sunrays", Particles = section != "Particles", ChromaticAberration = section != "Chromatic Abb." },
                new Random(seed));

            foreach (var d in details) Assert.True(Same(before[d], entries[d]["current"]), section + " › " + d + " changed while off");
            // One flip among the 20 seeds is enough. Without this check a reroll that did nothing
            // would pass as well.
            flipped |= entries["Enabled"]["current"].AsBool != wasOn;
        }
        Assert.True(flipped, "the switch itself never flipped");
    }

    /// <summary>
    /// The counterpart of the test above: only this effect was on before, so a detail guarded by
    /// another effect's state would never change and would be missing at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(GuardedDetails))]
    public void An_effect_that_was_on_before_the_reroll_gets_new_details(string section, string[] details)
    {
        var changed = new HashSet<string>();
        for (var seed = 0; seed < 20; seed++)
        {
            var document = Only(section);
            var entries = document["sections"][section];
            var before = details.ToDictionary(d => d, d => entries[d]["current"].Clone());

            Reroll.Run(document, OnlyBefore(section), new Random(seed));

            // A draw may happen to hit the old value, so a detail need not change for each seed,
            // only once over the whole loop.
            foreach (var d in details.Where(d => !Same(before[d], entries[d]["current"]))) changed.Add(d);
        }
        // Sorted on both sides because a HashSet promises no order.
        Assert.Equal(details.Order(), changed.Order());
    }

    [Fact]
    public void Each_colour_type_gets_its_own_follow_ups()
    {
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 200; seed++)
        {
            var document = Only("Color");
            var color = document["sections"]["Color"];
            // Kept as plain text to compare with after the run, for the types that must leave this
            // colour alone.
            var first = color["First"]["current"].Value;

            Reroll.Run(document, AllOff, new Random(seed));

            var type = color["Type"]["current"]["name"].Value;
            seen.Add(type);
            Assert.Contains(color["Type"]["all"], choice => Same(choice, color["Type"]["current"]));
            Assert.Contains(color["Color mixing"]["all"], choice => Same(choice, color["Color mixing"]["current"]));
            // "Gradient" must pick from its own list and "Two colors" must set both colours, while
            // other types leave the first colour untouched.
            switch (type)
            {
                case "Gradient":
                    Assert.Contains(color["Gradient"]["all"], choice => Same(choice, color["Gradient"]["current"]));
                    break;
                case "Two colors":
                    Assert.Matches(HexColor, color["First"]["current"].Value);
                    Assert.Matches(HexColor, color["Second"]["current"].Value);
                    break;
                default:
                    Assert.Equal(first, color["First"]["current"].Value);
                    break;
            }
        }
        // Makes sure the 200 seeds really reached these four types, so no branch above passes
        // merely for want of a case.
        Assert.Superset(new HashSet<string> { "Gradient", "Two colors", "RGB", "Pos. based gradient" }, seen);
    }

    [Fact]
    public void A_background_that_becomes_a_colour_gets_a_random_colour_text()
    {
        var colours = new HashSet<string>();
        for (var seed = 0; seed < 60; seed++)
        {
            var document = Only("Background");
            var background = document["sections"]["Background"];
            var colour = background["Color"]["current"].Value;

            Reroll.Run(document, AllOff, new Random(seed));

            // A new colour is drawn only when the type ends up as "Color"; for other types the old
            // text must survive.
            if (background["Type"]["current"]["name"].Matches("Color"))
            {
                Assert.Matches(HexColor, background["Color"]["current"].Value);
                colours.Add(background["Color"]["current"].Value);
            }
            else Assert.Equal(colour, background["Color"]["current"].Value);
        }
        // Needs at least two different colours, which fails both when the type never becomes
        // "Color" and when the same text comes out each time.
        Assert.True(colours.Count > 1);
    }

    [Fact]
    public void The_scanlines_switch_rerolls_every_scanlines_value_and_off_leaves_them_alone()
    {
        // The second document has each flag on except this one, so a change to the scanlines there
        // could only come from another block.
        var everyOtherBlock = Reroll.Blocks.Where(b => b != "Scanlines").ToArray();
        var changed = new HashSet<string>();
        for (var seed = 0; seed < 20; seed++)
        {
            var on = Only("Scanlines");
            var off = Only(everyOtherBlock);
            var before = on["sections"]["Scanlines"].Clone();

            Reroll.Run(on, AllOn, new Random(seed));
            Reroll.Run(off, AllOn, new Random(seed));

            foreach (var (param, entry) in on["sections"]["Scanlines"].Members)
                if (!Same(before[param]["current"], entry["current"])) changed.Add(param);
            // One snapshot serves both documents, since both start from the same defaults and
            // differ only in their flags.
            Assert.True(Same(before, off["sections"]["Scanlines"]), "the scanlines changed with their switch off");
        }
        // Each of the three entries must have changed for at least one seed, and no other entry of
        // the section may have.
        Assert.Equal(["Enabled", "Scanline", "Warp"], changed.Order());
    }

    [Fact]
    public void Every_switch_of_the_shuffle_panel_names_a_section_that_a_reroll_changes()
    {
        // Fails in both directions: for a switch with no block behind it and for a block that has
        // no switch.
        Assert.Equal(RandomizeOptions.Sections.Order(), Reroll.Blocks.Order());
    }

    [Fact]
    public void A_reroll_with_no_flag_on_changes_nothing()
    {
        var document = Only();
        var before = document.Clone();

        // Effects marked as on must not matter without a flag; the entire document is compared,
        // flags included.
        Reroll.Run(document, AllOn, new Random(5));

        Assert.True(Same(before, document));
    }

    [Fact]
    public void Random_colour_texts_are_six_upper_case_hex_digits_and_repeat_with_the_seed()
    {
        // A new generator with the same seed is made for each call, so the 20 texts must collapse
        // into one.
        var a = Enumerable.Range(0, 20).Select(_ => RandomValues.getRandomColorString(new Random(9))).Distinct().ToList();
        Assert.Single(a);
        // Here one generator is shared, so the 100 calls move through its sequence and test the
        // format on varied values.
        var random = new Random(1);
        Assert.All(Enumerable.Range(0, 100).Select(_ => RandomValues.getRandomColorString(random)), c => Assert.Matches(HexColor, c));
    }
}
