/*
 * Paints the rows of a card and turns pointer and keyboard input into calls on the row's
 * components. DrawRow hands whole-row kinds to their own methods and otherwise picks the control
 * by which named child the row has. The control methods share a pattern: HitArea reports hover,
 * press and click for a rectangle, the painter draws the state read from the component, and
 * changes go through Act. Popups add their rectangle to the shared areas list, and a clicked
 * colour swatch leaves its place in pickerAnchor for DrawPicker.
 */
using System.Numerics;
using ImGuiNET;
using Veloria.Desktop.Gpu;
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Platform;

namespace Veloria.Desktop.Ui;

// One row of a section card: the heading, or a parameter's name on the left and its control on the right.
public sealed partial class MenuDrawer
{
    /// <summary>
    /// The rectangle is the full row. The kinds in the switch lay it out themselves; the others get
    /// a name on the left and a control of standard height at the right edge.
    /// </summary>
    void DrawRow(MenuPainter painter, SceneObject row, RowKind kind, Vector2 min, Vector2 max)
    {
        switch (kind)
        {
            case RowKind.Heading:
                DrawHeading(painter, row, min, max);
                return;
            case RowKind.Player:
                DrawPlayer(painter, row, min, max);
                return;
            case RowKind.Links:
                DrawLinks(painter, row, min, max);
                return;
            case RowKind.Gallery:
                DrawGallery(painter, row, min, max);
                return;
        }

        var pad = U(MenuTheme.CardPadding);
        var innerWidth = max.X - min.X - 2 * pad;
        // An inner width of 400 asks for 224. The limits keep controls usable in a narrow card and
        // stop them from stretching in a wide one.
        var controlWidth = Math.Clamp(innerWidth * 0.56f, U(150), U(250));
        var centreY = (min.Y + max.Y) * 0.5f;
        // Measured back from the right padding, so the controls of all such rows end on the same
        // line whatever their width.
        var controlMin = new Vector2(max.X - pad - controlWidth, centreY - U(MenuTheme.ControlHeight) * 0.5f);
        var controlMax = new Vector2(max.X - pad, centreY + U(MenuTheme.ControlHeight) * 0.5f);

        // The name gets what the control leaves, less a gap, and is fitted to that so it can't run
        // under the control.
        if (row.Child<UiText>("ParamName") is { } name)
            painter.TextFit(fonts.Body, min.X + pad, centreY, controlMin.X - (min.X + pad) - U(10), MenuTheme.TextPrimary.WithAlpha(0.88f), name.text);

        // The first match wins and the rest are not looked at, so the order decides for a row that
        // has several of these children. A row with none of them shows only its name.
        if (row.Child<UiSlider>("Slider") is { } slider) DrawSlider(painter, slider, row.Child<UiText>("ParamValue"), controlMin, controlMax);
        else if (row.Child<UiToggle>("Toggle") is { } toggle) DrawSwitch(painter, toggle, controlMax);
        else if (row.Child<HorizontalSelector>("Dropdown") is { } selector)
        {
            // An inactive selector is one with nothing to offer; the row then shows a faint hint
            // where the control would be.
            if (selector.GameObject.ActiveSelf) DrawSelector(painter, selector, controlMin, controlMax);
            else painter.TextFit(fonts.Body, controlMin.X + U(10), centreY, controlMax.X - controlMin.X - U(10), MenuTheme.TextFaint, NothingToChoose(row));
        }
        else if (row.Child<ImageSelector>("Selector") is { } images) DrawImageSelector(painter, images, controlMin, controlMax);
        else if (row.Child<ColorChooser>("ChoosenColor") is { } chooser) DrawColor(painter, chooser, controlMin, controlMax);
        else if (row.FindChild("Ok") is { } ok) DrawButton(painter, ok, controlMin, controlMax);
        else if (row.Child<UiInputField>("InputField") is { } field) DrawInput(painter, field, controlMin, controlMax);
    }

    // A list without choices says so instead of leaving a gap; the preset list is empty until one is saved.
    static string NothingToChoose(SceneObject row) =>
        row.ChildText("ParamName") == UIStateMachineFluid.PresetChooserName ? "No saved presets yet" : "No choices";

