namespace Veloria.Menu;

/// <summary>One of the maker's other apps, as the other-apps panel offers it.</summary>
public sealed record OtherApp(string Key, string Name, string Address);

/// <summary>
/// Where the link actions of the menu lead: the app's store page, the support mail, the community chat, the
/// tutorial video and the maker's other apps. They are settings of the menu host; whoever ships the app sets
/// the real addresses. Only web and mail addresses are ever handed to the system.
/// </summary>
public sealed class LinkTargets
{
    public string storePage = "https://veloria.example/store";
    public string supportMail = "mailto:support@veloria.example?subject=Veloria";
    public string communityChat = "https://veloria.example/community";
    public string tutorialVideo = "https://veloria.example/tutorial";

    public List<OtherApp> otherApps =
    [
        new("ink", "Ink", "https://veloria.example/apps/ink"),
        new("prism", "Prism", "https://veloria.example/apps/prism"),
        new("drift", "Drift", "https://veloria.example/apps/drift"),
        new("ember", "Ember", "https://veloria.example/apps/ember"),
        new("tides", "Tides", "https://veloria.example/apps/tides"),
    ];

    /// <summary>
    /// True for an absolute http, https or mailto address. Anything else (a file, a program, a script
    /// address) could make the system run something instead of showing a page.
    /// </summary>
    public static bool IsOpenable(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "mailto";
}
