/*
 * Tests collision through small headless scenes: trigger callbacks, overlap of boxes and spheres,
 * ray casts, ground movement and memory use. Run starts a game whose only scene is built by the
 * test, with Box and Ball placing colliders in it. Trigger tests attach a TriggerLog, step frames
 * and read its events, because overlaps are found as frames run; ray casts and moves are asked of
 * the physics object directly. The tables hold scene builders as delegates, with expected numbers
 * that follow from the sizes in the same row.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

public sealed class PhysicsTests
{
    /// <summary>
    /// Largest distance allowed between an expected and a measured point, and the margin on ray
    /// distances.
    /// </summary>
    private const float Tolerance = 0.01f;

    /// <summary>A game of one scene that the test builds.</summary>
    private static HeadlessGame Run(Action<Scene> build) => HeadlessGame.Start(new GameDefinition
    {
        Title = "Physics test",
        FirstScene = "Test",
        RegisterScenes = scenes => scenes.Register("Test", build),
    });

    /// <summary>Writes down every trigger callback its object gets, naming the other collider's object.</summary>
    private sealed class TriggerLog : Component
    {
        public List<string> Events { get; } = new();
        protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// The position is relative to the parent when there is one: the gate at zero under World
    /// stands at World's 20.
    /// </summary>
    private static GameObject Box(Scene s, string name, Vector3 at, Vector3 size, bool trigger = false, GameObject? parent = null)
    {
        var go = s.Create(name, parent, at);
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return go;
    }

    private static GameObject Ball(Scene s, string name, Vector3 at, float radius, bool trigger = false, GameObject? parent = null)
    {
        var go = s.Create(name, parent, at);
        go.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        return go;
    }

    /// <summary>
    /// Hands out the component's own list and not a copy, so a list fetched early goes on showing
    /// later events.
    /// </summary>
    private static List<string> Log(HeadlessGame game, string path) => game.Get<TriggerLog>(path).Events;

    // ------------------------------------------------------------------ triggers

    [Fact]
    public void Trigger_enter_and_exit_reach_both_sides_once_per_overlap()
    {
        using var game = Run(s =>
        {
            Box(s, "Zone", Vector3.Zero, new Vector3(2), trigger: true).AddComponent<TriggerLog>();
            var car = s.Create("Car", null, new Vector3(-5, 0, 0));
            car.AddComponent<Rigidbody>();
            car.AddComponent<TriggerLog>();
            // The collider sits on a child while the Rigidbody is on the car, so one contact
            // should be reported to both objects.
            Ball(s, "Bumper", Vector3.Zero, 0.5f, parent: car).AddComponent<TriggerLog>();
        });
        var car = game.Find("Car");

        // The bumper (radius 0.5) reaches the zone (half size 1) once its middle is within 1.5 of the centre.
        float[] path = [-5f, -1.4f, 0f, 1.4f, 1.6f, 5f, 0f, 0.5f];
        // Each place lasts one frame: -1.4 enters, 0 and 1.4 stay silent, 1.6 leaves, 5 is silent,
        // 0 enters again and 0.5 stays inside.
        foreach (float x in path)
        {
            car.Position = new Vector3(x, 0, 0);
            game.Frames();
        }

        string[] zoneSees = ["enter Bumper", "exit Bumper", "enter Bumper"];
        string[] carSees = ["enter Zone", "exit Zone", "enter Zone"];
        Assert.Equal(zoneSees, Log(game, "Zone"));
        Assert.Equal(carSees, Log(game, "Car/Bumper"));
        // The rigid body's object hears what its child collider meets.
        Assert.Equal(carSees, Log(game, "Car"));
        // The car ends inside the zone, and that pair counts once although three objects heard of
        // it.
        Assert.Equal(1, game.App.Physics.OverlapCount);
    }

    /// <summary>
    /// Each row gives a name, the way to switch off, the way back on, and how many enters the zone
    /// has seen by the end. A missing way back means that nothing returns or that the first step
    /// already restored the object; only the destroyed ball leaves the count at 1.
    /// </summary>
    public static TheoryData<string, Action<HeadlessGame>, Action<HeadlessGame>?, int> SwitchOffCases => new()
    {
        { "object switched off", g => g.Find("Holder/Ball").SetActive(false), g => g.Find("Holder/Ball").SetActive(true), 2 },
        { "collider disabled", g => g.Get<SphereCollider>("Holder/Ball").Enabled = false, g => g.Get<SphereCollider>("Holder/Ball").Enabled = true, 2 },
        { "parent switched off", g => g.Find("Holder").SetActive(false), g => g.Find("Holder").SetActive(true), 2 },
        { "off and on inside one frame", g => { g.Find("Holder/Ball").SetActive(false); g.Find("Holder/Ball").SetActive(true); }, null, 2 },
        { "destroyed", g => Component.Destroy(g.Find("Holder/Ball")), null, 1 },
        { "trigger switched off", g => g.Find("Zone").SetActive(false), g => g.Find("Zone").SetActive(true), 2 },
    };

    [Theory]
    [MemberData(nameof(SwitchOffCases))]
    public void Switching_a_collider_off_mid_overlap_sends_no_exit_and_back_on_enters_afresh(
        string why, Action<HeadlessGame> off, Action<HeadlessGame>? on, int enters)
    {
        using var game = Run(s =>
        {
            Box(s, "Zone", Vector3.Zero, new Vector3(2), trigger: true).AddComponent<TriggerLog>();
            var holder = s.Create("Holder");
            Ball(s, "Ball", Vector3.Zero, 0.5f, parent: holder).AddComponent<TriggerLog>();
        });
        game.Frames();
        Assert.Equal(["enter Ball"], Log(game, "Zone"));
        // Fetched before the switch-off, because the ball can no longer be looked up by path once
        // it is destroyed.
        var ballLog = Log(game, "Holder/Ball");

        off(game);
        // More than one frame, so that an exit or a repeated enter that comes late is caught too.
        game.Frames(3);
        on?.Invoke(game);
        game.Frames(3);

        var zoneLog = Log(game, "Zone");
        Assert.True(zoneLog.TrueForAll(e => e == "enter Ball"), $"{why}: {string.Join(", ", zoneLog)}");
        Assert.True(ballLog.TrueForAll(e => e == "enter Zone"), $"{why}: {string.Join(", ", ballLog)}");
        Assert.Equal(enters, zoneLog.Count);
        // The first enter's overlap has ended in every case, so what remains is the second one if
        // there was one: 2 enters leave 1 overlap, 1 enter leaves none.
        Assert.Equal(enters - 1, game.App.Physics.OverlapCount);
    }

    [Fact]
    public void A_body_does_not_trigger_itself_but_separate_bodies_under_one_root_do()
    {
        using var game = Run(s =>
        {
            // The player's reach trigger covers its own box and a coin.
            var player = Box(s, "Player", Vector3.Zero, Vector3.One);
            player.AddComponent<TriggerLog>();
            // Reach and the coin are both triggers, so this also shows that two triggers notice
            // each other.
            Ball(s, "Reach", Vector3.Zero, 2f, trigger: true, parent: player).AddComponent<TriggerLog>();
            Ball(s, "Coin", new Vector3(1.5f, 0, 0), 0.2f, trigger: true).AddComponent<TriggerLog>();

            // Scenery grouped under one root: a gate and a cart that rolls on its own body.
            var world = s.Create("World", null, new Vector3(20, 0, 0));
            Box(s, "Gate", Vector3.Zero, new Vector3(2), trigger: true, parent: world).AddComponent<TriggerLog>();
            // Overlaps the gate, but neither has a Rigidbody and both hang under World, so they
            // count as one body and stay silent.
            Box(s, "Wall", Vector3.Zero, new Vector3(3), parent: world);
            var cart = Ball(s, "Cart", new Vector3(0.5f, 0, 0), 0.5f, parent: world);
            // Its own Rigidbody makes the cart a separate body, although it shares a root with the
            // gate.
            cart.AddComponent<Rigidbody>();
        });
        game.Frames(2);

        Assert.Equal(["enter Coin"], Log(game, "Player/Reach"));
        Assert.Equal(["enter Reach"], Log(game, "Coin"));
        // The player's box ends at 0.5 and the coin begins at 1.3, so they do not touch. Without a
        // Rigidbody the player is not told what its child Reach meets, unlike the car above.
        Assert.Empty(Log(game, "Player"));
        Assert.Equal(["enter Cart"], Log(game, "World/Gate"));
    }

    /// <summary>
    /// A is the trigger and B the solid in each row. The numbers sit just either side of contact. A
    /// sphere of radius 0.5 at (0.9, 0.9) is 0.566 from the box corner at (0.5, 0.5) and misses; at
    /// (0.8, 0.8) it is 0.424 away and hits. The turned box has its face 0.5 from its middle: the
    /// other box's corner is 0.707 away in the first case and 0.354 in the second.
    /// </summary>
    public static TheoryData<string, Action<Scene>, bool> ShapeCases => new()
    {
        { "boxes apart", s => { Box(s, "A", Vector3.Zero, Vector3.One, true); Box(s, "B", new Vector3(1.05f, 0, 0), Vector3.One); }, false },
        { "boxes overlapping", s => { Box(s, "A", Vector3.Zero, Vector3.One, true); Box(s, "B", new Vector3(0.95f, 0, 0), Vector3.One); }, true },
        // The turned box's bounds reach the other's corner; the box itself does not.
        { "turned box clear of a corner", s => { Box(s, "A", Vector3.Zero, Vector3.One, true).LocalRotation = GameObject.YawRotation(45); Box(s, "B", new Vector3(1, 0, 1), Vector3.One); }, false },
        { "turned box touching a corner", s => { Box(s, "A", Vector3.Zero, Vector3.One, true).LocalRotation = GameObject.YawRotation(45); Box(s, "B", new Vector3(0.75f, 0, 0.75f), Vector3.One); }, true },
        // Only an edge-against-edge axis tells these two apart.
        { "crossed edges apart", s => CrossedEdges(s, 1.45f), false },
        { "crossed edges meeting", s => CrossedEdges(s, 1.38f), true },
        { "sphere clear of a box corner", s => { Box(s, "A", Vector3.Zero, Vector3.One, true); Ball(s, "B", new Vector3(0.9f, 0, 0.9f), 0.5f); }, false },
        { "sphere on a box corner", s => { Box(s, "A", Vector3.Zero, Vector3.One, true); Ball(s, "B", new Vector3(0.8f, 0, 0.8f), 0.5f); }, true },
        { "stretched box", s => { Box(s, "A", Vector3.Zero, Vector3.One, true).LocalScale = new Vector3(4, 1, 1); Ball(s, "B", new Vector3(2.3f, 0, 0), 0.5f); }, true },
        { "box with a centre offset", s => { Box(s, "A", Vector3.Zero, Vector3.One, true).GetComponent<BoxCollider>()!.Center = new Vector3(3, 0, 0); Ball(s, "B", new Vector3(3, 0, 0), 0.2f); }, true },
        { "sphere grows with its largest scale", s => { Ball(s, "A", Vector3.Zero, 0.5f, true).LocalScale = new Vector3(1, 3, 1); Box(s, "B", new Vector3(1.8f, 0, 0), Vector3.One); }, true },
        { "spheres just touching", s => { Ball(s, "A", Vector3.Zero, 0.5f, true); Ball(s, "B", new Vector3(0.99f, 0, 0), 0.5f); }, true },
        { "spheres just apart", s => { Ball(s, "A", Vector3.Zero, 0.5f, true); Ball(s, "B", new Vector3(1.01f, 0, 0), 0.5f); }, false },
    };

    /// <summary>
    /// A box turned 45 degrees about the vertical and one rolled 45 degrees, side by side, the pair
    /// turned 30 degrees so the gap between their edges lies along no world axis.
    /// </summary>
    private static void CrossedEdges(Scene s, float apart)
    {
        // Each box points an edge at the other, 0.707 out from its middle, so they meet when the
        // middles are closer than about 1.414; the two cases use 1.45 and 1.38.
        var frame = GameObject.YawRotation(30);
        // The right-hand rotation is applied first, so the box gets its own 45 degrees and is then
        // turned with the pair.
        Box(s, "A", Vector3.Zero, Vector3.One, true).LocalRotation = frame * GameObject.YawRotation(45);
        var b = Box(s, "B", Vector3.Transform(new Vector3(apart, 0, 0), frame), Vector3.One);
        b.LocalRotation = frame * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
    }

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Overlap_follows_the_true_shapes(string why, Action<Scene> arrange, bool overlaps)
    {
        // The log is added after the arrangement, so each row must create an object named A, and
        // the builders need not care about logging.
        using var game = Run(s => { arrange(s); s.Find("A")!.AddComponent<TriggerLog>(); });
        game.Frames();
        Assert.True((Log(game, "A").Count == 1) == overlaps, why);
    }

    // ------------------------------------------------------------------ ray casts

    private static void RayScene(Scene s)
    {
        // Stands in front of Near on the same line, so a ray along +Z stops here only when
        // triggers count.
        Box(s, "Zone", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        Box(s, "Near", new Vector3(0, 0, 5), Vector3.One);
        Box(s, "Far", new Vector3(0, 0, 10), Vector3.One);
        Box(s, "Turned", new Vector3(5, 0, 0), Vector3.One).LocalRotation = GameObject.YawRotation(45);
        Ball(s, "Ball", new Vector3(0, 0, -5), 1f);
    }

    /// <summary>
    /// About 0.707: half the diagonal of a unit square, which is how far a crate turned 45 degrees
    /// reaches, and also each component of a unit normal at that angle.
    /// </summary>
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    /// <summary>
    /// Columns are name, origin, direction, longest distance, whether triggers count, ignored
    /// object, expected object, distance and normal; a null object means a miss, and the last two
    /// are then not read. The turned box's near edge is at 5 - 0.707 = 4.293, and a ray 0.2 to the
    /// side meets the slanted face 0.2 later, at 4.493. The ray from inside a box has a direction
    /// of length 3 and still reports 4.5, so distances are in world units and not in multiples of
    /// the direction.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool, string?, string?, float, Vector3> RayCases => new()
    {
        { "nearest of two boxes", Vector3.Zero, Vector3.UnitZ, 20, false, null, "Near", 4.5f, -Vector3.UnitZ },
        { "trigger in the way counts", Vector3.Zero, Vector3.UnitZ, 20, true, null, "Zone", 1.5f, -Vector3.UnitZ },
        { "box beyond the distance", Vector3.Zero, Vector3.UnitZ, 4, false, null, null, 0, default },
        { "ray from inside a box sees past it", new Vector3(0, 0, 5), Vector3.UnitZ * 3, 20, false, null, "Far", 4.5f, -Vector3.UnitZ },
        { "ignored object is looked through", Vector3.Zero, Vector3.UnitZ, 20, false, "Near", "Far", 9.5f, -Vector3.UnitZ },
        { "turned box hit on its slanted face", new Vector3(0, 0, 0.2f), Vector3.UnitX, 20, false, null, "Turned", 5 - Diagonal + 0.2f, new Vector3(-Diagonal, 0, Diagonal) },
        { "sphere", Vector3.Zero, -Vector3.UnitZ, 20, false, null, "Ball", 4f, Vector3.UnitZ },
        { "pointing away from everything", Vector3.Zero, Vector3.UnitY, 100, true, null, null, 0, default },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_casts_report_the_nearest_hit(string why, Vector3 origin, Vector3 direction, float maxDistance, bool triggers,
        string? ignore, string? expected, float distance, Vector3 normal)
    {
        using var game = Run(RayScene);
        bool hitAnything = game.App.Physics.Raycast(origin, direction, maxDistance, out var hit, triggers,
            ignore is null ? null : game.Find(ignore));

        Assert.True(hitAnything == (expected is not null), why);
        // On a miss there is no collider to read from the hit, so the rest is checked only when
        // one was expected.
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.InRange(hit.Distance, distance - Tolerance, distance + Tolerance);
        // Normalised here because a row's direction may have another length while its distance is
        // in world units.
        AssertNear(origin + Vector3.Normalize(direction) * distance, hit.Point, why);
        AssertNear(normal, hit.Normal, why);
    }

    // ------------------------------------------------------------------ moving on the ground

    private static void Wall(Scene s) => Box(s, "Wall", new Vector3(0, 1, 5), new Vector3(10, 2, 0.2f));

    /// <summary>
    /// Columns are name, scene, start, offset, ignored object and expected end, for a mover of
    /// radius 0.4. The wall's near face is at 5 - 0.1 = 4.9, so the mover stops at 4.5; the post
    /// stops it at 3 - 0.5 - 0.4 = 2.1. The kerb's top at 0.2 is too low to block and the sign's
    /// underside at 2 too high, measured from the mover's own height: started at 2.5, it passes
    /// over the wall. The last row has no offset, so a move of zero must still push the mover out.
    /// </summary>
    public static TheoryData<string, Action<Scene>, Vector3, Vector3, string?, Vector3> MoveCases => new()
    {
        { "open ground", _ => { }, Vector3.Zero, new Vector3(1, 0, 2), null, new Vector3(1, 0, 2) },
        { "stops at a wall", Wall, Vector3.Zero, new Vector3(0, 0, 10), null, new Vector3(0, 0, 4.5f) },
        { "slides along a wall", Wall, Vector3.Zero, new Vector3(3, 0, 10), null, new Vector3(3, 0, 4.5f) },
        { "does not tunnel when fast", Wall, Vector3.Zero, new Vector3(0, 0, 100), null, new Vector3(0, 0, 4.5f) },
        { "stops at a post", s => Ball(s, "Post", new Vector3(0, 0.5f, 3), 0.5f), Vector3.Zero, new Vector3(0, 0, 5), null, new Vector3(0, 0, 2.1f) },
        // Head-on into the slanted face of a crate turned 45 degrees: it stops 0.5 + 0.4 short of the crate's middle.
        { "stops at a turned crate", s => Box(s, "Crate", new Vector3(0, 0.5f, 3), Vector3.One).LocalRotation = GameObject.YawRotation(45),
            new Vector3(-3, 0, 0), new Vector3(3, 0, 3), null, new Vector3(-0.9f * Diagonal, 0, 3 - 0.9f * Diagonal) },
        { "steps over a kerb", s => Box(s, "Kerb", new Vector3(0, 0.1f, 3), new Vector3(10, 0.2f, 1)), Vector3.Zero, new Vector3(0, 0, 10), null, new Vector3(0, 0, 10) },
        { "walks under a sign", s => Box(s, "Sign", new Vector3(0, 2.5f, 3), new Vector3(10, 1, 1)), Vector3.Zero, new Vector3(0, 0, 10), null, new Vector3(0, 0, 10) },
        { "band rides with the mover's height", Wall, new Vector3(0, 2.5f, 0), new Vector3(0, 0, 10), null, new Vector3(0, 2.5f, 10) },
        { "passes through a trigger", s => Box(s, "Zone", new Vector3(0, 1, 3), new Vector3(10, 2, 1), trigger: true), Vector3.Zero, new Vector3(0, 0, 10), null, new Vector3(0, 0, 10) },
        { "ignores its own colliders", s => Box(s, "Self", Vector3.Zero, new Vector3(1, 2, 1)), Vector3.Zero, new Vector3(0, 0, 10), "Self", new Vector3(0, 0, 10) },
        { "pushed out of a wall it starts in", Wall, new Vector3(0, 0, 4.8f), Vector3.Zero, null, new Vector3(0, 0, 4.5f) },
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void Move_slides_round_solid_obstacles_and_never_ends_inside_one(string why, Action<Scene> arrange, Vector3 start, Vector3 offset,
        string? ignorePath, Vector3 expected)
    {
        // The expected ends in the table are worked out from this radius, so changing it means
        // working them out again.
        const float radius = 0.4f;
        using var game = Run(arrange);
        var ignore = ignorePath is null ? null : game.Find(ignorePath);
        var physics = game.App.Physics;

        var end = physics.Move(start, offset, radius, ignore);

        AssertNear(expected, end, why);
        // A mover that rests against a surface is exactly one radius away, so touching must not
        // count as blocked or the rows that stop at a wall would fail here.
        Assert.False(physics.Blocked([end], radius, ignore), why);
    }

    [Fact]
    public void A_steady_frame_of_triggers_allocates_nothing()
    {
        using var game = Run(s =>
        {
            // Zones are 3 apart and reach 1 each way, and each ball lies between the middle and
            // the edge of its own zone, which gives exactly 20 overlaps.
            for (int i = 0; i < 20; i++) Box(s, "Zone" + i, new Vector3(i * 3, 0, 0), new Vector3(2), trigger: true);
            for (int i = 0; i < 20; i++) Ball(s, "Ball" + i, new Vector3(i * 3 + 0.5f, 0, 0), 0.5f);
            for (int i = 0; i < 50; i++) Box(s, "Crate" + i, new Vector3(i * 3, 0, 10), Vector3.One);
        });
        // Lets the enters happen and the working lists grow before anything is measured.
        game.Frames(3);
        Assert.Equal(20, game.App.Physics.OverlapCount);

        var physics = game.App.Physics;
        // Called directly and never turned into a delegate, so capturing physics puts nothing on
        // the heap that would be counted.
        void Queries()
        {
            physics.Move(new Vector3(0, 0, 8), new Vector3(0.1f, 0, 0.1f), 0.4f);
            physics.Raycast(new Vector3(0, 0, 8), Vector3.UnitZ, 20, out _);
        }
        // An unmeasured first round, so that one-time costs of these two calls stay out of the
        // count.
        Queries();

        // Counts this thread's allocations only, so other threads cannot disturb the result, and
        // work moved to another thread would not be seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(10);
        for (int i = 0; i < 10; i++) Queries();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string why)
    {
        // Compares the straight distance and not each axis, and names the table row because many
        // rows share this assertion.
        Assert.True(Vector3.Distance(expected, actual) <= Tolerance, $"{why}: expected {expected}, got {actual}");
    }
}