    /// <summary>
    /// The whole heading is one hit area. A click only triggers the heading's UiButton; the folding
    /// itself is not done here, and the arrow follows the rotation found in the scene.
    /// </summary>
    void DrawHeading(MenuPainter painter, SceneObject heading, Vector2 min, Vector2 max)
    {
        var pad = U(MenuTheme.CardPadding);
        var clicked = HitArea("##heading", min, max, out var hovered, out _);
        var centreY = (min.Y + max.Y) * 0.5f;
        // The arrow's target angle is read from the scene, with -90 when there is no image.
        // Animate then turns it there instead of letting it jump.
        var arrowRotation = heading.FindChild("Image")?.GetComponent<UiRect>()?.rotation ?? -90;
        var turned = Animate(heading, arrowRotation, 0.15f);
        if (heading.Child<UiText>("HeadingText") is { } title)
            painter.TextFit(fonts.Heading, min.X + pad, centreY, max.X - min.X - 3 * pad, MenuTheme.TextPrimary, title.text);
        painter.Chevron(new Vector2(max.X - pad - U(6), centreY), U(11), turned,
            hovered ? MenuTheme.TextPrimary : MenuTheme.TextSecondary, Math.Max(1.5f, U(1.8f)));
        if (clicked && heading.GetComponent<UiButton>() is { } button) Act(button.Click);
    }

    /// <summary>
    /// Treats slider.value as a share from 0 to 1 of the track. The row of pixels is divided into
    /// the track, inset by the knob's radius at both ends, and a column of fixed width for the
    /// value text.
    /// </summary>
    void DrawSlider(MenuPainter painter, UiSlider slider, UiText? valueText, Vector2 min, Vector2 max)
    {
        var valueWidth = U(40);
        var knob = U(8.5f);
        var trackMin = new Vector2(min.X + knob, (min.Y + max.Y) * 0.5f - U(2));
        // Takes off the value column, the gap and the knob's radius, so the knob at 1 still stays
        // clear of the number.
        var trackMax = new Vector2(max.X - valueWidth - U(8) - knob, trackMin.Y + U(4));
        // At least 1, because the pointer position is divided by it below.
        var trackWidth = Math.Max(1, trackMax.X - trackMin.X);

        var fraction = slider.value;
        // Reaches U(6) above and below the control, so the thin track is easier to grab.
        HitArea("##slider", new Vector2(min.X, min.Y - U(6)), new Vector2(trackMax.X + knob, max.Y + U(6)), out var hovered, out var held);
        if (held && slider.interactable)
        {
            // With the track starting at 100 and 200 wide, a pointer at 150 gives 0.25. Past
            // either end the value stays at 0 or 1 while the drag goes on.
            var dragged = Math.Clamp((ImGui.GetIO().MousePos.X - trackMin.X) / trackWidth, 0, 1);
            // The knob follows the pointer at once; the value is stored by the change the drag makes.
            if (Math.Abs(dragged - slider.value) > 1e-5f || ImGui.IsItemActivated()) Act(() => slider.Slide(dragged));
            fraction = dragged;
        }
        // A slider that can't be changed is drawn faint; the condition above ignores drags on it.
        var inert = slider.interactable ? 1 : 0.4f;
        var knobX = trackMin.X + trackWidth * fraction;
        var radius = (trackMax.Y - trackMin.Y) * 0.5f;
        painter.Rect(trackMin, trackMax, MenuTheme.Track.WithAlpha(inert), radius);
        painter.Rect(trackMin, new Vector2(knobX, trackMax.Y), MenuTheme.Accent.WithAlpha(inert), radius);
        var centre = new Vector2(knobX, (trackMin.Y + trackMax.Y) * 0.5f);
        // The halo's size: full while held, half on hover, gone otherwise, with Animate smoothing
        // the change.
        var grow = Animate(slider, held ? 1 : hovered ? 0.5f : 0, 0.1f);
        if (grow > 0.01f) painter.Circle(centre, knob + U(5) * grow, MenuTheme.Accent.WithAlpha(0.22f * grow * inert));
        painter.Circle(centre + new Vector2(0, U(1)), knob, MenuTheme.Shadow);
        painter.Circle(centre, knob, new Vector4(1, 1, 1, inert));

        if (valueText != null)
        {
            var textWidth = MenuPainter.Measure(fonts.BodyStrong, valueText.text).X;
            // Right-aligned by starting one text width before the edge. Text wider than its column
            // starts at the column's left and is fitted to it.
            painter.TextFit(fonts.BodyStrong, max.X - Math.Min(textWidth, valueWidth), (min.Y + max.Y) * 0.5f, valueWidth, MenuTheme.TextSecondary, valueText.text);
        }
    }

