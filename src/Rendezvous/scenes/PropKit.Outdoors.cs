/*
 * Builds the outdoor scenery of a shot from primitives and generated meshes. The constructor's
 * table of kinds leads Build to one of these methods, which hangs its parts under a root that
 * already has its place. The builders share one signature so that they fit that table: the root,
 * an optional tint with a default for null, and a text that many ignore. Most parts go through P,
 * Flat and Label, while trees and houses take generated shapes through Shaped. Layouts are worked
 * out from loop indices, not from chance, so the same prop is laid out alike each time.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Story;
using static Rendezvous.Scenes.Palette;

namespace Rendezvous.Scenes;

// The props that stand out of doors: lamps, trees, fronts of buildings, the road, the car, water and weather.
public sealed partial class PropKit
{
    /// <summary>
    /// The tint changes only the bulb; the light it throws keeps its own warm colour. The post runs
    /// from 0 to 3.2 and the bulb starts at 3.09, so they overlap and no gap shows.
    /// </summary>
    private void StreetLamp(GameObject g, Color? c, string? _)
    {
        P(g, "Post", PrimitiveMesh.Cylinder, new(0, 1.6f, 0), new(0.12f, 3.2f, 0.12f), Dark);
        var bulb = P(g, "Light", PrimitiveMesh.Sphere, new(0, 3.3f, 0), new(0.42f, 0.42f, 0.42f), c ?? BulbGlow, glow: 1f);
        bulb.AddComponent(new Light { Kind = LightKind.Point, Color = Color.FromHex("ffe6a8"), Intensity = 0.7f, Range = 8f });
    }

    /// <summary>
    /// As with the street lamp, the tint reaches the glowing shade but not the light's colour. The
    /// range of 4 is half the street lamp's.
    /// </summary>
    private void DeskLamp(GameObject g, Color? c, string? _)
    {
        P(g, "Foot", PrimitiveMesh.Cylinder, new(0, 0.01f, 0), new(0.14f, 0.02f, 0.14f), DarkMetal);
        P(g, "Stem", PrimitiveMesh.Cylinder, new(0, 0.16f, 0), new(0.03f, 0.3f, 0.03f), DarkMetal);
        var shade = P(g, "Shade", PrimitiveMesh.Cone, new(0, 0.34f, 0), new(0.22f, 0.14f, 0.22f), c ?? BulbGlow, glow: 1f);
        shade.AddComponent(new Light { Kind = LightKind.Point, Color = Color.FromHex("fff0c0"), Intensity = 0.8f, Range = 4f });
    }

    // The closing scenes' trees and houses come from the towns' own generators, so a shot's street
    // looks like the streets played through. Seeded by where the piece stands, so a shot is the same every time.
    private static int SeedOf(GameObject g) => (int)(g.LocalPosition.X * 73 + g.LocalPosition.Z * 131);

    // A look without blossom: a prop keeps the leaves its shot gives it.
    private static TownLook PropLook => TownLook.For(TownMood.Dusk);

    private void Grown(GameObject g, TreeShape shape, float height, Color leaves, Color bark)
    {
        // SeedOf drops the fraction of X * 73 + Z * 131, so a tree at X 2, Z -3 gets 146 - 393 =
        // -247. Y plays no part, and trees with the same inputs at the same X and Z get the same
        // seed. The root must have its position before this runs, or the seed would be 0.
        var grown = TreeGenerator.Make(shape, height, leaves, bark, PropLook, SeedOf(g));
        // The colours used are the ones the generator hands back, not the ones passed in to it.
        Shaped(g, "Trunk", grown.Bark, grown.BarkColour);
        Shaped(g, "Crown", grown.Leaves, grown.LeafColour);
    }

    /// <summary>
    /// Counterpart of P for a ready-made mesh. It takes no position or size, so the shape must
    /// already be modelled around the parent's origin at its final size.
    /// </summary>
    private void Shaped(GameObject parent, string name, MeshShape shape, Color color, float glow = 0)
    {
        var go = _scene.Create(name, parent);
        go.AddComponent(new MeshRenderer { Shape = shape, SharedMaterial = _kit.Mat(color, glow) });
    }

    private void Tree(GameObject g, Color? c, string? _) => Grown(g, TreeShape.Round, 3.7f, c ?? Leaf, DarkWood);

    private void Palm(GameObject g, Color? c, string? _) => Grown(g, TreeShape.Palm, 3f, c ?? Leaf, Color.FromHex("a1887f"));

    /// <summary>
    /// The tint paints only the walls. Walls, roof, trim and glass are separate objects because
    /// each carries one material, and the glass needs a glow of its own.
    /// </summary>
    private void House(GameObject g, Color? c, string? _)
    {
        var shapes = HouseGenerator.Make("suburb", 5f, 4f, 3.2f, flatRoof: false, roofRise: 1.4f, yard: 3f, SeedOf(g));
        Shaped(g, "Walls", shapes.Walls, c ?? WallPaint);
        Shaped(g, "Roof", shapes.Roof, Color.FromHex("8d4a3a"));
        Shaped(g, "Trim", shapes.Trim, White);
        Shaped(g, "Windows", shapes.Glass, Glass, 0.3f);
    }

    /// <summary>
    /// The wall is 0.4 deep and centred at z -0.2, so its face lies exactly on z = 0. Window and
    /// door are centred at 0.01 and stand 0.035 proud of it; on the same plane they would flicker
    /// against the wall.
    /// </summary>
    private void ShopFront(GameObject g, Color? c, string? text)
    {
        var colour = c ?? Color.FromHex("c62828");
        P(g, "Wall", PrimitiveMesh.Box, new(0, 1.8f, -0.2f), new(5f, 3.6f, 0.4f), WallPaint);
        P(g, "Window", PrimitiveMesh.Box, new(-0.6f, 1.3f, 0.01f), new(3f, 1.6f, 0.05f), Glass, glow: 0.35f);
        P(g, "Door", PrimitiveMesh.Box, new(1.7f, 1f, 0.01f), new(0.9f, 2f, 0.05f), DarkWood);
        P(g, "Awning", PrimitiveMesh.Box, new(0, 2.7f, 0.5f), new(5f, 0.1f, 1f), colour);
        // The index reads straight into the three colours, so raising the count needs more of
        // them. The goods stand at x -1.6, -0.6 and 0.4, centred on the window.
        for (int i = 0; i < 3; i++)
            P(g, "Goods" + i, PrimitiveMesh.Box, new(-1.6f + 1f * i, 0.9f, -0.05f), new(0.5f, 0.7f, 0.1f), Color.FromHex(new[] { "ffca28", "42a5f5", "ab47bc" }[i]));
        // A null text leaves the front without a sign, unlike the café and the college, which fall
        // back on a word of their own.
        if (text is not null) Label(g, text, new(0, 3.2f, 0.1f));
    }

    private void CafeFront(GameObject g, Color? c, string? text)
    {
        var colour = c ?? Color.FromHex("2e7d32");
        P(g, "Wall", PrimitiveMesh.Box, new(0, 1.8f, -0.2f), new(8f, 3.6f, 0.4f), Color.FromHex("efe3cf"));
        P(g, "Awning", PrimitiveMesh.Box, new(0, 2.8f, 0.6f), new(8f, 0.1f, 1.3f), colour);
        P(g, "Door", PrimitiveMesh.Box, new(-2.6f, 1f, 0.01f), new(1f, 2f, 0.05f), DarkWood);
        P(g, "WindowL", PrimitiveMesh.Box, new(-0.6f, 1.4f, 0.01f), new(1.8f, 1.2f, 0.05f), Glass, glow: 0.35f);
        P(g, "WindowR", PrimitiveMesh.Box, new(2.2f, 1.4f, 0.01f), new(1.8f, 1.2f, 0.05f), Glass, glow: 0.35f);
        // The board hangs at x 0.8, midway between the windows at -0.6 and 2.2. Its front face is
        // at z 0.05, so the label at 0.1 clears it.
        P(g, "Board", PrimitiveMesh.Box, new(0.8f, 3.3f, 0.02f), new(2.6f, 0.5f, 0.06f), colour.Scaled(0.7f));
        Label(g, text ?? "CAFE", new(0.8f, 3.3f, 0.1f));
    }

    private void College(GameObject g, Color? c, string? text)
    {
        // One stone colour serves the whole front: columns and lintel are scaled up by 1.05 and
        // the step down to 0.9, so they stand out from the wall under any tint.
        var stone = c ?? Color.FromHex("d7ccc8");
        P(g, "Building", PrimitiveMesh.Box, new(0, 3f, -1.6f), new(12f, 6f, 3.2f), stone);
        for (int i = 0; i < 4; i++)
            P(g, "Column" + i, PrimitiveMesh.Cylinder, new(-3f + 2f * i, 2.4f, 0.3f), new(0.5f, 4.8f, 0.5f), stone.Scaled(1.05f));
        P(g, "Lintel", PrimitiveMesh.Box, new(0, 5f, 0.3f), new(8f, 0.5f, 0.8f), stone.Scaled(1.05f));
        P(g, "Door", PrimitiveMesh.Box, new(0, 1.3f, 0.01f), new(1.8f, 2.6f, 0.05f), DarkWood);
        P(g, "Step", PrimitiveMesh.Box, new(0, 0.08f, 1f), new(8f, 0.16f, 1.2f), stone.Scaled(0.9f));
        // The windows fall in two pairs that leave the middle to the columns: i = 0 and 1 give x
        // -4.8 and -3.6, i = 2 and 3 give 3.6 and 4.8.
        for (int i = 0; i < 4; i++)
            P(g, "Window" + i, PrimitiveMesh.Box, new(i < 2 ? -4.8f + 1.2f * i : 3.6f + 1.2f * (i - 2), 3.2f, 0.01f), new(0.7f, 1.1f, 0.05f), Glass, glow: 0.3f);
        Label(g, text ?? "COLLEGE", new(0, 5.6f, 0.8f), 24f);
    }

    /// <summary>
    /// The layers lie at rising heights, tarmac 0.01, kerbs 0.015 and dashes 0.02, so the markings
    /// stay on top. The kerbs begin at x 3.5, just where the 7 wide tarmac ends.
    /// </summary>
    private void Road(GameObject g, Color? c, string? _)
    {
        Flat(g, "Tarmac", new(0, 0.01f, 0), new(7f, 1, 60f), c ?? Color.FromHex("3a3d42"));
        // Fifteen dashes run from z -28 to 28 along the 60 long road. At 1.8 long and 4 apart they
        // leave gaps of 2.2.
        for (int i = 0; i < 15; i++) Flat(g, "Dash" + i, new(0, 0.02f, -28 + 4 * i), new(0.18f, 1, 1.8f), Color.FromHex("f5f5f5"));
        Flat(g, "KerbL", new(3.7f, 0.015f, 0), new(0.4f, 1, 60f), Color.FromHex("bdbdbd"));
        Flat(g, "KerbR", new(-3.7f, 0.015f, 0), new(0.4f, 1, 60f), Color.FromHex("bdbdbd"));
    }

    /// <summary>An open-topped car, so whoever rides in it shows; it takes a random colour of the six when the shot comes on.</summary>
    private void Car(GameObject g, Color? c, string? _)
    {
        // One material is made for this car and given to all five body panels, so they start out
        // in the same colour. The tint is only that starting colour, since the script added at the
        // end picks another.
        var paint = new Material("ShotCarPaint", c ?? Color.FromHex("c0392b"));
        // Returns the panel's renderer rather than its object, because the colour script wants
        // renderers. Part must give the piece a MeshRenderer for this to hold.
        MeshRenderer Paint(string name, Vector3 at, Vector3 size)
        {
            var r = PrimitiveKit.Part(_scene, g, name, PrimitiveMesh.Box, at, size, paint).GetComponent<MeshRenderer>()!;
            return r;
        }
        var parts = new[]
        {
            Paint("Bonnet", new(0, 0.62f, 1.35f), new(1.9f, 0.6f, 1.5f)),
            Paint("Boot", new(0, 0.62f, -1.55f), new(1.9f, 0.6f, 1.1f)),
            Paint("DoorL", new(0.88f, 0.62f, -0.1f), new(0.14f, 0.6f, 1.8f)),
            Paint("DoorR", new(-0.88f, 0.62f, -0.1f), new(0.14f, 0.6f, 1.8f)),
            Paint("Floor", new(0, 0.3f, -0.1f), new(1.7f, 0.06f, 1.8f)),
        };
        P(g, "Seats", PrimitiveMesh.Box, new(0, 0.28f, -0.45f), new(1.6f, 0.3f, 0.55f), Dark);
        P(g, "SeatBacks", PrimitiveMesh.Box, new(0, 0.75f, -0.78f), new(1.6f, 0.7f, 0.12f), Dark);
        // The turn of -0.35 radians, about 20 degrees, leans the top of the screen back towards
        // the seats.
        P(g, "Windscreen", PrimitiveMesh.Box, new(0, 1.12f, 0.55f), new(1.7f, 0.42f, 0.05f), ClearGlass, glow: 0.2f).LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f);
        P(g, "Wheel", PrimitiveMesh.Cylinder, new(0.42f, 0.95f, 0.25f), new(0.32f, 0.03f, 0.32f), Dark).LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f);
        // A cylinder stands along Y, so a quarter turn about Z lays its axle along X. The centre
        // height of 0.36 is half the 0.72 diameter, which rests the tyre on y = 0. Here L is the
        // +X side, while the posts of other props have L at -X.
        foreach (var (x, z, n) in new[] { (0.85f, 1.35f, "TyreFL"), (-0.85f, 1.35f, "TyreFR"), (0.85f, -1.35f, "TyreRL"), (-0.85f, -1.35f, "TyreRR") })
            P(g, n, PrimitiveMesh.Cylinder, new(x, 0.36f, z), new(0.72f, 0.26f, 0.72f), Tyre).LocalRotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        P(g, "LampL", PrimitiveMesh.Box, new(0.6f, 0.7f, 2.11f), new(0.35f, 0.16f, 0.04f), BulbGlow, glow: 0.9f);
        P(g, "LampR", PrimitiveMesh.Box, new(-0.6f, 0.7f, 2.11f), new(0.35f, 0.16f, 0.04f), BulbGlow, glow: 0.9f);
        // Each car this kit builds gets the same pick object, which is how the colour carries over
        // between them.
        g.AddComponent(new CarRandomColorScript { rend = parts, Shared = _carPaint });
    }

    /// <summary>A line of warm bulbs between two posts, for a terrace after dark.</summary>
    private void StringLights(GameObject g, Color? c, string? _)
    {
        P(g, "PostL", PrimitiveMesh.Cylinder, new(-3f, 1.3f, 0), new(0.07f, 2.6f, 0.07f), Dark);
        P(g, "PostR", PrimitiveMesh.Cylinder, new(3f, 1.3f, 0), new(0.07f, 2.6f, 0.07f), Dark);
        for (int i = 0; i < 13; i++)
        {
            float x = -3f + 0.5f * i;
            // A parabola stands in for the hanging wire: no sag at the posts, the full 0.35 in the
            // middle. At x = 1.5 it gives 0.35 * (1 - 0.25) = 0.2625, so that bulb hangs at about
            // 2.29.
            float sag = 0.35f * (1 - (x / 3f) * (x / 3f));
            P(g, "Bulb" + i, PrimitiveMesh.Sphere, new(x, 2.55f - sag, 0), new(0.1f, 0.13f, 0.1f), c ?? Color.FromHex("ffd180"), glow: 1f)
                .GetComponent<MeshRenderer>()!.CastsShadow = false;
        }
        // A single light in the middle stands for all thirteen bulbs, which only glow.
        _scene.Create("Glow", g, new Vector3(0, 2.3f, 0)).AddComponent(new Light { Kind = LightKind.Point, Color = Color.FromHex("ffcc80"), Intensity = 1f, Range = 9f });
    }

    /// <summary>
    /// The stick runs from 0.6 to 2.0 and does not reach the ground, so the umbrella is at the
    /// height of someone holding it. The beach umbrella's pole starts at 0.
    /// </summary>
    private void Umbrella(GameObject g, Color? c, string? _)
    {
        P(g, "Stick", PrimitiveMesh.Cylinder, new(0, 1.3f, 0), new(0.04f, 1.4f, 0.04f), Dark);
        P(g, "Canopy", PrimitiveMesh.Cone, new(0, 2.1f, 0), new(1.9f, 0.45f, 1.9f), c ?? Color.FromHex("283593"));
    }

    private void BeachUmbrella(GameObject g, Color? c, string? _)
    {
        P(g, "Pole", PrimitiveMesh.Cylinder, new(0, 1.2f, 0), new(0.06f, 2.4f, 0.06f), Paper);
        P(g, "Canopy", PrimitiveMesh.Cone, new(0, 2.45f, 0), new(2.6f, 0.6f, 2.6f), c ?? Color.FromHex("fdd835"));
    }

    private void Sea(GameObject g, Color? c, string? _)
    {
        WaterFrames.Sea(_scene, g, "Water", new(0, 0.02f, 0), 80f, 30f, c ?? Color.FromHex("1e88c8"));
        // Foam lies 0.01 above the water so that it is not hidden. The strips are 6 wide and 8
        // apart, leaving gaps of 2.
        for (int i = 0; i < 4; i++)
            Flat(g, "Foam" + i, new(-12 + 8 * i, 0.03f, -14.6f), new(6f, 1, 0.5f), Color.FromHex("e3f2fd"), 0.3f);
    }

    /// <summary>
    /// The tint colours the stone alone. Water and jet are each built in a colour and then handed
    /// to Animate with that same colour, so change both together.
    /// </summary>
    private void Fountain(GameObject g, Color? c, string? _)
    {
        var stone = c ?? Color.FromHex("b0a89a");
        P(g, "Basin", PrimitiveMesh.Cylinder, new(0, 0.25f, 0), new(2.8f, 0.5f, 2.8f), stone);
        // The disc reaches from 0.485 to 0.515, just over the basin's top at 0.5; any lower and
        // the solid basin would hide it.
        var water = P(g, "Water", PrimitiveMesh.Cylinder, new(0, 0.5f, 0), new(2.5f, 0.03f, 2.5f), Color.FromHex("4fa3e0"), glow: 0.25f);
        WaterFrames.Animate(water, Color.FromHex("4fa3e0"));
        P(g, "Spout", PrimitiveMesh.Cylinder, new(0, 0.9f, 0), new(0.25f, 0.9f, 0.25f), stone);
        P(g, "Bowl", PrimitiveMesh.Sphere, new(0, 1.4f, 0), new(0.7f, 0.3f, 0.7f), stone);
        var jet = P(g, "Jet", PrimitiveMesh.Cone, new(0, 1.75f, 0), new(0.35f, 0.5f, 0.35f), Color.FromHex("bbdefb"), glow: 0.4f);
        WaterFrames.Animate(jet, Color.FromHex("bbdefb"));
    }

    private void Rain(GameObject g, Color? c, string? _)
    {
        var cloud = c ?? Color.FromHex("78909c");
        for (int i = 0; i < 4; i++)
            P(g, "Cloud" + i, PrimitiveMesh.Sphere, new(-1.8f + 1.2f * i, 4.4f + 0.3f * (i % 2), 0), new(2f, 1.1f, 1.6f), cloud);
        for (int i = 0; i < 30; i++)
        {
            // Height and depth both repeat every four drops while x moves on by 0.2. For i = 0 to
            // 3 the heights are 3.6, 1.05, 1.9 and 2.75, so the rain is already spread out at the
            // start and does not come down as one sheet.
            var at = new Vector3(-2.9f + 0.2f * i, 3.6f - 0.85f * (i * 7 % 4), -0.9f + 0.45f * (i % 4));
            var drop = P(g, "Drop" + i, PrimitiveMesh.Cylinder, at, new(0.02f, 0.3f, 0.02f), Color.FromHex("bbdefb"), glow: 0.4f);
            drop.GetComponent<MeshRenderer>()!.CastsShadow = false;
            // The starting heights lie between Bottom and Top. Speeds cycle through 5, 5.4 and
            // 5.8, which keeps neighbours from falling in step.
            drop.AddComponent(new FallingDrop { Top = 4f, Bottom = 0.15f, Speed = 5f + 0.4f * (i % 3) });
        }
        for (int i = 0; i < 3; i++)
            Flat(g, "Puddle" + i, new(-1.5f + 1.6f * i, 0.015f, 0.8f - 0.5f * i), new(0.9f, 1, 0.6f), Color.FromHex("6f8fa8"), 0.2f);
    }

    /// <summary>
    /// The origin is the centre of the moon, not the ground, so the shot has to supply the height.
    /// The stars are placed relative to it and move with it.
    /// </summary>
    private void Moon(GameObject g, Color? c, string? _)
    {
        var moon = P(g, "Moon", PrimitiveMesh.Sphere, Vector3.Zero, new(1.6f, 1.6f, 1.6f), c ?? Color.FromHex("f4f1d0"), glow: 1f);
        moon.GetComponent<MeshRenderer>()!.CastsShadow = false;
        for (int i = 0; i < 8; i++)
            P(g, "Star" + i, PrimitiveMesh.Sphere, new(-9 + 2.4f * i, 1.5f + 1.3f * (i * 5 % 3), 1.5f), new(0.14f, 0.14f, 0.14f), Color.White, glow: 1f);
    }

    /// <summary>
    /// Without a text the board stays blank. The label sits at z 0.06, clear of the board's face at
    /// 0.03.
    /// </summary>
    private void Sign(GameObject g, Color? c, string? text)
    {
        P(g, "Post", PrimitiveMesh.Cylinder, new(0, 0.9f, 0), new(0.1f, 1.8f, 0.1f), DarkWood);
        P(g, "Board", PrimitiveMesh.Box, new(0, 1.8f, 0), new(1.4f, 0.5f, 0.06f), c ?? Wood);
        if (text is not null) Label(g, text, new(0, 1.8f, 0.06f), 18f);
    }

    /// <summary>
    /// The tint is for the rope; the posts stay gold. The rope is a straight box 3 long, which is
    /// exactly the distance between the post centres.
    /// </summary>
    private void Rope(GameObject g, Color? c, string? _)
    {
        var gold = Color.FromHex("c9a13b");
        P(g, "PostL", PrimitiveMesh.Cylinder, new(-1.5f, 0.45f, 0), new(0.08f, 0.9f, 0.08f), gold);
        P(g, "PostR", PrimitiveMesh.Cylinder, new(1.5f, 0.45f, 0), new(0.08f, 0.9f, 0.08f), gold);
        P(g, "Rope", PrimitiveMesh.Box, new(0, 0.8f, 0), new(3f, 0.05f, 0.05f), c ?? Color.FromHex("b71c1c"));
    }
}
