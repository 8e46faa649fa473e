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

    protected override void Start()
    {
        var colour = Colors[Random.Range(0, Colors.Length)];
        foreach (var r in rend) r.Material.Color = colour;
    }
}
