using Veloria.Json;
using Veloria.Settings;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Settings;

public sealed class SettingsParametersTests : IDisposable
{
    readonly TestPlatform platform = new();

    public void Dispose() => platform.Dispose();

    NavierStokesSettings Start()
    {
        platform.Preferences.SetInt(SettingsKeys.VisualizerHint, 1);
        platform.Preferences.SetInt(SettingsKeys.TutorialHint, 1);
        return SettingsScene.Start(platform).Settings;
    }

    [Fact]
    public void A_saved_change_is_raised_once_and_only_for_the_entry_that_changed()
    {
        var settings = Start();
        var vorticity = settings.Parameters.Float("Fluid", "Vorticity");
        var bloom = settings.Parameters.Bool("Bloom", "Enabled");
        int vorticityChanges = 0, bloomChanges = 0;
        vorticity.Changed += () => vorticityChanges++;
        bloom.Changed += () => bloomChanges++;

        settings.settingsObj["sections"]["Fluid"]["Vorticity"]["current"] = vorticity.Value + 1;
        settings.saveSettings();
        settings.saveSettings();

        Assert.Equal((1, 0), (vorticityChanges, bloomChanges));
    }

    [Fact]
    public void A_replaced_section_is_seen_without_binding_again()
    {
        var settings = Start();
        var enabled = settings.Parameters.Bool("Bloom", "Enabled");
        var seen = new List<bool>();
        enabled.Changed += () => seen.Add(enabled.Value);

        var section = settings.settingsObj["sections"]["Bloom"].Clone();
        section["Enabled"]["current"] = !enabled.Value;
        settings.settingsObj["sections"]["Bloom"] = section;
        settings.saveSettings();

        Assert.Equal([section["Enabled"]["current"].AsBool], seen);
    }

    [Fact]
    public void A_choice_reads_its_title_and_one_entry_cannot_be_bound_as_two_kinds()
    {
        var settings = Start();
        var borders = settings.Parameters.Choice("Fluid", "Borders");

        Assert.Equal("Walls", borders.Title);
        Assert.Same(borders, settings.Parameters.Choice("Fluid", "Borders"));
        Assert.Throws<InvalidOperationException>(() => settings.Parameters.Bool("Fluid", "Borders"));
    }
}
