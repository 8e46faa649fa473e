using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using static Rendezvous.Scenes.Palette;

namespace Rendezvous.Scenes;

/// <summary>The player's home as built: where the sleeping figures lie and where the player stands up.</summary>
public sealed record HomeLayout(GameObject Root, IReadOnlyList<GameObject> SleepSpots, Vector3 PlayerStart, float PlayerStartYaw);

/// <summary>
/// The player's home at the origin, the same in every level: a roofless room with its door gap on
/// the +Z side. Its furniture is written in sets.json; the lawn and the path to the gate follow the
/// town's geometry and the sleeping spots are where the story puts the sleepers, so those stay here.
/// The room as built below stands in when the file cannot be used.
/// </summary>
public static class HomeBuilder
{
    private const float Half = 4f;

    public static HomeLayout Build(PrimitiveKit kit, GameObject parent) =>
        Build(kit, parent, SetContent.LoadDefault(kit.Scene.App.Log, SetBuilder.PaletteColours.Keys));

    public static HomeLayout Build(PrimitiveKit kit, GameObject parent, SetsData sets)
    {
        if (sets.IsBuiltIn) return BuiltIn(kit, parent);
        var home = kit.Scene.Create("Home", parent, Vector3.Zero);
        Lawn(kit, home);
        new SetBuilder(kit).Build(sets.Home, home, new Dictionary<string, Color>(), "");
        Path(kit, home);
        return Layout(kit, home);
    }

    private static void Lawn(PrimitiveKit kit, GameObject home) =>
        kit.Flat(home, "Lawn", 0, GroundLayer.Lawn, 0, TownGeometry.HomeHalfSize * 2, TownGeometry.HomeHalfSize * 2, Grass);

    private static void Path(PrimitiveKit kit, GameObject home) =>
        kit.Flat(home, "Path", 0, GroundLayer.Path, (Half + TownGeometry.HomeGate.Z) / 2, 1.8f, TownGeometry.HomeGate.Z - Half + 0.4f, Pavement);

