/*
 * Supplies outdated settings texts as input for the migration tests. The oldest form is written
 * out in full, and its gallery entries are produced by Gallery and put in place of the word
 * GALLERY, which Replace would swap wherever it occurred in the literal. The later form is made
 * the other way round, by cutting newer entries out of a current document passed in. Both come
 * back as text, so each caller parses a tree of its own. The values are tied to the expectations
 * in MigrationTests: the vorticity end of 10, the size of 0.24 and the 21 gallery entries each
 * trigger an upgrade there.
 */
namespace Veloria.Tests.Settings;

/// <summary>Settings documents as earlier versions stored them.</summary>
internal static class OldDocuments
{
    /// <summary>
    /// The oldest form: three "Complexity" choices, "Fast dissipation", "Amplify saturation", a music
    /// section without visualizer, no random flags, a vorticity range ending at 10, a 2048 dye choice,
    /// a 21-entry gallery and user presets that still carry their sections, built-in ones among them.
    /// </summary>
    public static string Oldest => """
    {
      "sections": {
        "Fluid": {
          "Speed": {"type": "float", "current": 1, "from": 0.1, "to": 2},
          "Intensity": {"type": "float", "current": 1, "from": 0.1, "to": 2},
          "Durability": {"type": "float", "current": 3, "from": 1, "to": 3.9},
          "Force durability": {"type": "float", "current": 0.5, "from": 0, "to": 1},
          "Fast dissipation": {"type": "bool", "current": false},
          "Splat Force": {"type": "float", "current": 100, "from": 10, "to": 300},
          "Size": {"type": "float", "current": 0.24, "from": 0.05, "to": 10},
          "Vorticity": {"type": "float", "current": 5, "from": 0, "to": 10},
          "Complexity": {"type": "list", "current": {"name": "Low", "value": 64},
            "all": [{"name": "Low", "value": 64}, {"name": "Medium", "value": 128}, {"name": "High", "value": 256}]},
          "Resolution": {"type": "list", "current": {"name": "Medium", "value": 1024},
            "all": [{"name": "Low", "value": 512}, {"name": "Medium", "value": 1024}, {"name": "High", "value": 2048}]},
          "Borders": {"type": "list", "current": {"name": "Walls", "value": "Walls"},
            "all": [{"name": "Walls", "value": "Walls"}, {"name": "Connected", "value": "Connected"}, {"name": "No walls", "value": "No walls"}]},
          "Nuances": {"type": "bool", "current": true}
        },
        "Color": {
          "Type": {"type": "list", "current": {"name": "Gradient", "value": "colorGradient"},
            "all": [{"name": "Gradient", "value": "colorGradient"}, {"name": "Two colors", "value": "twoColors"}, {"name": "RGB", "value": "RGB"}]},
          "Gradient": {"type": "imageList", "current": {"index": "1"}, "all": [{"index": "0"}, {"index": "1"}]},
          "First": {"type": "color", "current": "#FF0000"},
          "Second": {"type": "color", "current": "#0000FF"},
          "Velocity": {"type": "float", "current": 0.5, "from": 0.1, "to": 2},
          "Velocity RGB": {"type": "float", "current": 0.5, "from": 0.1, "to": 2}
        },
        "Bloom": {
          "Enabled": {"type": "bool", "current": true},
          "Intensity": {"type": "float", "current": 0.3, "from": 0.1, "to": 2},
          "Threshold": {"type": "float", "current": 0.6, "from": 0, "to": 1},
          "Amplify saturation": {"type": "bool", "current": false}
        },
        "Sunrays": {
          "Enabled": {"type": "bool", "current": true},
          "Density": {"type": "float", "current": 0.3, "from": 0.1, "to": 1},
          "Exposure": {"type": "float", "current": 0.7, "from": 0.1, "to": 1},
          "Iterations": {"type": "float", "current": 16, "from": 4, "to": 32},
          "Weight": {"type": "float", "current": 0.4, "from": 0.1, "to": 0.5}
        },
        "Particles": {"Enabled": {"type": "bool", "current": true}},
        "Chromatic Abb.": {
          "Enabled": {"type": "bool", "current": false},
          "Intensity": {"type": "float", "current": 0.3, "from": 0, "to": 1}
        },
        "Pixelation": {"Enabled": {"type": "bool", "current": false}},
        "Neon": {"Enabled": {"type": "bool", "current": true}},
        "Background": {
          "Type": {"type": "list", "current": {"name": "Black", "value": "Black"},
            "all": [{"name": "Black", "value": "Black"}, {"name": "Image", "value": "Image"}, {"name": "Color", "value": "Color"}]},
          "Color": {"type": "color", "current": "#000000"}
        },
        "Device": {
          "Gyrosensor": {"type": "bool", "current": false},
          "Gyro force": {"type": "float", "current": 1, "from": 0.1, "to": 5},
          "Force Touch": {"type": "bool", "current": false},
          "Haptic Feedback": {"type": "bool", "current": true}
        },
        "Autopilot": {
          "Enabled": {"type": "bool", "current": false},
          "Fingers": {"type": "list", "current": {"name": "One", "value": 1}, "all": [{"name": "One", "value": 1}, {"name": "Two", "value": 2}]},
          "Speed": {"type": "float", "current": 0.3, "from": 0.1, "to": 1}
        },
        "Music": {
          "Enabled": {"type": "bool", "current": true},
          "Waves only": {"type": "bool", "current": false}
        },
        "Others": {
          "Screenshot button": {"type": "bool", "current": true},
          "FPS": {"type": "list", "current": {"name": "60", "value": 60}, "all": [{"name": "30", "value": 30}, {"name": "60", "value": 60}]}
        }
      },
      "Presets": {
        "Choose ...": {
          "all": [
            {"name": "Default", "value": {"Fluid": {"Speed": {"type": "float", "current": 1}}}},
            {"name": "Sunset", "value": {"Fluid": {"Speed": {"type": "float", "current": 0.5}}}},
            {"name": "Smoke", "value": {"Fluid": {"Speed": {"type": "float", "current": 2}}}},
            {"name": "My Swirl", "value": {"Fluid": {"Speed": {"type": "float", "current": 1.5}}}}
          ],
          "current": {"name": "Default", "value": {"Fluid": {"Speed": {"type": "float", "current": 1}}}}
        },
        "Predefined": {"all": [GALLERY]}
      }
    }
    """.Replace("GALLERY", Gallery(21));

