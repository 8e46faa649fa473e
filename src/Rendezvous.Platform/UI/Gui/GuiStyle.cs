using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>Space around a control's content or between controls, in GUI units.</summary>
public struct GuiOffset
{
    public float Left, Right, Top, Bottom;

    public GuiOffset(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Where a control's text sits inside it.</summary>
public enum GuiAlign { UpperLeft, MiddleLeft, MiddleCenter }

/// <summary>How a control looks in one of its states.</summary>
public sealed class GuiStyleState
{
    public Color Background = Color.Clear;
    public Color TextColor = Color.White;
    /// <summary>An outline, or none.</summary>
    public Color? Border;

    public GuiStyleState Copy() => new() { Background = Background, TextColor = TextColor, Border = Border };
}

/// <summary>
/// The look of a kind of control: text size and colours per state, padding and alignment. A state
/// left empty looks like the normal one, so a style made in one line (font size and text colour) still works.
/// </summary>
public sealed class GuiStyle
{
    public GuiStyle() { }

    /// <summary>A copy to change without touching the original, such as a skin's default.</summary>
    public GuiStyle(GuiStyle other)
    {
        Name = other.Name;
        FontSize = other.FontSize;
        Bold = other.Bold;
        Normal = other.Normal.Copy();
        Hover = other.Hover?.Copy();
        Active = other.Active?.Copy();
        Focused = other.Focused?.Copy();
        Padding = other.Padding;
        Alignment = other.Alignment;
        FixedHeight = other.FixedHeight;
        CornerRadius = other.CornerRadius;
    }

    public string Name { get; set; } = "";
    public float FontSize { get; set; } = 18f;
    public bool Bold { get; set; }
    public GuiStyleState Normal { get; set; } = new();
    /// <summary>Under the pointer.</summary>
    public GuiStyleState? Hover { get; set; }
    /// <summary>Held down.</summary>
    public GuiStyleState? Active { get; set; }
    /// <summary>Taking the keyboard (text fields).</summary>
    public GuiStyleState? Focused { get; set; }
    public GuiOffset Padding;
    public GuiAlign Alignment { get; set; } = GuiAlign.UpperLeft;
    /// <summary>A height that does not follow the text; 0 lets the text decide.</summary>
    public float FixedHeight { get; set; }
    public float CornerRadius { get; set; }

    /// <summary>The state to draw in, falling back to the normal look.</summary>
    public GuiStyleState For(GuiState state) => state switch
    {
        GuiState.Hover => Hover ?? Normal,
        GuiState.Active => Active ?? Hover ?? Normal,
        GuiState.Focused => Focused ?? Normal,
        _ => Normal,
    };

    /// <summary>The line height the host draws text with, as a share of the font size.</summary>
    public const float LineHeightFactor = 1.2f;

    public float Height => FixedHeight > 0 ? FixedHeight : FontSize * LineHeightFactor + Padding.Vertical;

    public override string ToString() => Name.Length > 0 ? Name : $"style {FontSize}";
}

public enum GuiState { Normal, Hover, Active, Focused }

/// <summary>The look every control starts with. One shared default serves all; copy a style to change it.</summary>
public sealed class GuiSkin
{
    private static readonly Color Ink = Color.FromHex("f4f1ee");
    private static readonly Color Face = Color.FromHex("3a4358");

    public required GuiStyle Window { get; init; }
    public required GuiStyle Box { get; init; }
    public required GuiStyle Label { get; init; }
    public required GuiStyle Button { get; init; }
    public required GuiStyle TextField { get; init; }
    public required GuiStyle ScrollTrack { get; init; }
    public required GuiStyle ScrollThumb { get; init; }
    /// <summary>Width of a scroll view's bar, and the gap between controls laid out one after another.</summary>
    public float ScrollbarWidth { get; init; } = 12f;
    public float Spacing { get; init; } = 4f;

    public static GuiSkin CreateDefault() => new()
    {
        Window = new GuiStyle
        {
            Name = "window", FontSize = 20, Bold = true, CornerRadius = 10,
            Normal = { Background = new Color(0.09f, 0.1f, 0.15f, 1f), TextColor = Ink, Border = Color.FromHex("6b7796") },
            Padding = new GuiOffset(8, 8, 40, 8),
        },
        Box = new GuiStyle
        {
            Name = "box", CornerRadius = 6, Alignment = GuiAlign.MiddleCenter,
            Normal = { Background = new Color(0.05f, 0.06f, 0.08f, 0.7f), TextColor = Ink },
            Padding = new GuiOffset(6, 6, 6, 6),
        },
        Label = new GuiStyle
        {
            Name = "label", FontSize = 17, Alignment = GuiAlign.MiddleLeft,
            Normal = { TextColor = Ink },
            Padding = new GuiOffset(2, 2, 6, 6),
        },
        Button = new GuiStyle
        {
            Name = "button", FontSize = 17, Alignment = GuiAlign.MiddleCenter, CornerRadius = 5,
            Normal = { Background = Face, TextColor = Ink },
            Hover = new() { Background = Color.Lerp(Face, Color.White, 0.2f), TextColor = Color.White },
            Active = new() { Background = Face.Scaled(0.7f), TextColor = Color.White },
            Padding = new GuiOffset(8, 8, 6, 6),
        },
        TextField = new GuiStyle
        {
            Name = "textfield", FontSize = 17, Alignment = GuiAlign.MiddleLeft, CornerRadius = 4,
            Normal = { Background = Color.FromHex("10131c"), TextColor = Ink, Border = Color.FromHex("55607a") },
            Hover = new() { Background = Color.FromHex("151926"), TextColor = Ink, Border = Color.FromHex("8a96b5") },
            Focused = new() { Background = Color.FromHex("151926"), TextColor = Color.White, Border = Color.FromHex("e8577a") },
            Padding = new GuiOffset(6, 6, 6, 6),
        },
        ScrollTrack = new GuiStyle { Name = "scrolltrack", CornerRadius = 5, Normal = { Background = new Color(1, 1, 1, 0.08f) } },
        ScrollThumb = new GuiStyle
        {
            Name = "scrollthumb", CornerRadius = 5,
            Normal = { Background = new Color(1, 1, 1, 0.35f) },
            Hover = new() { Background = new Color(1, 1, 1, 0.5f) },
            Active = new() { Background = new Color(1, 1, 1, 0.65f) },
        },
    };
}

/// <summary>The width of a piece of one line of text at a font size, both in GUI units.</summary>
public delegate float GuiTextMeasure(ReadOnlySpan<char> text, float fontSize);
