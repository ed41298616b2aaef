/*
 * Draws the menu's overlays with ImGui, afresh on each call, from the current state of the scene
 * objects. Each overlay first works out its rectangle, then opens a window there or takes a global
 * draw list, and paints through a MenuPainter. Clicks and edits are handed to Act as callbacks on
 * the components. Floating buttons, toast and picker add their rectangles to the shared areas
 * list, while picker and modal set CoversScreen instead of, or besides, that. Early returns stand
 * before Begin and the font pushes, so that each Begin, End, push and pop stays paired.
 */
using System.Numerics;
using ImGuiNET;
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Desktop.Ui;

// What floats over the fluid: the menu button and its side buttons, the busy indicator, the toast, the
// colour picker and the modal dialog.
public sealed partial class MenuDrawer
{
    /// <summary>
    /// Chooses the drawing in DrawIcon; DrawFloatingButtons also tests for Menu, which gives way to
    /// an open window, and for Random, which carries the ring.
    /// </summary>
    enum Icon { Menu, Screenshot, Record, Random }

    (Vector2 Min, Vector2 Max)? pickerAnchor;

    /// <summary>
    /// Collects the visible buttons first, lets FloatingColumn place them all at once, then draws
    /// them. The lists shown, sizes, offsets and places share one index, so an entry added to or
    /// dropped from one must be matched in the others.
    /// </summary>
    void DrawFloatingButtons(UIStateMachineFluid host, MenuWindowToggle? toggle)
    {
        // Without a toggle the window counts as closed, so the menu button is still offered.
        var windowOpen = toggle?.isOpen ?? false;
        var shown = new List<(SceneObject Button, Icon Icon)>();
        foreach (var (button, icon) in new (SceneObject? Button, Icon Icon)[]
                 {
                     (host.guiObjectsOnSide.FirstOrDefault(b => b.Name == MenuCanvas.MenuButtonName), Icon.Menu),
                     (host.screenshotButton, Icon.Screenshot),
                     (host.recordButton, Icon.Record),
                     (host.randomButton, Icon.Random),
                 })
        {
            // Covers both a button that was not found and one that is inactive in the scene;
            // neither takes a slot in the column.
            if (button is not { ActiveInHierarchy: true }) continue;
            // The open window has its own close button in place of the menu button.
            if (icon == Icon.Menu && windowOpen) continue;
            shown.Add((button, icon));
        }
        // A button without a UiRect gets the width 48 and, below, the offset 0, so it still has a
        // place in the column.
        var sizes = shown.Select(b => U(b.Button.GetComponent<UiRect>()?.width ?? 48)).ToList();
        var offsets = shown.Select(b => (b.Button.GetComponent<UiRect>()?.localPosition.X ?? 0) * s).ToList();
        // Without the random button the ring takes its place in the column alone, a little smaller.
        var ring = host.GameObject.FindChild(MenuCanvas.RandomRingName)?.GetComponent<UiImage>();
        // True only when the ring is active but its button did not make it into shown. With the
        // button present, the ring takes that button's place further down instead.
        var ringAlone = ring is { GameObject.ActiveInHierarchy: true } && !shown.Any(b => b.Icon == Icon.Random);
        if (ringAlone)
        {
            // The ring is appended last, after all the buttons, which is what lets places[^1]
            // below stand for it.
            sizes.Add(U(30));
            offsets.Add(0);
        }
        // An entry of the result can be null, which means that the item at that index is not drawn
        // at all.
        var places = FloatingColumn.Place(screen, U(MenuTheme.FloatingMargin), U(10), sizes, offsets, windowArea);
        (Vector2 Min, Vector2 Max)? ringAt = ringAlone ? places[^1] : null;
        // Counts over shown and not over places, because places has one more entry when the ring
        // stands alone.
        for (var i = 0; i < shown.Count; i++)
        {
            var (button, icon) = shown[i];
            if (places[i] is not { } at) continue;
            DrawFloatingButton(button, icon, at.Min, at.Max, Visibility(button));
            // Keeps the rectangle under the button's scene name in the shared drawnNamed.
            drawnNamed[button.Name] = at;
            if (icon == Icon.Random) ringAt = at;
        }
        // The ring goes with its button: where the button is left out, so is the ring.
        if (ringAt is { } ringPlace) DrawRandomRing(ring, ringPlace);
    }

