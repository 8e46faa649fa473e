/*
 * Builds two pages of the settings, one for key bindings and one for display options. Each Build
 * method lays out a window on a screen panel, adds the page component to that panel, stores the
 * created controls in the page's fields and wires their events to the page's methods, so the page
 * is usable only once Build has returned it. Positions are plain offsets from an anchor on the
 * window. Both builders place the window twice: first at a base size, then again once the text of
 * its rows has been measured.
 */
using Rendezvous.Frontend;
using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>The settings' controls page: the actions in two columns, each with the button of its key.</summary>
public static class ControlsPanelBuilder
{
    private const float Width = 860, Height = 620, Row = 58, Top = 100;

    public static ControlsPage Build(Scene scene, GameObject canvas, Color dim)
    {
        var panel = UiKit.Screen(scene, canvas, "ControlsPanel", dim);
        var boxImage = UiKit.Box(scene, panel, "Window", 0.5f, 0.5f, 0, 0, Width, Height, Color.FromHex("2e2748"), 20);
        var box = boxImage.GameObject;
        UiKit.Label(scene, box, "Title", Strings.Get("settings.controls"), 0.5f, 0f, 0, 26, 400, 60, size: 40, bold: true);
        var page = panel.AddComponent(new ControlsPage());
        // Rounds up so an odd count puts the extra action on the left: 7 actions give 4 and 3.
        int perColumn = (KeyBindings.Actions.Length + 1) / 2;
        var buttons = new Button[KeyBindings.Actions.Length];
        for (int i = 0; i < KeyBindings.Actions.Length; i++)
        {
            var action = KeyBindings.Actions[i];
            // The left column spans 40 to 425 (label and gap 255, button 130), and the right one
            // starts at 440 and ends at 825, inside the width of 860.
            float left = i < perColumn ? 40 : Width / 2 + 10;
            float y = Top + (i % perColumn) * Row;
            UiKit.Label(scene, box, action.Name + "Label", action.Label, 0f, 0f, left, y, 250, 48, size: 20, align: TextAlign.Left);
            // The lambda below needs its own copy, because a for loop shares one i among its
            // closures and each click would otherwise pass the array's length.
            int index = i;
            buttons[i] = UiKit.Button(scene, box, action.Name + "Key", InputNames.Of(action.Default), 0f, 0f, left + 255, y, 130, 48,
                () => page.Begin(index), UiKit.AccentDark, labelSize: 20);
        }
        // The page gets the buttons in the order of KeyBindings.Actions, so the index passed to
        // Begin fits both arrays.
        page.KeyButtons = buttons;
        var toggle = scene.Create("ToggleWalk", box).AddComponent(new Toggle
        {
            Label = Strings.Get("controls.toggleWalk"), LabelSize = 19,
            Color = new Color(1, 1, 1, 0.08f), CornerRadius = 12,
        });
        // At a larger text size its long label takes two lines, and the switch and the page grow for them.
        float scale = scene.App.Services.Display.TextScale, size = 19 * scale, width = Width - 80;
        // The subtracted terms keep part of the width from the text. At scale 1.5 the size is 28.5
        // and about 702 of the 780 remain for the label. At scale 1 or below nothing is estimated
        // and the label counts as one line.
        int lines = scale > 1f ? TextEstimate.Lines(toggle.Label, size * 1.04f, width - 1.4f * size * 1.4f - size * 0.5f - 8, out _) : 1;
        // The growth beyond the normal height of 48. Two lines at size 28.5 give 34.2 + 28.5 + 12
        // - 48 = 26.7.
        float extra = lines > 1 ? size * 1.2f * (lines - 1) + size + 12 - 48 : 0;
        toggle.WrapLabel = lines > 1;
        toggle.At(0.5f, 0f, 0, Top + perColumn * Row + 2, width, 48 + Math.Max(0, extra));
        extra = Math.Max(0, extra);
        // The window grows by the same amount as the switch. The two buttons at the foot are
        // anchored to the bottom edge, while the notice is measured from the top and must add the
        // growth itself.
        boxImage.At(0.5f, 0.5f, 0, 0, Width, Height + extra);
        toggle.ValueChanged += _ => page.OnChangeToggleWalk();
        page.ToggleWalk = toggle;
        page.Notice = UiKit.Label(scene, box, "Notice", "", 0.5f, 0f, 0, Top + perColumn * Row + 52 + extra, Width - 60, 36, size: 18,
            color: new Color(1, 1, 1, 0.75f));
        UiKit.Button(scene, box, "DefaultsButton", Strings.Get("controls.defaults"), 0.5f, 1f, -120, -30, 220, 56, page.OnClickDefaults, UiKit.Muted, labelSize: 22);
        UiKit.Button(scene, box, "DoneButton", Strings.Get("common.done"), 0.5f, 1f, 120, -30, 200, 56, page.OnClickClose, UiKit.Accent, labelSize: 24);
        return page;
    }
}

