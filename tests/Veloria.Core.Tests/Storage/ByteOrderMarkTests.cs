/*
 * Writes a UTF-8 byte-order mark and a JSON object to a file, then fetches the text under
 * "settings" through the preferences store or the preset loader. Read chooses between them by the
 * name that Readers supplies, so a name added there needs its own case in the switch. Afterwards
 * the log and the folder tree must show that the mark was not taken for damage.
 */
using System.Text;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Settings;
using Veloria.Storage;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Storage;

/// <summary>Some editors save with a UTF-8 byte-order mark; every stored file the app reads back skips it.</summary>
public sealed class ByteOrderMarkTests : IDisposable
{
    readonly TempFolders folders = new();
    readonly LockedLog log = new();

    public void Dispose() => folders.Dispose();

    public static TheoryData<string> Readers() => ["preferences file", "preset file"];

    /// <summary>Stores the bytes where the reader looks and returns the "settings" text it found in them.</summary>
    static string Read(string reader, TempFolders folders, ILog log, byte[] bytes)
    {
        switch (reader)
        {
            case "preferences file":
                var path = Path.Combine(folders.Root, "preferences.json");
                File.WriteAllBytes(path, bytes);
                using (var prefs = new FilePreferences(path, log)) return prefs.GetString("settings");
            case "preset file":
                File.WriteAllBytes(folders.DataFile("Mine" + PresetFiles.Extension), bytes);
                return JsonNode.Parse(new PresetFiles(folders, log).Load("Mine"))["settings"].Value;
            default:
                throw new ArgumentException(reader);
        }
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_byte_order_mark_at_the_start_is_skipped(string reader)
    {
        // The value of "settings" is itself JSON text, so its quotes are escaped once for the
        // outer object and again for C#.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"settings\":\"{\\\"sections\\\":{}}\"}")];

        Assert.Equal("{\"sections\":{}}", Read(reader, folders, log, bytes));
        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFiles(folders.Root, "*broken*", SearchOption.AllDirectories));
    }
}
