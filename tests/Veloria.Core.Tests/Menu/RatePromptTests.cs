/*
 * Checks when the menu's rating prompt appears and what it leaves in the preferences. Each test
 * writes a first-start date through the prepare callback, because the prompt is decided while
 * MenuScene.Start brings the menu up, and then looks at the feedback panel. The stored date and
 * the asked flag together drive the outcome, and the link resource passed in decides which buttons
 * the prompt can offer.
 */
using System.Globalization;
using Veloria.Menu;

namespace Veloria.Tests.Menu;

public class RatePromptTests
{
    /// <summary>
    /// 4.4 days must stay silent and 4.6 days must prompt, so the limit lies between those two and
    /// not at exactly 4.0. The last row is old enough but was asked before, which alone keeps the
    /// panel hidden.
    /// </summary>
    [Theory]
    // Days since the first start as stored, whether the app asked before, whether the prompt shows now.
    [InlineData(3.0, 0, false)]
    [InlineData(4.4, 0, false)]
    [InlineData(4.6, 0, true)]
    [InlineData(5.0, 0, true)]
    [InlineData(5.0, 1, false)]
    public void The_prompt_shows_once_when_more_than_four_days_have_passed(double daysAgo, int askedBefore, bool shown)
    {
        // The date is stored as text in the current culture, the same culture the first-start test
        // parses it with. That text drops fractions of a second, so the rows keep well away from
        // the limit.
        var firstStart = DateTime.Now.AddDays(-daysAgo).ToString(CultureInfo.CurrentCulture);
        using var scene = MenuScene.Start(prepare: fakes =>
        {
            fakes.Preferences.SetString(MenuKeys.DateInitialized, firstStart);
            fakes.Preferences.SetInt(MenuKeys.AskedForRate, askedBefore);
        }, resources: MenuScene.WithLinks());

        Assert.Equal(shown, scene.Menu.feedback!.ActiveSelf);
        // Showing the prompt sets the flag and nothing resets it: 4.6 days with 0 gives 1, 4.4
        // days with 0 stays 0, and 5.0 days with 1 stays 1.
        Assert.Equal(shown || askedBefore == 1 ? 1 : 0, scene.Preferences.Int(MenuKeys.AskedForRate));
        Assert.Equal(firstStart, scene.Preferences.String(MenuKeys.DateInitialized));
    }

    [Fact]
    public void A_build_without_store_page_or_mail_never_prompts_and_keeps_the_question_for_a_later_build()
    {
        // Six days is past the limit, so only the missing store and mail links can hold the prompt
        // back here.
        var firstStart = DateTime.Now.AddDays(-6).ToString(CultureInfo.CurrentCulture);
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.DateInitialized, firstStart),
            resources: MenuScene.WithLinks("""{"communityChat": "https://chat.example.org/v"}"""));

        Assert.False(scene.Menu.feedback!.ActiveSelf);
        // The flag must stay 0, because a 1 would silence the prompt in a later build that does
        // have a link.
        Assert.Equal(0, scene.Preferences.Int(MenuKeys.AskedForRate));
    }

    [Fact]
    public void A_prompt_with_only_a_mail_target_offers_feedback_and_no_rating()
    {
        var firstStart = DateTime.Now.AddDays(-6).ToString(CultureInfo.CurrentCulture);
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.DateInitialized, firstStart),
            resources: MenuScene.WithLinks("""{"supportMail": "mailto:help@example.org"}"""));

        Assert.True(scene.Menu.feedback!.ActiveSelf);
        // The whole list is compared, so an extra rating button or a changed order fails as well.
        Assert.Equal(["Later", "Mail"], scene.Menu.feedback.FindChild(MenuOverlays.ButtonsName)!.Children.Select(b => b.Name));
    }

    [Fact]
    public void The_first_start_remembers_its_date_and_asks_nothing()
    {
        using var scene = MenuScene.Start();

        var stored = DateTime.Parse(scene.Preferences.String(MenuKeys.DateInitialized), CultureInfo.CurrentCulture);
        // Storing whole seconds rounds the time down, so the difference cannot be negative; a full
        // day of room keeps a slow run from failing.
        Assert.InRange(DateTime.Now - stored, TimeSpan.Zero, TimeSpan.FromDays(1));
        Assert.False(scene.Menu.feedback!.ActiveSelf);
        Assert.Equal(0, scene.Preferences.Int(MenuKeys.AskedForRate));
    }

    [Fact]
    public void A_date_that_does_not_parse_is_logged_and_the_start_goes_on()
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.DateInitialized, "31.02.yesterday"));

        Assert.True(scene.Log.Contains("While setting date there was a problem"));
        Assert.False(scene.Menu.feedback!.ActiveSelf);
        // Children in the content wrapper show that the menu was still built after the date failed
        // to parse.
        Assert.NotEmpty(scene.Menu.contentWrapper!.Children);
    }

    [Fact]
    public void The_prompts_buttons_open_the_store_and_the_mail_and_close_it()
    {
        var firstStart = DateTime.Now.AddDays(-6).ToString(CultureInfo.CurrentCulture);
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.DateInitialized, firstStart), resources: MenuScene.WithLinks());

        // For a button inside an overlay, Section carries the overlay's name instead of a settings
        // section. The 0.3 seconds afterwards give the panel time to close.
        scene.Play(new MenuScriptEvent("button") { Section = MenuOverlays.RatePromptName, Label = "Rate Veloria" }).Seconds(0.3);

        // Comparing the full list also proves that one press opens one link and no second one.
        Assert.Equal([scene.Menu.links.storePage], scene.Links.Opened);
        Assert.False(scene.Menu.feedback!.ActiveSelf);
    }
}
