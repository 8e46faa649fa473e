/*
 * Pins down when component callbacks run: on load, on activation, on disabling, on destruction, on
 * a scene switch and on quitting. Probes placed in a headless game write each callback to a
 * Journal as Name.Callback@frame, and the tests step the game with Frames and compare the entries.
 * Work done between two Frames calls carries the number of the last finished frame, and work done
 * before the first carries 0. Hooks such as OnUpdate let a probe act in the middle of a frame. The
 * last tests also watch memory use and shutdown.
 */
using System.Collections;
using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Platform;

public sealed class LifecycleTests
{
    [Fact]
    public void A_load_wakes_everything_before_anything_starts_and_starts_once_before_the_first_update()
    {
        var journal = new Journal();
        using var game = TestGame.Start(scene =>
        {
            var a = scene.Probe(journal, "A");
            scene.Probe(journal, "B", a.GameObject);
            scene.Probe(journal, "C");
        });

        string[] names = ["A", "B", "C"];
        // The load itself runs before the first frame: creation callbacks only.
        Assert.All(names, n => Assert.Equal(["Awake", "OnEnable"], journal.Of(n, withFrames: false)));

        game.Frames(5);

        // Comparing the latest Awake with the earliest Start covers each pairing of the three
        // objects at once.
        int lastAwake = names.Max(n => journal.IndexOf(n, "Awake"));
        int firstStart = names.Min(n => journal.IndexOf(n, "Start"));
        Assert.True(lastAwake < firstStart, string.Join(", ", journal.Entries));
        foreach (var n in names)
        {
            // OnEnable must follow directly after the same object's Awake, with no other object's
            // callback in between.
            Assert.Equal(journal.IndexOf(n, "Awake") + 1, journal.IndexOf(n, "OnEnable"));
            Assert.Equal([1], journal.Frames(n, "Start"));
            Assert.True(journal.IndexOf(n, "Start") < journal.IndexOf(n, "Update"));
            Assert.Equal([1, 2, 3, 4, 5], journal.Frames(n, "Update"));
        }
    }

    /// <summary>
    /// The first case switches the object itself; the slash in the second selects its parent as the
    /// one to switch.
    /// </summary>
    public static TheoryData<string> SleeperPaths => new() { "Sleeper", "Parent/Sleeper" };

    [Theory]
    [MemberData(nameof(SleeperPaths))]
    public void A_component_on_an_inactive_object_wakes_when_activated_and_starts_the_next_frame(string path)
    {
        var journal = new Journal();
        using var game = TestGame.Start(scene =>
        {
            var parent = scene.Create("Parent");
            var sleeper = scene.Probe(journal, "Sleeper", path.Contains('/') ? parent : null);
            // Switching off either the object or its parent keeps it asleep.
            (path.Contains('/') ? parent : sleeper.GameObject).SetActive(false);

            scene.Probe(journal, "Waker").OnUpdate = p =>
            {
                // Activation happens inside an Update of frame 3, so Awake and OnEnable carry that
                // frame, while Start and the first Update wait for frame 4.
                if (p.Time.FrameCount == 3) (path.Contains('/') ? parent : sleeper.GameObject).SetActive(true);
            };
        });

        game.Frames(2);
        Assert.Empty(journal.Of("Sleeper"));

        game.Frames(3);
        Assert.Equal(["Sleeper.Awake@3", "Sleeper.OnEnable@3", "Sleeper.Start@4", "Sleeper.Update@4", "Sleeper.Update@5"],
            journal.Of("Sleeper"));
    }

    [Fact]
    public void Switching_an_object_off_stops_its_updates_and_ends_its_sequences()
    {
        var journal = new Journal();
        int sequenceSteps = 0;
        Probe target = null!;
        using var game = TestGame.Start(scene =>
        {
            target = scene.Probe(journal, "Target");
            target.OnStart = p => p.StartCoroutine(CountFrames());
        });
        // An endless sequence that counts one step each time it is resumed, so a count that stands
        // still shows it has ended.
        IEnumerator CountFrames()
        {
            while (true) { sequenceSteps++; yield return null; }
        }

        game.Frames(3);
        // Steps are compared with this snapshot, so the test does not depend on how many the
        // sequence takes in its first three frames.
        int stepsBefore = sequenceSteps;
        target.GameObject.SetActive(false);
        game.Frames(3);

        Assert.Equal([1, 2, 3], journal.Frames("Target", "Update"));
        Assert.Equal(stepsBefore, sequenceSteps);
        // The sequence has to be removed, not merely paused, which is also why it does not go on
        // after the object is switched back on.
        Assert.Equal(0, game.App.Coroutines.RunningCount);

        target.GameObject.SetActive(true);
        game.Frames(2);
        // Back on, it updates again, but the ended sequence stays ended; Start is not repeated.
        Assert.Equal([1, 2, 3, 7, 8], journal.Frames("Target", "Update"));
        Assert.Equal(stepsBefore, sequenceSteps);
        Assert.Equal([1], journal.Frames("Target", "Start"));
        // Awake and Start appear once although the object was enabled twice; OnEnable is the call
        // that repeats.
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnEnable"], journal.Of("Target", withFrames: false).Where(c => c != "Update"));
    }

