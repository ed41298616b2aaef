/*
 * Checks the section catalogue in code against the default document, which lists the same sections
 * as data. A section added to one side only, or in another position, fails here, as does a shuffle
 * key or bench switch that does not fit the stored entries.
 */
using Veloria.Menu;
using Veloria.Settings;
using static Veloria.Tests.Settings.Documents;

namespace Veloria.Tests.Settings;

public class SectionCatalogueTests
{
    [Fact]
    public void The_catalogue_holds_the_sections_of_the_default_document_in_its_order()
    {
        Assert.Equal(SectionNames(Default()), SectionCatalogue.All.Select(r => r.Name));
    }

    [Fact]
    public void Every_section_is_on_one_of_the_three_tabs()
    {
        Assert.All(SectionCatalogue.All, r => Assert.Contains(r.Tab, MenuTabs.Keys));
    }

    [Fact]
    public void Every_rerolled_section_has_a_shuffle_switch_the_default_document_stores_and_the_other_way_round()
    {
        var document = Default();
        // The two go together: a row has both a reroll and a shuffle key, or neither.
        Assert.All(SectionCatalogue.All, r => Assert.Equal(r.Reroll != null, r.ShuffleKey != null));
        Assert.All(SectionCatalogue.Shuffled, r => Assert.True(document.HasKey(r.ShuffleKey!), r.ShuffleKey));
        // This is the other direction: a root key with the shuffle prefix needs a row in the
        // catalogue, and the order of both must agree.
        Assert.Equal(document.Keys.Where(k => k.StartsWith(SectionCatalogue.ShufflePrefix, StringComparison.Ordinal)),
            SectionCatalogue.Shuffled.Select(r => r.ShuffleKey));
    }

    [Fact]
    public void Reroll_and_panel_places_are_each_given_once()
    {
        Assert.Equal(SectionCatalogue.Rerolled.Count, SectionCatalogue.Rerolled.Select(r => r.Reroll).Distinct().Count());
        Assert.Equal(SectionCatalogue.Shuffled.Count, SectionCatalogue.Shuffled.Select(r => r.Shuffle).Distinct().Count());
    }

    [Fact]
    public void Every_bench_switch_names_a_switch_or_a_number_of_its_section()
    {
        var sections = Default()["sections"];
        foreach (var row in SectionCatalogue.All)
            foreach (var bench in row.BenchSwitches)
            {
                // A bench switch without an amount must name a bool entry, and one with an amount
                // a float entry.
                var kind = sections[row.Name][bench.Parameter]["type"].Value;
                Assert.Equal(bench.Amount == null ? ParameterKinds.Bool : ParameterKinds.Float, kind);
            }
    }
}