    /// <summary>
    /// Paints a full dim ring as the track and over it an accent arc for the filled share. It opens
    /// no window and so takes no input of its own.
    /// </summary>
    void DrawRandomRing(UiImage? ring, (Vector2 Min, Vector2 Max) at)
    {
        if (ring is not { GameObject.ActiveInHierarchy: true }) return;
        // Behind every window, so a dialog or card over the corner covers it like the button it rings.
        var painter = new MenuPainter(ImGui.GetBackgroundDrawList(), 1);
        var centre = (at.Min + at.Max) * 0.5f;
        // Half the width of the place plus a small gap, so the ring runs just outside the button's
        // edge.
        var radius = (at.Max.X - at.Min.X) * 0.5f + U(3);
        var thickness = Math.Max(2, U(3));
        painter.Ring(centre, radius, MenuTheme.Glass, thickness);
        // Out-of-range amounts are clamped, so the arc can't pass a full turn. At zero only the
        // track remains.
        var fill = Math.Clamp(ring.fillAmount, 0, 1);
        if (fill <= 0) return;
        // Clockwise from twelve o'clock, as a timer fills.
        var start = -MathF.PI / 2;
        // Screen y points down, so growing angles run clockwise. A fill of 0.25 ends at -π/2 + π/2
        // = 0, which is three o'clock.
        painter.List.PathArcTo(centre, radius, start, start + fill * MathF.PI * 2, 48);
        painter.List.PathStroke(ImGui.ColorConvertFloat4ToU32(MenuTheme.Accent), ImDrawFlags.None, thickness);
    }

    /// <summary>
    /// Gives the button an ImGui window of its own, so it can take clicks outside the menu window.
    /// The visibility becomes the painter's opacity after easing.
    /// </summary>
    void DrawFloatingButton(SceneObject button, Icon icon, Vector2 min, Vector2 max, float visibility)
    {
        // An almost invisible button gets no window and no entry in areas, so it can't be clicked
        // while faded out.
        if (visibility <= 0.01f) return;
        // The window is larger than the button so its shadow and round edge are not cut off.
        var room = new Vector2(U(12));
        // The window starts one room before the button and is two rooms larger, which keeps the
        // button centred in it.
        ImGui.SetNextWindowPos(min - room);
        ImGui.SetNextWindowSize(max - min + 2 * room);
        ImGui.Begin("##float-" + button.Name, Plain);
        var painter = new MenuPainter(ImGui.GetWindowDrawList(), EaseOut(visibility));
        var clicked = HitArea("##button", min, max, out var hovered, out var held);
        var centre = (min + max) * 0.5f;
        var radius = (max.X - min.X) * 0.5f;
        painter.SoftShadow(min, max, radius, U(8));
        painter.Circle(centre, radius, MenuTheme.Glass with { W = held ? 0.95f : 0.82f });
        // Half a pixel inside the disc's radius, so the stroke lies on the edge of the disc.
        painter.Ring(centre, radius - 0.5f, hovered ? MenuTheme.Accent.WithAlpha(0.8f) : MenuTheme.GlassEdge, Math.Max(1, U(1.2f)));
        DrawIcon(painter, icon, centre, radius * 0.46f, hovered ? MenuTheme.AccentBright : MenuTheme.TextPrimary, IndicatorAlpha(button));
        ImGui.End();
        // Records the button itself and not the larger window, so the shadow margin is not counted
        // as part of it.
        areas.Add((min, max));
        // Comes after End, so even a handler that runs at once does not run inside this window.
        if (clicked && button.GetComponent<UiButton>() is { } press) Act(press.Click);
    }

    // The record button's dot blinks while a recording runs.
    static float IndicatorAlpha(SceneObject button) =>
        button.FindChild(RecordingButtons.IndicatorName)?.GetComponent<UiImage>()?.color.W ?? 1;