    /// <summary>
    /// Only the right end and the bottom of the control area are needed, because the switch has a
    /// fixed size and sits at the right edge.
    /// </summary>
    void DrawSwitch(MenuPainter painter, UiToggle toggle, Vector2 controlMax)
    {
        var size = new Vector2(U(44), U(26));
        // Half the difference in height is taken off the bottom, which centres the switch in the
        // control's height.
        var max = new Vector2(controlMax.X, controlMax.Y - (U(MenuTheme.ControlHeight) - size.Y) * 0.5f);
        var min = max - size;
        var clicked = HitArea("##switch", min - new Vector2(U(8)), max + new Vector2(U(4)), out var hovered, out _);
        // Without an enabled SwitchAnimation the duration is 0, so the switch is meant to change
        // without sliding.
        var slides = toggle.GetComponent<SwitchAnimation>() is { Enabled: true };
        var on = Animate(toggle, toggle.isOn ? 1 : 0, slides ? 0.12f : 0);
        var radius = size.Y * 0.5f;
        painter.Rect(min, max, MenuTheme.Mix(hovered ? MenuTheme.ControlHover : MenuTheme.Track, MenuTheme.Accent, on), radius);
        var knob = radius - U(3);
        // For a switch of 44 by 26 the radius is 13, so the knob's centre moves from 13 to 31 from
        // the left as on goes from 0 to 1. The track's colour blends by the same value.
        var centre = new Vector2(min.X + radius + (size.X - 2 * radius) * on, (min.Y + max.Y) * 0.5f);
        painter.Circle(centre + new Vector2(0, U(1)), knob, MenuTheme.Shadow);
        painter.Circle(centre, knob, new Vector4(1, 1, 1, 1));
        if (clicked) Act(toggle.Click);
    }

    /// <summary>"‹ value ›": arrows step through the titles; the title opens the whole list.</summary>
    void DrawSelector(MenuPainter painter, HorizontalSelector selector, Vector2 min, Vector2 max)
    {
        // The height also serves as the width of the arrows, so both ends are squares and the
        // title gets what lies between.
        var height = max.Y - min.Y;
        painter.Rect(min, max, MenuTheme.Control, height * 0.5f);
        var arrow = height;
        if (ArrowButton(painter, "##prev", min, new Vector2(min.X + arrow, max.Y), 180)) Act(selector.Prev);
        if (ArrowButton(painter, "##next", new Vector2(max.X - arrow, min.Y), max, 0)) Act(selector.Next);

        var titleMin = new Vector2(min.X + arrow, min.Y);
        var titleMax = new Vector2(max.X - arrow, max.Y);
        var open = HitArea("##title", titleMin, titleMax, out var hovered, out _);
        painter.TextCentred(fonts.BodyStrong, (titleMin + titleMax) * 0.5f, hovered ? MenuTheme.TextPrimary : MenuTheme.TextPrimary.WithAlpha(0.9f),
            selector.CurrentTitle, titleMax.X - titleMin.X - U(4));
        var popup = "choices" + Id(selector);
        // OpenPopup is called once on the click, while BeginPopup below runs on each draw with the
        // same name and tells whether the list is still open.
        if (open) ImGui.OpenPopup(popup);
        ImGui.SetNextWindowPos(new Vector2(min.X, max.Y + U(4)));
        // Minimum and maximum width are equal, so the list is exactly as wide as the control. It
        // grows with its items up to U(320) and scrolls beyond that.
        ImGui.SetNextWindowSizeConstraints(new Vector2(max.X - min.X, 0), new Vector2(max.X - min.X, U(320)));
        // EndPopup may only follow a BeginPopup that returned true, so the return here must stay
        // without it.
        if (!ImGui.BeginPopup(popup)) return;
        RecordPopupArea();
        for (var i = 0; i < selector.items.Count; i++)
        {
            // A copy for the callback. The loop variable is shared by all passes, so a callback
            // run later would see its final value instead of this item's.
            var position = i;
            ImGui.PushFont(i == selector.index ? fonts.BodyStrong : fonts.Body);
            // The part after ## is not shown but makes the ID differ, so two items with the same
            // title can both be chosen. Selectable closes the popup by itself.
            if (ImGui.Selectable(selector.items[i] + "##" + i, i == selector.index)) Act(() => selector.Select(position));
            ImGui.PopFont();
        }
        ImGui.EndPopup();
    }

