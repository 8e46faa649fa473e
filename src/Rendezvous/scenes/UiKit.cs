using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>Small builders for the game's user interface, so every screen shares one look.</summary>
public static class UiKit
{
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.16f, 0.88f);
    public static readonly Color Accent = Color.FromHex("e8577a");
    public static readonly Color AccentDark = Color.FromHex("4a6fd1");
    public static readonly Color Muted = Color.FromHex("55607a");
    public static readonly Color TextColor = Color.FromHex("f4f1ee");

    public static GameObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var go = scene.Create(name);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }

    /// <summary>An empty full-size container, for grouping without drawing.</summary>
    public static GameObject Group(Scene scene, GameObject parent, string name, bool active = true)
    {
        var go = scene.Create(name, parent);
        go.AddComponent<Widget>().Fill();
        go.SetActive(active);
        return go;
    }

    /// <summary>A full-screen panel that takes the pointer, so nothing behind it can be clicked.</summary>
    public static GameObject Screen(Scene scene, GameObject parent, string name, Color color, bool active = false)
    {
        var go = scene.Create(name, parent);
        go.AddComponent(new Image { Color = color, BlocksPointer = true }).Fill();
        go.SetActive(active);
        return go;
    }

    public static Image Box(Scene scene, GameObject parent, string name, float ax, float ay, float x, float y, float w, float h, Color color, float radius = 14)
    {
        var go = scene.Create(name, parent);
        var image = go.AddComponent(new Image { Color = color, CornerRadius = radius, BlocksPointer = true });
        image.At(ax, ay, x, y, w, h);
        return image;
    }

    public static Text Label(Scene scene, GameObject parent, string name, string content, float ax, float ay, float x, float y, float w, float h,
        float size = 24, TextAlign align = TextAlign.Center, Color? color = null, bool bold = false)
    {
        var go = scene.Create(name, parent);
        var text = go.AddComponent(new Text { Content = content, FontSize = size, Align = align, Color = color ?? TextColor, Bold = bold });
        text.At(ax, ay, x, y, w, h);
        return text;
    }

    /// <summary>
    /// The width a one-line label needs to show whole at the player's text size, with the room at its
    /// ends that grown text keeps. Measured with the window's font and with the headless measure, so
    /// the window and the tests both see it fit.
    /// </summary>
    public static float LabelWidth(Scene scene, string label, float size)
    {
        float s = size * scene.App.Services.Display.TextScale;
        return MathF.Max(TextEstimate.Width(label, s), TextFit.RoughWidth(label, s)) * 1.04f + s * 0.5f + 4;
    }

    /// <summary>
    /// A button; at a larger text size it widens to its label from its anchor, so the label is drawn
    /// at the size the player chose. A button in a row with others is laid out by its row instead
    /// (<paramref name="grow"/> false), which makes room for all of them.
    /// </summary>
    public static Button Button(Scene scene, GameObject parent, string name, string label, float ax, float ay, float x, float y, float w, float h,
        Action onClick, Color? color = null, Key shortcut = Key.None, float labelSize = 24, bool grow = true)
    {
        if (grow && scene.App.Services.Display.TextScale > 1f) w = MathF.Max(w, LabelWidth(scene, label, labelSize));
        var go = scene.Create(name, parent);
        var button = go.AddComponent(new Button
        {
            Label = label,
            LabelSize = labelSize,
            Color = color ?? Accent,
            CornerRadius = Math.Min(h / 2, 16),
            Shortcut = shortcut,
        });
        button.At(ax, ay, x, y, w, h);
        button.OnClick(onClick);
        return button;
    }

    /// <summary>The width a toggle needs for its label beside its box at the player's text size, never under the width it was laid out at.</summary>
    public static float ToggleWidth(Scene scene, string label, float labelSize, float width, float height) =>
        scene.App.Services.Display.TextScale > 1f ? MathF.Max(width, LabelWidth(scene, label, labelSize) + height) : width;

    /// <summary>The width a dropdown needs for the widest of its options beside its arrow at the player's text size.</summary>
    public static float DropdownWidth(Scene scene, IEnumerable<string> options, float labelSize, float width, float height)
    {
        if (scene.App.Services.Display.TextScale <= 1f) return width;
        foreach (var option in options)
            width = MathF.Max(width, LabelWidth(scene, option, labelSize) + height + labelSize * 0.5f);
        return width;
    }

    /// <summary>
    /// Lays buttons out side by side, each as wide as it was built or as its label needs at the
    /// player's text size, the given gap apart: centred on the parent's middle when
    /// <paramref name="anchorX"/> is 0.5, otherwise from <paramref name="left"/> at the parent's
    /// left edge. Returns the row's width, for a box that must widen to hold it.
    /// </summary>
    public static float Row(Scene scene, float anchorX, float left, float gap, params Button[] buttons)
    {
        bool grow = scene.App.Services.Display.TextScale > 1f;
        var widths = new float[buttons.Length];
        float total = gap * Math.Max(0, buttons.Length - 1);
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            widths[i] = b.OffsetMax.X - b.OffsetMin.X;
            if (grow) widths[i] = MathF.Max(widths[i], LabelWidth(scene, b.Label, b.LabelSize));
            total += widths[i];
        }
        float x = anchorX == 0.5f ? -total / 2 : left;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            float ay = b.AnchorMin.Y, h = b.OffsetMax.Y - b.OffsetMin.Y, y = b.OffsetMin.Y + h * ay;
            b.At(anchorX == 0.5f ? 0.5f : 0f, ay, x + widths[i] * (anchorX == 0.5f ? 0.5f : 0f), y, widths[i], h);
            x += widths[i] + gap;
        }
        return total;
    }

    /// <summary>A round on-screen control showing a symbol, for walking and driving with the mouse.</summary>
    public static Button Pad(Scene scene, GameObject parent, string name, string icon, float ax, float ay, float x, float y, float size = 84)
    {
        var go = scene.Create(name, parent);
        var button = go.AddComponent(new Button
        {
            Icon = icon,
            // Dark glass with a light rim: the arrow reads over bright sand and a night street alike.
            Color = new Color(0.08f, 0.1f, 0.16f, 0.5f),
            IconColor = Color.White,
            CornerRadius = size / 2,
            Outline = new Color(1, 1, 1, 0.6f),
        });
        button.At(ax, ay, x, y, size, size);
        return button;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
