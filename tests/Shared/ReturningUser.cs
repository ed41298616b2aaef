using Veloria.Json;
using Veloria.Platform;
using Veloria.Settings;

namespace Veloria.TestSupport;

/// <summary>
/// The preferences of a returning user, shared by the tests and the benchmarks: the first-start hints already
/// seen (they would change the document behind the caller's back) and the default settings document, changed as
/// the caller wants, stored as the user's settings.
/// </summary>
static class ReturningUser
{
    public static void Store(IPreferences preferences, IResources resources, Action<JsonNode>? changeDocument = null)
    {
        preferences.SetInt(SettingsKeys.VisualizerHint, 1);
        preferences.SetInt(SettingsKeys.TutorialHint, 1);
        var document = JsonNode.Parse(resources.GetText(SettingsNames.DefaultDocument)!);
        changeDocument?.Invoke(document);
        preferences.SetString(SettingsKeys.Settings, document.ToString());
    }
}
