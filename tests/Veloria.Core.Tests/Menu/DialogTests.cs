/*
 * Checks the modal dialogs: their exact texts, what each answer stores, and that one dialog leaves
 * nothing behind for the next. ModalDialogues fills a single ModalWindowManager on its own scene
 * object, so the dialogs share that window and its confirm listeners. Tests open a dialog by
 * script event, by direct call or by pressing a button, then inspect the window and the
 * preferences.
 */
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Tests.Menu;

public class DialogTests
{
    /// <summary>
    /// The texts are compared character for character, including trailing spaces and spelling, so a
    /// wording change in a dialog must be repeated here.
    /// </summary>
    [Theory]
    [InlineData(nameof(ModalDialogues.AnimateButStopped), "Scene freezed",
        "You enabled an animation parameter but the hole scene is freezed. Make sure to click the \"Play\" button on the top right side to unfreeze. ", "IGNORE", "GOT IT")]
    [InlineData(nameof(ModalDialogues.musicFormatHint), "File formats",
        "The following file formats are supported: \n- mp3, ogg, wav", "CANCEL", "GOT IT")]
    [InlineData(nameof(ModalDialogues.micPermissons), "Microphone permission",
        "In order to use the microphone as audio source, please allow Veloria to use the microphone. This can be done in your system's sound or privacy settings.", "CANCEL", "GOT IT")]
    [InlineData(nameof(ModalDialogues.lwpLowQuality), "LWP Quality",
        "We recommend choosing \"Low\" quality when setting live wallpaper. When you change settings, you have to reapply the live wallpaper.", "CANCEL", "APPLY!")]
    [InlineData(nameof(ModalDialogues.warningRecording), "Not valid",
        "Sorry - changing this is not possible while recording! Please stop recording before chaning to another audio source. ", "CANCEL", "GOT IT")]
    [InlineData(nameof(ModalDialogues.authHintMusic), "Check permissions!",
        "Veloria is not allowed to read this file. Check that your user may read it, or choose another one.", "CANCEL", "GOT IT")]
    public void Every_dialog_opens_the_modal_window_with_its_exact_texts(string dialog, string title, string text, string cancel, string confirm)
    {
        using var scene = MenuScene.Start();
        var window = Window(scene);

        scene.Play(new MenuScriptEvent("dialog") { Show = dialog });

        Assert.True(window.isOn);
        Assert.Equal((title, text, cancel, confirm), (window.titleText, window.descriptionText, window.cancelText, window.confirmText));
    }

    /// <summary>
    /// Cancel is the button labelled IGNORE in this dialog, and it alone sets the hint to 1;
    /// confirming leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData("cancel", 1)]
    [InlineData("confirm", 0)]
    public void Only_ignoring_the_frozen_scene_dialog_remembers_the_hint(string choice, int hint)
    {
        using var scene = MenuScene.Start();
        ModalDialogues.Find(scene.Host)!.AnimateButStopped();

        scene.Play(new MenuScriptEvent("dialog") { Choice = choice });

        Assert.Equal(hint, scene.Preferences.Int(MenuKeys.AnimateButStoppedHint));
    }

    [Fact]
    public void The_wallpaper_dialogs_confirm_action_does_not_run_for_a_later_dialog()
    {
        using var scene = MenuScene.Start();
        var dialogs = ModalDialogues.Find(scene.Host)!;
        var window = Window(scene);

        dialogs.lwpLowQuality();
        // Counted while the wallpaper dialog is still open, to prove that it did attach an action
        // which could leak.
        var wallpaperActions = window.onConfirm.ListenerCount;
        window.Confirm();
        scene.Seconds(0.5);
        dialogs.musicFormatHint();

        // One listener for the wallpaper dialog, none for the next. A leftover one would apply the
        // wallpaper when the file format hint is confirmed.
        Assert.Equal((1, 0), (wallpaperActions, window.onConfirm.ListenerCount));
    }

    [Fact]
    public void The_first_apply_of_the_wallpaper_asks_about_quality_and_later_ones_do_not()
    {
        // The Live Wallpaper section belongs to the behaviour tab, so that tab has to be selected
        // before the menu is built.
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));
        scene.Toggle.open();
        var window = Window(scene);

        scene.Play(new MenuScriptEvent("button") { Section = "Live Wallpaper", Label = "Apply" });
        // The hint is already 1 while the window is open, so showing the question is enough to use
        // it up, whatever the answer.
        Assert.Equal(("LWP Quality", 1), (window.titleText, scene.Preferences.Int(MenuKeys.WallpaperHint)));
        window.Cancel();
        scene.Seconds(0.5);

        scene.Play(new MenuScriptEvent("button") { Section = "Live Wallpaper", Label = "Apply" });
        Assert.False(window.isOn);
    }

    /// <summary>
    /// Looked up through ModalDialogues because the window component sits on the same object.
    /// </summary>
    static ModalWindowManager Window(MenuScene scene) => ModalDialogues.Find(scene.Host)!.GetComponent<ModalWindowManager>()!;
}
