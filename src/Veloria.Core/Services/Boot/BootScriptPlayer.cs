using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Services.Boot;

/// <summary>
/// Plays the boot events of a scripted run through the buttons a person would press: the hidden diagnostic
/// button, and the buttons of the diagnostic window. A press on a button that is not on screen is skipped
/// with an error line, as a person could not press it either.
/// </summary>
public sealed class BootScriptPlayer(IEnumerable<TimedBootEvent> events) : Component
{
    const double Tolerance = 1e-6;

    readonly Queue<TimedBootEvent> pending = new(events.OrderBy(e => e.Time));

    LoadScene Boot => RequireComponent<LoadScene>();

    protected internal override void Update()
    {
        while (pending.Count > 0 && pending.Peek().Time <= Time.Now + Tolerance) Play(pending.Dequeue().Action);
    }

    // The boot scene goes a moment after the fluid scene arrived; a press meant for it after that finds no button.
    protected internal override void OnDestroy()
    {
        foreach (var e in pending) Log.Error("Boot event \"" + e.Action + "\" at " + e.Time + " s skipped: the boot scene is gone");
    }

    public void Play(string action)
    {
        var boot = Boot;
        var button = action switch
        {
            "debug" => boot.debugButton,
            "start" => WindowButton(boot, BootScene.StartLabel),
            "reset" => WindowButton(boot, BootScene.ResetLabel),
            "export" => WindowButton(boot, BootScene.ExportLabel),
            _ => null,
        };
        if (button is not { ActiveInHierarchy: true } || button.GetComponent<UiButton>() is not { } press)
        {
            Log.Error("Boot event \"" + action + "\" skipped: that button is not on screen");
            return;
        }
        press.Click();
    }

    static SceneObject? WindowButton(LoadScene boot, string label) => boot.debugWindow?.FindChild(BootScene.ButtonsName)?.FindChild(label);
}
