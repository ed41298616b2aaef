using System.Globalization;
using Veloria.Json;

namespace Veloria.RandomMode;

/// <summary>The three ways a reroll changes one parameter entry, each drawn from the given random source.</summary>
public static class RandomValues
{
    /// <summary>"current" becomes a copy of one of the entry's "all" choices, each equally likely.</summary>
    public static JsonNode assignRandomListEntry(JsonNode entry, string name, Random random)
    {
        var all = entry["all"];
        // An entry without choices keeps what it has: an index into nothing would throw out of the whole reroll.
        if (!entry.IsObject || all.Count == 0) return entry;
        entry["current"] = all[random.Next(0, all.Count)].Clone();
        return entry;
    }

    /// <summary>"current" becomes a number drawn evenly from "from" to "to".</summary>
    public static JsonNode assignRandomFloat(JsonNode entry, Random random) =>
        assignFloatBetween(entry, entry["from"].AsFloat, entry["to"].AsFloat, random);

    /// <summary>"current" becomes a number drawn evenly from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static JsonNode assignFloatBetween(JsonNode entry, float from, float to, Random random)
    {
        if (entry.IsObject) entry["current"] = from + (float)random.NextDouble() * (to - from);
        return entry;
    }

    /// <summary>"current" becomes true or false with equal chance.</summary>
    public static JsonNode flip(JsonNode entry, Random random)
    {
        if (entry.IsObject) entry["current"] = random.Next(0, 2) == 1;
        return entry;
    }

    /// <summary>"#RRGGBB" of a colour whose channels are each drawn evenly from 0 to 1.</summary>
    public static string getRandomColorString(Random random)
    {
        static int Channel(Random r) => (int)Math.Round(r.NextDouble() * 255);
        return string.Create(CultureInfo.InvariantCulture, $"#{Channel(random):X2}{Channel(random):X2}{Channel(random):X2}");
    }
}
