/*
 * Dresses one meeting place per call to Build, under a group set at the place's spot and yaw, so
 * prop coordinates are local: x runs sideways and negative z lies behind the spot. Build has two
 * routes. Loaded set data goes to a SetBuilder with the colours from TownColours; built-in data
 * goes through a switch to one method per kind of place, which share Frontage, Table and Bench.
 * Both routes pick town colours by the same index rule, so a place keeps its colours whichever one
 * runs. The only state held is the kit and the set data.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using static Rendezvous.Scenes.Palette;

namespace Rendezvous.Scenes;

/// <summary>
/// The props of the meeting places: a café, a park, a cinema, a museum, a beach, a college, a
/// restaurant and a square, each built round its spot in the town's own colours. The sets are
/// written in sets.json; the ones built below stand in when the file cannot be used.
/// </summary>
public sealed class MeetPlaceSets(PrimitiveKit kit, SetsData sets)
{
    /// <summary>
    /// Loads the set data during construction and logs through the kit's own app; callers that
    /// already hold a SetsData use the primary constructor and skip that load.
    /// </summary>
    public MeetPlaceSets(PrimitiveKit kit) : this(kit, SetContent.LoadDefault(kit.Scene.App.Log, SetBuilder.PaletteColours.Keys)) { }

    /// <summary>The colours a set takes from its town: the place's own wall and roof colour, the town's leaves.</summary>
    public static Dictionary<string, Color> TownColours(LevelData level, int index)
    {
        // The remainder wraps the place index round the palette, so with three wall colours index
        // 5 takes entry 2. The list must not be empty, since a remainder by zero throws, and the
        // index must not be negative.
        var wall = level.Town.Palette.Walls[index % level.Town.Palette.Walls.Count];
        // The keys are the colour names a set can use for its town, matched by exact case.
        // Renaming one here breaks the sets that refer to it.
        return new Dictionary<string, Color>(StringComparer.Ordinal)
        {
            ["wall"] = wall,
            ["accent"] = level.Town.Palette.Roofs[index % level.Town.Palette.Roofs.Count],
            ["leaves"] = level.Town.Palette.Leaves[0],
            ["brick"] = Brick(wall),
        };
    }

    // A college's brick keeps a little of the town's wall colour.
    private static Color Brick(Color wall) => Color.Lerp(wall, new Color(0.65f, 0.32f, 0.25f), 0.6f);

    /// <summary>
    /// The index both names the group and picks the wall and roof colours, so a change in the order
    /// of places recolours them.
    /// </summary>
    public void Build(LevelData level, MeetPlace place, int index, GameObject parent)
    {
        // Everything below hangs from this group, so moving or turning the spot carries the whole
        // set with it.
        var g = kit.Group(parent, $"MeetPlace{index}", place.Spot.Position, place.Spot.Yaw);
        if (!sets.IsBuiltIn)
        {
            // A kind without its own entry falls back to the square, as the default case of the
            // switch does. The loaded data must therefore contain "square", or this lookup throws.
            var pieces = sets.Places.TryGetValue(place.Kind, out var p) ? p : sets.Places["square"];
            new SetBuilder(kit).Build(pieces, g, TownColours(level, index), place.Name);
            return;
        }
        // Walls and roofs wrap separately, so with three walls and two roofs index 3 gives wall 0
        // and roof 1. Keep this in step with TownColours.
        var accent = level.Town.Palette.Roofs[index % level.Town.Palette.Roofs.Count];
        var wall = level.Town.Palette.Walls[index % level.Town.Palette.Walls.Count];
        switch (place.Kind)
        {
            case "cafe": Cafe(g, place.Name, wall, accent); break;
            case "park": Park(g, place.Name, level.Town.Palette.Leaves[0]); break;
            case "cinema": Cinema(g, place.Name, wall); break;
            case "museum": Museum(g, place.Name); break;
            case "beach": Beach(g, place.Name, accent); break;
            case "college": College(g, place.Name, wall); break;
            case "restaurant": Restaurant(g, place.Name, wall, accent); break;
            default: Square(g, place.Name, level.Town.Palette.Leaves[0]); break;
        }
    }

    // Every prop set keeps its spot (the partner's place) and the ground in front of it free,
    // and stays inside the ground the loader checked: 6 m to each side, 8 m behind.

    private void Frontage(GameObject g, string name, float width, float height, Color wall, Color signColour)
    {
        // The centre is at half the height so that the box stands on the ground. In depth it runs
        // from -8.0 to -4.4, which uses the full 8 m behind the spot. The doors, windows and
        // awnings of the callers are placed against that -4.4 front, so moving it means moving
        // them too.
        kit.Box(g, "Building", new Vector3(0, height / 2, -6.2f), new Vector3(width, height, 3.6f), wall, solid: true);
        // The sign floats 0.8 m above the roof whatever the height: 4.8 for the café, 6.8 for the
        // cinema.
        kit.Label(g, "Sign", new Vector3(0, height + 0.8f, -4.5f), name, signColour, 22f);
    }

    private void Table(GameObject g, string name, float x, float z, Color top, Color chairs, bool candle = false)
    {
        // The table has its own group, so its parts are placed round its centre and callers give
        // only x and z.
        var t = kit.Group(g, name, new Vector3(x, 0, z));
        kit.Piece(t, "Top", PrimitiveMesh.Cylinder, new Vector3(0, 0.75f, 0), new Vector3(0.9f, 0.05f, 0.9f), top);
        kit.Piece(t, "Leg", PrimitiveMesh.Cylinder, new Vector3(0, 0.37f, 0), new Vector3(0.12f, 0.74f, 0.12f), Dark, solid: true);
        kit.Box(t, "ChairA", new Vector3(-0.75f, 0.25f, 0), new Vector3(0.45f, 0.5f, 0.45f), chairs, solid: true);
        kit.Box(t, "ChairB", new Vector3(0.75f, 0.25f, 0), new Vector3(0.45f, 0.5f, 0.45f), chairs, solid: true);
        // The candle's lower end, 0.85 - 0.08 = 0.77, dips just under the table top's surface at
        // 0.775, so no gap shows.
        if (candle) kit.Piece(t, "Candle", PrimitiveMesh.Sphere, new Vector3(0, 0.85f, 0), new Vector3(0.12f, 0.16f, 0.12f), LampGlow, glow: 1f);
    }

    private void Bench(GameObject g, string name, float x, float z, float yaw)
    {
        // The back sits at negative local z, so a bench with yaw 0 faces away from the building,
        // towards the spot's front.
        var b = kit.Group(g, name, new Vector3(x, 0, z), yaw);
        kit.Box(b, "Seat", new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.1f, 0.5f), Wood, solid: true);
        kit.Box(b, "Back", new Vector3(0, 0.8f, -0.22f), new Vector3(1.8f, 0.5f, 0.08f), Wood);
    }

    private void Cafe(GameObject g, string name, Color wall, Color accent)
    {
        Frontage(g, name, 10, 4, wall, White);
        // The awning reaches from the front wall at -4.4 out to -3.0, which covers part of the
        // right and left tables' side of the terrace only from above, at 3.1 m.
        kit.Box(g, "Awning", new Vector3(0, 3.1f, -3.7f), new Vector3(9.5f, 0.12f, 1.4f), accent);
        kit.Box(g, "Door", new Vector3(0, 1.1f, -4.35f), new Vector3(1.3f, 2.2f, 0.1f), DarkWood);
        kit.Box(g, "Window", new Vector3(-3f, 1.6f, -4.35f), new Vector3(2.6f, 1.4f, 0.08f), Glass, glow: 0.25f);
        Table(g, "TableLeft", -3.4f, -1.6f, White, accent);
        Table(g, "TableRight", 3.4f, -1.6f, White, accent);
        // Pole and parasol share the right table's x and z, so they must move together with it.
        // The pole ends at 2.6, where the cone is centred.
        kit.Piece(g, "ParasolPole", PrimitiveMesh.Cylinder, new Vector3(3.4f, 1.3f, -1.6f), new Vector3(0.06f, 2.6f, 0.06f), Metal);
        kit.Piece(g, "Parasol", PrimitiveMesh.Cone, new Vector3(3.4f, 2.6f, -1.6f), new Vector3(2.4f, 0.6f, 2.4f), accent);
    }

    private void Park(GameObject g, string name, Color leaves)
    {
        // The lawn is 9.4 deep round -3.2, so it runs from -7.9 behind the spot to 1.5 in front of
        // it.
        kit.Flat(g, "Lawn", 0, GroundLayer.Surface, -3.2f, 11.5f, 9.4f, Grass);
        kit.Piece(g, "Basin", PrimitiveMesh.Cylinder, new Vector3(0, 0.25f, -4.8f), new Vector3(3f, 0.5f, 3f), Pavement, solid: true);
        // The water's top is at 0.52, just above the basin's rim at 0.5; any lower and the basin,
        // a full cylinder, would hide it. The animation gets the same colour as the piece, so
        // change both together.
        WaterFrames.Animate(kit.Piece(g, "Water", PrimitiveMesh.Cylinder, new Vector3(0, 0.5f, -4.8f), new Vector3(2.6f, 0.04f, 2.6f), new Color(0.3f, 0.6f, 0.9f), glow: 0.3f), new Color(0.3f, 0.6f, 0.9f));
        kit.Piece(g, "Spout", PrimitiveMesh.Cylinder, new Vector3(0, 0.9f, -4.8f), new Vector3(0.3f, 1f, 0.3f), Pavement);
        kit.Piece(g, "Bowl", PrimitiveMesh.Sphere, new Vector3(0, 1.5f, -4.8f), new Vector3(0.7f, 0.4f, 0.7f), Pavement);
        // The yaws 90 and 270 are half a turn apart, so the two benches mirror each other across
        // the middle.
        Bench(g, "BenchLeft", -3.6f, -1.2f, 90);
        Bench(g, "BenchRight", 3.6f, -1.2f, 270);
        kit.Bush(g, "BushA", -4.8f, -6.5f, 1.6f, leaves);
        kit.Bush(g, "BushB", 4.8f, -6.5f, 1.6f, leaves);
        var tree = kit.Group(g, "Tree", new Vector3(-4.6f, 0, -3.8f));
        kit.Piece(tree, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(TownBuilder.TrunkWidth, 2.4f, TownBuilder.TrunkWidth), Bark, solid: true);
        kit.Piece(tree, "Crown", PrimitiveMesh.Sphere, new Vector3(0, 3.2f, 0), new Vector3(2.6f, 2.4f, 2.6f), leaves);
        kit.Piece(g, "SignPost", PrimitiveMesh.Cylinder, new Vector3(2.2f, 0.9f, -7.2f), new Vector3(0.12f, 1.8f, 0.12f), DarkWood);
        kit.Box(g, "SignBoard", new Vector3(2.2f, 1.8f, -7.2f), new Vector3(1.6f, 0.6f, 0.08f), Wood);
        kit.Label(g, "Sign", new Vector3(2.2f, 2.6f, -7.2f), name, White, 22f);
    }

    private void Cinema(GameObject g, string name, Color wall)
    {
        Frontage(g, name, 11, 6, wall.Scaled(0.7f), new Color(1f, 0.85f, 0.3f));
        kit.Box(g, "Marquee", new Vector3(0, 4.4f, -4.1f), new Vector3(8f, 1f, 0.7f), new Color(1f, 0.95f, 0.75f), glow: 0.8f);
        // Centred at -4.36 and 0.08 deep, the posters and doors have their backs exactly on the
        // front wall at -4.4.
        kit.Box(g, "PosterLeft", new Vector3(-3.6f, 1.8f, -4.36f), new Vector3(1.2f, 1.8f, 0.08f), new Color(0.8f, 0.2f, 0.3f), glow: 0.5f);
        kit.Box(g, "PosterRight", new Vector3(3.6f, 1.8f, -4.36f), new Vector3(1.2f, 1.8f, 0.08f), new Color(0.2f, 0.4f, 0.85f), glow: 0.5f);
        kit.Box(g, "Doors", new Vector3(0, 1.2f, -4.36f), new Vector3(2.4f, 2.4f, 0.08f), Dark);
        // The carpet spans x from -1 to 1, so the rope posts at -1.5 and 1.5 stand half a metre
        // outside its edges.
        kit.Flat(g, "Carpet", 0, GroundLayer.Overlay, -2.2f, 2f, 4f, new Color(0.7f, 0.1f, 0.15f));
        kit.Box(g, "TicketBooth", new Vector3(4.6f, 1.1f, -2.4f), new Vector3(1.4f, 2.2f, 1.2f), new Color(0.85f, 0.7f, 0.3f), solid: true);
        kit.Piece(g, "RopePostLeft", PrimitiveMesh.Cylinder, new Vector3(-1.5f, 0.5f, -1.5f), new Vector3(0.12f, 1f, 0.12f), new Color(0.85f, 0.7f, 0.3f));
        kit.Piece(g, "RopePostRight", PrimitiveMesh.Cylinder, new Vector3(1.5f, 0.5f, -1.5f), new Vector3(0.12f, 1f, 0.12f), new Color(0.85f, 0.7f, 0.3f));
    }

    private void Museum(GameObject g, string name)
    {
        var stone = new Color(0.88f, 0.86f, 0.8f);
        // This building is shallower than the one Frontage makes: its front is at -4.8, which
        // leaves room for the columns at -4.2.
        kit.Box(g, "Building", new Vector3(0, 3f, -6.4f), new Vector3(11.5f, 6f, 3.2f), stone, solid: true);
        var pivot = kit.Group(g, "PedimentPivot", new Vector3(0, 6f, -4.6f));
        // The squash sits on the parent so that it acts after the box's 45 degree turn and
        // flattens the tilted shape to a low gable. On the box itself it would act before the turn
        // and only make a thinner tilted slab.
        pivot.LocalScale = new Vector3(1, 0.3f, 1);
        var ped = kit.Box(pivot, "Pediment", Vector3.Zero, new Vector3(8.4f, 4.2f, 0.6f), stone);
        ped.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        // Steps of 2.8 from -4.2 put the columns at -4.2, -1.4, 1.4 and 4.2, even about the
        // middle.
        for (int i = 0; i < 4; i++)
            kit.Piece(g, $"Column{i}", PrimitiveMesh.Cylinder, new Vector3(-4.2f + 2.8f * i, 2.9f, -4.2f), new Vector3(0.6f, 5.8f, 0.6f), stone, solid: true);
        kit.Box(g, "StepUpper", new Vector3(0, 0.1f, -3.6f), new Vector3(10f, 0.2f, 0.8f), stone.Scaled(0.92f));
        kit.Box(g, "StepLower", new Vector3(0, 0.05f, -2.9f), new Vector3(10.5f, 0.1f, 0.7f), stone.Scaled(0.85f));
        kit.Box(g, "Plinth", new Vector3(-4.6f, 0.5f, -0.8f), new Vector3(1f, 1f, 1f), stone.Scaled(0.8f), solid: true);
        // The centre 1.75 less 0.75 gives 1.0, the top of the plinth, so the statue stands on it.
        kit.Piece(g, "Statue", PrimitiveMesh.Capsule, new Vector3(-4.6f, 1.75f, -0.8f), new Vector3(0.5f, 0.75f, 0.5f), new Color(0.5f, 0.62f, 0.55f));
        kit.Label(g, "Sign", new Vector3(0, 7.2f, -4.6f), name, White, 22f);
    }

    private void Beach(GameObject g, string name, Color accent)
    {
        var sand = new Color(0.93f, 0.85f, 0.62f);
        kit.Flat(g, "Sand", 0, GroundLayer.Surface, -2.6f, 12f, 8.2f, sand);
        // The sea covers -8.0 to -6.6 and the sand ends at -6.7. They overlap by 0.1 to leave no
        // gap, and lie on different ground layers.
        WaterFrames.Animate(kit.Flat(g, "Sea", 0, GroundLayer.Overlay, -7.3f, 12f, 1.4f, new Color(0.2f, 0.55f, 0.8f), 0.2f), new Color(0.2f, 0.55f, 0.8f));
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -3.8f : 3.8f;
            kit.Piece(g, $"UmbrellaPole{i}", PrimitiveMesh.Cylinder, new Vector3(x, 1.2f, -3.5f), new Vector3(0.07f, 2.4f, 0.07f), White, solid: true);
            kit.Piece(g, $"Umbrella{i}", PrimitiveMesh.Cone, new Vector3(x, 2.4f, -3.5f), new Vector3(2.6f, 0.7f, 2.6f), i == 0 ? accent : new Color(0.95f, 0.95f, 0.9f));
            // The offset changes sign with the side, so both towels lie inwards of their
            // umbrellas, at x -2.6 and 2.6.
            kit.Flat(g, $"Towel{i}", x + (i == 0 ? 1.2f : -1.2f), GroundLayer.Line, -2.8f, 0.9f, 1.8f, i == 0 ? new Color(0.9f, 0.35f, 0.3f) : new Color(0.3f, 0.6f, 0.85f));
        }
        kit.Box(g, "Lounger", new Vector3(4.6f, 0.25f, -0.8f), new Vector3(0.7f, 0.3f, 1.9f), White, solid: true);
        kit.Piece(g, "Ball", PrimitiveMesh.Sphere, new Vector3(-2.2f, 0.25f, -0.4f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.95f, 0.3f, 0.3f));
        kit.Piece(g, "SignPost", PrimitiveMesh.Cylinder, new Vector3(-5.2f, 1f, -0.6f), new Vector3(0.12f, 2f, 0.12f), DarkWood);
        kit.Label(g, "Sign", new Vector3(-5.2f, 2.6f, -0.6f), name, White, 22f);
    }

    private void College(GameObject g, string name, Color wall)
    {
        var brick = Brick(wall);
        kit.Box(g, "Building", new Vector3(0, 3.5f, -6.3f), new Vector3(11.5f, 7f, 3.4f), brick, solid: true);
        var clock = kit.Piece(g, "Clock", PrimitiveMesh.Cylinder, new Vector3(0, 5.4f, -4.56f), new Vector3(1.4f, 0.08f, 1.4f), White, glow: 0.3f);
        // A cylinder stands upright by default; the quarter turn about x lays it on its side so
        // its round face looks out from the wall.
        clock.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The clock's face ends at -4.52 and the hands begin at -4.515, so they stay just in front
        // of it. The long hand starts at the clock's centre height of 5.4 and points straight up.
        kit.Box(g, "HandLong", new Vector3(0, 5.65f, -4.5f), new Vector3(0.06f, 0.5f, 0.03f), Dark);
        kit.Box(g, "HandShort", new Vector3(0.15f, 5.4f, -4.5f), new Vector3(0.32f, 0.06f, 0.03f), Dark);
        kit.Box(g, "Doors", new Vector3(0, 1.3f, -4.56f), new Vector3(2.2f, 2.6f, 0.08f), DarkWood);
        kit.Box(g, "Steps", new Vector3(0, 0.08f, -4f), new Vector3(4f, 0.16f, 1f), Pavement);
        kit.Piece(g, "FlagPole", PrimitiveMesh.Cylinder, new Vector3(5f, 3f, -2.8f), new Vector3(0.1f, 6f, 0.1f), Metal, solid: true);
        kit.Box(g, "Flag", new Vector3(5.6f, 5.5f, -2.8f), new Vector3(1.1f, 0.7f, 0.03f), new Color(0.2f, 0.3f, 0.7f));
        Bench(g, "BenchLeft", -3.8f, -2.2f, 0);
        kit.Box(g, "NoticeBoard", new Vector3(3.2f, 1.3f, -4.5f), new Vector3(1.6f, 1.1f, 0.1f), new Color(0.75f, 0.6f, 0.4f));
        kit.Label(g, "Sign", new Vector3(0, 7.8f, -4.6f), name, White, 22f);
    }

    private void Restaurant(GameObject g, string name, Color wall, Color accent)
    {
        Frontage(g, name, 10, 4.2f, wall.Scaled(0.9f), LampGlow);
        // The back edge is at -4.4, flush with the wall that Frontage builds.
        kit.Box(g, "Awning", new Vector3(0, 3.2f, -3.8f), new Vector3(9f, 0.12f, 1.2f), accent.Scaled(0.8f));
        kit.Box(g, "Door", new Vector3(2.8f, 1.1f, -4.35f), new Vector3(1.2f, 2.2f, 0.1f), DarkWood);
        kit.Box(g, "WindowLeft", new Vector3(-2.8f, 1.7f, -4.35f), new Vector3(3f, 1.4f, 0.08f), LampGlow, glow: 0.5f);
        Table(g, "TableLeft", -3.2f, -1.8f, White, DarkWood, candle: true);
        Table(g, "TableRight", 3.4f, -2f, White, DarkWood, candle: true);
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -5.2f : 5.2f;
            kit.Piece(g, $"Pot{i}", PrimitiveMesh.Cylinder, new Vector3(x, 0.3f, -3.8f), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.7f, 0.4f, 0.3f), solid: true);
            // The plant's lowest point is 0.5 and the pot's rim is at 0.6, so it looks rooted in
            // the pot.
            kit.Piece(g, $"Plant{i}", PrimitiveMesh.Sphere, new Vector3(x, 0.95f, -3.8f), new Vector3(0.9f, 0.9f, 0.9f), Grass);
        }
    }

    private void Square(GameObject g, string name, Color leaves)
    {
        kit.Flat(g, "Paving", 0, GroundLayer.Surface, -3.2f, 11.5f, 9.4f, Pavement);
        kit.Box(g, "Plinth", new Vector3(0, 0.6f, -4.8f), new Vector3(1.6f, 1.2f, 1.6f), Pavement.Scaled(0.85f), solid: true);
        // The figure's centre 2.1 less 0.9 is 1.2, the plinth's top; raising the plinth means
        // raising both.
        kit.Piece(g, "Figure", PrimitiveMesh.Capsule, new Vector3(0, 2.1f, -4.8f), new Vector3(0.6f, 0.9f, 0.6f), new Color(0.45f, 0.55f, 0.5f));
        Bench(g, "BenchLeft", -3.6f, -1.5f, 90);
        Bench(g, "BenchRight", 3.6f, -1.5f, 270);
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -4.6f : 4.6f;
            kit.Piece(g, $"Bed{i}", PrimitiveMesh.Cylinder, new Vector3(x, 0.2f, -6.2f), new Vector3(1.8f, 0.4f, 1.8f), DarkWood, solid: true);
            // Only the left bed gets the fixed pink; the right one takes the town's leaf colour.
            kit.Piece(g, $"Flowers{i}", PrimitiveMesh.Sphere, new Vector3(x, 0.5f, -6.2f), new Vector3(1.5f, 0.5f, 1.5f), i == 0 ? new Color(0.9f, 0.4f, 0.55f) : leaves);
            kit.Piece(g, $"LampPost{i}", PrimitiveMesh.Cylinder, new Vector3(x, 1.6f, -3.2f), new Vector3(0.14f, 3.2f, 0.14f), Dark, solid: true);
            kit.Piece(g, $"LampGlobe{i}", PrimitiveMesh.Sphere, new Vector3(x, 3.3f, -3.2f), new Vector3(0.45f, 0.45f, 0.45f), LampGlow, glow: 1f);
        }
        kit.Label(g, "Sign", new Vector3(0, 3.6f, -4.8f), name, White, 22f);
    }
}