    /// <summary>
    /// Draws a chevron turned by the given degrees, 0 for right and 180 for left, with a disc
    /// behind it on hover. The caller decides what a click does.
    /// </summary>
    bool ArrowButton(MenuPainter painter, string id, Vector2 min, Vector2 max, float degrees)
    {
        var clicked = HitArea(id, min, max, out var hovered, out var held);
        var centre = (min + max) * 0.5f;
        if (hovered) painter.Circle(centre, (max.Y - min.Y) * 0.42f, held ? MenuTheme.Track : MenuTheme.ControlHover);
        painter.Chevron(centre, U(10), degrees, hovered ? MenuTheme.TextPrimary : MenuTheme.TextSecondary, Math.Max(1.5f, U(1.8f)));
        return clicked;
    }

    /// <summary>
    /// Arrows step through the pictures, and the preview between them opens a popup with all of
    /// them in two columns.
    /// </summary>
    void DrawImageSelector(MenuPainter painter, ImageSelector selector, Vector2 min, Vector2 max)
    {
        var height = max.Y - min.Y;
        if (ArrowButton(painter, "##left", min, new Vector2(min.X + height, max.Y), 180)) Act(selector.onClickLeft);
        if (ArrowButton(painter, "##right", new Vector2(max.X - height, min.Y), max, 0)) Act(selector.onClickRight);
        var previewMin = new Vector2(min.X + height + U(2), min.Y + U(1));
        var previewMax = new Vector2(max.X - height - U(2), max.Y - U(1));
        var open = HitArea("##preview", previewMin, previewMax, out var hovered, out _);
        // With nothing selected the picture is null, and DrawPicture shows its numbered tile
        // instead.
        DrawPicture(painter, selector.curSelected?.picture, selector.selectionIndex, selector.images.Count, previewMin, previewMax);
        if (hovered) painter.Outline(previewMin, previewMax, MenuTheme.TextPrimary.WithAlpha(0.5f), U(7), Math.Max(1, U(1.2f)));

        var popup = "pictures" + Id(selector);
        // An empty list opens no popup, so there is never an empty frame to dismiss.
        if (open && selector.images.Count > 0) ImGui.OpenPopup(popup);
        var tile = new Vector2(U(104), U(30));
        const int Columns = 2;
        // Set from the right edge of the control, as the popup is usually wider than the preview;
        // its left edge is two tiles plus U(30) before that edge.
        ImGui.SetNextWindowPos(new Vector2(max.X - (tile.X * Columns + U(30)), max.Y + U(4)));
        if (!ImGui.BeginPopup(popup)) return;
        RecordPopupArea();
        // A popup is a window with its own draw list. The row's painter would draw into the card
        // behind it.
        var list = new MenuPainter(ImGui.GetWindowDrawList(), 1);
        for (var i = 0; i < selector.images.Count; i++)
        {
            // Only odd positions continue the line, so five pictures give rows of two, two and
            // one.
            if (i % Columns != 0) ImGui.SameLine();
            // Read before the button is submitted, because that moves the cursor on to the next
            // item.
            var at = ImGui.GetCursorScreenPos();
            var position = i;
            // Unlike Selectable, InvisibleButton does not close the popup, so several pictures can
            // be tried in a row.
            if (ImGui.InvisibleButton("##pick" + i, tile)) Act(() => selector.select(position));
            DrawPicture(list, selector.images[i], i, selector.images.Count, at, at + tile);
            // The selected tile keeps its accent outline on hover too. The hover test below refers
            // to the last item, which is still the button, as DrawPicture only draws.
            if (i == selector.selectionIndex) list.Outline(at, at + tile, MenuTheme.Accent, U(7), Math.Max(1.5f, U(2)));
            else if (ImGui.IsItemHovered()) list.Outline(at, at + tile, MenuTheme.TextPrimary.WithAlpha(0.5f), U(7), 1);
        }
        ImGui.EndPopup();
    }

