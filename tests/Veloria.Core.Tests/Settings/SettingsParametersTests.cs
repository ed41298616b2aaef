/*
 * Checks the typed parameters that settings.Parameters hands out for entries of the settings
 * document, in both directions. Editing the tree and calling saveSettings must raise Changed on
 * the bound parameter, while Set on a parameter must write the tree, store it and raise both
 * Changed and Edited. The stored text is compared with a copy edited by hand, because other
 * readers depend on its exact form.
 */
using Veloria.Json;
using Veloria.Settings;
using Veloria.Settings.Parameters;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Settings;

public sealed class SettingsParametersTests : IDisposable
{
    readonly TestPlatform platform = new();

    public void Dispose() => platform.Dispose();

    NavierStokesSettings Start()
    {
        // The hints go into the preferences before the start, which reads them from there.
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

        // Adding 1 to the present value guarantees a change whatever the default is.
        settings.settingsObj["sections"]["Fluid"]["Vorticity"]["current"] = vorticity.Value + 1;
        settings.saveSettings();
        // The second save finds the same value as the first, so the count must stay at 1. Bloom
        // was not touched and stays at 0.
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

        // The clone is a different node at the same place. A parameter that held on to the node it
        // was first bound to would miss the change.
        var section = settings.settingsObj["sections"]["Bloom"].Clone();
        section["Enabled"]["current"] = !enabled.Value;
        settings.settingsObj["sections"]["Bloom"] = section;
        settings.saveSettings();

        // The list must hold exactly one value, the new one, so Changed is raised once and the
        // parameter already reads the new section at that moment.
        Assert.Equal([section["Enabled"]["current"].AsBool], seen);
    }

    [Fact]
    public void A_choice_reads_its_title_and_one_entry_cannot_be_bound_as_two_kinds()
    {
        var settings = Start();
        var borders = settings.Parameters.Choice("Fluid", "Borders");

        Assert.Equal("Walls", borders.Title);
        // Asking again gives the same object, so handlers added through one caller are on the
        // parameter the others get.
        Assert.Same(borders, settings.Parameters.Choice("Fluid", "Borders"));
        Assert.Throws<InvalidOperationException>(() => settings.Parameters.Bool("Fluid", "Borders"));
    }

    /// <summary>
    /// Read from the preferences at each use, so it shows what has been stored so far and not what
    /// is only in the tree.
    /// </summary>
    string Stored => platform.Preferences.GetString(SettingsKeys.Settings);

    /// <summary>Each kind's set against the document form its readers and the stored files have always had.</summary>
    public static TheoryData<string, Func<SettingsParameters, SettingParameter>, Action<SettingParameter>, Action<JsonNode>> Kinds() => new()
    {
        {
            "float", p => p.Float("Fluid", "Vorticity"), p => ((FloatParameter)p).Set(0.7f),
            d => d["sections"]["Fluid"]["Vorticity"]["current"] = 0.7f
        },
        {
            "bool", p => p.Bool("Bloom", "Enabled"), p => ((BoolParameter)p).Set(false),
            d => d["sections"]["Bloom"]["Enabled"]["current"] = false
        },
        {
            "list", p => p.Choice("Fluid", "Borders"), p => ((ChoiceParameter)p).Set("Connected"),
            d =>
            {
                // A list entry keeps both the name and the value of the choice. Single throws
                // unless exactly one choice has that name, and Clone keeps the node in the list
                // from being shared with the selection.
                var borders = d["sections"]["Fluid"]["Borders"];
                borders["current"]["name"] = "Connected";
                borders["current"]["value"] = borders["all"].Single(c => c["name"].Value == "Connected")["value"].Clone();
            }
        },
        {
            "imageList", p => p.Picture("Color", "Gradient"), p => ((PictureParameter)p).Set(3),
            d => d["sections"]["Color"]["Gradient"]["current"]["index"] = "3"
        },
        {
            "color", p => p.Color("Color", "First"), p => ((ColorParameter)p).Set("#FFAA00"),
            d => d["sections"]["Color"]["First"]["current"] = "#FFAA00"
        },
        {
            "preset list", p => p.PresetSelection(), p => ((PresetSelectionParameter)p).Set("Mine"),
            d => d["Presets"]["Choose ..."]["current"]["name"] = "Mine"
        },
    };

    /// <summary>
    /// Each row supplies the binding, the Set call and the same change made by hand. The form
    /// matters as well as the value: a picture's index 3 is stored as the text "3".
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_set_stores_the_document_as_the_readers_know_it_and_raises_its_change_and_its_edit_once(
        string kind, Func<SettingsParameters, SettingParameter> bind, Action<SettingParameter> set, Action<JsonNode> byHand)
    {
        var settings = Start();
        // A returning user's empty selection; a fresh install holds null there until the first preset.
        settings.settingsObj["Presets"]["Choose ..."]["current"] = new JsonObject();
        var parameter = bind(settings.Parameters);
        int changes = 0, edits = 0;
        parameter.Changed += () => changes++;
        parameter.Edited += () => edits++;
        // Cloned after the selection was replaced and before Set, so the two trees differ only by
        // the change under test.
        var expected = settings.settingsObj.Clone();
        byHand(expected);

        set(parameter);

        // A plain True with a message names the kind that failed, in place of printing two whole
        // documents.
        Assert.True(expected.ToString() == Stored, "a " + kind + " entry was stored in another form");
        Assert.Equal(expected.ToString(), settings.settingsObj.ToString());
        // One Set must give one of each event, although it both writes the entry and stores the
        // document.
        Assert.Equal((1, 1), (changes, edits));
    }

    [Fact]
    public void A_slider_position_maps_onto_the_entry_range_in_single_precision()
    {
        var settings = Start();
        var entry = settings.settingsObj["sections"]["Fluid"]["Speed"];
        entry["from"] = 0.1;
        entry["to"] = 10;
        var speed = settings.Parameters.Float("Fluid", "Speed");

        Assert.Equal((0.1f, 10f), (speed.From, speed.To));
        // The expected value uses the same float arithmetic, about 5.05 for the middle of 0.1 to
        // 10, because the comparison is exact. At position 1 the result must be exactly 10.
        Assert.Equal(0.1f + (10f - 0.1f) * 0.5f, speed.At(0.5f));
        Assert.Equal(10f, speed.At(1));
    }

    [Fact]
    public void A_refused_choice_writes_nothing_stores_nothing_and_raises_nothing()
    {
        var settings = Start();
        var borders = settings.Parameters.Choice("Fluid", "Borders");
        var asked = new List<string>();
        // The guard is given the title that was asked for and refuses it by returning false, which
        // Set then returns.
        borders.Guard(title =>
        {
            asked.Add(title);
            return false;
        });
        // One counter serves both events, so a single check at the end covers them.
        var raised = 0;
        borders.Changed += () => raised++;
        borders.Edited += () => raised++;
        // Taken just before the refused Set, so a store during it that altered the text would
        // show.
        var before = Stored;

        Assert.False(borders.Set("Connected"));

        Assert.Equal(["Connected"], asked);
        Assert.Equal("Walls", borders.Title);
        Assert.Equal(before, Stored);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_button_entry_names_its_command()
    {
        var settings = Start();

        // The command comes from the entry and need not equal its key: in the Live Wallpaper
        // section, "Set LWP" has the action "Apply".
        Assert.Equal("Load file", settings.Parameters.Button("Music", "Load file").Action);
    }
}