/// <summary>The settings' display page: full screen, vsync and the frame cap.</summary>
public static class DisplayPanelBuilder
{
    // Short enough to stand clear of the test banner across the top of a 720-line window.
    private const float PageHeight = 660, BannerRoom = 20;

    public static DisplayPage Build(Scene scene, GameObject canvas, Color dim)
    {
        var panel = UiKit.Screen(scene, canvas, "DisplayPanel", dim);
        var boxImage = UiKit.Box(scene, panel, "Window", 0.5f, 0.5f, 0, BannerRoom, 600, PageHeight, Color.FromHex("2e2748"), 20);
        var box = boxImage.GameObject;
        UiKit.Label(scene, box, "Title", Strings.Get("settings.display"), 0.5f, 0f, 0, 14, 400, 60, size: 40, bold: true);
        var page = panel.AddComponent(new DisplayPage());
        // Switches are 52 high and 56 apart. A new row must respect the fixed offsets below: the
        // last switch ends at 348 and the first choice starts at 358.
        page.FullscreenToggle = Row(scene, box, "FullscreenToggle", Strings.Get("display.fullscreen"), 72, page.OnChangeFullscreen);
        page.VSyncToggle = Row(scene, box, "VSyncToggle", Strings.Get("display.vsync"), 128, page.OnChangeVSync);
        page.ReducedMotionToggle = Row(scene, box, "ReducedMotionToggle", Strings.Get("display.reducedMotion"), 184, page.OnChangeReducedMotion);
        page.CaptionsToggle = Row(scene, box, "CaptionsToggle", Strings.Get("display.captions"), 240, page.OnChangeCaptions);
        page.HighContrastToggle = Row(scene, box, "HighContrastToggle", Strings.Get("display.highContrast"), 296, page.OnChangeHighContrast);
        // A cap of 0 stands for no limit and gets its own text. The entries keep the order of
        // FrameCaps, so a selected index can be looked up there.
        page.FrameCapDropdown = Choice(scene, box, "FrameCap", Strings.Get("display.frameCap"), 358, DisplaySettings.FrameCaps.Select(c => c == 0 ? Strings.Get("display.noCap") : DisplaySettings.CapName(c)), page.OnChangeFrameCap);
        page.TextSizeDropdown = Choice(scene, box, "TextSize", Strings.Get("display.textSize"), 415, DisplaySettings.TextScales.Select(DisplaySettings.TextScaleName), page.OnChangeTextSize);
        page.WindowSizeDropdown = Choice(scene, box, "WindowSize", Strings.Get("display.windowSize"), 472, [], page.OnChangeWindowSize);
        // This row ends at 583 and the Done button's top is at 592 in a page 660 high, so another
        // row does not fit without a taller page.
        page.RenderScaleDropdown = Choice(scene, box, "RenderScale", Strings.Get("display.renderScale"), 529, DisplaySettings.RenderScales.Select(RenderScaleName), page.OnChangeRenderScale);
        UiKit.Button(scene, box, "DoneButton", Strings.Get("common.done"), 0.5f, 1f, 0, -12, 200, 56, page.OnClickClose, UiKit.Accent, labelSize: 24);
        // At a larger text size the page widens to the widest of its rows.
        var toggles = new[] { page.FullscreenToggle, page.VSyncToggle, page.ReducedMotionToggle, page.CaptionsToggle, page.HighContrastToggle };
        // Widths are read back from the placed switches. Rows of 480 keep the page at 600, and
        // rows of 540 widen it to 660.
        float rows = toggles.Max(t => t.OffsetMax.X - t.OffsetMin.X), width = MathF.Max(600, rows + 120);
        // Every switch as wide as the widest, so they stand in one even column.
        foreach (var toggle in toggles) toggle.At(0.5f, 0f, 0, toggle.OffsetMin.Y, rows, 52);
        // A choice needs its label, its dropdown and 140 more: margins of 60 on both sides and a
        // gap of 20. A label of 250 with a dropdown of 300 gives 690.
        foreach (var drop in new[] { page.FrameCapDropdown, page.TextSizeDropdown, page.WindowSizeDropdown, page.RenderScaleDropdown })
            width = MathF.Max(width, drop.OffsetMax.X - drop.OffsetMin.X + ChoiceLabelWidth(scene) + 140);
        // Runs last, when the width is final; dropdowns hang from the right edge and so move
        // outwards with it.
        boxImage.At(0.5f, 0.5f, 0, BannerRoom, width, PageHeight);
        return page;
    }

