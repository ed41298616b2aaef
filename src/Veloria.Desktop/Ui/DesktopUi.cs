using System.Numerics;
using ImGuiNET;
using SDL;
using Veloria.Desktop.Sdl;
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Platform;
using Veloria.Services.Boot;
using static SDL.SDL3;

namespace Veloria.Desktop.Ui;

/// <summary>
/// The menu on the desktop: ImGui fed with the menu's share of the input, the tree drawn into ImGui, and
/// ImGui's output drawn over the window's picture. One frame is built in the present hook and drawn by
/// <see cref="Render"/>, which may draw it again for a late screenshot.
/// </summary>
public sealed unsafe class DesktopUi : IDisposable
{
    readonly SdlWindow window;
    readonly MenuInput input;
    readonly ILog log;
    readonly IntPtr context;
    readonly ImGuiRenderer renderer;
    readonly MenuFonts fonts;
    readonly MenuDrawer drawer;
    readonly SdlTextInput text;
    readonly ImGuiInputFeed feed = new();
    readonly Dictionary<ImGuiMouseCursor, IntPtr> cursors = [];
    ImGuiMouseCursor shownCursor = ImGuiMouseCursor.Arrow;
    EngineHost? host;
    bool built;

    public DesktopUi(SdlWindow window, MenuInput input, IResources resources, ILog log)
    {
        this.window = window;
        this.input = input;
        this.log = log;
        context = ImGui.CreateContext();
        ImGui.SetCurrentContext(context);
        var io = ImGui.GetIO();
        // The menu keeps no window layout between runs: everything is placed anew every frame.
        io.NativePtr->IniFilename = null;
        io.BackendFlags |= ImGuiBackendFlags.HasMouseCursors;
        renderer = new ImGuiRenderer(window.Gl);
        fonts = new MenuFonts(resources);
        drawer = new MenuDrawer(fonts);
        text = new SdlTextInput(window);
        MenuStyle.Apply(1);
    }

    /// <summary>Where the last built frame drew the menu window and the floating buttons, by object name.</summary>
    public IReadOnlyDictionary<string, (Vector2 Min, Vector2 Max)> Drawn => drawer.DrawnNamed;

    /// <summary>The scenes whose canvas is drawn; set once the host exists.</summary>
    public void Attach(EngineHost engine) => host = engine;

    /// <summary>Builds the menu's frame and runs what a person did with it; call in the present hook.</summary>
    public void BuildFrame(float deltaSeconds)
    {
        built = false;
        var canvas = host?.Find(UIStateMachineFluid.CanvasName);
        var boot = host?.Find(BootScene.CanvasName);
        if ((canvas ?? boot)?.GetComponent<UiCanvas>() is not { } ui) return;
        var (width, height) = window.PixelSize();
        if (width <= 0 || height <= 0) return;

        ImGui.SetCurrentContext(context);
        var scale = ui.scale;
        if (fonts.EnsureScale(scale)) renderer.UploadFonts(ImGui.GetIO().Fonts);
        MenuStyle.Apply(scale);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(width, height);
        io.DisplayFramebufferScale = Vector2.One;
        io.DeltaTime = Math.Max(deltaSeconds, 1e-4f);
        feed.Feed(io, input.MenuEvents, text.Take());

        ImGui.NewFrame();
        drawer.Draw(canvas, boot, scale, new Vector2(width, height), deltaSeconds);
        ImGui.Render();
        built = true;

        input.SetDrawnAreas(drawer.Areas, drawer.CoversScreen, io.WantTextInput);
        text.SetActive(io.WantTextInput);
        ShowCursor(ImGui.GetMouseCursor());
        foreach (var action in drawer.Actions.ToArray())
        {
            // A failing handler must not take the frame with it; the next action may be unrelated.
            try { action(); }
            catch (Exception e) when (e is not OutOfMemoryException) { log.Error(e.ToString()); }
        }
    }

    /// <summary>Draws the last built frame over the window's picture in <paramref name="framebuffer"/>.</summary>
    public void Render(uint framebuffer)
    {
        if (!built) return;
        ImGui.SetCurrentContext(context);
        var (width, height) = window.PixelSize();
        renderer.Render(ImGui.GetDrawData(), framebuffer, width, height);
    }

    void ShowCursor(ImGuiMouseCursor wanted)
    {
        if (wanted == shownCursor) return;
        shownCursor = wanted;
        var system = wanted switch
        {
            ImGuiMouseCursor.Hand => SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER,
            ImGuiMouseCursor.TextInput => SDL_SystemCursor.SDL_SYSTEM_CURSOR_TEXT,
            _ => SDL_SystemCursor.SDL_SYSTEM_CURSOR_DEFAULT,
        };
        if (!cursors.TryGetValue(wanted, out var cursor))
            cursors[wanted] = cursor = (IntPtr)SDL_CreateSystemCursor(system);
        // Where the system has no such cursor (an offscreen window) the old one stays.
        if (cursor != IntPtr.Zero) SDL_SetCursor((SDL_Cursor*)cursor);
    }

    public void Dispose()
    {
        text.Dispose();
        foreach (var cursor in cursors.Values)
            if (cursor != IntPtr.Zero) SDL_DestroyCursor((SDL_Cursor*)cursor);
        renderer.Dispose();
        ImGui.DestroyContext(context);
        fonts.Dispose();
    }
}
