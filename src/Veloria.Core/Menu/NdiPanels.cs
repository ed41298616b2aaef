/*
 * Builds the two NDI cards on the canvas and hands them to the menu host through ndiUI and
 * ndiInfo. In the set-up card, the source selector and the preview image are given the same
 * receiver.
 */
using Veloria.Engine;
using Veloria.Menu.Toolkit;
using Veloria.Ndi;

namespace Veloria.Menu;

/// <summary>The NDI set-up panel (source list and preview) and the NDI information panel, cards over the fluid.</summary>
public static class NdiPanels
{
    public const string PanelName = "NdiPanel", InfoName = "NdiInfo", SourcesName = "Sources", PreviewName = "Preview";

    /// <summary>The card objects whose buttons a scripted run can press.</summary>
    public static readonly string[] Cards = [PanelName, InfoName];

    public static void Build(SceneObject canvas, UIStateMachineFluid host, NdiReceiver receiver, bool canSend)
    {
        host.ndiCanSend = canSend;
        var panel = MenuOverlays.Card(canvas, PanelName, NdiTexts.PanelTitle, NdiTexts.PanelText);
        var sources = MenuOverlays.Add(panel, SourcesName);
        var dropdown = sources.AddComponent(new UiDropdown());
        var selector = sources.AddComponent(new SourceSelector { _dropdown = dropdown, _receiver = receiver });
        // The index passed by the event is dropped, since the selector already holds the dropdown;
        // that is why the dropdown is created first.
        dropdown.onValueChanged.AddListener(_ => selector.OnChangeValue());
        var preview = MenuOverlays.Add(panel, PreviewName, new UiImage());
        preview.AddComponent(new SetReceiverImage { _receiver = receiver });
        MenuOverlays.Button(panel, "Done", "Done", () => MenuOverlays.Hide(panel), primary: true);
        host.ndiUI = panel;

        // The runtime is passed on only when a platform exists and its NDI is available, otherwise
        // null. The text is composed here, once per build.
        var info = MenuOverlays.Card(canvas, InfoName, NdiTexts.AboutTitle, NdiTexts.About(canvas.Host.Platform?.Ndi is { IsAvailable: true } ndi ? ndi.Runtime : null));
        MenuOverlays.Button(info, "Done", "Done", () => MenuOverlays.Hide(info), primary: true);
        host.ndiInfo = info;
    }
}
