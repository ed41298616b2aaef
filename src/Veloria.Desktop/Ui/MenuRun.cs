using System.Numerics;
using Veloria.Engine;
using Veloria.Json;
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

    /// <summary>
    /// Writes the menu as it stands to <paramref name="path"/>: tab, window state and every row, and under "drawn"
    /// where the last frame drew the window and the floating buttons (window pixels from the top left).
    /// </summary>
    public static void WriteDump(EngineHost host, string path, ILog log, IReadOnlyDictionary<string, (Vector2 Min, Vector2 Max)> drawn)
    {
        var canvas = host.Find(UIStateMachineFluid.CanvasName);
        if (canvas?.GetComponent<UIStateMachineFluid>() is not { } menu || canvas.GetComponent<MenuWindowToggle>() is not { } toggle)
        {
            log.Error("Menu dump not written: this scene has no menu");
            return;
        }
        var dump = MenuDump.Describe(menu, toggle);
        var rectangles = new JsonObject();
        foreach (var (name, (min, max)) in drawn.OrderBy(d => d.Key, StringComparer.Ordinal))
            rectangles[name] = new JsonObject { ["x"] = min.X, ["y"] = min.Y, ["width"] = max.X - min.X, ["height"] = max.Y - min.Y };
        dump["drawn"] = rectangles;
        AtomicFile.WriteAllText(path, dump + "\n");
        log.Info("Menu written to " + path);
    }
}
