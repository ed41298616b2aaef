/*
 * Checks the menu toolkit's building blocks: copying an object tree, the notification queue, the
 * modal dialog and the horizontal selector. The copy test needs only a bare scene from
 * TestPlatform, and the selector needs no scene at all. Notifications and dialogs are found in a
 * running MenuScene, whose clock has to be advanced for them to slide in, wait and close.
 */
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Menu;

public class ToolkitTests
{
    [Fact]
    public void A_copy_takes_children_settings_and_active_flags_but_no_listeners()
    {
        using var fakes = new TestPlatform();
        var scene = fakes.CreateScene();
        var template = scene.CreateObject("Row");
        template.AddComponent(new SectionName { sectionName = "Bloom" });
        var slider = template.CreateChild("Slider").AddComponent(new UiSlider { value = 0.25f });
        // This listener throws, so if it were copied along with the slider, the Slide call on the
        // copy would fail the test.
        slider.onValueChanged.AddListener(_ => throw new InvalidOperationException("a template's listener ran"));
        template.CreateChild("Hidden").SetActive(false);
        var parent = scene.CreateObject("Panel");

        var copy = UiObjects.Instantiate(template, parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal("Bloom", copy.GetComponent<SectionName>()!.sectionName);
        Assert.Equal(["Slider", "Hidden"], copy.Children.Select(c => c.Name));
        Assert.False(copy.FindChild("Hidden")!.ActiveSelf);
        var copied = copy.Child<UiSlider>("Slider")!;
        Assert.NotSame(slider, copied);
        // Sliding the copy must leave the template at 0.25, which shows that the two do not share
        // their value.
        copied.Slide(0.5f);
        Assert.Equal(0.25f, slider.value);
    }

    [Fact]
    public void Notifications_wait_their_turn_and_each_leaves_after_a_few_seconds()
    {
        using var scene = MenuScene.Start();
        var host = UINotificationManager.Find(scene.Host)!;
        var toasts = scene.Host.Find(UINotificationManager.ObjectName)!.GetComponent<NotificationManager>()!;

        host.Notify("", "One", "first");
        host.Notify("", "Two", "second");
        host.Notify("", "Three", "third");

        Assert.Equal("One", toasts.Current?.Title);
        Assert.Equal(["Two", "Three"], toasts.Waiting.Select(t => t.Title));
        // One turn is sliding in, being shown and sliding out; the extra 0.05 s steps past the
        // change to the next notification.
        scene.Seconds(NotificationManager.ShownSeconds + 2 * NotificationManager.SlideSeconds + 0.05);
        Assert.Equal("Two", toasts.Current?.Title);
        // Two more full turns cover "Two" and "Three", after which nothing is left to show.
        scene.Seconds(2 * (NotificationManager.ShownSeconds + 2 * NotificationManager.SlideSeconds));
        Assert.Null(toasts.Current);
    }

    [Fact]
    public void A_dialog_action_belongs_to_its_own_showing()
    {
        using var scene = MenuScene.Start();
        var dialogs = ModalDialogues.Find(scene.Host)!;
        var window = dialogs.GetComponent<ModalWindowManager>()!;
        var applied = 0;

        dialogs.showDialog("LWP Quality", "text", "CANCEL", "APPLY!", () => applied++);
        window.Confirm();
        scene.Seconds(0.5);
        // This showing passes no action. Confirming it must not run the action of the earlier
        // dialog, so the count stays at 1.
        dialogs.showDialog("File formats", "text", "CANCEL", "GOT IT");
        window.Confirm();

        Assert.Equal(1, applied);
        Assert.Equal(("File formats", "CANCEL", "GOT IT"), (window.titleText, window.cancelText, window.confirmText));
    }

    [Fact]
    public void A_selector_wraps_at_both_ends()
    {
        var selector = new HorizontalSelector();
        selector.items.AddRange(["a", "b", "c"]);
        var seen = new List<int>();
        selector.onValueChanged.AddListener(seen.Add);

        // The selector starts at index 0, so Prev wraps to 2, Next wraps to 0 and the last Next
        // gives 1.
        selector.Prev();
        selector.Next();
        selector.Next();

        Assert.Equal([2, 0, 1], seen);
    }
}