    // A picture from the GPU layer; until the pictures ship, a neutral tile that names the position.
    void DrawPicture(MenuPainter painter, ITexture? picture, int index, int count, Vector2 min, Vector2 max)
    {
        var rounding = U(7);
        // Anything that is not a GlImage, or one not yet created, falls through to the neutral
        // tile.
        if (picture is GlImage image && image.IsCreated)
        {
            // Pictures are stored bottom row first, as OpenGL keeps them.
            painter.List.AddImageRounded((IntPtr)image.Texture, min, max, new Vector2(0, 1), new Vector2(1, 0),
                ImGui.ColorConvertFloat4ToU32(new Vector4(1, 1, 1, painter.Opacity)), rounding);
            return;
        }
        painter.Rect(min, max, MenuTheme.Control, rounding);
        // Counted from one for the reader: index 0 of 5 shows as "1 / 5".
        painter.TextCentred(fonts.Small, (min + max) * 0.5f, MenuTheme.TextSecondary, (index + 1) + " / " + count);
    }

    /// <summary>
    /// Shows the colour as hex text and as a swatch; a click on either asks the chooser to open the
    /// picker.
    /// </summary>
    void DrawColor(MenuPainter painter, ColorChooser chooser, Vector2 min, Vector2 max)
    {
        var swatchMax = max;
        var swatchMin = new Vector2(max.X - U(54), min.Y);
        // Extends U(60) to the left of the swatch, so the hex text belongs to the click area.
        var clicked = HitArea("##swatch", swatchMin - new Vector2(U(60), 0), swatchMax, out var hovered, out _);
        // The image's colour goes first; the chooser's own value is used only when there is no
        // image.
        var color = chooser.colorImage?.color ?? chooser.choosenColor;
        var hex = MenuTexts.ColorHex(color);
        var hexWidth = MenuPainter.Measure(fonts.BodyStrong, hex).X;
        painter.TextFit(fonts.BodyStrong, swatchMin.X - U(10) - hexWidth, (min.Y + max.Y) * 0.5f, hexWidth + 1, MenuTheme.TextSecondary, hex);
        var rounding = U(8);
        // Drawn opaque whatever alpha the colour has, so the card does not show through the
        // swatch.
        painter.Rect(swatchMin, swatchMax, color with { W = 1 }, rounding);
        painter.Outline(swatchMin, swatchMax, hovered ? MenuTheme.TextPrimary.WithAlpha(0.7f) : new Vector4(1, 1, 1, 0.22f), rounding, Math.Max(1, U(1.2f)));
        if (clicked)
        {
            // Set before the click is passed on, because DrawPicker reads it to place the panel.
            // It stays set until another swatch is clicked.
            pickerAnchor = (swatchMin, swatchMax);
            Act(chooser.onClickChooseColor);
        }
    }

