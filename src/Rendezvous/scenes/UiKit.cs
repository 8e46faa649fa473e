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

    public static Button Button(Scene scene, GameObject parent, string name, string label, float ax, float ay, float x, float y, float w, float h,
        Action onClick, Color? color = null, Key shortcut = Key.None, float labelSize = 24)
    {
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
