/*
 * Checks what happens when the menu is asked to open a link. Buttons are played as script events
 * or the menu's methods are called directly, and the scene's fake Links records the addresses that
 * reach the system. Refusals are checked through the log or the notification shown to the user.
 */
using Veloria.Menu;

namespace Veloria.Tests.Menu;

public class LinkTests
{
    [Fact]
    public void The_contact_and_tutorial_rows_open_their_targets()
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));
        scene.Toggle.open();
        var links = scene.Menu.links;

        foreach (var label in new[] { "Mail", "Community", "Rate", "Video" })
            scene.Play(new MenuScriptEvent("button") { Section = "Others", Label = label });

        // Compares the whole list in order, so each label must open its own target, once, and
        // nothing besides.
        Assert.Equal([links.supportMail, links.communityChat, links.storePage, links.tutorialVideo], scene.Links.Opened);
    }

    [Fact]
    public void The_tutorial_rows_start_button_closes_the_window_and_shows_the_first_panel()
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));
        scene.Toggle.open();

        scene.Play(new MenuScriptEvent("button") { Section = "Others", Label = "Start" }).Seconds(0.3);

        // The start button has two effects, and both are checked after 0.3 seconds of scene time:
        // the first panel appears and the menu closes.
        Assert.True(scene.Menu.tutorial!.tut1!.ActiveSelf);
        Assert.False(scene.Toggle.isOpen);
    }

    [Fact]
    public void Each_other_app_has_its_key_and_an_unknown_key_opens_nothing()
    {
        using var scene = MenuScene.Start();
        var apps = scene.Menu.links.otherApps;

        foreach (var app in apps) scene.Menu.openApp(app.Key);
        scene.Menu.openApp("unknown");

        Assert.Equal(5, apps.Select(a => a.Key).Distinct().Count());
        // Equal lists also show that the unknown key, tried last, added no entry.
        Assert.Equal(apps.Select(a => a.Address), scene.Links.Opened);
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
        // openTutorial takes no argument, so the address under test is planted as its target. A
        // row expects either the address among the opened links or the log line, never both.
        scene.Menu.links.tutorialVideo = address;

        scene.Menu.openTutorial();

        Assert.Equal(opened, scene.Links.Opened.Contains(address));
        Assert.Equal(!opened, scene.Log.Contains("Link not opened"));
    }

    [Fact]
    public void A_link_the_system_refuses_is_reported_to_the_user()
    {
        // Here the address itself is acceptable but the system says no, which must end in a
        // notification and not pass silently.
        using var scene = MenuScene.Start(prepare: fakes => fakes.Links.Accepts = false);

        scene.Menu.sendMail();

        var toast = UINotificationManager.Find(scene.Host)!.GetComponent<Veloria.Menu.Toolkit.NotificationManager>()!;
        Assert.Equal("Link not opened", toast.Current?.Title);
    }
}
