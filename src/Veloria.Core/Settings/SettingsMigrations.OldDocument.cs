using Veloria.Json;

namespace Veloria.Settings;

// Documents of the first versions still offer three "Complexity" choices. They get the finer grid
// choices and the parameters that came with them in one go.
internal sealed partial class SettingsMigrations
{
    void UpgradeOldDocument()
    {
        var complexity = new JsonArray();
        foreach (var (name, cells) in (ReadOnlySpan<(string, int)>)[("Low", 64), ("Fairly Low", 96), ("Medium", 128), ("Fairly high", 192), ("High", 256)])
            complexity.Add(Choice(name, cells));
        Section("Fluid")["Complexity"]["all"] = complexity;
        Section("Fluid")["Complexity"]["current"]["name"] = "Medium";
        Section("Fluid")["Complexity"]["current"]["value"] = 128;

        Section("Fluid")["Invert direction"] = BoolEntry(false);

        // "Fast dissipation" was a switch; its slider successor takes the same row in the menu.
        var movement = new JsonObject();
        movement["from"] = 0.2f;
        movement["to"] = 2f;
        movement["current"] = 0.99f;
        movement["type"] = "float";
        ReplaceInPlace(Section("Fluid"), "Fast dissipation", "Movement durability", movement);

        Section("Fluid")["Force durability"]["current"] = 1;
        Section("Color")["Type"]["all"].Add(Choice("Random Time", "Random Time"));
        Section("Sunrays")["Weight"]["to"] = 1;
        Section("Sunrays")["Weight"]["current"] = 1;
        Section("Bloom")["Intensity"]["current"] = 0.8f;

        foreach (var name in (string[])["Spotlight", "Bloom radial"])
        {
            var entry = BoolEntry(false);
            entry["showIfName"] = "Enabled";
            entry["showIfValue"] = true;
            Section("Bloom")[name] = entry;
        }

        // Where the entry is already null these writes are ignored; where it is absent they create it,
        // and the next run clears it to null like every other document.
        Section("Bloom")["Amplify saturation"]["showIfName"] = "Enabled";
        Section("Bloom")["Amplify saturation"]["showIfValue"] = true;

        Section("Others")["Record button"] = BoolEntry(false);
    }

    /// <summary>
    /// Puts <paramref name="value"/> under <paramref name="newKey"/> where <paramref name="oldKey"/> stood,
    /// keeping every other member in its order; without the old key the new one is simply set.
    /// </summary>
    static void ReplaceInPlace(JsonNode parent, string oldKey, string newKey, JsonNode value)
    {
        if (!parent.HasKey(oldKey))
        {
            parent[newKey] = value;
            return;
        }
        var members = parent.Members.ToList();
        foreach (var member in members) parent.Remove(member.Key);
        foreach (var (key, node) in members)
        {
            if (key == oldKey) parent[newKey] = value;
            else if (key != newKey) parent[key] = node;
        }
    }
}
