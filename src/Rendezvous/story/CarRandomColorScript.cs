using Rendezvous.Platform;

namespace Rendezvous.Story;

/// <summary>Paints a car in one of six colours, on each painted part's own copy of its material.</summary>
public sealed class CarRandomColorScript : Component
{
    public static readonly Color[] Colors =
    [
        new(0, 0, 0, 1),
        new(1, 0, 0, 1),
        new(0, 1, 0, 1),
        new(0, 0, 1, 1),
        new(1, 235f / 255f, 4f / 255f, 1),
        new(1, 1, 1, 1),
    ];

    public MeshRenderer[] rend = Array.Empty<MeshRenderer>();
    /// <summary>Cars that stand for one car in several shots share this, so the first to come on picks for all.</summary>
    public CarPaintPick? Shared;

    protected override void Start()
    {
        var colour = Shared?.Colour ?? Colors[Random.Range(0, Colors.Length)];
        if (Shared is not null) Shared.Colour = colour;
        foreach (var r in rend) r.Material.Color = colour;
    }
}

/// <summary>The colour one car was given, kept for its other appearances.</summary>
public sealed class CarPaintPick
{
    public Color? Colour;
}
