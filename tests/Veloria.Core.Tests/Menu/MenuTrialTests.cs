using System.Reflection;
using System.Text;
using Veloria.Audio;
using Veloria.Json;
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Presets;
using Veloria.Settings;
using Xunit.Abstractions;

namespace Veloria.Tests.Menu;

/// <summary>
/// A new user's trial of the whole menu: every switch, selector, slider, button, picture and colour row and
/// every link button of the three tabs is worked once, each in a scene of its own, the way a person would,
/// and what the app shows, stores or offers afterwards is compared with the same scene left alone. A control
/// after which nothing differs does nothing a person could notice, which no control may do.
/// </summary>
public sealed class MenuTrialTests(ITestOutputHelper output)
{
    const double AfterSeconds = 0.6;

    // The click sound and vibration off, so a control is not counted as doing something for its click alone;
    // two saved presets, so the preset list has something to choose.
    static void Quiet(JsonNode document)
    {
        document["Presets"]["Choose ..."] = JsonNode.Parse("""{"all": [{"name": "Mine"}, {"name": "Yours"}], "current": {"name": "Mine"}}""");
        document["sections"]["Others"]["UI Sound"]["current"] = false;
        document["sections"]["Others"]["UI Vibration"]["current"] = false;
    }

    sealed record Control(string Tab, string Section, string Param, string Kind, string Value)
    {
        public override string ToString() => $"{Tab}: {Section} › {(Param.Length > 0 ? Param : Kind)} ({Kind}{(Value.Length > 0 ? " " + Value : "")})";
    }

    [Fact]
    public void Every_control_of_the_three_tabs_does_something_a_person_can_see_hear_or_find_stored()
    {
        var controls = MenuTabs.Keys.SelectMany(Controls).ToList();
        var idle = new List<Control>();
        var report = new StringBuilder();
        foreach (var control in controls)
        {
            var (before, after) = Try(control);
            var differs = Differences(before, after);
            report.AppendLine(control + ": " + (differs.Count == 0 ? "NOTHING" : string.Join(", ", differs)));
            if (differs.Count == 0) idle.Add(control);
        }
        output.WriteLine(controls.Count + " controls tried");
        output.WriteLine(report.ToString());

        // Every kind of control the menu has is in the trial.
        Assert.Superset(new HashSet<string> { "checkbox", "selector", "slider", "button", "image", "color", "input", "heading", "tutorial", "gallery" },
            controls.Select(c => c.Kind).ToHashSet());
        Assert.True(idle.Count == 0, "These controls do nothing a person could notice:\n" + string.Join("\n", idle));
    }

