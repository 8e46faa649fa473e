/*
 * Checks how objects sit in the scene tree: world placement under parents, lookup by path and
 * type, copies made from templates, and the effect of parenting on activity. Most tests start an
 * empty headless game and build objects directly, while others fill the scene in the start
 * callback so that creation happens during the load. Placement is compared through Near, with a
 * small tolerance for rounding. Wake order is read from a Journal, whose entries have the form
 * Name.Callback@frame, with frame 0 meaning that no frame has run yet.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

public sealed class HierarchyTests
{
    private const float Tolerance = 1e-4f;

    private static HeadlessGame Empty() => TestGame.Start(_ => { });

    /// <summary>
    /// Compares by distance between the points, so errors on the three axes count together against
    /// one tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Takes the angles in the order yaw, pitch, roll and turns them into radians, so a yaw of 90
    /// becomes pi / 2 about the Y axis.
    /// </summary>
    private static Quaternion Degrees(float yaw, float pitch, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);

    public static TheoryData<string, Vector3, Vector3, Vector3> Parents => new()
    {
        // what, parent position, parent rotation (yaw, pitch, roll in degrees), parent scale
        { "translated", new Vector3(5, -2, 7), Vector3.Zero, Vector3.One },
        { "turned", Vector3.Zero, new Vector3(90, 0, 0), Vector3.One },
        { "tilted and rolled", new Vector3(1, 2, 3), new Vector3(30, 45, -60), Vector3.One },
        { "scaled", new Vector3(-4, 0, 1), Vector3.Zero, new Vector3(2, 2, 2) },
        { "scaled unevenly", new Vector3(0, 3, 0), new Vector3(0, 0, 0), new Vector3(0.5f, 3, 2) },
        { "all at once", new Vector3(10, 1, -6), new Vector3(-120, 20, 10), new Vector3(3, 3, 3) },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void Set_parent_keeps_the_world_placement(string what, Vector3 position, Vector3 rotation, Vector3 scale)
    {
        // The label serves to tell the cases apart in the test results; the check itself does not
        // depend on it.
        _ = what;
        using var game = Empty();
        var grand = game.Scene.Create("Grand");
        // A raised and turned grandparent makes the parent's local and world placement differ, so
        // mixing the two up would show even in the simplest case.
        grand.LocalPosition = new Vector3(0, 1, 0);
        grand.LocalRotation = Degrees(15, 0, 0);
        var parent = game.Scene.Create("Parent", grand);
        parent.Position = position;
        parent.Rotation = Degrees(rotation.X, rotation.Y, rotation.Z);
        parent.LocalScale = scale;

        var child = game.Scene.Create("Child");
        child.Position = new Vector3(3, 4, -5);
        child.Rotation = Degrees(40, -10, 5);
        // Taken before the move as the reference. Two perpendicular axes pin down the whole
        // rotation, so the right axis needs no check.
        var forward = child.Forward;
        var up = child.Up;

        child.SetParent(parent);

        Assert.Same(parent, child.Parent);
        Near(new Vector3(3, 4, -5), child.Position);
        Near(forward, child.Forward);
        Near(up, child.Up);

        // It now moves with its parent.
        parent.Position += new Vector3(1, 0, 0);
        Near(new Vector3(4, 4, -5), child.Position);

        // Leaving the parent must keep the shifted position, not bring back the one from before
        // parenting, and must put the child among the scene's roots.
        child.SetParent(null);
        Near(new Vector3(4, 4, -5), child.Position);
        Near(forward, child.Forward);
        Assert.Contains(child, game.Scene.Roots);
    }

    [Fact]
    public void World_rotation_agrees_with_the_placement_matrix()
    {
        using var game = Empty();
        var parent = game.Scene.Create("Parent");
        parent.LocalRotation = Degrees(70, 20, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = game.Scene.Create("Child", parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalRotation = Degrees(-30, 0, 45);

        // A point one unit ahead of the child, in its own axes, lies along its forward axis (times the scale).
        var ahead = child.TransformPoint(Vector3.UnitZ) - child.Position;
        // The child's own scale is 1 and the parent's is 2, so one unit along a child axis spans
        // two units in the world.
        Near(child.Forward * 2, ahead);
        Near(child.Up * 2, child.TransformPoint(Vector3.UnitY) - child.Position);
        // Going back through the parent must undo its rotation and scale and give the child's
        // local position again.
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));
        Near(Vector3.Zero, child.InverseTransformPoint(child.Position));
        Assert.Equal(new Vector3(2, 2, 2), child.LossyScale);
    }

    public static TheoryData<Vector3, Vector3, Vector3> Looks => new()
    {
        // own position, parent yaw/pitch/roll in degrees, target
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10) },
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, -10) },
        { Vector3.Zero, Vector3.Zero, new Vector3(5, 0, 0) },
        { new Vector3(0, 6, -12), Vector3.Zero, new Vector3(0, 1, 0) },
        { new Vector3(3, 0, 3), Vector3.Zero, new Vector3(-2, 8, 1) },
        { new Vector3(1, 1, 1), new Vector3(60, 30, 90), new Vector3(-4, -3, 9) },
        { new Vector3(0, 10, 0), new Vector3(0, 0, 180), new Vector3(1, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Look_at_points_forward_at_the_target_and_keeps_up_as_up(Vector3 position, Vector3 parentRotation, Vector3 target)
    {
        using var game = Empty();
        var parent = game.Scene.Create("Parent");
        parent.Rotation = Degrees(parentRotation.X, parentRotation.Y, parentRotation.Z);
        var eye = game.Scene.Create("Eye", parent);
        eye.Position = position;
        // An arbitrary starting rotation, so that LookAt has to replace what was there and cannot
        // pass by adding to a neutral one.
        eye.LocalRotation = Degrees(33, 12, 77);

        eye.LookAt(target);

        // For the eye at (0, 6, -12) and the target (0, 1, 0) the difference is (0, -5, 12) with
        // length 13, so forward is about (0, -0.385, 0.923).
        Near(Vector3.Normalize(target - position), eye.Forward);
        // Up is measured in the world. With the parent rolled by 180 degrees its own up points
        // down, so an eye that followed the parent would fail here.
        Assert.True(eye.Up.Y > 0, $"up is {eye.Up}");
        // No roll: the right axis stays level.
        Assert.True(MathF.Abs(eye.Right.Y) < Tolerance, $"right is {eye.Right}");
    }

    [Fact]
    public void Objects_are_found_by_path_by_type_and_counted()
    {
        using var game = TestGame.Start(scene =>
        {
            var canvas = scene.Create("Canvas");
            var panel = scene.Create("Panel", canvas);
            scene.Create("Level7", panel).AddComponent<Button>();
            var hidden = scene.Create("Hidden", panel);
            hidden.AddComponent<Text>();
            hidden.AddComponent<Button>();
            // Deactivated after its components are added, so the tree holds a Text and a Button
            // that searches may or may not skip.
            hidden.SetActive(false);
            scene.Create("Caption", canvas).AddComponent<Text>();
        });

        Assert.Equal("Canvas/Panel/Level7", game.Find("Canvas/Panel/Level7").Path);
        Assert.NotNull(game.TryFind("Canvas/Panel/Hidden"));
        // A path has to name each step from a root: Level7 is not a direct child of Canvas, and
        // Panel is not a root.
        Assert.Null(game.TryFind("Canvas/Level7"));
        Assert.Null(game.TryFind("Panel"));
        // Find on an object starts from that object, so the path there leaves out the object's own
        // name.
        Assert.Same(game.Find("Canvas/Panel"), game.Find("Canvas").Find("Panel"));

        Assert.Equal("Level7", game.Scene.FindObjectOfType<Button>()!.Name);
        // Type searches pass over inactive objects unless told otherwise, which leaves Hidden out
        // here and brings it in, ahead of Caption, on the next line.
        Assert.Equal(["Caption"], game.Scene.FindObjectsOfType<Text>().Select(t => t.Name));
        Assert.Equal(["Hidden", "Caption"], game.Scene.FindObjectsOfType<Text>(includeInactive: true).Select(t => t.Name));
        // Unlike the searches, the count includes inactive objects: Level7 and Hidden.
        Assert.Equal(2, game.Scene.CountObjectsWith<Button>());
        // One object with a text and a button counts once.
        Assert.Equal(3, game.Scene.CountObjectsWith<Widget>());

        Component.Destroy(game.Find("Canvas/Panel/Level7"));
        // Destroy is carried out at the end of a frame, so one has to run before the counts
        // change. The button left over sits on the inactive Hidden, which is why it is counted but
        // not found.
        game.Frames(1);
        Assert.Equal(1, game.Scene.CountObjectsWith<Button>());
        Assert.Null(game.Scene.FindObjectOfType<Button>());
    }

    /// <summary>
    /// Notes in Awake whether its child exists by then, which tells a copy woken whole from one
    /// woken while still being built.
    /// </summary>
    private sealed class Crate : Component
    {
        public int Health { get; set; } = 3;
        public string SawLid { get; private set; } = "";
        public Probe? Lid { get; set; }

        protected override void Awake() => SawLid = GameObject.Find("Lid") is null ? "no lid" : "lid";
    }

    /// <summary>
    /// Copies made from one template share the journal passed in, so its entries cover them
    /// together. Updates are not recorded, which leaves the wake calls to compare.
    /// </summary>
    private static ObjectTemplate CrateTemplate(Journal journal) => new("Crate", (scene, parent) =>
    {
        var root = scene.Create("Crate", parent);
        var crate = root.AddComponent<Crate>();
        // The lid comes after the crate's component, yet the crate's Awake must see it.
        var lid = scene.Create("Lid", root);
        crate.Lid = lid.AddComponent(new Probe { Journal = journal, RecordUpdates = false });
        return root;
    });

    [Fact]
    public void A_template_makes_fresh_independent_copies_that_wake_once_whole()
    {
        var journal = new Journal();
        using var game = Empty();
        var template = CrateTemplate(journal);

        var first = game.Scene.Instantiate(template);
        var second = game.Scene.Instantiate(template, game.Scene.Create("Shelf"));
        // Changes to the first copy must not show in the second, which should keep a Health of 3
        // and stay at the origin with its shelf.
        first.GetComponent<Crate>()!.Health = 0;
        first.Position = new Vector3(9, 0, 0);

        Assert.NotSame(first, second);
        Assert.NotSame(first.Find("Lid"), second.Find("Lid"));
        Assert.Equal(3, second.GetComponent<Crate>()!.Health);
        Assert.Equal(Vector3.Zero, second.Position);
        Assert.Equal("lid", first.GetComponent<Crate>()!.SawLid);
        Assert.Equal("lid", second.GetComponent<Crate>()!.SawLid);
        Assert.Equal("Shelf/Crate/Lid", second.Find("Lid")!.Path);
        // One Awake and OnEnable pair for each copy. The crates add no entries because the probe
        // sits on the lid.
        Assert.Equal(["Lid.Awake@0", "Lid.OnEnable@0", "Lid.Awake@0", "Lid.OnEnable@0"], journal.Entries);
    }

    [Fact]
    public void A_copy_made_in_an_awake_does_not_rush_its_maker_into_on_enable()
    {
        var journal = new Journal();
        using var game = TestGame.Start(scene =>
        {
            var template = CrateTemplate(journal);
            scene.Probe(journal, "Spawner").OnAwake = p =>
            {
                // The copy is complete and enabled before Instantiate returns, while the spawner
                // is still inside its own Awake. Its OnEnable must wait until that Awake has
                // ended, so the lid's two entries fall between the spawner's.
                p.GameObject.Scene.Instantiate(template);
                journal.Add("Spawner.AwakeEnds@0");
            };
        });

        Assert.Equal(["Spawner.Awake@0", "Lid.Awake@0", "Lid.OnEnable@0", "Spawner.AwakeEnds@0", "Spawner.OnEnable@0"], journal.Entries);
    }

    [Fact]
    public void A_copy_made_under_a_kept_object_wakes_once_whole()
    {
        var journal = new Journal();
        using var game = Empty();
        var keeper = game.Scene.Create("Keeper");
        // Moves the keeper into the Survivors scene. Instantiate is then called on the main scene,
        // yet the copy must end up in its parent's scene and still wake after its lid exists.
        game.App.Scenes.DontDestroyOnLoad(keeper);

        var copy = game.Scene.Instantiate(CrateTemplate(journal), keeper);

        Assert.Same(game.App.Scenes.Survivors, copy.Scene);
        Assert.Equal("lid", copy.GetComponent<Crate>()!.SawLid);
    }

    [Fact]
    public void Activating_an_object_while_a_copy_is_being_made_still_wakes_it()
    {
        var journal = new Journal();
        using var game = Empty();
        var sleeper = game.Scene.Create("Sleeper");
        // Switched off before the probe is added, so that the probe has not woken by the time the
        // template runs.
        sleeper.SetActive(false);
        sleeper.AddComponent(new Probe { Journal = journal, RecordUpdates = false });

        game.Scene.Instantiate(new ObjectTemplate("Switch", (scene, parent) =>
        {
            // Runs while the copy is under construction. Waking is held back for the copy's own
            // objects, and this checks that an unrelated object activated meanwhile does not lose
            // its wake calls.
            sleeper.SetActive(true);
            return scene.Create("Switch", parent);
        }));

        Assert.Equal(["Sleeper.Awake@0", "Sleeper.OnEnable@0"], journal.Entries);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        using var game = Empty();
        var a = game.Scene.Create("A");
        var b = game.Scene.Create("B", a);

        // B is already under A, so the move would close a loop. It must throw and leave the
        // existing link as it was.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_switches_an_object_off()
    {
        var journal = new Journal();
        using var game = TestGame.Start(scene => scene.Probe(journal, "Mover"));
        var box = game.Scene.Create("Box");
        box.SetActive(false);
        // Frame 1 runs with Mover still active, giving it one Update to compare with.
        game.Frames(1);

        game.Find("Mover").SetParent(box);
        game.Frames(2);

        Assert.False(game.Find("Box/Mover").ActiveInHierarchy);
        // Frames 2 and 3 add no Update. OnDisable carries frame 1 because the move happens between
        // frames, before the counter reaches 2.
        Assert.Equal([1], journal.Frames("Mover", "Update"));
        Assert.Equal([1], journal.Frames("Mover", "OnDisable"));
    }
}