    /// <summary>
    /// All shapes are multiples of r around the centre c, so an icon scales with its button. The
    /// indicator value affects only the dot of the record icon.
    /// </summary>
    void DrawIcon(MenuPainter painter, Icon icon, Vector2 c, float r, Vector4 ink, float indicator = 1)
    {
        // The floor of 1.5 keeps strokes visible when the interface is drawn very small.
        var line = Math.Max(1.5f, U(2f));
        switch (icon)
        {
            case Icon.Menu:
                // Three sliders with their knobs at different places.
                float[] knobs = [0.35f, -0.4f, 0.1f];
                // The rows lie at -0.72r, 0 and +0.72r. The knob factors times 1.4 give 0.49r,
                // -0.56r and 0.14r, all within the line's reach of r to either side.
                for (var i = 0; i < 3; i++)
                {
                    var y = c.Y + (i - 1) * r * 0.72f;
                    painter.Line(new Vector2(c.X - r, y), new Vector2(c.X + r, y), ink.WithAlpha(0.75f), line);
                    painter.Circle(new Vector2(c.X + knobs[i] * r * 1.4f, y), r * 0.22f, ink);
                }
                break;
            case Icon.Screenshot:
                // A camera: the body reaches from -0.7r to 0.75r, the lens sits near its middle,
                // and the bump from -0.95r to -0.7r stands on its top edge.
                painter.Outline(c - new Vector2(r, r * 0.7f), c + new Vector2(r, r * 0.75f), ink, r * 0.3f, line);
                painter.Ring(c + new Vector2(0, r * 0.03f), r * 0.38f, ink, line);
                painter.Rect(c + new Vector2(-r * 0.35f, -r * 0.95f), c + new Vector2(r * 0.35f, -r * 0.7f), ink, r * 0.1f);
                break;
            case Icon.Record:
                painter.Ring(c, r, ink, line);
                // The alpha comes from IndicatorAlpha, so only the dot blinks and the ring around
                // it stays steady.
                painter.Circle(c, r * 0.55f, new Vector4(1, 0.3f, 0.38f, indicator));
                break;
            case Icon.Random:
                painter.Outline(c - new Vector2(r * 0.85f), c + new Vector2(r * 0.85f), ink, r * 0.3f, line);
                // The five of a die. The outer pips reach 0.4r + 0.13r = 0.53r, well inside the
                // outline at 0.85r.
                foreach (var dot in new[] { new Vector2(-0.4f, -0.4f), new Vector2(0.4f, 0.4f), Vector2.Zero, new Vector2(0.4f, -0.4f), new Vector2(-0.4f, 0.4f) })
                    painter.Circle(c + dot * r, r * 0.13f, ink);
                break;
        }
    }

    /// <summary>
    /// Uses the foreground draw list, which ImGui paints over all windows, so the indicator shows
    /// above a dialog too and blocks no clicks.
    /// </summary>
    void DrawLoadingIcon(SceneObject? icon)
    {
        if (icon is not { ActiveInHierarchy: true }) return;
        var painter = new MenuPainter(ImGui.GetForegroundDrawList(), 1);
        var centre = screen * 0.5f;
        var radius = U(18);
        painter.Circle(centre, radius + U(10), MenuTheme.Glass);
        // Five radians a second make a turn in about 1.26 seconds. The remainder is taken while
        // the value is still a double, so the motion does not get coarse in float after a long
        // run.
        var start = (float)(ImGui.GetTime() * 5 % (Math.PI * 2));
        // The arc spans 1.4π, or 252 degrees; the gap that is left makes the turning visible.
        painter.List.PathArcTo(centre, radius, start, start + MathF.PI * 1.4f, 32);
        painter.List.PathStroke(ImGui.ColorConvertFloat4ToU32(MenuTheme.Accent), ImDrawFlags.None, U(3));
    }

