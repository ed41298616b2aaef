using Veloria.Engine;
using Veloria.Menu;
using Veloria.Platform;
using Veloria.Services;
using Veloria.Storage;

namespace Veloria.Desktop.Ui;

/// <summary>The menu's part of a scripted run: its events from the input file, and the dump after the last frame.</summary>
public static class MenuRun
{
    /// <summary>Gives the menu events to the canvas, which plays them as the run's clock reaches them; false while there is no canvas yet.</summary>
    public static bool Attach(EngineHost host, IReadOnlyList<TimedMenuEvent> events)
    {
        var canvas = host.Find(UIStateMachineFluid.CanvasName);
        if (canvas == null) return false;
        canvas.AddComponent(new MenuScriptPlayer(events));
        return true;
    }

    /// <summary>Writes the menu as it stands to <paramref name="path"/>: tab, window state and every row.</summary>
    public static void WriteDump(EngineHost host, string path, ILog log)
    {
        var canvas = host.Find(UIStateMachineFluid.CanvasName);
        if (canvas?.GetComponent<UIStateMachineFluid>() is not { } menu || canvas.GetComponent<MenuWindowToggle>() is not { } toggle)
        {
            log.Error("Menu dump not written: this scene has no menu");
            return;
        }
        AtomicFile.WriteAllText(path, MenuDump.Describe(menu, toggle) + "\n");
        log.Info("Menu written to " + path);
    }
}
