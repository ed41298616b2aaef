using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Menu;

/// <summary>One of the maker's other apps, as the other-apps panel offers it.</summary>
public sealed record OtherApp(string Key, string Name, string Address);

/// <summary>
/// Where the link actions of the menu lead: the app's store page, the support mail, the community chat, the
/// tutorial video and the maker's other apps. They are settings of the build, read from the resource
/// "links" (Resources/links.json), which ships empty: whoever ships the app fills in the real addresses. A
/// link without a target is not offered at all, so no button ever opens a placeholder. Only web and mail
/// addresses are ever handed to the system.
/// </summary>
public sealed class LinkTargets
{
    public const string ResourceName = "links";

    public string storePage = "";
    public string supportMail = "";
    public string communityChat = "";
    public string tutorialVideo = "";

    public List<OtherApp> otherApps = [];

    /// <summary>True when <paramref name="address"/> is a target worth offering: set, and one the system may open.</summary>
    public static bool IsSet(string address) => address.Length > 0 && IsOpenable(address);

    /// <summary>The other apps that have an address to open.</summary>
    public IEnumerable<OtherApp> OfferedApps => otherApps.Where(app => app.Key.Length > 0 && app.Name.Length > 0 && IsSet(app.Address));

    /// <summary>
    /// The targets of the resource; none where it is missing or unreadable (with <paramref name="problem"/> saying
    /// why), so a broken file hides the links rather than opening something unintended.
    /// </summary>
    public static LinkTargets From(IResources resources, out string? problem)
    {
        problem = null;
        var text = resources.GetText(ResourceName);
        if (text == null) return new LinkTargets();
        JsonNode root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonParseException e)
        {
            problem = "the link targets (" + ResourceName + ") are not JSON: " + e.Message;
            return new LinkTargets();
        }
        if (!root.IsObject)
        {
            problem = "the link targets (" + ResourceName + ") are not a JSON object";
            return new LinkTargets();
        }
        return new LinkTargets
        {
            storePage = Text(root["storePage"]),
            supportMail = Text(root["supportMail"]),
            communityChat = Text(root["communityChat"]),
            tutorialVideo = Text(root["tutorialVideo"]),
            otherApps = [.. root["otherApps"].Where(app => app.IsObject)
                .Select(app => new OtherApp(Text(app["key"]), Text(app["name"]), Text(app["address"])))],
        };
    }

    static string Text(JsonNode node) => node.IsString ? node.Value.Trim() : "";

    /// <summary>
    /// True for an absolute http, https or mailto address. Anything else (a file, a program, a script
    /// address) could make the system run something instead of showing a page.
    /// </summary>
    public static bool IsOpenable(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "mailto";
}
