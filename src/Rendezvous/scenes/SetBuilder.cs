/*
 * Turns the pieces of a set into game objects under a parent. The public Build hands each piece in
 * turn to the private one, which settles the colour, lets the piece's kind choose the kit call,
 * then adds rotation, water, light and fading to whatever was made. A group sends its own pieces
 * back through the public Build with itself as parent, so sets nest to any depth.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>Builds the pieces of a set read from sets.json with the one kit, in the palette's and the town's colours.</summary>
public sealed class SetBuilder(PrimitiveKit kit)
{
    /// <summary>The palette's colours a set may name.</summary>
    public static IReadOnlyDictionary<string, Color> PaletteColours { get; } = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["White"] = Palette.White, ["Paper"] = Palette.Paper, ["Dark"] = Palette.Dark, ["Wood"] = Palette.Wood,
        ["DarkWood"] = Palette.DarkWood, ["Bark"] = Palette.Bark, ["Planks"] = Palette.Planks, ["Glass"] = Palette.Glass,
        ["Metal"] = Palette.Metal, ["DarkMetal"] = Palette.DarkMetal, ["Pavement"] = Palette.Pavement, ["Tarmac"] = Palette.Tarmac,
        ["Grass"] = Palette.Grass, ["Leaf"] = Palette.Leaf, ["WallPaint"] = Palette.WallPaint, ["LampGlow"] = Palette.LampGlow,
        ["BulbGlow"] = Palette.BulbGlow,
    };

    /// <summary>Builds <paramref name="pieces"/> under <paramref name="parent"/>; a label's "{name}" shows <paramref name="placeName"/>.</summary>
    public void Build(IReadOnlyList<SetPiece> pieces, GameObject parent, IReadOnlyDictionary<string, Color> town, string placeName)
    {
        foreach (var piece in pieces) Build(piece, parent, town, placeName);
    }

    private void Build(SetPiece s, GameObject parent, IReadOnlyDictionary<string, Color> town, string placeName)
    {
        // Shade applies only to a named colour; a piece without one stays plain white whatever its
        // Shade.
        var colour = s.Colour is null ? Palette.White : Colour(s.Colour, town).Scaled(s.Shade);
        GameObject go;
        switch (s.Kind)
        {
            case "group":
                go = kit.Group(parent, s.Name, s.At, s.Yaw);
                // For a group, Size is a scale that its children inherit, not a measurement.
                if (s.Size != Vector3.One) go.LocalScale = s.Size;
                // A group fades as one, so it is marked before its pieces are hung on it, as the built-in sets do.
                if (s.Fades) PrimitiveKit.Fades(go);
                Build(s.Pieces, go, town, placeName);
                break;
            case "label":
                // The place name is used only when the whole text equals the placeholder; any
                // other text is shown as written.
                go = kit.Label(parent, s.Name, s.At, s.Text == SetContent.PlaceName ? placeName : s.Text!, colour, s.TextSize);
                break;
            case "flat":
                // Height comes from the ground layer, so At.Y and Size.Y have no effect here, and
                // Ground must be set.
                go = kit.Flat(parent, s.Name, s.At.X, Layer(s.Ground!), s.At.Z, s.Size.X, s.Size.Z, colour, s.Glow);
                break;
            case "bush":
                go = kit.Bush(parent, s.Name, s.At.X, s.At.Z, s.Size.X, colour);
                break;
            default:
                go = kit.Piece(parent, s.Name, Mesh(s.Kind), s.At, s.Size, colour, s.Solid, s.Glow);
                break;
        }
        // A group got its yaw when created, so yaw alone needs nothing more. With pitch or roll
        // the whole rotation is replaced, which is why yaw is included again. Angles are in
        // degrees: 90 becomes about 1.571 radians.
        if (s.Pitch != 0 || s.Roll != 0 || (s.Yaw != 0 && s.Kind != "group"))
            go.LocalRotation = Quaternion.CreateFromYawPitchRoll(s.Yaw * MathF.PI / 180f, s.Pitch * MathF.PI / 180f, s.Roll * MathF.PI / 180f);
        if (s.Water) WaterFrames.Animate(go, colour);
        if (s.Light > 0) go.AddComponent(new Light { Kind = LightKind.Point, Color = colour, Intensity = s.Light, Range = s.Reach });
        if (s.Fades && s.Kind != "group") PrimitiveKit.Fades(go);
    }

    /// <summary>
    /// The palette wins over a town colour of the same name, and a name in neither is read as hex.
    /// </summary>
    private static Color Colour(string name, IReadOnlyDictionary<string, Color> town) =>
        PaletteColours.TryGetValue(name, out var c) ? c : town.TryGetValue(name, out c) ? c : Color.FromHex(name);

    private static float Layer(string name) => name switch
    {
        "lawn" => GroundLayer.Lawn,
        "path" => GroundLayer.Path,
        "surface" => GroundLayer.Surface,
        "floor" => GroundLayer.Floor,
        "overlay" => GroundLayer.Overlay,
        "line" => GroundLayer.Line,
        _ => GroundLayer.Rug,
    };

    /// <summary>
    /// Matching is case-sensitive and unknown kinds become boxes, so "Sphere" gives a box.
    /// </summary>
    private static PrimitiveMesh Mesh(string kind) => kind switch
    {
        "cylinder" => PrimitiveMesh.Cylinder,
        "sphere" => PrimitiveMesh.Sphere,
        "cone" => PrimitiveMesh.Cone,
        "capsule" => PrimitiveMesh.Capsule,
        _ => PrimitiveMesh.Box,
    };
}