    // The widest label of the choices, so every choice's label has the same room.
    private static float ChoiceLabelWidth(Scene scene) =>
        new[] { "display.frameCap", "display.textSize", "display.windowSize", "display.renderScale" }
            .Max(key => MathF.Max(250, UiKit.LabelWidth(scene, Strings.Get(key), 26)));

    /// <summary>
    /// A scale of 0 means automatic, so it is named here and not passed on for formatting.
    /// </summary>
    private static string RenderScaleName(float scale) => scale == 0 ? Strings.Get("display.renderAuto") : DisplaySettings.RenderScaleName(scale);

    /// <summary>
    /// Places a label at the left and a dropdown at the right of one row. The callback receives no
    /// value, so the page has to read the choice from the dropdown it was given.
    /// </summary>
    private static Dropdown Choice(Scene scene, GameObject box, string name, string label, float y, IEnumerable<string> options, Action changed)
    {
        UiKit.Label(scene, box, name + "Label", label, 0f, 0f, 60, y, ChoiceLabelWidth(scene), 54, size: 26, align: TextAlign.Left);
        var drop = scene.Create(name + "Dropdown", box).AddComponent(new Dropdown { Color = UiKit.AccentDark, CornerRadius = 12, LabelSize = 24 });
        drop.Options.AddRange(options);
        // The window sizes come when the page opens; the widest a screen gives sets the room.
        var widest = drop.Options.Count > 0 ? drop.Options : [DisplaySettings.SizeName((3840, 2160))];
        // Sized by the longest option, or by a 3840 by 2160 entry when the list is still empty, so
        // options filled in later have room.
        drop.At(1f, 0f, -60, y, UiKit.DropdownWidth(scene, widest, 24, 220, 54), 54);
        // The click sound is skipped when no MenuManager exists, and the change is applied either
        // way.
        drop.ValueChanged += _ => { MenuManager.instance?.ButtonClickSound(); changed(); };
        return drop;
    }

    private static Toggle Row(Scene scene, GameObject box, string name, string label, float y, Action changed)
    {
        var toggle = scene.Create(name, box).AddComponent(new Toggle { Label = label, LabelSize = 24, Color = new Color(1, 1, 1, 0.08f), CornerRadius = 12 });
        toggle.At(0.5f, 0f, 0, y, UiKit.ToggleWidth(scene, label, 24, 480, 52), 52);
        toggle.ValueChanged += _ => { changed(); MenuManager.instance?.ButtonClickSound(); };
        return toggle;
    }
}