    [Fact]
    public void Switching_an_object_off_stops_its_trigger_calls()
    {
        var journal = new Journal();
        GameObject mover = null!, zone = null!;
        using var game = TestGame.Start(scene =>
        {
            zone = scene.Create("Zone", null, new Vector3(0, 0, 0));
            // The box reaches from -1 to 1 on each axis. The mover, a sphere of radius 0.5 at x =
            // 10, starts well outside it and overlaps it fully at the origin.
            zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
            zone.AddComponent(new Probe { Journal = journal, RecordUpdates = false });

            mover = scene.Create("Mover", null, new Vector3(10, 0, 0));
            mover.AddComponent(new SphereCollider { Radius = 0.5f });
            mover.AddComponent(new Rigidbody { IsKinematic = true });
        });
        game.Frames(2);

        zone.SetActive(false);
        // In and out again while the zone is off, so both an enter and an exit would have had
        // their chance to be recorded.
        mover.Position = Vector3.Zero;
        game.Frames(3);
        mover.Position = new Vector3(10, 0, 0);
        game.Frames(3);

        Assert.DoesNotContain(journal.Entries, e => e.Contains("Trigger"));

        // The same overlap reaches it once it is back on, so the silence above was the switch's doing.
        zone.SetActive(true);
        // The mover is outside when the zone comes back on, so going to the origin is a fresh
        // entry.
        game.Frames(2);
        mover.Position = Vector3.Zero;
        game.Frames(2);
        Assert.Contains(journal.Entries, e => e.StartsWith("Zone.OnTriggerEnter"));
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_without_touching_its_neighbours()
    {
        var journal = new Journal();
        Probe a = null!;
        using var game = TestGame.Start(scene =>
        {
            a = scene.Probe(journal, "A");
            // The second probe shares the object and therefore its name, so both write entries
            // under A.
            a.GameObject.AddComponent(new Probe { Journal = journal });
        });
        game.Frames(1);
        a.Enabled = false;
        game.Frames(2);
        a.Enabled = true;
        game.Frames(1);

        // Two probes on one object: the first is switched off for frames 2 and 3.
        Assert.Equal(["A.Awake@0", "A.OnEnable@0", "A.Awake@0", "A.OnEnable@0", "A.Start@1", "A.Start@1", "A.Update@1", "A.Update@1",
            "A.OnDisable@1", "A.Update@2", "A.Update@3", "A.OnEnable@3", "A.Update@4", "A.Update@4"], journal.Entries);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_object_and_its_children()
    {
        var journal = new Journal();
        using var game = TestGame.Start(scene =>
        {
            var killer = scene.Probe(journal, "Killer");
            var victim = scene.Probe(journal, "Victim");
            scene.Probe(journal, "Child", victim.GameObject);
            killer.OnUpdate = p =>
            {
                // Frame 1 passes untouched, so the victim is awake, started and updating before it
                // is destroyed.
                if (p.Time.FrameCount != 2) return;
                Component.Destroy(victim.GameObject);
                // Still there for the rest of the frame.
                Assert.False(victim.GameObject.IsDestroyed);
                Assert.NotNull(p.App.Find("Victim/Child"));
            };
        });

        game.Frames(4);

        // Skipping three entries drops Awake, OnEnable and Start. The Update in frame 2 shows that
        // the doomed object still finishes the frame, and its OnDisable comes before its
        // OnDestroy.
        Assert.Equal(["Victim.Update@1", "Victim.Update@2", "Victim.OnDisable@2", "Victim.OnDestroy@2"],
            journal.Of("Victim").Skip(3));
        Assert.Equal(["Child.Update@1", "Child.Update@2", "Child.OnDisable@2", "Child.OnDestroy@2"],
            journal.Of("Child").Skip(3));
        Assert.Null(game.TryFind("Victim"));
        Assert.Null(game.TryFind("Victim/Child"));
        Assert.Equal([1, 2, 3, 4], journal.Frames("Killer", "Update"));
    }

    [Fact]
    public void A_component_throwing_in_update_is_logged_and_the_others_still_update()
    {
        var journal = new Journal();
        using var game = TestGame.Start(scene =>
        {
            scene.Probe(journal, "Before");
            // Placed between the two others, so that an exception escaping the update loop would
            // cost After its update.
            scene.Probe(journal, "Broken").OnUpdate = _ => throw new InvalidOperationException("wheel fell off");
            scene.Probe(journal, "After");
        });

        game.Frames(3);

        Assert.Equal([1, 2, 3], journal.Frames("Before", "Update"));
        Assert.Equal([1, 2, 3], journal.Frames("After", "Update"));
        var errors = game.App.Log.Recent.Where(l => l.Level == LogLevel.Error && l.Message.Contains("wheel fell off")).ToList();
        // One error for each of the three frames: a component that throws stays enabled and is
        // called again. The message must name the object, so the log shows where to look.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, l => Assert.Contains("Broken", l.Message));
    }

    [Fact]
    public void An_object_destroyed_through_another_scene_still_leaves_its_own()
    {
        var journal = new Journal();
        // Moves itself to the Survivors scene while waking, so the main scene is no longer the one
        // that owns it.
        using var game = TestGame.Start(scene => scene.Probe(journal, "Keeper").OnAwake = p => p.Scenes.DontDestroyOnLoad(p.GameObject));
        var keeper = game.Find("Keeper");

        // Asked of the main scene on purpose; the object must leave the roots of the scene it is
        // really in.
        game.Scene.Destroy(keeper);
        game.Frames(1);

        Assert.True(keeper.IsDestroyed);
        Assert.DoesNotContain(keeper, game.App.Scenes.Survivors.Roots);
        Assert.Null(game.App.Scenes.Survivors.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Equal(["OnDisable", "OnDestroy"], journal.Of("Keeper", withFrames: false).TakeLast(2));
    }

    [Fact]
    public void A_component_that_leaves_debris_as_its_scene_ends_does_not_stop_the_switch()
    {
        var journal = new Journal();
        // The hook creates a new object in the very scene that is being torn down, so the teardown
        // meets an object that was not there when it began.
        using var game = TestGame.Start(
            (TestGame.Main, scene => scene.Probe(journal, "Bomb").OnEnd = p =>
                p.GameObject.Scene.Create("Debris").AddComponent(new Probe { Journal = journal })),
            ("Next", scene => scene.Create("Calm")));

        game.LoadScene("Next");

        Assert.Equal("Next", game.SceneName);
        Assert.Null(game.TryFind("Debris"));
        // The late object must be cleaned up with the rest: it gets its OnDestroy, and no frame
        // ever updates it.
        Assert.Contains("OnDestroy", journal.Of("Debris", withFrames: false));
        Assert.Empty(journal.Frames("Debris", "Update"));
    }

    /// <summary>
    /// Draws with explicit rectangles and constant text, so the drawing code itself allocates
    /// nothing in a frame.
    /// </summary>
    private sealed class Overlay : Component
    {
        protected override void OnGUI(ImmediateGui gui)
        {
            gui.Box(new UiRect(0, 0, 100, 100));
            gui.Button(new UiRect(10, 10, 80, 30), "Pause");
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var game = TestGame.Start(scene =>
        {
            var journal = new Journal();
            // Recording would build strings and grow the journal, and the test would then measure
            // its own bookkeeping.
            for (int i = 0; i < 50; i++) scene.Probe(journal, $"P{i}").RecordUpdates = false;
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            scene.Create("Go", canvas).AddComponent(new Button()).At(0.5f, 0.5f, 0, 0, 100, 40);
            scene.Create("Overlay").AddComponent<Overlay>();
            // One wait object is reused for the whole run, since making a new one in each round of
            // the loop would count as an allocation.
            var wait = new WaitForSeconds(0.25f);
            scene.Create("Ticker").AddComponent(new Sequencer { Routine = _ => Forever(wait) });
        });
        static IEnumerator Forever(WaitForSeconds wait)
        {
            while (true)
            {
                yield return null;
                yield return wait;
            }
        }
        game.App.Input.SetMousePosition(new Vector2(640, 360));
        // Warm-up frames let one-time costs, such as first calls and buffers growing to their
        // working size, fall outside the measurement.
        game.Frames(120);

        // The counter covers the current thread alone, so what other threads allocate does not
        // disturb the result. It also means the frames have to run on this thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes in 600 frames");
    }

    [Fact]
    public void Quitting_tells_every_started_component_including_survivors()
    {
        var journal = new Journal();
        // No using here, because Dispose is the step under test and is called by hand below.
        var game = TestGame.Start(scene =>
        {
            scene.Probe(journal, "Local");
            scene.Probe(journal, "Keeper").OnAwake = p => p.Scenes.DontDestroyOnLoad(p.GameObject);
        });
        // Lets both components start before quitting; clearing the journal afterwards leaves the
        // shutdown calls alone to compare.
        game.Frames(1);
        journal.Clear();

        game.Dispose();

        // The quit notice comes before the teardown, so a component hears it while still enabled.
        // The survivor gets the same three calls in the same order as the object in the main
        // scene.
        Assert.Equal(["OnApplicationQuit", "OnDisable", "OnDestroy"], journal.Of("Local", withFrames: false));
        Assert.Equal(["OnApplicationQuit", "OnDisable", "OnDestroy"], journal.Of("Keeper", withFrames: false));
    }
}