    /// <summary>
    /// Measures the text first because the card's height, and with it the hidden position above the
    /// screen, depends on how many lines it wraps to.
    /// </summary>
    void DrawToast(NotificationManager? toasts, string id = "##toast")
    {
        if (toasts?.Current is not { } toast || toasts.Slide <= 0) return;
        var width = Math.Min(U(MenuTheme.ToastWidth), screen.X - 2 * U(MenuTheme.Margin));
        var pad = U(14);
        // U(18) is the column for the accent dot; textX below adds the same amount, so the two
        // must change together.
        var textWidth = width - 2 * pad - U(18);
        ImGui.PushFont(fonts.Small);
        // CalcTextSize measures with the font on top of the stack, hence the push around it. Empty
        // text counts as height 0, which also drops the gap below the title.
        var textHeight = toast.Text.Length > 0 ? ImGui.CalcTextSize(toast.Text, false, textWidth).Y : 0;
        ImGui.PopFont();
        var height = pad * 2 + fonts.BodyStrong.FontSize + (textHeight > 0 ? U(3) + textHeight : 0);
        var slid = EaseOut(toasts.Slide);
        // Moves from just above the screen to the margin. With height 60 and margin 20, slid = 0
        // gives -60, 0.5 gives -20 and 1 gives 20.
        var top = -height + (U(MenuTheme.FloatingMargin) + height) * slid;
        // Centred in what FreeWidth returns for this width, which need not be the whole screen.
        var min = new Vector2((FreeWidth(width) - width) * 0.5f, top);
        var max = min + new Vector2(width, height);

        // The window is larger than the toast so its shadow is not cut off.
        ImGui.SetNextWindowPos(min - new Vector2(U(24)));
        // Twice the U(24) taken off the position, so the margin is equal on all sides.
        ImGui.SetNextWindowSize(max - min + new Vector2(U(48)));
        // In front of the menu window: ImGui puts a new window that may not come to the front behind all others.
        ImGui.Begin(id, (Plain & ~ImGuiWindowFlags.NoBringToFrontOnFocus) | ImGuiWindowFlags.NoInputs);
        var painter = new MenuPainter(ImGui.GetWindowDrawList(), slid);
        var rounding = U(16);
        painter.SoftShadow(min, max, rounding, U(14));
        painter.Rect(min, max, MenuTheme.Glass with { W = 0.94f }, rounding);
        painter.Outline(min, max, MenuTheme.GlassEdge, rounding);
        painter.Circle(new Vector2(min.X + pad + U(4), min.Y + pad + fonts.BodyStrong.FontSize * 0.5f), U(4), MenuTheme.Accent);
        var textX = min.X + pad + U(18);
        painter.TextFit(fonts.BodyStrong, textX, min.Y + pad + fonts.BodyStrong.FontSize * 0.5f, textWidth, MenuTheme.TextPrimary, toast.Title);
        if (textHeight > 0)
        {
            ImGui.SetCursorScreenPos(new Vector2(textX, min.Y + pad + fonts.BodyStrong.FontSize + U(3)));
            ImGui.PushFont(fonts.Small);
            ImGui.PushStyleColor(ImGuiCol.Text, MenuTheme.TextSecondary.WithAlpha(slid));
            // Wraps at the same width that was measured above; another width could give more lines
            // than the card has room for.
            PushWrapAt(textX + textWidth);
            ImGui.TextUnformatted(toast.Text);
            ImGui.PopTextWrapPos();
            ImGui.PopStyleColor();
            ImGui.PopFont();
        }
        ImGui.End();
        areas.Add((min, max));
    }

