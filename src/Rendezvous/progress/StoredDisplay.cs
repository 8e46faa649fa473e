/*
 * Carries display settings between the key-value store, which holds whole numbers, and the live
 * settings object. Apply decodes every stored number, and where one is not on offer it logs a
 * warning and uses a default without correcting the store. Each setter updates the live setting
 * and then stores it in the encoding Apply expects, so a change to one side needs the same change
 * to the other. Text scale is also kept by the Gui, and both copies are written together.
 */
using Rendezvous.Platform;

namespace Rendezvous.Progress;

/// <summary>The display settings as the store keeps them, read when the game starts and written when the player changes one.</summary>
public static class StoredDisplay
{
    public const string FullscreenKey = "Display.Fullscreen";
    public const string VSyncKey = "Display.VSync";
    /// <summary>The frame cap in frames a second; -1 for none, absent for the usual 60.</summary>
    public const string FrameCapKey = "Display.FrameCap";
    public const string ReducedMotionKey = "Display.ReducedMotion";
    public const string CaptionsKey = "Display.Captions";
    public const string HighContrastKey = "Display.HighContrast";
    /// <summary>The text size in percent of the usual; absent for 100.</summary>
    public const string TextSizeKey = "Display.TextSize";
    /// <summary>The render scale in percent; absent for Auto.</summary>
    public const string RenderScaleKey = "Display.RenderScale";

    public static void Apply(App app)
    {
        var display = app.Services.Display;
        display.Fullscreen = Flag(app, FullscreenKey);
        display.VSync = Flag(app, VSyncKey);
        display.ReducedMotion = Flag(app, ReducedMotionKey);
        display.Captions = Flag(app, CaptionsKey);
        display.HighContrast = Flag(app, HighContrastKey);
        int percent = app.Store.GetInt(TextSizeKey);
        // A missing key reads as 0, so 0 means the usual size; a stored 125 becomes 1.25. The
        // lookup below compares floats exactly.
        float scale = percent == 0 ? 1f : percent / 100f;
        if (Array.IndexOf(DisplaySettings.TextScales, scale) < 0)
        {
            app.Log.Warning($"stored text size {percent} % (\"{TextSizeKey}\") is not one the game offers; using 100 %");
            scale = 1f;
        }
        display.TextScale = scale;
        app.Gui.TextScale = scale;
        int render = app.Store.GetInt(RenderScaleKey);
        // A stored 0 gives 0, the same value the fallback below uses for Auto.
        display.RenderScale = render / 100f;
        if (Array.IndexOf(DisplaySettings.RenderScales, display.RenderScale) < 0)
        {
            app.Log.Warning($"stored render scale {render} % (\"{RenderScaleKey}\") is not one the game offers; using Auto");
            display.RenderScale = 0f;
        }
        // The stored and live numbers differ: live 0 means no cap, but stored 0 already means an
        // absent key, so no cap is stored as -1.
        int cap = app.Store.GetInt(FrameCapKey);
        if (cap == 0) display.FrameCap = DisplaySettings.DefaultFrameCap;
        else if (cap == -1) display.FrameCap = 0;
        else if (Array.IndexOf(DisplaySettings.FrameCaps, cap) >= 0) display.FrameCap = cap;
        else
        {
            app.Log.Warning($"stored frame cap {cap} (\"{FrameCapKey}\") is not one the game offers; using {DisplaySettings.DefaultFrameCap}");
            display.FrameCap = DisplaySettings.DefaultFrameCap;
        }
    }

    /// <summary>
    /// An absent key reads as 0 and is off without a warning; a stored 2 is also off, but is
    /// logged.
    /// </summary>
    private static bool Flag(App app, string key)
    {
        int v = app.Store.GetInt(key);
        if (v is 0 or 1) return v == 1;
        app.Log.Warning($"stored \"{key}\" is {v}, neither 0 nor 1; it is off");
        return false;
    }

    public static void SetFullscreen(App app, bool on)
    {
        app.Services.Display.Fullscreen = on;
        app.Store.SetInt(FullscreenKey, on ? 1 : 0);
    }

    public static void SetVSync(App app, bool on)
    {
        app.Services.Display.VSync = on;
        app.Store.SetInt(VSyncKey, on ? 1 : 0);
    }

    public static void SetReducedMotion(App app, bool on)
    {
        app.Services.Display.ReducedMotion = on;
        app.Store.SetInt(ReducedMotionKey, on ? 1 : 0);
    }

    public static void SetCaptions(App app, bool on)
    {
        app.Services.Display.Captions = on;
        app.Store.SetInt(CaptionsKey, on ? 1 : 0);
    }

    public static void SetHighContrast(App app, bool on)
    {
        app.Services.Display.HighContrast = on;
        app.Store.SetInt(HighContrastKey, on ? 1 : 0);
    }

    /// <summary>
    /// A scale not on offer changes neither the live setting nor the store.
    /// </summary>
    public static void SetTextScale(App app, float scale)
    {
        if (Array.IndexOf(DisplaySettings.TextScales, scale) < 0) return;
        app.Services.Display.TextScale = scale;
        app.Gui.TextScale = scale;
        // Rounded because the cast alone cuts off the fraction: a product just under a whole
        // number would be stored one percent low, and Apply could then reject it.
        app.Store.SetInt(TextSizeKey, (int)MathF.Round(scale * 100));
    }

    public static void SetRenderScale(App app, float scale)
    {
        if (Array.IndexOf(DisplaySettings.RenderScales, scale) < 0) return;
        app.Services.Display.RenderScale = scale;
        app.Store.SetInt(RenderScaleKey, (int)MathF.Round(scale * 100));
    }

    public static void SetFrameCap(App app, int cap)
    {
        if (Array.IndexOf(DisplaySettings.FrameCaps, cap) < 0) return;
        app.Services.Display.FrameCap = cap;
        // No cap goes in as -1, since a stored 0 would come back as the default cap; 30 would be
        // stored unchanged.
        app.Store.SetInt(FrameCapKey, cap == 0 ? -1 : cap);
    }
}
