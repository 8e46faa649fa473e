using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>A rectangle in user-interface units, origin top left, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>
/// Places a user-interface object inside its parent's rectangle: anchors are fractions of the
/// parent (0,0 top left to 1,1 bottom right) and offsets are units added to the anchored corners.
/// Units are pixels of a 1280 x 720 screen; the canvas scales them to the window.
/// </summary>
public class Widget : Component
{
    private Vector2 _anchorMin = Vector2.Zero, _anchorMax = Vector2.One, _offsetMin = Vector2.Zero, _offsetMax = Vector2.Zero;
    private bool _blocksPointer;

    public Vector2 AnchorMin { get => _anchorMin; set => Place(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Place(ref _anchorMax, value); }
    public Vector2 OffsetMin { get => _offsetMin; set => Place(ref _offsetMin, value); }
    public Vector2 OffsetMax { get => _offsetMax; set => Place(ref _offsetMax, value); }
    /// <summary>Whether a pointer press on this widget stops at it (and does not reach the world or widgets beneath).</summary>
    public bool BlocksPointer
    {
        get => _blocksPointer;
        set
        {
            if (_blocksPointer == value) return;
            _blocksPointer = value;
            LayoutChanged();
        }
    }

    /// <summary>Tells the pointer pass that what lies under the pointer may have changed.</summary>
    protected void LayoutChanged() => GameObject?.App.Ui.Invalidate();

    // A strip or a tag placed again every frame would otherwise send the pointer pass over every
    // canvas every frame. Only a widget that takes the pointer can be found under it, so moving a
    // part with none such in it, or putting one where it already stands, changes no hit.
    private void Place(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        if (GameObject is { } go && MayTakePointer(go)) go.App.Ui.Invalidate();
    }

    private static bool MayTakePointer(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Widget { BlocksPointer: true }) return true;
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
            if (MayTakePointer(children[i])) return true;
        return false;
    }

    internal override bool WantsUpdate => false;

    /// <summary>Fixed size at an anchor point of the parent: pivot is the anchor itself (0.5,0.5 centres).</summary>
    public Widget At(float anchorX, float anchorY, float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = new Vector2(anchorX, anchorY);
        OffsetMin = new Vector2(x - width * anchorX, y - height * anchorY);
        OffsetMax = OffsetMin + new Vector2(width, height);
        return this;
    }

    /// <summary>Fills the parent, inset by a margin.</summary>
    public Widget Fill(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(margin, margin);
        OffsetMax = new Vector2(-margin, -margin);
        return this;
    }

    /// <summary>The rectangle in canvas units, computed from the ancestors' widgets.</summary>
    public UiRect Rect => RectIn(ParentRect());

    /// <summary>The rectangle inside a parent's rectangle: a walk down the tree passes each parent's along instead of climbing back up for it.</summary>
    internal UiRect RectIn(UiRect parent)
    {
        {
            float x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X;
            float y0 = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y;
            float x1 = parent.X + AnchorMax.X * parent.Width + OffsetMax.X;
            float y1 = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y;
            return new UiRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    private UiRect ParentRect()
    {
        for (var p = GameObject.Parent; p is not null; p = p.Parent)
        {
            var w = p.GetComponent<Widget>();
            if (w is not null) return w.Rect;
        }
        return App.Ui.CanvasRect;
    }
}

/// <summary>The root of a user interface. Everything under it is laid out in canvas units.</summary>
public sealed class Canvas : Widget
{
    /// <summary>Higher orders draw on top of lower ones.</summary>
    public int SortOrder { get => _sortOrder; set { _sortOrder = value; LayoutChanged(); } }
    private int _sortOrder;
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A flat coloured rectangle, optionally rounded, optionally filled only partly.</summary>
public class Image : Widget
{
    private float _fill = 1f;

    public Color Color { get; set; } = Color.White;
    public float CornerRadius { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>0 to 1: the part of the image drawn along its fill method.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1); }
    /// <summary>An optional symbol drawn centred on the image, for icons such as arrows.</summary>
    public string? Icon { get; set; }
    /// <summary>
    /// A PNG file the window draws over the fill, stretched to the rectangle, once it has loaded it;
    /// until then (and always headless) only the fill and the icon show.
    /// </summary>
    public string? Picture { get; set; }
    public Color IconColor { get; set; } = Color.White;
    public Color? Outline { get; set; }
    /// <summary>The outline's thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;
}

public enum TextAlign { Left, Center, Right }

public sealed class Text : Widget
{
    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }

    public override string ToString() => Content;
}