    /// <summary>
    /// Places the panel by the swatch in pickerAnchor and closes it on Done, on Escape or on a
    /// press outside. Each change goes to the picker at once, so Done only closes and there is
    /// nothing to cancel.
    /// </summary>
    void DrawPicker(SceneObject? panel)
    {
        if (panel is not { ActiveInHierarchy: true } || panel.FindChild("Picker")?.GetComponent<ColorPicker>() is not { } picker) return;
        CoversScreen = true;
        var width = Math.Min(U(260), screen.X - 2 * U(MenuTheme.Margin));
        var pad = U(14);
        var rowHeight = U(30);
        var gap = U(12);
        // Stays pushed until after End, because the frame height read below depends on the current
        // font and must match the one the colour field is drawn with.
        ImGui.PushFont(fonts.Body);
        var fieldWidth = width - 2 * pad;
        // ImGui's picker is a square as wide as the item less its hue bar (one frame height) and the spacing
        // before it; the panel is sized to that square, so no empty band opens between it and the hex row.
        var hueBar = ImGui.GetFrameHeight();
        // With a field width of 232, a hue bar of 20 and a spacing of 4, the square is 208 high.
        // The lower limit keeps the height positive on a very narrow screen.
        var fieldHeight = Math.Max(hueBar, fieldWidth - hueBar - ImGui.GetStyle().ItemInnerSpacing.X);
        var height = pad + fieldHeight + gap + rowHeight + pad;
        // If no swatch has set the anchor yet, the panel hangs from the middle of the screen.
        var anchor = pickerAnchor ?? (screen * 0.5f, screen * 0.5f);
        // Lines up the right edges of panel and swatch, then keeps the panel on screen. The width
        // is capped by the same margins above, which keeps the clamp's lower limit from passing
        // its upper one.
        var x = Math.Clamp(anchor.Max.X - width, U(MenuTheme.Margin), screen.X - width - U(MenuTheme.Margin));
        var y = anchor.Max.Y + U(8);
        // Without room below, the panel goes above the swatch, and no higher than the top margin
        // even if it then covers the swatch.
        if (y + height > screen.Y - U(MenuTheme.Margin)) y = Math.Max(U(MenuTheme.Margin), anchor.Min.Y - U(8) - height);
        var min = new Vector2(x, y);
        var max = min + new Vector2(width, height);

        ImGui.SetNextWindowPos(min);
        ImGui.SetNextWindowSize(max - min);
        ImGui.Begin("##picker", Plain & ~ImGuiWindowFlags.NoBringToFrontOnFocus);
        var painter = new MenuPainter(ImGui.GetWindowDrawList(), 1);
        var rounding = U(18);
        painter.SoftShadow(min, max, rounding, U(16));
        // Opaque: the colours being judged must not mix with the fluid moving behind them.
        painter.Rect(min, max, MenuTheme.Glass with { W = 1 }, rounding);
        painter.Outline(min, max, MenuTheme.GlassEdge, rounding);

        ImGui.SetCursorScreenPos(min + new Vector2(pad));
        ImGui.SetNextItemWidth(fieldWidth);
        // The alpha is left out here and set to 1 again in picked, so a colour chosen in the field
        // is opaque.
        var rgb = new Vector3(picker.color.X, picker.color.Y, picker.color.Z);
        var flags = ImGuiColorEditFlags.NoSidePreview | ImGuiColorEditFlags.NoSmallPreview | ImGuiColorEditFlags.NoInputs
            | ImGuiColorEditFlags.NoLabel | ImGuiColorEditFlags.PickerHueBar | ImGuiColorEditFlags.NoAlpha;
        if (ImGui.ColorPicker3("##hsv", ref rgb, flags))
        {
            var picked = new Vector4(rgb, 1);
            Act(() => picker.Pick(picked));
        }
        var hex = MenuTexts.ColorHex(picker.color);
        var rowTop = max.Y - pad - rowHeight;
        ImGui.SetCursorScreenPos(new Vector2(min.X + pad, rowTop));
        // Font size plus twice this padding equals rowHeight, so the hex field is as tall as the
        // Done button beside it.
        ImGui.PushStyleVar(ImGuiStyleVar.FramePadding, new Vector2(U(10), (rowHeight - fonts.Body.FontSize) * 0.5f));
        ImGui.PushStyleVar(ImGuiStyleVar.FrameRounding, U(9));
        ImGui.SetNextItemWidth(width * 0.5f);
        // Returns true only on Enter, so half-typed values are not tried. Text that does not parse
        // leaves the colour as it was.
        if (ImGui.InputText("##hex", ref hex, 8, ImGuiInputTextFlags.CharsUppercase | ImGuiInputTextFlags.EnterReturnsTrue | ImGuiInputTextFlags.AutoSelectAll)
            && Simulation.HtmlColor.TryParse(hex, out var typed))
            Act(() => picker.Pick(typed));
        ImGui.PopStyleVar(2);
        var done = Pill(painter, "##done", new Vector2(max.X - pad - U(84), rowTop), max - new Vector2(pad), "Done", primary: true);
        // Must be asked before End, since it refers to the current window. The flags keep the
        // window hovered while one of its own items is active and count child windows as inside.
        var outside = ImGui.IsMouseClicked(ImGuiMouseButton.Left) && !ImGui.IsWindowHovered(ImGuiHoveredFlags.AllowWhenBlockedByActiveItem | ImGuiHoveredFlags.ChildWindows);
        ImGui.End();
        ImGui.PopFont();
        areas.Add((min, max));
        // Acted on only after End and PopFont, so the ImGui stacks are balanced even if closing
        // happens at once.
        if (done || outside || ImGui.IsKeyPressed(ImGuiKey.Escape)) Act(picker.Close);
    }

