/*
 * Holds each cached answer against one that owes nothing to the cache: a placement multiplied out
 * from scratch, a distance worked out by hand, or the same town read as moving shapes. The town
 * tests build equal worlds from a fixed seed, ask the same things of resting and of nudged
 * colliders, and demand identical answers in identical order. Trigger and update order are read
 * from logs stamped with the frame number, so an event one frame early or late fails as surely as
 * a missing one.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

/// <summary>
/// The caches that make a frame cheap must never show a stale world: cached placements, cached
/// collider shapes, the broad phase's resting colliders and the live-component frame lists.
/// </summary>
public sealed class CacheTests
{
    // What the placement of an object is, worked out from scratch up its parent chain.
    private static Matrix4x4 FromScratch(GameObject go)
    {
        // System.Numerics multiplies row vectors, so the left factor acts first: scale, then turn,
        // then move, and after that the parent's placement.
        var local = Matrix4x4.CreateScale(go.LocalScale) * Matrix4x4.CreateFromQuaternion(go.LocalRotation) * Matrix4x4.CreateTranslation(go.LocalPosition);
        return go.Parent is null ? local : local * FromScratch(go.Parent);
    }

    /// <summary>
    /// Each name needs its case in the switch of the test below; that switch has no default, so an
    /// unknown name would change nothing.
    /// </summary>
    public static TheoryData<string> Changes => new() { "root moved", "middle turned", "root scaled", "reparented", "child moved", "set in the world" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_up_the_chain_reaches_the_cached_placement_below(string change)
    {
        using var game = TestGame.Start(s =>
        {
            var root = s.Create("Root", null, new Vector3(1, 0, 2), 30);
            var middle = s.Create("Middle", root, new Vector3(0, 1, 3), 45);
            s.Create("Leaf", middle, new Vector3(2, 0, 0));
            s.Create("Other", null, new Vector3(-5, 0, 0), 90);
        });
        var root = game.Find("Root");
        var middle = game.Find("Root/Middle");
        var leaf = game.Find("Root/Middle/Leaf");
        // Read once, so the cache is filled before the change.
        _ = leaf.Position;
        switch (change)
        {
            case "root moved": root.LocalPosition += new Vector3(3, 0, -1); break;
            case "middle turned": middle.LocalRotation = GameObject.YawRotation(-70); break;
            case "root scaled": root.LocalScale = new Vector3(2, 1, 0.5f); break;
            // With the world placement not kept, Middle keeps its local numbers and Leaf lands
            // somewhere new under Other.
            case "reparented": middle.SetParent(game.Find("Other"), keepWorldPlacement: false); break;
            case "child moved": leaf.LocalPosition = new Vector3(0, 0, 4); break;
            // A world position has to be turned into a local one under Root, which is itself moved
            // and turned by 30 degrees; Leaf then follows.
            case "set in the world": middle.Position = new Vector3(7, 0, 7); break;
        }
        // Compared exactly, without a tolerance, so the cached matrix must come from the same
        // multiplications in the same order as FromScratch.
        Assert.Equal(FromScratch(leaf), leaf.LocalToWorld);
        Assert.Equal(Vector3.Transform(leaf.LocalPosition, FromScratch(leaf.Parent!)), leaf.Position);
    }

    [Fact]
    public void A_resting_box_that_is_moved_is_found_where_it_now_stands()
    {
        using var game = TestGame.Start(s =>
        {
            var holder = s.Create("Holder", null, new Vector3(0, 0, 10));
            var wall = s.Create("Wall", holder);
            wall.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 0.5f) });
        });
        var physics = game.App.Physics;
        // Long enough at rest for the broad phase to file the wall among the resting colliders.
        game.Frames(40);
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, out var hit));
        // The wall is 0.5 thick about z = 10, so its near face stands at 10 - 0.25 = 9.75.
        Assert.Equal(9.75f, hit.Distance, 3);

        // Only the parent moves. The wall's own local position is untouched, so the change has to
        // reach the filed collider through the chain: 5 - 0.25 = 4.75.
        game.Find("Holder").LocalPosition = new Vector3(0, 0, 5);
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, out hit));
        Assert.Equal(4.75f, hit.Distance, 3);

        // Here nothing moves and only the shape grows: 5 - 1.25 = 3.75.
        game.Find("Holder/Wall").GetComponent<BoxCollider>()!.Size = new Vector3(4, 2, 2.5f);
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, out hit));
        Assert.Equal(3.75f, hit.Distance, 3);

        // Switching off must take the collider out of the queries at once, and switching on must
        // bring it back, with no frame run between.
        game.Find("Holder/Wall").SetActive(false);
        Assert.False(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, out _));
        game.Find("Holder/Wall").SetActive(true);
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, out _));
    }

    // A town's worth of shapes: small and large, spheres and turned boxes, triggers, a ground
    // plate and walls that run across many cells, and (if asked) a shape far off on its own.
    private static void Town(Scene s, Random random, bool farOff)
    {
        // Centred half its height down, so the top of the plate lies at y = 0.
        var ground = s.Create("Ground", null, new Vector3(0, -0.5f, 0));
        ground.AddComponent(new BoxCollider { Size = new Vector3(300, 1, 300) });
        for (int i = 0; i < 6; i++)
        {
            var wall = s.Create("Wall" + i, null, new Vector3(random.NextSingle() * 160 - 80, 1, random.NextSingle() * 160 - 80), random.NextSingle() * 180);
            wall.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 2, 20 + random.NextSingle() * 80) });
        }
        for (int i = 0; i < 200; i++)
        {
            var at = new Vector3(random.NextSingle() * 200 - 100, random.NextSingle() * 3, random.NextSingle() * 200 - 100);
            var go = s.Create("Thing" + i, null, at, random.NextSingle() * 360f);
            // Every fourth thing is a sphere and every eighth a trigger sphere; of the boxes,
            // those at multiples of seven are triggers. So 7 is a trigger box, 8 a trigger sphere
            // and 28 a solid sphere. The random draws happen in a fixed order, so adding or moving
            // one changes the whole town for a given seed.
            if (i % 4 == 0) go.AddComponent(new SphereCollider { Radius = 0.2f + random.NextSingle() * 2, IsTrigger = i % 8 == 0 });
            else go.AddComponent(new BoxCollider { Size = new Vector3(0.2f + random.NextSingle() * 9, 0.2f + random.NextSingle() * 4, 0.2f + random.NextSingle() * 9), IsTrigger = i % 7 == 0 });
        }
        // Far off, the ground is parted into larger cells.
        if (farOff) s.Create("FarOff", null, new Vector3(5000, 0, -3000)).AddComponent(new BoxCollider { Size = Vector3.One });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Resting_colliders_answer_every_query_as_they_did_while_moving(int seed)
    {
        // Seeded apart from the town, so the queries do not repeat the very numbers that placed
        // the shapes.
        var random = new Random(seed + 100);
        using var game = TestGame.Start(s => Town(s, new Random(seed), farOff: seed == 2));
        var physics = game.App.Physics;
        var queries = new List<(Vector3 From, Vector3 Dir, float Reach, bool Triggers)>();
        for (int n = 0; n < 1500; n++)
        {
            var from = new Vector3(random.NextSingle() * 240 - 120, random.NextSingle() * 4 - 0.5f, random.NextSingle() * 240 - 120);
            var dir = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() - 0.5f, random.NextSingle() * 2 - 1);
            // Of the 1500 queries, 30 reach 8000, enough to cover the far-off box some 5800 away,
            // 120 reach without end, and the rest stay under 30.
            float reach = n % 50 == 0 ? 8000 : n % 10 == 0 ? float.PositiveInfinity : random.NextSingle() * 30;
            queries.Add((from, dir, reach, n % 2 == 0));
        }
        // Gives four lines per query, in query order. Distances and positions are compared as
        // text, so a difference in the last printed digit counts.
        List<string> Answers()
        {
            var answers = new List<string>();
            foreach (var (from, dir, reach, triggers) in queries)
            {
                bool met = physics.Raycast(from, dir, reach, out var hit, triggers);
                answers.Add(met ? $"{hit.Collider.Name} {hit.Distance}" : "none");
                // The reach is capped here and in the next query because it may be infinite, and a
                // path to an infinite point would have no usable end.
                answers.Add(physics.AnyNear(from, MathF.Min(reach, 3), triggers).ToString());
                answers.Add(physics.Blocked([from, from + Vector3.Normalize(dir) * MathF.Min(reach, 6)], 0.4f).ToString());
                answers.Add(physics.Move(from, Vector3.Normalize(dir) * 3, 0.4f).ToString());
            }
            return answers;
        }
        game.Frames(1);
        var resting = Answers();
        // Each nudged and put back exactly where it stood: the same shapes, now read as moving ones.
        foreach (var collider in physics.Colliders.ToList())
        {
            var go = collider.GameObject;
            var at = go.Position;
            // The town's objects have no parents, so writing the old position back restores it
            // without rounding through a chain. The collider list is copied before the loop, so
            // moving objects cannot disturb the walk over it.
            go.Position = at + Vector3.UnitX;
            go.Position = at;
        }
        var moving = Answers();
        Assert.Equal(moving, resting);
        // Two empty worlds would agree as well; these lines make sure the queries really met both
        // things and walls.
        Assert.Contains(moving, a => a.StartsWith("Thing", StringComparison.Ordinal));
        Assert.Contains(moving, a => a.StartsWith("Wall", StringComparison.Ordinal));
    }

    private sealed class TriggerLog : Component
    {
        public List<string> Events { get; } = new();
        /// <summary>
        /// The frame number is part of the text, so comparing logs compares timing as well as
        /// order.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Events.Add($"enter {other.Name}@{Time.FrameCount}");
        protected override void OnTriggerExit(Collider other) => Events.Add($"exit {other.Name}@{Time.FrameCount}");
    }

    [Fact]
    public void Resting_triggers_still_hear_of_resting_boxes_placed_in_them_and_taken_out()
    {
        using var game = TestGame.Start(s =>
        {
            var zone = s.Create("Zone", null, new Vector3(0, 0, 0));
            zone.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
            zone.AddComponent<TriggerLog>();
            var crate = s.Create("Crate", null, new Vector3(10, 0, 0));
            crate.AddComponent(new BoxCollider { Size = Vector3.One });
        });
        var log = game.Get<TriggerLog>("Zone");
        game.Frames(40);
        var crate = game.Find("Crate");
        // Placed once and left still: both sides go back to resting, and the overlap holds.
        crate.Position = Vector3.Zero;
        game.Frames(100);
        crate.Position = new Vector3(10, 0, 0);
        game.Frames(2);
        // Forty frames ran before the crate was put in, so frame 41 reports it; after a hundred
        // more, up to 140, it is taken out and frame 141 reports that. Nothing in between shows
        // that resting neither repeats the enter nor loses the overlap.
        Assert.Equal(new[] { "enter Crate@41", "exit Crate@141" }, log.Events);

        // Switched off inside, the trigger leaves without a word and meets the crate anew on return.
        crate.Position = Vector3.Zero;
        // Frames 143 to 192 pass with the crate inside, 193 with the zone off and 194 with it on
        // again. The log therefore has two enters in a row with no exit between them.
        game.Frames(50);
        game.Find("Zone").SetActive(false);
        game.Frames(1);
        game.Find("Zone").SetActive(true);
        game.Frames(1);
        Assert.Equal(new[] { "enter Crate@41", "exit Crate@141", "enter Crate@143", "enter Crate@194" }, log.Events);
    }

    private sealed class Nudger : Component
    {
        // Every shape nudged and put back each frame: the same town, read as moving shapes.
        protected override void Update()
        {
            foreach (var collider in App.Physics.Colliders.ToList())
            {
                // The sweeper moves by itself each frame and must follow the same path in both
                // runs.
                if (collider.GameObject.Name == "Sweeper") continue;
                var at = collider.GameObject.Position;
                collider.GameObject.Position = at + Vector3.UnitX;
                collider.GameObject.Position = at;
            }
        }
    }

    private sealed class Sweep : Component
    {
        /// <summary>
        /// The place depends on the frame number alone, so both runs trace the same curve. Over 320
        /// frames x goes from about -110 to 114, right across the town's 200 metres.
        /// </summary>
        protected override void Update() => GameObject.Position = new Vector3(-110 + Time.FrameCount * 0.7f, 1, 40 * MathF.Sin(Time.FrameCount * 0.02f));
    }

    [Fact]
    public void A_trigger_sweeping_a_resting_town_meets_it_in_the_order_it_meets_a_moving_one()
    {
        List<string> Swept(bool nudged)
        {
            using var game = TestGame.Start(s =>
            {
                Town(s, new Random(3), farOff: false);
                var sweeper = s.Create("Sweeper", null, new Vector3(-110, 1, 0));
                sweeper.AddComponent(new SphereCollider { Radius = 9, IsTrigger = true });
                sweeper.AddComponent<TriggerLog>();
                sweeper.AddComponent<Sweep>();
                // Created last, so the town and the sweeper are made in the same order with or
                // without it.
                if (nudged) s.Create("Nudger").AddComponent<Nudger>();
            });
            game.Frames(320);
            return game.Get<TriggerLog>("Sweeper").Events;
        }
        var resting = Swept(nudged: false);
        // Guards against a sweep that meets next to nothing, where two short logs would agree too
        // easily.
        Assert.True(resting.Count > 50, $"{resting.Count} events");
        Assert.Equal(Swept(nudged: true), resting);
    }

    private sealed class Switcher : Component
    {
        public GameObject? Target;
        public List<string> Seen = null!;
        protected override void Update()
        {
            // Noted before the switch below, so the component that does the switching still counts
            // as updated in that frame.
            Seen.Add($"{Name}@{Time.FrameCount}");
            if (Target is not null && Time.FrameCount == 3) Target.SetActive(!Target.ActiveSelf);
        }
    }

    [Fact]
    public void Switching_objects_mid_frame_reaches_the_same_updates_as_a_walk_over_every_component()
    {
        var seen = new List<string>();
        using var game = TestGame.Start(s =>
        {
            // Early is created before A, but A gets its component first. The expected order of A
            // before Early thus follows the components, not the objects.
            var early = s.Create("Early");
            var a = s.Create("A");
            var late = s.Create("Late");
            // In frame 3, A (created second) switches off Late (created last) before Late's turn:
            // Late misses that frame's Update, as it would in a walk over every component.
            a.AddComponent(new Switcher { Seen = seen });
            early.AddComponent(new Switcher { Seen = seen });
            late.AddComponent(new Switcher { Seen = seen });
        });
        // Targets set after the build, so the components keep their creation order: A, Early, Late.
        game.Get<Switcher>("A").Target = game.Find("Late");
        game.Frames(4);
        var frame3 = seen.Where(e => e.EndsWith("@3", StringComparison.Ordinal)).ToList();
        var frame4 = seen.Where(e => e.EndsWith("@4", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "A@3", "Early@3" }, frame3);
        // Late stays off: its target-less Switcher never acts, and A switches in frame 3 only.
        Assert.Equal(new[] { "A@4", "Early@4" }, frame4);

        game.Find("Late").SetActive(true);
        game.Frames(1);
        // Switched on between frames, Late gets its Update in the very next one, again after the
        // other two.
        Assert.Equal(new[] { "A@5", "Early@5", "Late@5" }, seen.Where(e => e.EndsWith("@5", StringComparison.Ordinal)));
    }
}