    /// <summary>The room as the game knows it without its content file.</summary>
    public static HomeLayout BuiltIn(PrimitiveKit kit, GameObject parent)
    {
        var home = kit.Scene.Create("Home", parent, Vector3.Zero);
        const float half = Half, height = 2.6f, thick = 0.2f, door = 1f;
        var wall = new Color(0.93f, 0.88f, 0.8f);

        Lawn(kit, home);
        kit.Flat(home, "Floor", 0, GroundLayer.Floor, 0, half * 2, half * 2, new Color(0.72f, 0.55f, 0.38f));
        // Each wall fades on its own, so the room keeps the walls that are not in the way.
        PrimitiveKit.Fades(kit.Box(home, "WallBack", new Vector3(0, height / 2, -half), new Vector3(half * 2 + thick, height, thick), wall, solid: true));
        PrimitiveKit.Fades(kit.Box(home, "WallLeft", new Vector3(-half, height / 2, 0), new Vector3(thick, height, half * 2 + thick), wall, solid: true));
        PrimitiveKit.Fades(kit.Box(home, "WallRight", new Vector3(half, height / 2, 0), new Vector3(thick, height, half * 2 + thick), wall, solid: true));
        float piece = half - door + thick / 2;
        PrimitiveKit.Fades(kit.Box(home, "WallFrontLeft", new Vector3(-door - piece / 2, height / 2, half), new Vector3(piece, height, thick), wall, solid: true));
        PrimitiveKit.Fades(kit.Box(home, "WallFrontRight", new Vector3(door + piece / 2, height / 2, half), new Vector3(piece, height, thick), wall, solid: true));

        var bed = PrimitiveKit.Fades(kit.Group(home, "Bed", new Vector3(-2.6f, 0, -2.7f)));
        kit.Box(bed, "Frame", new Vector3(0, 0.2f, 0), new Vector3(1.5f, 0.4f, 2.1f), DarkWood, solid: true);
        kit.Box(bed, "Mattress", new Vector3(0, 0.475f, 0), new Vector3(1.4f, 0.15f, 2f), White);
        kit.Box(bed, "Pillow", new Vector3(0, 0.6f, -0.75f), new Vector3(0.9f, 0.12f, 0.4f), new Color(0.85f, 0.9f, 0.98f));
        kit.Box(bed, "Blanket", new Vector3(0, 0.565f, 0.4f), new Vector3(1.45f, 0.04f, 1.2f), new Color(0.35f, 0.5f, 0.8f));
        kit.Box(bed, "Headboard", new Vector3(0, 0.55f, -1.02f), new Vector3(1.5f, 1.1f, 0.08f), DarkWood, solid: true);

        kit.Box(home, "Nightstand", new Vector3(-1.45f, 0.25f, -3.5f), new Vector3(0.5f, 0.5f, 0.5f), Wood, solid: true);
        kit.Piece(home, "LampBase", PrimitiveMesh.Cylinder, new Vector3(-1.45f, 0.65f, -3.5f), new Vector3(0.12f, 0.3f, 0.12f), Metal);
        var shade = kit.Piece(home, "LampShade", PrimitiveMesh.Cone, new Vector3(-1.45f, 0.92f, -3.5f), new Vector3(0.4f, 0.3f, 0.4f), LampGlow, glow: 0.9f);
        shade.AddComponent(new Light { Kind = LightKind.Point, Color = LampGlow, Intensity = 0.8f, Range = 9f });

        var wardrobe = PrimitiveKit.Fades(kit.Group(home, "Wardrobe", new Vector3(2.5f, 0, -3.5f)));
        kit.Box(wardrobe, "Body", new Vector3(0, 1.05f, 0), new Vector3(1.6f, 2.1f, 0.7f), Wood, solid: true);
        kit.Box(wardrobe, "Seam", new Vector3(0, 1.05f, 0.36f), new Vector3(0.03f, 1.9f, 0.02f), DarkWood);
        kit.Piece(wardrobe, "KnobLeft", PrimitiveMesh.Sphere, new Vector3(-0.12f, 1.05f, 0.38f), new Vector3(0.07f, 0.07f, 0.07f), Metal);
        kit.Piece(wardrobe, "KnobRight", PrimitiveMesh.Sphere, new Vector3(0.12f, 1.05f, 0.38f), new Vector3(0.07f, 0.07f, 0.07f), Metal);

        var sofa = PrimitiveKit.Fades(kit.Group(home, "Sofa", new Vector3(3.25f, 0, 1f)));
        var cloth = new Color(0.55f, 0.3f, 0.35f);
        kit.Box(sofa, "Seat", new Vector3(0, 0.225f, 0), new Vector3(0.8f, 0.45f, 2f), cloth, solid: true);
        kit.Box(sofa, "Back", new Vector3(0.5f, 0.45f, 0), new Vector3(0.22f, 0.9f, 2f), cloth.Scaled(0.85f), solid: true);
        kit.Box(sofa, "ArmFront", new Vector3(0.05f, 0.32f, 1.1f), new Vector3(0.9f, 0.64f, 0.2f), cloth.Scaled(0.85f), solid: true);
        kit.Box(sofa, "ArmBack", new Vector3(0.05f, 0.32f, -1.1f), new Vector3(0.9f, 0.64f, 0.2f), cloth.Scaled(0.85f), solid: true);

        kit.Flat(home, "Rug", 0, GroundLayer.Rug, 0.3f, 2.6f, 1.8f, new Color(0.75f, 0.4f, 0.3f));
        kit.Flat(home, "FloorMat", -3f, GroundLayer.Rug, 1.8f, 0.9f, 2f, new Color(0.4f, 0.6f, 0.55f));
        kit.Piece(home, "PlantPot", PrimitiveMesh.Cylinder, new Vector3(-3.45f, 0.25f, 3.45f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.7f, 0.4f, 0.3f), solid: true);
        kit.Piece(home, "Plant", PrimitiveMesh.Sphere, new Vector3(-3.45f, 0.8f, 3.45f), new Vector3(0.8f, 0.8f, 0.8f), Grass.Scaled(0.8f));

        Path(kit, home);
        kit.Flat(home, "Doormat", 0, GroundLayer.Rug, half + 0.5f, 1.2f, 0.6f, new Color(0.5f, 0.35f, 0.25f));
        kit.Bush(home, "BushLeft", -2f, 4.7f, 0.9f, new Color(0.85f, 0.45f, 0.6f));
        kit.Bush(home, "BushRight", 2f, 4.7f, 0.9f, new Color(0.95f, 0.8f, 0.35f));
        kit.Piece(home, "MailboxPost", PrimitiveMesh.Cylinder, new Vector3(1.3f, 0.5f, 4.8f), new Vector3(0.08f, 1f, 0.08f), DarkWood);
        kit.Box(home, "Mailbox", new Vector3(1.3f, 1.05f, 4.8f), new Vector3(0.3f, 0.25f, 0.45f), new Color(0.8f, 0.2f, 0.2f));
        return Layout(kit, home);
    }

    private static HomeLayout Layout(PrimitiveKit kit, GameObject home)
    {
        // Each marker is a surface a sleeper lies on, its local Z along the length of the bed, sofa or mat, pointing to where the head goes.
        var spots = new List<GameObject>
        {
            kit.Scene.Create("SleepSpotBed", home, new Vector3(-2.6f, 0.55f, -2.6f), 180),
            kit.Scene.Create("SleepSpotSofa", home, new Vector3(3.2f, 0.45f, 1f), 180),
            kit.Scene.Create("SleepSpotMat", home, new Vector3(-3f, 0.03f, 1.8f), 180),
        };
        return new HomeLayout(home, spots, new Vector3(-1.1f, 0, -2.2f), 0f);
    }
}
