/*
 * Turns a prop from a shot's description into a small tree of game objects in the scene. Build
 * makes and places a root, looks up the prop's kind in a table filled by the constructor, and lets
 * the builder found there hang its parts under that root. Builders make most parts through P, Flat
 * and Label, which pass the work on to one PrimitiveKit. A null colour means the builder's own
 * default, and which part takes the colour differs from prop to prop. Apart from the scene and the
 * kit, the one thing props share is the car paint pick.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Story;
using static Rendezvous.Scenes.Palette;

namespace Rendezvous.Scenes;

/// <summary>
/// The library of props the closing scenes are written with. Each piece is built in its own axes
/// (front towards +Z, standing on y = 0) from primitives; seats have their top at
/// <see cref="Rig.SeatTop"/> with the sitter's hips over the piece's origin.
/// </summary>
public sealed partial class PropKit
{
    /// <summary>
    /// Must be the scene the kit was made for, since Build creates the roots here and the kit
    /// creates the parts that go under them.
    /// </summary>
    private readonly Scene _scene;
    private readonly PrimitiveKit _kit;
    /// <summary>
    /// Maps the kind named in a shot to its builder, which receives the root, the tint and the
    /// text. It is filled once in the constructor and only read afterwards.
    /// </summary>
    private readonly Dictionary<string, Action<GameObject, Color?, string?>> _builders;
    // Every car of a closing scene is the couple's one car, shot again: it keeps its colour from shot to shot.
    private readonly CarPaintPick _carPaint = new();

    public PropKit(Scene scene)
    {
        _scene = scene;
        _kit = new PrimitiveKit(scene);
        // Keys compare ordinally, so "Car" would not find "car". Entries are set through the
        // indexer, which means a repeated key quietly replaces the earlier one instead of
        // throwing. The lambdas hold one-part props or fit builders whose parameters differ from
        // the table's, such as Chair, which needs a colour already decided.
        _builders = new(StringComparer.Ordinal)
        {
            ["table"] = Table,
            ["roundTable"] = RoundTable,
            ["chair"] = (g, c, _) => Chair(g, c ?? Wood),
            ["stool"] = (g, c, _) => Stool(g, c ?? Wood),
            ["bench"] = Bench,
            ["sofa"] = Sofa,
            ["cup"] = (g, c, _) => P(g, "Cup", PrimitiveMesh.Cylinder, new(0, 0.05f, 0), new(0.09f, 0.1f, 0.09f), c ?? Paper),
            ["plate"] = Plate,
            ["gamepad"] = (g, c, _) => P(g, "Gamepad", PrimitiveMesh.Box, new(0, 0.03f, 0), new(0.24f, 0.05f, 0.13f), c ?? Dark),
            ["tv"] = Tv,
            ["picture"] = Picture,
            ["wall"] = (g, c, _) => P(g, "Wall", PrimitiveMesh.Box, new(0, 1.6f, 0), new(6f, 3.2f, 0.2f), c ?? WallPaint),
            ["floor"] = (g, c, _) => Flat(g, "Floor", new(0, 0.005f, 0), new(6f, 1, 6f), c ?? Planks),
            ["screen"] = (g, c, _) => P(g, "Screen", PrimitiveMesh.Box, new(0, 2.3f, 0), new(6.4f, 3f, 0.1f), c ?? Color.FromHex("dcecff"), glow: 1f),
            ["seatRow"] = SeatRow,
            ["cake"] = Cake,
            ["balloon"] = Balloon,
            ["gift"] = (g, c, _) => Gift(g, c ?? Color.FromHex("e53935"), Vector3.Zero, 0.35f),
            ["lamp"] = StreetLamp,
            ["deskLamp"] = DeskLamp,
            ["tree"] = Tree,
            ["palm"] = Palm,
            ["bush"] = (g, c, _) => P(g, "Bush", PrimitiveMesh.Sphere, new(0, 0.5f, 0), new(1.4f, 1f, 1.4f), c ?? Leaf),
            ["house"] = House,
            ["shopFront"] = ShopFront,
            ["cafeFront"] = CafeFront,
            ["college"] = College,
            ["road"] = Road,
            ["car"] = Car,
            ["discoBall"] = DiscoBall,
            ["speaker"] = (g, c, _) => Speaker(g, c),
            ["danceFloor"] = DanceFloor,
            ["notes"] = Notes,
            ["books"] = Books,
            ["bookshelf"] = Bookshelf,
            ["umbrella"] = Umbrella,
            ["beachUmbrella"] = BeachUmbrella,
            ["towel"] = (g, c, _) => P(g, "Towel", PrimitiveMesh.Box, new(0, 0.01f, 0), new(1.9f, 0.02f, 1.1f), c ?? Color.FromHex("1e88e5")),
            ["sea"] = Sea,
            ["rain"] = Rain,
            ["moon"] = Moon,
            ["arch"] = Arch,
            ["album"] = Album,
            ["counter"] = Counter,
            ["grill"] = Grill,
            ["fountain"] = Fountain,
            ["sign"] = Sign,
            ["bag"] = (g, c, _) => Bag(g, c ?? Color.FromHex("e53935"), Vector3.Zero),
            ["ball"] = (g, c, _) => P(g, "Ball", PrimitiveMesh.Sphere, new(0, 0.15f, 0), new(0.3f, 0.3f, 0.3f), c ?? Color.FromHex("e53935")),
            ["card"] = (g, c, _) => P(g, "Card", PrimitiveMesh.Box, Vector3.Zero, new(0.24f, 0.17f, 0.02f), c ?? Paper),
            ["banner"] = Banner,
            ["rope"] = Rope,
            ["bed"] = Bed,
            ["light"] = (g, c, _) => g.AddComponent(new Light { Kind = LightKind.Point, Color = c ?? BulbGlow, Intensity = 1.2f, Range = 12f }),
            ["knife"] = Knife,
            ["mango"] = (g, c, _) => Mango(g, c, Vector3.Zero, 0),
            ["fruitBowl"] = FruitBowl,
            ["stringLights"] = StringLights,
        };
    }

    /// <summary>
    /// The words Build accepts as a prop's kind, as a view of the table's keys and not a copy.
    /// Don't rely on their order.
    /// </summary>
    public IEnumerable<string> Kinds => _builders.Keys;

    /// <summary>The primitives the props are made of, for pieces a stage adds of its own.</summary>
    public PrimitiveKit Kit => _kit;

    /// <summary>Builds a piece under the parent at its place; returns its root.</summary>
    public GameObject Build(GameObject parent, ShotProp prop, string name)
    {
        // Place and turn go in before the builder runs, because the tree and house builders read
        // the root's position to seed their shapes.
        var root = _scene.Create(name, parent, prop.At, prop.Yaw);
        // Scale sits on the root, so the whole piece grows or shrinks about its origin and the
        // builders can work in unscaled sizes.
        root.LocalScale = prop.Scale;
        // An unknown kind throws KeyNotFoundException here, when the root is already in the scene.
        _builders[prop.Kind](root, prop.Color, prop.Text);
        // The mover goes on the root, so all the parts travel together. A speed of zero or less
        // adds none and the piece stands still.
        if (prop.Speed > 0) root.AddComponent(new CharacterMovementScript { Speed = prop.Speed });
        return root;
    }

    /// <summary>
    /// The position is the centre of the part and the size its full extent, so a part 0.62 tall
    /// that stands on the ground needs y 0.31. The part is returned so that a builder can turn it,
    /// add a light or switch off its shadow.
    /// </summary>
    private GameObject P(GameObject parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color color, float glow = 0) =>
        _kit.Part(parent, name, mesh, at, size, color, glow);

    /// <summary>
    /// For sheets lying on the ground. Callers pass 1 as the y size and keep overlapping sheets at
    /// slightly different heights, since sheets at one height would flicker.
    /// </summary>
    private GameObject Flat(GameObject parent, string name, Vector3 at, Vector3 size, Color color, float glow = 0) =>
        _kit.Flat(parent, name, at, size, color, glow);

    /// <summary>
    /// Text is always white and the object is always named "Label". The caller has to place it a
    /// little in front of the surface behind it, or the surface would cover it.
    /// </summary>
    private void Label(GameObject parent, string text, Vector3 at, float size = 22f) =>
        _kit.Label(parent, "Label", at, text, Color.White, size, reach: 40f);

    // ---- furniture ----

    private const float TableTop = 0.62f;

    private void Table(GameObject g, Color? c, string? _)
    {
        // TableTop is the middle of the slab, not its surface. With a thickness of 0.05 things
        // rest at 0.645, and on the round table, 0.04 thick, at 0.64.
        P(g, "Top", PrimitiveMesh.Box, new(0, TableTop, 0), new(1.1f, 0.05f, 0.75f), c ?? Wood);
        // The legs are TableTop tall, so they end inside the slab and leave no gap under it.
        foreach (var (x, z) in new[] { (0.48f, 0.3f), (-0.48f, 0.3f), (0.48f, -0.3f), (-0.48f, -0.3f) })
            P(g, "Leg", PrimitiveMesh.Box, new(x, TableTop / 2, z), new(0.06f, TableTop, 0.06f), DarkWood);
    }

    private void RoundTable(GameObject g, Color? c, string? _)
    {
        P(g, "Top", PrimitiveMesh.Cylinder, new(0, TableTop, 0), new(0.9f, 0.04f, 0.9f), c ?? Paper);
        P(g, "Leg", PrimitiveMesh.Cylinder, new(0, TableTop / 2, 0), new(0.08f, TableTop, 0.08f), DarkMetal);
        P(g, "Foot", PrimitiveMesh.Cylinder, new(0, 0.02f, 0), new(0.45f, 0.04f, 0.45f), DarkMetal);
    }

    private void Chair(GameObject g, Color c)
    {
        // Centred half its thickness below Rig.SeatTop, so the upper face comes out exactly at
        // that height. A thicker seat needs this offset changed, and the leg height below with it.
        P(g, "Seat", PrimitiveMesh.Box, new(0, Rig.SeatTop - 0.025f, 0.05f), new(0.5f, 0.05f, 0.5f), c);
        P(g, "Back", PrimitiveMesh.Box, new(0, 0.62f, -0.23f), new(0.5f, 0.6f, 0.05f), c);
        foreach (var (x, z) in new[] { (0.22f, 0.27f), (-0.22f, 0.27f), (0.22f, -0.17f), (-0.22f, -0.17f) })
            P(g, "Leg", PrimitiveMesh.Box, new(x, (Rig.SeatTop - 0.05f) / 2, z), new(0.04f, Rig.SeatTop - 0.05f, 0.04f), DarkWood);
    }

    /// <summary>
    /// One solid cylinder from the floor to Rig.SeatTop. It is centred at z 0.05 like the chair's
    /// seat, so a sitter fits both.
    /// </summary>
    private void Stool(GameObject g, Color c) =>
        P(g, "Stool", PrimitiveMesh.Cylinder, new(0, Rig.SeatTop / 2, 0.05f), new(0.42f, Rig.SeatTop, 0.42f), c);

    private void Bench(GameObject g, Color? c, string? _)
    {
        var colour = c ?? Wood;
        // The same rule as the chair with a seat 0.06 thick: centre 0.03 below Rig.SeatTop, legs
        // 0.06 shorter than it.
        P(g, "Seat", PrimitiveMesh.Box, new(0, Rig.SeatTop - 0.03f, 0.05f), new(1.7f, 0.06f, 0.5f), colour);
        P(g, "Back", PrimitiveMesh.Box, new(0, 0.62f, -0.24f), new(1.7f, 0.4f, 0.05f), colour);
        P(g, "LegL", PrimitiveMesh.Box, new(0.75f, (Rig.SeatTop - 0.06f) / 2, 0.05f), new(0.06f, Rig.SeatTop - 0.06f, 0.45f), DarkMetal);
        P(g, "LegR", PrimitiveMesh.Box, new(-0.75f, (Rig.SeatTop - 0.06f) / 2, 0.05f), new(0.06f, Rig.SeatTop - 0.06f, 0.45f), DarkMetal);
    }

    private void Sofa(GameObject g, Color? c, string? _)
    {
        var colour = c ?? Color.FromHex("5c6bc0");
        // The base fills the space from the floor to Rig.SeatTop, so there are no legs. Back and
        // arms are scaled to 0.85 to keep their outline against it in any colour.
        P(g, "Base", PrimitiveMesh.Box, new(0, Rig.SeatTop / 2, 0.05f), new(1.9f, Rig.SeatTop, 0.65f), colour);
        P(g, "Back", PrimitiveMesh.Box, new(0, 0.6f, -0.35f), new(1.9f, 0.75f, 0.2f), colour.Scaled(0.85f));
        P(g, "ArmL", PrimitiveMesh.Box, new(1.02f, 0.4f, 0), new(0.16f, 0.5f, 0.85f), colour.Scaled(0.85f));
        P(g, "ArmR", PrimitiveMesh.Box, new(-1.02f, 0.4f, 0), new(0.16f, 0.5f, 0.85f), colour.Scaled(0.85f));
    }

    /// <summary>
    /// The head of the bed is at -Z, where the pillow lies. The cover starts at 0.39, slightly
    /// inside the frame that ends at 0.4, and the tint goes to the cover.
    /// </summary>
    private void Bed(GameObject g, Color? c, string? _)
    {
        P(g, "Frame", PrimitiveMesh.Box, new(0, 0.2f, 0), new(1.5f, 0.4f, 2.1f), DarkWood);
        P(g, "Cover", PrimitiveMesh.Box, new(0, 0.43f, 0.15f), new(1.45f, 0.08f, 1.7f), c ?? Color.FromHex("6f8fd0"));
        P(g, "Pillow", PrimitiveMesh.Box, new(0, 0.47f, -0.8f), new(1f, 0.12f, 0.4f), Paper);
    }

    /// <summary>
    /// The tint is for the food; the plate itself keeps the paper colour.
    /// </summary>
    private void Plate(GameObject g, Color? c, string? _)
    {
        P(g, "Plate", PrimitiveMesh.Cylinder, new(0, 0.01f, 0), new(0.3f, 0.02f, 0.3f), Paper);
        P(g, "Food", PrimitiveMesh.Sphere, new(0, 0.05f, 0), new(0.2f, 0.08f, 0.16f), c ?? Color.FromHex("8d3b2a"));
    }

    private void Tv(GameObject g, Color? c, string? _)
    {
        P(g, "Stand", PrimitiveMesh.Box, new(0, 0.25f, 0), new(1.6f, 0.5f, 0.45f), DarkWood);
        P(g, "Console", PrimitiveMesh.Box, new(0.5f, 0.55f, 0.05f), new(0.4f, 0.08f, 0.3f), Dark);
        P(g, "Frame", PrimitiveMesh.Box, new(0, 1.05f, -0.05f), new(1.5f, 0.9f, 0.06f), Dark);
        // The tint colours only this backdrop, which shows as the sky behind the game.
        P(g, "Picture", PrimitiveMesh.Box, new(0, 1.05f, -0.01f), new(1.38f, 0.78f, 0.02f), c ?? Color.FromHex("7fd0ff"), glow: 1f);
        // A game under way on the screen: hills, a track, two racers and a score, so it reads as a picture and not a blank.
        P(g, "Hills", PrimitiveMesh.Box, new(0, 0.86f, 0.005f), new(1.38f, 0.3f, 0.01f), Color.FromHex("43a047"), glow: 0.9f);
        // The front faces step forward: backdrop 0, hills 0.01, track 0.017, racers 0.025. Keep
        // that order when adding a layer, or it will vanish behind another or flicker.
        P(g, "Track", PrimitiveMesh.Box, new(0, 0.78f, 0.012f), new(1.38f, 0.1f, 0.01f), Color.FromHex("616161"), glow: 0.8f);
        P(g, "RacerA", PrimitiveMesh.Box, new(-0.25f, 0.8f, 0.02f), new(0.16f, 0.07f, 0.01f), Color.FromHex("e53935"), glow: 1f);
        P(g, "RacerB", PrimitiveMesh.Box, new(0.2f, 0.8f, 0.02f), new(0.16f, 0.07f, 0.01f), Color.FromHex("fdd835"), glow: 1f);
        P(g, "Sun", PrimitiveMesh.Sphere, new(0.45f, 1.28f, 0.01f), new(0.14f, 0.14f, 0.01f), Color.FromHex("fff59d"), glow: 1f);
        P(g, "Score", PrimitiveMesh.Box, new(-0.48f, 1.35f, 0.01f), new(0.3f, 0.07f, 0.01f), Color.White, glow: 1f);
    }

    /// <summary>
    /// Centred on its origin in height, so the shot must give the height it hangs at. The frame's
    /// back lies on z = 0 and can be set flush against a wall.
    /// </summary>
    private void Picture(GameObject g, Color? c, string? _)
    {
        P(g, "Frame", PrimitiveMesh.Box, new(0, 0, 0.02f), new(1.2f, 0.9f, 0.04f), Color.FromHex("c9a13b"));
        P(g, "Canvas", PrimitiveMesh.Box, new(0, 0, 0.045f), new(1.0f, 0.7f, 0.02f), c ?? Color.FromHex("1e88e5"), glow: 0.2f);
        P(g, "Sun", PrimitiveMesh.Sphere, new(0.25f, 0.12f, 0.06f), new(0.18f, 0.18f, 0.02f), Color.FromHex("ffd54a"));
        P(g, "Hill", PrimitiveMesh.Sphere, new(-0.15f, -0.3f, 0.06f), new(0.7f, 0.3f, 0.02f), Leaf);
    }

    private void SeatRow(GameObject g, Color? c, string? _)
    {
        var colour = c ?? Color.FromHex("b71c1c");
        for (int i = 0; i < 4; i++)
        {
            // Seats stand at x -1.35, -0.45, 0.45 and 1.35, with gaps of 0.2 between them. None is
            // at the origin, so a sitter has to be placed at one of these offsets.
            float x = -1.35f + 0.9f * i;
            P(g, "Seat" + i, PrimitiveMesh.Box, new(x, Rig.SeatTop / 2, 0.05f), new(0.7f, Rig.SeatTop, 0.55f), colour);
            P(g, "Back" + i, PrimitiveMesh.Box, new(x, 0.62f, -0.27f), new(0.7f, 0.75f, 0.12f), colour.Scaled(0.8f));
        }
    }

    private void Counter(GameObject g, Color? c, string? _)
    {
        P(g, "Counter", PrimitiveMesh.Box, new(0, 0.5f, 0), new(2.6f, 1f, 0.7f), c ?? DarkWood);
        // The slab's upper face is at 1.045, which is the height for things put on the counter.
        // The till starts at 1.04 and so sinks in slightly.
        P(g, "Top", PrimitiveMesh.Box, new(0, 1.02f, 0), new(2.7f, 0.05f, 0.8f), Paper);
        P(g, "Till", PrimitiveMesh.Box, new(0.8f, 1.15f, 0), new(0.35f, 0.22f, 0.3f), Dark);
    }

    /// <summary>
    /// The tint goes to the steaks, not to the grill.
    /// </summary>
    private void Grill(GameObject g, Color? c, string? _)
    {
        P(g, "Body", PrimitiveMesh.Box, new(0, 0.8f, 0), new(1.3f, 0.25f, 0.65f), Dark);
        P(g, "Legs", PrimitiveMesh.Box, new(0, 0.34f, 0), new(1.1f, 0.68f, 0.45f), DarkMetal);
        // The coals are centred just above the body's top at 0.925, so their upper face at 0.94
        // shows. The steaks start at 0.945 and do not cut into them.
        P(g, "Coals", PrimitiveMesh.Box, new(0, 0.93f, 0), new(1.2f, 0.02f, 0.55f), Color.FromHex("ff6d00"), glow: 0.9f);
        for (int i = 0; i < 3; i++)
            P(g, "Steak" + i, PrimitiveMesh.Box, new(-0.4f + 0.4f * i, 0.97f, 0), new(0.28f, 0.05f, 0.2f), c ?? Color.FromHex("8d3b2a"));
    }

    private void Bookshelf(GameObject g, Color? c, string? _)
    {
        // The case is a solid box whose face is at z 0.2. The books reach 0.22, so just their last
        // 0.02 shows, which is enough to read as spines on shelves.
        P(g, "Case", PrimitiveMesh.Box, new(0, 1.1f, 0), new(1.8f, 2.2f, 0.4f), c ?? DarkWood);
        // The spine colour is taken at (i + shelf) % 5, which starts each shelf one colour further
        // on. Book 4 on shelf 3 gets 7 % 5 = 2, so equal colours never stand straight above one
        // another.
        var spines = new[] { "c62828", "1565c0", "2e7d32", "f9a825", "6a1b9a" };
        for (int shelf = 0; shelf < 4; shelf++)
            for (int i = 0; i < 5; i++)
                P(g, $"Book{shelf}{i}", PrimitiveMesh.Box, new(-0.6f + 0.3f * i, 0.35f + 0.5f * shelf, 0.12f), new(0.22f, 0.36f, 0.2f), Color.FromHex(spines[(i + shelf) % 5]));
    }

    private void Books(GameObject g, Color? c, string? _)
    {
        // One colour for each of the three stacked books, so the loop count and this list must
        // agree. The books are 0.05 thick and rise by 0.05, each resting on the one below with a
        // shift of 0.02.
        var colours = new[] { "c62828", "1565c0", "2e7d32" };
        for (int i = 0; i < 3; i++)
            P(g, "Book" + i, PrimitiveMesh.Box, new(0.02f * i, 0.025f + 0.05f * i, 0), new(0.3f, 0.05f, 0.22f), Color.FromHex(colours[i]));
        P(g, "Open", PrimitiveMesh.Box, new(0.4f, 0.01f, 0.05f), new(0.42f, 0.02f, 0.3f), c ?? Paper);
    }

    /// <summary>
    /// The layers rest on one another: cover to 0.02, pages to 0.04, photos to 0.05.
    /// </summary>
    private void Album(GameObject g, Color? c, string? _)
    {
        P(g, "Cover", PrimitiveMesh.Box, new(0, 0.01f, 0), new(0.6f, 0.02f, 0.4f), c ?? Color.FromHex("8e244d"));
        P(g, "PageL", PrimitiveMesh.Box, new(-0.14f, 0.03f, 0), new(0.26f, 0.02f, 0.36f), Paper);
        P(g, "PageR", PrimitiveMesh.Box, new(0.14f, 0.03f, 0), new(0.26f, 0.02f, 0.36f), Paper);
        P(g, "PhotoL", PrimitiveMesh.Box, new(-0.14f, 0.045f, 0.04f), new(0.18f, 0.01f, 0.13f), Color.FromHex("90caf9"));
        P(g, "PhotoR", PrimitiveMesh.Box, new(0.14f, 0.045f, -0.04f), new(0.18f, 0.01f, 0.13f), Color.FromHex("f48fb1"));
    }

    // ---- party ----

    private void Cake(GameObject g, Color? c, string? _)
    {
        P(g, "Cake", PrimitiveMesh.Cylinder, new(0, 0.14f, 0), new(0.5f, 0.28f, 0.5f), c ?? Color.FromHex("f7d9e3"));
        P(g, "Icing", PrimitiveMesh.Cylinder, new(0, 0.29f, 0), new(0.52f, 0.04f, 0.52f), Color.White);
        // Candles stand at x -0.12, 0 and 0.12, with their feet at 0.305 inside the icing, which
        // ends at 0.31. The flames glow but carry no light, so they do not brighten the scene
        // around them.
        for (int i = 0; i < 3; i++)
        {
            float x = -0.12f + 0.12f * i;
            P(g, "Candle" + i, PrimitiveMesh.Cylinder, new(x, 0.38f, 0), new(0.03f, 0.15f, 0.03f), Color.FromHex("42a5f5"));
            P(g, "Flame" + i, PrimitiveMesh.Sphere, new(x, 0.48f, 0), new(0.05f, 0.08f, 0.05f), Color.FromHex("ffb020"), glow: 1f);
        }
    }

    /// <summary>
    /// The string ends at 2.0, inside the balloon, whose lowest point is 1.925.
    /// </summary>
    private void Balloon(GameObject g, Color? c, string? _)
    {
        P(g, "String", PrimitiveMesh.Cylinder, new(0, 1.0f, 0), new(0.015f, 2f, 0.015f), Paper);
        P(g, "Balloon", PrimitiveMesh.Sphere, new(0, 2.2f, 0), new(0.45f, 0.55f, 0.45f), c ?? Color.FromHex("e53935"), glow: 0.1f);
    }

    /// <summary>
    /// Public and with an offset, so that a gift can be put at a chosen spot under another object.
    /// The offset is in the parent's axes, and all the measures follow from size.
    /// </summary>
    public void Gift(GameObject g, Color c, Vector3 at, float size)
    {
        P(g, "GiftBox", PrimitiveMesh.Box, at + new Vector3(0, size / 2, 0), new(size, size * 0.85f, size), c);
        // Two crossed bands, each 4% longer than the box and slightly taller, so they show on its
        // faces instead of sinking into them. For size 0.35 a band is 0.364 long and stands out
        // 0.007 at each end.
        P(g, "Ribbon", PrimitiveMesh.Box, at + new Vector3(0, size / 2, 0), new(size * 1.04f, size * 0.88f, size * 0.2f), Color.FromHex("fdd835"));
        P(g, "Ribbon2", PrimitiveMesh.Box, at + new Vector3(0, size / 2, 0), new(size * 0.2f, size * 0.88f, size * 1.04f), Color.FromHex("fdd835"));
    }

    /// <summary>
    /// The offset marks the middle of the bag's underside. The handle starts at 0.4 above it, just
    /// where the bag ends.
    /// </summary>
    public void Bag(GameObject g, Color c, Vector3 at)
    {
        P(g, "Bag", PrimitiveMesh.Box, at + new Vector3(0, 0.2f, 0), new(0.34f, 0.4f, 0.14f), c);
        P(g, "Handle", PrimitiveMesh.Box, at + new Vector3(0, 0.46f, 0), new(0.2f, 0.12f, 0.02f), Dark);
    }

    private void DiscoBall(GameObject g, Color? c, string? _)
    {
        P(g, "Wire", PrimitiveMesh.Cylinder, new(0, 4.2f, 0), new(0.02f, 1.2f, 0.02f), DarkMetal);
        var ball = P(g, "Ball", PrimitiveMesh.Sphere, new(0, 3.4f, 0), new(0.55f, 0.55f, 0.55f), Color.FromHex("d1c4e9"), glow: 0.8f);
        // The pulse is set on a material made for this ball alone and not on the one P assigned.
        // Colour and glow are given again because the new material replaces the old one entirely.
        ball.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("DiscoBall", Color.FromHex("d1c4e9"), 0.8f) { Pulse = true };
        // Here the tint colours the light thrown on the room; the ball stays pale.
        ball.AddComponent(new Light { Kind = LightKind.Point, Color = c ?? Color.FromHex("e040fb"), Intensity = 1.2f, Range = 9f });
    }

    private void Speaker(GameObject g, Color? c)
    {
        P(g, "Box", PrimitiveMesh.Box, new(0, 0.7f, 0), new(0.7f, 1.4f, 0.6f), c ?? Dark);
        // A quarter turn about X makes the disc face +Z. Its centre lies on the front of the box,
        // so half its 0.02 thickness stands out.
        P(g, "Woofer", PrimitiveMesh.Cylinder, new(0, 0.5f, 0.3f), new(0.45f, 0.02f, 0.45f), DarkMetal).LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        P(g, "Tweeter", PrimitiveMesh.Cylinder, new(0, 1.1f, 0.3f), new(0.2f, 0.02f, 0.2f), DarkMetal).LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    }

    private void DanceFloor(GameObject g, Color? c, string? _)
    {
        // The tint replaces the first of the four colours. A tile takes (x + z * 3) % 4, so a step
        // along x moves on one colour and a step along z moves on three: tiles side by side always
        // differ in index, and equal ones run along diagonals.
        var colours = new[] { c ?? Color.FromHex("7e57c2"), Color.FromHex("26c6da"), Color.FromHex("ec407a"), Color.FromHex("ffca28") };
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 4; z++)
                P(g, $"Tile{x}{z}", PrimitiveMesh.Box, new(-1.5f + x, 0.01f, -1.5f + z), new(0.98f, 0.02f, 0.98f), colours[(x + z * 3) % 4], glow: 0.35f);
    }

    private void Notes(GameObject g, Color? c, string? _)
    {
        for (int i = 0; i < 3; i++)
        {
            // The middle note floats 0.2 higher than the outer two. Heights count from the prop's
            // origin, so the shot decides how high the notes hang.
            var at = new Vector3(-0.6f + 0.6f * i, 0.2f * (i % 2), 0);
            P(g, "Note" + i, PrimitiveMesh.Sphere, at, new(0.16f, 0.12f, 0.06f), c ?? Color.FromHex("ab47bc"), glow: 0.8f);
            P(g, "Stem" + i, PrimitiveMesh.Box, at + new Vector3(0.07f, 0.16f, 0), new(0.025f, 0.3f, 0.025f), c ?? Color.FromHex("ab47bc"), glow: 0.8f);
        }
    }

    private void Banner(GameObject g, Color? c, string? text)
    {
        P(g, "PoleL", PrimitiveMesh.Cylinder, new(-2f, 1.4f, 0), new(0.06f, 2.8f, 0.06f), DarkMetal);
        P(g, "PoleR", PrimitiveMesh.Cylinder, new(2f, 1.4f, 0), new(0.06f, 2.8f, 0.06f), DarkMetal);
        P(g, "Cloth", PrimitiveMesh.Box, new(0, 2.5f, 0), new(3.9f, 0.6f, 0.03f), c ?? Color.FromHex("ef5350"));
        // With no text the cloth stays plain. The label at z 0.05 clears the cloth's face at
        // 0.015.
        if (text is not null) Label(g, text, new(0, 2.5f, 0.05f));
    }

    private void Arch(GameObject g, Color? c, string? _)
    {
        var white = Color.FromHex("fafafa");
        P(g, "PostL", PrimitiveMesh.Cylinder, new(-1.3f, 1.3f, 0), new(0.14f, 2.6f, 0.14f), white);
        P(g, "PostR", PrimitiveMesh.Cylinder, new(1.3f, 1.3f, 0), new(0.14f, 2.6f, 0.14f), white);
        P(g, "Top", PrimitiveMesh.Box, new(0, 2.65f, 0), new(2.9f, 0.16f, 0.2f), white);
        // Flowers 0, 2, 4 and 6 take the tint and the three between them are white, so both ends
        // of the row are coloured.
        for (int i = 0; i < 7; i++)
            P(g, "Flower" + i, PrimitiveMesh.Sphere, new(-1.35f + 0.45f * i, 2.78f, 0.05f), new(0.24f, 0.24f, 0.24f), i % 2 == 0 ? c ?? Color.FromHex("f06292") : white);
        for (int i = 0; i < 4; i++)
        {
            P(g, "VineL" + i, PrimitiveMesh.Sphere, new(-1.3f, 0.5f + 0.6f * i, 0.05f), new(0.22f, 0.22f, 0.22f), Leaf);
            P(g, "VineR" + i, PrimitiveMesh.Sphere, new(1.3f, 0.5f + 0.6f * i, 0.05f), new(0.22f, 0.22f, 0.22f), Leaf);
        }
    }

    // ---- food ----

    /// <summary>A cake knife held upright, its origin at the hand: a dark handle, and a broad blade below that cuts.</summary>
    private void Knife(GameObject g, Color? c, string? _)
    {
        // An inner object holds the parts and the Slicing component, apart from the root that
        // Build places and may give a mover. The steel part inside it is named "Blade" as well.
        var hand = _scene.Create("Blade", g);
        P(hand, "Handle", PrimitiveMesh.Box, new(0, 0.06f, 0), new(0.055f, 0.16f, 0.04f), Dark);
        P(hand, "Blade", PrimitiveMesh.Box, new(0, -0.13f, 0), new(0.11f, 0.24f, 0.012f), c ?? Color.FromHex("cfd8dc"), glow: 0.45f);
        // A dark strip along the +X edge marks the blunt side, so the edge at -X is the one that
        // cuts.
        P(hand, "Back", PrimitiveMesh.Box, new(0.05f, -0.13f, 0), new(0.012f, 0.24f, 0.016f), DarkMetal);
        hand.AddComponent(new Slicing { Depth = 0.07f });
    }

    /// <summary>A mango: a long, full fruit, yellow going to red, with its stalk and a leaf.</summary>
    private void Mango(GameObject g, Color? c, Vector3 at, float turn)
    {
        // A group of its own lets one fruit be shifted and turned as a whole, which is how the
        // fruit bowl places several. The turn is in radians about the upright axis.
        var fruit = _scene.Create("Mango", g, at);
        fruit.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        P(fruit, "Fruit", PrimitiveMesh.Sphere, new(0, 0.07f, 0), new(0.13f, 0.13f, 0.2f), c ?? Color.FromHex("ffb300"));
        // A smaller sphere set off centre. It breaks through the fruit's skin only towards +X and
        // the top, so the red shows there as a patch and stays hidden elsewhere.
        P(fruit, "Blush", PrimitiveMesh.Sphere, new(0.012f, 0.085f, 0.035f), new(0.11f, 0.11f, 0.13f), Color.FromHex("e65100"));
        P(fruit, "Stalk", PrimitiveMesh.Cylinder, new(0, 0.12f, 0.085f), new(0.015f, 0.04f, 0.015f), DarkWood);
        P(fruit, "Leaf", PrimitiveMesh.Box, new(0.03f, 0.135f, 0.1f), new(0.05f, 0.01f, 0.09f), Leaf);
    }

    private void FruitBowl(GameObject g, Color? c, string? _)
    {
        P(g, "Bowl", PrimitiveMesh.Sphere, new(0, 0.06f, 0), new(0.42f, 0.16f, 0.42f), c ?? Color.FromHex("8d6e63"));
        // The rim is a darker shade of whichever colour the bowl has, so the default must be the
        // same in both lines.
        P(g, "Rim", PrimitiveMesh.Cylinder, new(0, 0.12f, 0), new(0.42f, 0.02f, 0.42f), (c ?? Color.FromHex("8d6e63")).Scaled(0.8f));
        // The tint belongs to the bowl, so null is passed to let the fruit keep its own colour.
        // Three mangoes lie at 0.1 and the fourth rests on them at 0.19, with different turns so
        // they do not look like copies.
        Mango(g, null, new(-0.08f, 0.1f, 0), 0.4f);
        Mango(g, null, new(0.09f, 0.1f, 0.02f), -0.5f);
        Mango(g, null, new(0, 0.1f, -0.1f), 1.6f);
        Mango(g, null, new(0.01f, 0.19f, 0.0f), 2.6f);
    }

}