    /// <summary>
    /// A later form: the visualizer exists, but with five visual modes, no instruments, tempo or
    /// second frequency choice, and without the output section.
    /// </summary>
    public static string WithFiveVisualModes(string currentDocument)
    {
        // The input must be a complete current document, since the steps below expect a "Music"
        // section whose "Visual mode" has at least six choices. Parsing it here keeps the edits
        // away from any node the caller took the text from.
        var document = Veloria.Json.JsonNode.Parse(currentDocument);
        // This is the node inside the tree, not a copy, so what is removed from it is also missing
        // from the text returned at the end.
        var music = document["sections"]["Music"];
        // These are the seven entries that the upgrade has to add again, and the test expects them
        // as the last seven keys of the section. An entry missing from this list would still be in
        // the input, and the test could no longer tell whether the upgrade had added it. "Size"
        // and "Threshold" belong here because they are shown only for visual mode 6, which is
        // removed next. The order of this list has no effect.
        foreach (var key in (string[])["1st instrument", "2nd instrument", "Tempo", "Octave shift", "Sync freq.", "Size", "Threshold"])
            music.Remove(key);
        // Positions count from zero, so 5 is the sixth choice and 0 to 4 remain. The test expects
        // "Hit" with value 6 back at this same position. The cut goes by position and not by name,
        // so it depends on the order of the choices in the document passed in.
        music["Visual mode"]["all"].RemoveAt(5);
        // Everything outside "Music" is returned with the values it came with, so the upgrade
        // finds its work in that section.
        return document.ToString();
    }

    /// <summary>A gallery list of <paramref name="count"/> entries as JSON members.</summary>
    public static string Gallery(int count) =>
        string.Join(", ", Enumerable.Range(1, count).Select(i => "{\"name\": \"Old gallery " + i + "\"}"));
}