    void DrawButton(MenuPainter painter, SceneObject ok, Vector2 min, Vector2 max)
    {
        var label = ok.GetComponent<ButtonManager>()?.buttonText ?? "";
        // The width follows the label between U(92) and the whole control. DrawRow gives at least
        // U(150), which keeps the limits in order; Math.Clamp throws when they are reversed.
        var width = Math.Clamp(MenuPainter.Measure(fonts.BodyStrong, label).X + U(32), U(92), max.X - min.X);
        var buttonMin = new Vector2(max.X - width, min.Y);
        // The pill is drawn in any case; without a UiButton a click has no effect.
        if (Pill(painter, "##button", buttonMin, max, label, primary: false) && ok.GetComponent<UiButton>() is { } button) Act(button.Click);
    }

    /// <summary>A rounded button with a label: filled with the accent when primary, outlined otherwise.</summary>
    bool Pill(MenuPainter painter, string id, Vector2 min, Vector2 max, string label, bool primary)
    {
        var clicked = HitArea(id, min, max, out var hovered, out var held);
        var rounding = (max.Y - min.Y) * 0.5f;
        // One brightness for all states: 0 at rest, 0.6 on hover, 1 when held. The outlined form
        // then has a fill alpha of 0.12, 0.204 or 0.26.
        var lit = held ? 1 : hovered ? 0.6f : 0;
        if (primary)
        {
            painter.Rect(min, max, MenuTheme.Mix(MenuTheme.Accent, MenuTheme.AccentBright, lit * 0.5f), rounding);
            painter.TextCentred(fonts.BodyStrong, (min + max) * 0.5f, new Vector4(0.1f, 0.05f, 0.16f, 1), label, max.X - min.X - U(8));
        }
        else
        {
            painter.Rect(min, max, MenuTheme.Accent.WithAlpha(0.12f + 0.14f * lit), rounding);
            painter.Outline(min, max, MenuTheme.Accent.WithAlpha(0.55f + 0.3f * lit), rounding, Math.Max(1, U(1.2f)));
            painter.TextCentred(fonts.BodyStrong, (min + max) * 0.5f, MenuTheme.Mix(MenuTheme.AccentBright, MenuTheme.TextPrimary, lit), label, max.X - min.X - U(8));
        }
        return clicked;
    }

    /// <summary>
    /// An ImGui text field with a Save button beside it. Changes are passed to the component as
    /// they are typed, and Enter or Save submits.
    /// </summary>
    void DrawInput(MenuPainter painter, UiInputField field, Vector2 min, Vector2 max)
    {
        var saveWidth = U(64);
        var fieldMax = new Vector2(max.X - saveWidth - U(8), max.Y);
        var rounding = U(9);
        var id = "##input" + Id(field);
        ImGui.SetCursorScreenPos(min);
        ImGui.PushFont(fonts.Body);
        // Twice this padding plus the font size gives the control's height, so field and button
        // are equally tall.
        ImGui.PushStyleVar(ImGuiStyleVar.FramePadding, new Vector2(U(10), (max.Y - min.Y - fonts.Body.FontSize) * 0.5f));
        ImGui.PushStyleVar(ImGuiStyleVar.FrameRounding, rounding);
        ImGui.SetNextItemWidth(fieldMax.X - min.X);
        var text = field.text;
        // A limit below 1 is raised to 1, since a negative one would become a huge number when
        // cast to uint.
        var entered = ImGui.InputText(id, ref text, (uint)Math.Max(1, field.characterLimit), ImGuiInputTextFlags.EnterReturnsTrue);
        // Refers to the item just submitted, so it has to come before the Save button.
        var focused = ImGui.IsItemActive();
        ImGui.PopStyleVar(2);
        ImGui.PopFont();
        // Passed on before the submit below, so an edit made in the same frame reaches the
        // component first.
        if (text != field.text)
        {
            var typed = text;
            Act(() => field.Type(typed));
        }
        // The placeholder is painted over the empty field and goes away as soon as the field is
        // active.
        if (!focused && text.Length == 0)
            painter.TextFit(fonts.Body, min.X + U(10), (min.Y + max.Y) * 0.5f, fieldMax.X - min.X - U(20), MenuTheme.TextFaint, field.placeholder);
        // The pill stands left of the || so that it is always drawn; the other way round it would
        // be skipped in the frame where Enter is pressed.
        if (Pill(painter, "##save", new Vector2(max.X - saveWidth, min.Y), max, "Save", primary: true) || entered) Act(field.Submit);
    }