    /// <summary>
    /// Dims the whole screen and centres a card that grows with the description. Confirm and Cancel
    /// are passed on to the modal, which holds the texts as well as the reactions.
    /// </summary>
    void DrawModal(ModalWindowManager? modal)
    {
        if (modal == null || !modal.GameObject.ActiveInHierarchy) return;
        CoversScreen = true;
        // Serves both as opacity and as position, so the card fades and rises together.
        var shown = EaseOut(Visibility(modal.GameObject));
        var width = Math.Min(U(400), screen.X - 2 * U(20));
        var pad = U(22);
        ImGui.PushFont(fonts.Body);
        // An empty description takes no height, but the fixed gaps around it stay.
        var textHeight = modal.descriptionText.Length > 0 ? ImGui.CalcTextSize(modal.descriptionText, false, width - 2 * pad).Y : 0;
        ImGui.PopFont();
        var buttons = U(38);
        var height = pad + fonts.Title.FontSize + U(10) + textHeight + U(22) + buttons + pad;
        // The card starts U(24) below the centre and reaches it when shown is 1.
        var min = new Vector2((screen.X - width) * 0.5f, (screen.Y - height) * 0.5f + (1 - shown) * U(24));
        var max = min + new Vector2(width, height);

        // The window is the whole screen and not just the card, because it carries the dimming and
        // the click blocker.
        ImGui.SetNextWindowPos(Vector2.Zero);
        ImGui.SetNextWindowSize(screen);
        ImGui.Begin("##modal", Plain & ~ImGuiWindowFlags.NoBringToFrontOnFocus);
        var painter = new MenuPainter(ImGui.GetWindowDrawList(), shown);
        painter.Rect(Vector2.Zero, screen, MenuTheme.Dim);
        var rounding = U(22);
        painter.SoftShadow(min, max, rounding, U(22));
        painter.Rect(min, max, MenuTheme.Glass with { W = 0.97f }, rounding);
        painter.Outline(min, max, MenuTheme.GlassEdge, rounding);
        painter.Text(fonts.Title, min + new Vector2(pad), MenuTheme.TextPrimary, modal.titleText);
        if (textHeight > 0)
        {
            ImGui.SetCursorScreenPos(min + new Vector2(pad, pad + fonts.Title.FontSize + U(10)));
            ImGui.PushFont(fonts.Body);
            // ImGui draws this text and not the painter, so the fade has to be put into its colour
            // by hand.
            ImGui.PushStyleColor(ImGuiCol.Text, MenuTheme.TextSecondary.WithAlpha(shown * 1.3f));
            PushWrapAt(max.X - pad);
            ImGui.TextUnformatted(modal.descriptionText);
            ImGui.PopTextWrapPos();
            ImGui.PopStyleColor();
            ImGui.PopFont();
        }
        var buttonTop = max.Y - pad - buttons;
        // The buttons grow with their labels from a minimum width. They are laid out from the
        // right: first confirm, then cancel beside it.
        var confirmWidth = Math.Max(U(96), MenuPainter.Measure(fonts.BodyStrong, modal.confirmText).X + U(36));
        var cancelWidth = Math.Max(U(88), MenuPainter.Measure(fonts.BodyStrong, modal.cancelText).X + U(32));
        var confirmMin = new Vector2(max.X - pad - confirmWidth, buttonTop);
        if (Pill(painter, "##confirm", confirmMin, new Vector2(max.X - pad, buttonTop + buttons), modal.confirmText, primary: true)) Act(modal.Confirm);
        // An empty cancel text makes a dialog with a single button; the test comes first so that
        // no empty pill is drawn.
        if (modal.cancelText.Length > 0
            && Pill(painter, "##cancel", new Vector2(confirmMin.X - U(10) - cancelWidth, buttonTop), new Vector2(confirmMin.X - U(10), buttonTop + buttons), modal.cancelText, primary: false))
            Act(modal.Cancel);
        // Everything outside the card belongs to the dialog too: a stray click must not reach the fluid.
        // Submitted last, so the buttons above keep the hover.
        HitArea("##blocker", Vector2.Zero, screen, out _, out _);
        ImGui.End();
    }
}
