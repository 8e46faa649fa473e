using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>Three shades of a water colour that a surface steps through, so still water seems to ripple.</summary>
public static class WaterFrames
{
    public static void Animate(GameObject surface, Color colour) =>
        surface.AddComponent(new WaterImageMover { Water = Frames(colour), WaterMaterial = surface });

    public static Material[] Frames(Color colour) =>
    [
        new Material("Water1", colour, 0.15f),
        new Material("Water2", Color.Lerp(colour, Color.White, 0.18f), 0.3f),
        new Material("Water3", colour.Scaled(0.82f), 0.1f),
    ];

    /// <summary>
    /// A wide stretch of water as bands along X, each stepping through the frames. The movers share
    /// one counter and tick one after another, so neighbouring bands show neighbouring frames and
    /// the pattern rolls on at every tick, like swell coming in.
    /// </summary>
    public static GameObject Sea(Scene scene, GameObject parent, string name, Vector3 centre, float width, float depth, Color colour, int bands = 4)
    {
        var sea = scene.Create(name, parent, centre);
        var frames = Frames(colour);
        for (int i = 0; i < bands; i++)
        {
            var band = PrimitiveKit.Part(scene, sea, "Wave" + (i + 1), PrimitiveMesh.Plane,
                new Vector3(0, 0, -depth / 2 + depth * (i + 0.5f) / bands), new Vector3(width, 1, depth / bands), frames[i % frames.Length]);
            band.GetComponent<MeshRenderer>()!.CastsShadow = false;
            band.AddComponent(new WaterImageMover { Water = frames, WaterMaterial = band });
        }
        return sea;
    }
}
