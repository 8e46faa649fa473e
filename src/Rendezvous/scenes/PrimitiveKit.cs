using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>
/// Builds objects out of primitives for the towns, the home, the meeting places, the closing
/// scenes and the figures. It shares one material per colour and glow, so a town of a few hundred
/// pieces carries a few dozen materials, not hundreds of copies.
/// </summary>
public sealed class PrimitiveKit(Scene scene)
{
    private readonly Dictionary<(Color, float), Material> _materials = new();

    public Scene Scene => scene;

    public Material Mat(Color color, float glow = 0)
    {
        if (!_materials.TryGetValue((color, glow), out var m))
            _materials[(color, glow)] = m = new Material($"Kit {color.R:0.00} {color.G:0.00} {color.B:0.00} {color.A:0.00} {glow:0.00}", color, glow);
        return m;
    }

    /// <summary>An empty object to hang pieces on, placed and turned in its parent.</summary>
    public GameObject Group(GameObject? parent, string name, Vector3 at, float yaw = 0) => scene.Create(name, parent, at, yaw);

    /// <summary>A piece in one colour; a flat one throws no shadow, since it lies on what it would shade.</summary>
    public GameObject Part(GameObject parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color color, float glow = 0, bool shadow = true)
    {
        var go = Part(scene, parent, name, mesh, at, size, Mat(color, glow));
        go.GetComponent<MeshRenderer>()!.CastsShadow = shadow;
        return go;
    }

    /// <summary>A piece that walkers, cars and the cameras' sight lines stop at, or a plain one.</summary>
    public GameObject Piece(GameObject parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color color, bool solid = false, float glow = 0)
    {
        var go = Part(parent, name, mesh, at, size, color, glow, shadow: mesh != PrimitiveMesh.Plane);
        if (solid) go.AddComponent(new BoxCollider { Size = Vector3.One });
        return go;
    }

    public GameObject Box(GameObject parent, string name, Vector3 at, Vector3 size, Color color, bool solid = false, float glow = 0) =>
        Piece(parent, name, PrimitiveMesh.Box, at, size, color, solid, glow);

    /// <summary>A flat piece lying on the ground (or a floor) at its height.</summary>
    public GameObject Flat(GameObject parent, string name, Vector3 at, Vector3 size, Color color, float glow = 0) =>
        Part(parent, name, PrimitiveMesh.Plane, at, size, color, glow, shadow: false);

    public GameObject Flat(GameObject parent, string name, float x, float y, float z, float width, float depth, Color color, float glow = 0) =>
        Flat(parent, name, new Vector3(x, y, z), new Vector3(width, 1, depth), color, glow);

    /// <summary>A round bush sitting on the ground.</summary>
    public GameObject Bush(GameObject parent, string name, float x, float z, float size, Color leaves) =>
        Piece(parent, name, PrimitiveMesh.Sphere, new Vector3(x, size * 0.4f, z), new Vector3(size, size * 0.8f, size), leaves);

    /// <summary>Words standing in the world, read from up to <paramref name="reach"/> metres away.</summary>
    public GameObject Label(GameObject parent, string name, Vector3 at, string text, Color color, float size = 20f, float reach = 45f)
    {
        var go = scene.Create(name, parent, at);
        go.AddComponent(new WorldLabel { Text = text, Color = color, Size = size, MaxDistance = reach });
        return go;
    }

    /// <summary>Lets the piece fade out of the walking camera's way rather than hide the player behind it.</summary>
    public static GameObject Fades(GameObject piece)
    {
        piece.AddComponent(new FadingOccluder());
        return piece;
    }

    /// <summary>A primitive child with a renderer in a given material: the one way every piece is made.</summary>
    public static GameObject Part(Scene scene, GameObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var go = scene.Create(name, parent, position);
        go.LocalScale = scale;
        go.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
        return go;
    }
}
