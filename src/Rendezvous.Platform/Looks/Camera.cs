namespace Rendezvous.Platform;

/// <summary>
/// A view into the world. One camera draws at a time: the one most recently switched on, falling
/// back to the one before it when it goes off; a camera of higher priority draws before any of
/// lower priority, whenever either came on.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Read when the camera comes on.</summary>
    public int Priority { get; set; }
    public float FieldOfView { get; set; } = 55f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);

    protected internal override void OnEnable()
    {
        if (!GameObject.Scene.Offstage) App.Cameras.Push(this);
    }
    protected internal override void OnDisable() => App.Cameras.Remove(this);

    internal override bool WantsUpdate => false;
}

public sealed class CameraStack
{
    private readonly List<Camera> _stack = new();

    /// <summary>The camera the world is drawn through, or null when none is on.</summary>
    public Camera? Current => _stack.Count > 0 ? _stack[^1] : null;

    internal void Push(Camera c)
    {
        _stack.Remove(c);
        int at = _stack.Count;
        while (at > 0 && _stack[at - 1].Priority > c.Priority) at--;
        _stack.Insert(at, c);
    }
    internal void Remove(Camera c) => _stack.Remove(c);

    private readonly List<FadingOccluder> _occluders = new();

    /// <summary>The pieces that fade out of a camera's way, those that are on.</summary>
    public IReadOnlyList<FadingOccluder> Occluders => _occluders;

    internal void AddOccluder(FadingOccluder o) { if (!_occluders.Contains(o)) _occluders.Add(o); }
    internal void RemoveOccluder(FadingOccluder o) => _occluders.Remove(o);
}

public enum LightKind { Directional, Point }

/// <summary>A light: the sun (directional, along the object's forward axis) or a lamp (point, with a range).</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    internal override bool WantsUpdate => false;
}

/// <summary>A text label floating in the world, drawn facing the viewer; signs and names use it.</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float Size { get; set; } = 18f;
    /// <summary>Beyond this distance from the camera the label is not drawn.</summary>
    public float MaxDistance { get; set; } = 40f;
    /// <summary>Not drawn while set: the game sets it when a wall stands between the camera and the label.</summary>
    public bool Hidden { get; set; }

    internal override bool WantsUpdate => false;
}

/// <summary>
/// Bands along the top and bottom of the picture, in canvas units, where place labels are not
/// drawn while this component is on: the game puts it on whatever it draws there, so a label is
/// never half under a bar, and a picture without the bars keeps its labels up to the edge.
/// </summary>
public sealed class LabelMargins : Component
{
    public float Top { get; set; }
    public float Bottom { get; set; }

    /// <summary>Whether a label centred this far down a picture of the given height (pixels) clears the bands; no margins clear everything.</summary>
    public static bool Clears(LabelMargins? margins, float y, float height, float scale) =>
        margins is null || (y >= margins.Top * scale && y <= height - margins.Bottom * scale);

    internal override bool WantsUpdate => false;
}