    /// <summary>
    /// From left to right: a round play or pause button, the time, and a progress bar that can also
    /// be used to seek.
    /// </summary>
    void DrawPlayer(MenuPainter painter, SceneObject row, Vector2 min, Vector2 max)
    {
        var pad = U(MenuTheme.CardPadding);
        var centreY = (min.Y + max.Y) * 0.5f;
        var radius = U(14);
        var centre = new Vector2(min.X + pad + radius, centreY);
        // The state is read from the scene: an active Pause child means playing. The same test
        // picks the symbol and the button that gets the click.
        var playing = row.FindChild("Pause") is { ActiveSelf: true };
        var button = (playing ? row.FindChild("Pause") : row.FindChild("Play"))?.GetComponent<UiButton>();
        var clicked = HitArea("##play", centre - new Vector2(radius), centre + new Vector2(radius), out var hovered, out _);
        painter.Circle(centre, radius, hovered ? MenuTheme.AccentBright : MenuTheme.Accent);
        var ink = new Vector4(0.1f, 0.05f, 0.16f, 1);
        if (playing)
        {
            // Half the width and half the height of a bar, which is why the width is doubled below
            // while the height is used upwards and downwards.
            var bar = new Vector2(U(2.2f), U(6));
            painter.Rect(centre + new Vector2(-U(4.5f), -bar.Y), centre + new Vector2(-U(4.5f) + bar.X * 2, bar.Y), ink, U(1));
            painter.Rect(centre + new Vector2(U(4.5f) - bar.X * 2, -bar.Y), centre + new Vector2(U(4.5f), bar.Y), ink, U(1));
        }
        else
            painter.List.AddTriangleFilled(centre + new Vector2(-U(4), -U(6)), centre + new Vector2(U(6.5f), 0), centre + new Vector2(-U(4), U(6)),
                ImGui.ColorConvertFloat4ToU32(ink with { W = painter.Opacity }));
        if (clicked && button != null) Act(button.Click);

        // A missing or empty time shows as "0:00", so the place next to the button is never blank.
        var time = row.Child<UiText>("ParamValue")?.text ?? "";
        var timeX = centre.X + radius + U(10);
        painter.TextFit(fonts.BodyStrong, timeX, centreY, U(48), MenuTheme.TextSecondary, time.Length > 0 ? time : "0:00");
        var trackMin = new Vector2(timeX + U(52), centreY - U(2));
        var trackMax = new Vector2(max.X - pad, centreY + U(2));
        // Without a Fill image the bar is empty. The bar shows this amount and not the seek
        // slider's value.
        var fill = row.Child<UiImage>("Fill")?.fillAmount ?? 0;
        painter.Rect(trackMin, trackMax, MenuTheme.Track, U(2));
        painter.Rect(trackMin, new Vector2(trackMin.X + (trackMax.X - trackMin.X) * Math.Clamp(fill, 0, 1), trackMax.Y), MenuTheme.Accent, U(2));
        if (row.Child<UiSlider>("Slider") is { } seek)
        {
            // As high as the whole row, because the bar itself is too thin to hit easily.
            HitArea("##seek", new Vector2(trackMin.X, min.Y), new Vector2(trackMax.X, max.Y), out _, out var held);
            // Seeks on the press and then only while the pointer moves sideways. Holding it still
            // sends nothing, so the position is not set again on each frame.
            if (held && ImGui.IsItemActivated() || held && ImGui.GetIO().MouseDelta.X != 0)
            {
                var position = Math.Clamp((ImGui.GetIO().MousePos.X - trackMin.X) / Math.Max(1, trackMax.X - trackMin.X), 0, 1);
                Act(() => seek.Slide(position));
            }
        }
    }

    /// <summary>
    /// Reads the current window, so it must be called between BeginPopup and EndPopup; elsewhere it
    /// would record another window's rectangle.
    /// </summary>
    void RecordPopupArea() => areas.Add((ImGui.GetWindowPos(), ImGui.GetWindowPos() + ImGui.GetWindowSize()));
}
