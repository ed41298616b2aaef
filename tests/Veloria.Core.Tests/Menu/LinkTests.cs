/*
 * Checks which outside links the menu offers and which addresses it hands to the system. Targets
 * come from a link resource that MenuScene.WithLinks supplies; without it the scene has none.
 * Tests press buttons by script event or call the menu's methods, then compare the rows shown, the
 * addresses collected in scene.Links.Opened, and the log or notification. Two separate stages are
 * covered: hiding links while the menu is built, and refusing an address when it is opened.
 */
using Veloria.Menu;

namespace Veloria.Tests.Menu;

public class LinkTests
{
    /// <summary>
    /// Selects the behaviour tab up front because it holds the Others section with the link rows. A
    /// null links text leaves the choice of targets to WithLinks.
    /// </summary>
    static MenuScene OnBehaviourTab(bool withLinks = true, string? links = null) =>
        MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"),
            resources: withLinks ? MenuScene.WithLinks(links) : null);

    [Fact]
    public void The_contact_and_tutorial_rows_open_their_targets()
    {
        using var scene = OnBehaviourTab();
        scene.Toggle.open();
        var links = scene.Menu.links;

        foreach (var label in new[] { "Mail", "Community", "Rate", "Video" })
            scene.Play(new MenuScriptEvent("button") { Section = "Others", Label = label });

        // Opened keeps the order of the presses, so this list must match the order of the labels
        // above.
        Assert.Equal([links.supportMail, links.communityChat, links.storePage, links.tutorialVideo], scene.Links.Opened);
        // A literal address anchors the check; the comparison above takes both sides from the same
        // scene and would also accept wrong targets.
        Assert.Equal("https://video.example.org/veloria", links.tutorialVideo);
    }

    [Fact]
    public void A_build_without_targets_offers_no_link_anywhere()
    {
        using var scene = OnBehaviourTab(withLinks: false);
        scene.Toggle.open();

        var tutorialRow = scene.Rows.Single(r => r["kind"].Value == "tutorial");
        // The tutorial row stays without a video target, because Start needs no address.
        Assert.Equal("?, Start", tutorialRow["value"].Value);
        Assert.DoesNotContain(scene.Rows, r => r["kind"].Value == "contact");
        // Pressing the missing buttons anyway must do nothing rather than open an empty address.
        foreach (var label in new[] { "Mail", "Community", "Rate", "Video" })
            scene.Play(new MenuScriptEvent("button") { Section = "Others", Label = label });
        Assert.Empty(scene.Links.Opened);
        Assert.Equal(["Close"], scene.Menu.appAd!.FindChild(MenuOverlays.ButtonsName)!.Children.Select(b => b.Name));
    }

    [Theory]
    // Only some targets set: the contact row keeps the buttons that have one.
    [InlineData("""{"supportMail": "mailto:help@example.org"}""", "Mail")]
    [InlineData("""{"storePage": "https://store.example.org/v", "communityChat": "https://chat.example.org/v"}""", "Community, Rate")]
    // A target the system must not open counts as none.
    [InlineData("""{"supportMail": "file:///etc/passwd", "storePage": "https://store.example.org/v"}""", "Rate")]
    public void The_contact_row_shows_only_the_links_that_have_targets(string links, string shown)
    {
        using var scene = OnBehaviourTab(links: links);
        scene.Toggle.open();

        // The row's own order counts: the second case lists the store before the chat, yet reads
        // "Community, Rate".
        Assert.Equal(shown, scene.Rows.Single(r => r["kind"].Value == "contact")["value"].Value);
    }

    /// <summary>
    /// One text is no JSON at all, the other is valid JSON but an array instead of an object; both
    /// end in the same kind of log line.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void Unreadable_targets_hide_the_links_and_say_why(string links)
    {
        using var scene = OnBehaviourTab(links: links);
        scene.Toggle.open();

        Assert.DoesNotContain(scene.Rows, r => r["kind"].Value == "contact");
        Assert.True(scene.Log.Contains("No links offered: the link targets (links) are not"));
    }

    [Fact]
    public void The_tutorial_rows_start_button_closes_the_window_and_shows_the_first_panel()
    {
        using var scene = OnBehaviourTab();
        scene.Toggle.open();

        scene.Play(new MenuScriptEvent("button") { Section = "Others", Label = "Start" }).Seconds(0.3);

        Assert.True(scene.Menu.tutorial!.tut1!.ActiveSelf);
        Assert.False(scene.Toggle.isOpen);
    }

    [Fact]
    public void Each_other_app_has_its_key_and_an_unknown_key_opens_nothing()
    {
        using var scene = MenuScene.Start(resources: MenuScene.WithLinks());
        var apps = scene.Menu.links.otherApps;

        foreach (var app in apps) scene.Menu.openApp(app.Key);
        scene.Menu.openApp("unknown");

        Assert.Equal(2, apps.Select(a => a.Key).Distinct().Count());
        // An entry for the unknown key would make the opened list longer than the list of apps.
        Assert.Equal(apps.Select(a => a.Address), scene.Links.Opened);
        Assert.Equal(["ink", "prism", "Close"], scene.Menu.appAd!.FindChild(MenuOverlays.ButtonsName)!.Children.Select(b => b.Name));
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("mailto:someone@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_reach_the_system(string address, bool opened)
    {
        using var scene = MenuScene.Start();
        // Set directly on the links object, past the reading of the resource, so the address is
        // judged when it is opened.
        scene.Menu.links.tutorialVideo = address;

        scene.Menu.openTutorial();

        Assert.Equal(opened, scene.Links.Opened.Contains(address));
        // Exactly one of the two happens: the address is opened, or the refusal is logged.
        Assert.Equal(!opened, scene.Log.Contains("Link not opened"));
    }

    [Fact]
    public void A_link_the_system_refuses_is_reported_to_the_user()
    {
        // The address itself is acceptable here; the fake system turns it down, which must reach
        // the user as a notification.
        using var scene = MenuScene.Start(prepare: fakes => fakes.Links.Accepts = false, resources: MenuScene.WithLinks());

        scene.Menu.sendMail();

        var toast = UINotificationManager.Find(scene.Host)!.GetComponent<Veloria.Menu.Toolkit.NotificationManager>()!;
        Assert.Equal("Link not opened", toast.Current?.Title);
    }
}