    // Every row of the tab, shown or hidden by its conditions; link rows give one control per button.
    static IEnumerable<Control> Controls(string tab)
    {
        using var scene = MenuScene.Start(Quiet, prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, tab));
        foreach (var row in scene.Rows)
        {
            var (section, param, kind, value) = (row["section"].Value, row["param"].Value, row["kind"].Value, row["value"].Value);
            switch (kind)
            {
                case "tutorial" or "contact":
                    foreach (var label in value.Split(", ", StringSplitOptions.RemoveEmptyEntries)) yield return new Control(tab, section, "", kind, label);
                    break;
                case "gallery":
                    yield return new Control(tab, section, "", kind, scene.Document["Presets"]["Predefined"]["all"][0]["name"].Value);
                    break;
                // The player needs music playing, which this scene has no sound for; its own tests play it.
                case "player" or "row":
                    break;
                default:
                    yield return new Control(tab, section, param, kind, value);
                    break;
            }
        }
    }

    (string[] Before, string[] After) Try(Control control)
    {
        using var scene = MenuScene.Start(document =>
        {
            Quiet(document);
            if (control.Param.Length > 0) Reveal(document["sections"][control.Section], control.Param);
        }, prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, control.Tab));
        scene.Toggle.open();
        scene.Seconds(0.3);
        var before = Snapshot(scene);
        scene.Play(Event(scene, control));
        scene.Seconds(AfterSeconds);
        return (before, Snapshot(scene));
    }

    // Sets what a row's conditions ask for, so a row that depends on a switch or a choice is on screen.
    static void Reveal(JsonNode section, string param)
    {
        var entry = section[param];
        var seen = new HashSet<string>();
        foreach (var suffix in new[] { "", "2", "3", "4", "5" })
        {
            if (!entry["showIfName" + suffix].IsString) continue;
            var name = entry["showIfName" + suffix].Value;
            // A second condition on the same parameter is an alternative to the first.
            if (!seen.Add(name)) continue;
            var wanted = entry["showIfValue" + suffix];
            var target = section[name];
            if (target["type"].Matches("list"))
            {
                var choice = target["all"].FirstOrDefault(c => c["name"].ToString() == wanted.ToString() || c["value"].ToString() == wanted.ToString());
                if (choice != null) target["current"] = choice.Clone();
            }
            else target["current"] = wanted.Clone();
        }
    }

    static MenuScriptEvent Event(MenuScene scene, Control c) => c.Kind switch
    {
        "checkbox" => new MenuScriptEvent(MenuScriptEvent.Toggle) { Section = c.Section, Param = c.Param },
        "slider" => new MenuScriptEvent(MenuScriptEvent.Slider) { Section = c.Section, Param = c.Param, Fraction = 0.77f },
        "selector" => new MenuScriptEvent(MenuScriptEvent.Select) { Section = c.Section, Param = c.Param, Title = OtherChoice(scene, c) },
        "image" => new MenuScriptEvent(MenuScriptEvent.Image) { Section = c.Section, Param = c.Param, Index = OtherPicture(scene, c) },
        "color" => new MenuScriptEvent(MenuScriptEvent.Color) { Section = c.Section, Param = c.Param, Hex = "#3366FF" },
        "input" => new MenuScriptEvent(MenuScriptEvent.Type) { Section = c.Section, Param = c.Param, Text = "Trial" },
        "heading" => new MenuScriptEvent(MenuScriptEvent.Heading) { Section = c.Section },
        "gallery" => new MenuScriptEvent(MenuScriptEvent.Gallery) { Title = c.Value },
        _ => new MenuScriptEvent(MenuScriptEvent.Button) { Section = c.Section, Label = c.Value },
    };

    static string OtherChoice(MenuScene scene, Control c)
    {
        var selector = scene.RowObject(c.Section, c.Param).Child<HorizontalSelector>("Dropdown")!;
        return selector.items.Count == 0 ? "" : selector.items[(selector.index + 1) % selector.items.Count];
    }

    static int OtherPicture(MenuScene scene, Control c)
    {
        var pictures = scene.RowObject(c.Section, c.Param).Child<ImageSelector>("Selector")!;
        return (pictures.selectionIndex + 1) % Math.Max(1, pictures.images.Count);
    }

    // The stored preferences (but the use time, which counts by itself), the data files, the menu as it
    // stands, every panel and card of the canvas, the notifications, the links and dialogs the app asked the
    // system for, the sounds, the background picture and whether the app quits.
    static string[] Snapshot(MenuScene scene)
    {
        var keys = new[] { typeof(MenuKeys), typeof(AudioKeys), typeof(SettingsKeys), typeof(PresetKeys) }
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!))
            .Where(k => k != MenuKeys.TimePlayed).Distinct().Order(StringComparer.Ordinal);
        var stored = string.Join("\n", keys.Select(k => k + "=" + scene.Preferences.String(k) + "|" + scene.Preferences.Int(k) + "|" + scene.Preferences.Float(k)));
        var active = string.Join(",", scene.Canvas.SelfAndDescendants()
            .Where(o => o.GetComponent<ShowHideController>() != null || o.Parent == scene.Canvas)
            .Select(o => o.Name + (o.ActiveInHierarchy ? "+" : "-")));
        return
        [
            "stored " + stored,
            "files " + string.Join(",", scene.Folders.DataFileNames()),
            "menu " + MenuDump.Describe(scene.Menu, scene.Toggle),
            "shown " + active,
            "notice " + string.Join(",", scene.Notices),
            "link " + scene.Links.Opened.Count,
            "dialog " + scene.Media.PickRequests + "/" + scene.Media.SaveRequests.Count,
            "sound " + string.Join(",", scene.Sounds.Plays.Select(p => p.Key + p.Value)),
            "background " + (scene.Sim.backgroundImage is { } picture ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(picture) : 0),
            "quit " + scene.Host.QuitRequested,
        ];
    }

    static List<string> Differences(string[] before, string[] after) =>
        [.. before.Zip(after).Where(p => p.First != p.Second).Select(p => p.First.Split(' ')[0])];
}
