/*
 * Checks how scenes are switched, how objects are kept across a switch and how a background load
 * behaves, by playing a headless game frame by frame. Tests hand named scene builders to
 * TestGame.Start, and many attach probes whose callbacks are recorded in a shared Journal as
 * "Name.Callback@frame". Hooks such as OnStart and OnUpdate ask for a switch from inside a frame,
 * game.Frames advances play, and the journal is then compared with exact frame numbers. Frames
 * count from 1, so a callback that moves by one frame fails a test.
 */
using System.Collections;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Platform;

public sealed class SceneTests
{
    private const string Second = "Second";
    private const string Third = "Third";

    [Fact]
    public void A_scene_switch_waits_for_the_end_of_the_frame_and_the_old_scene_is_told_it_ends()
    {
        var journal = new Journal();
        int oldSequenceSteps = 0;
        using var game = TestGame.Start(
            (TestGame.Main, scene =>
            {
                var leaver = scene.Probe(journal, "Leaver");
                leaver.OnStart = p =>
                {
                    p.StartCoroutine(Tick());
                    // Due 30 frames after Start, well inside the 63 frames played. It adds 100 so
                    // that one late run lifts the counter over the limit checked at the end, which
                    // the few coroutine steps cannot reach.
                    p.Invoke(() => oldSequenceSteps += 100, 0.5f);
                };
                leaver.OnUpdate = p => { if (p.Time.FrameCount == 3) p.Scenes.LoadScene(Second); };
                scene.Probe(journal, "Bystander");
            }
        ),
            (Second, scene => scene.Probe(journal, "Arrival")));
        IEnumerator Tick()
        {
            while (true) { oldSequenceSteps++; yield return null; }
        }

        game.Frames(3);
        Assert.Equal(Second, game.SceneName);
        // Taken right after the switch: if the count is the same 60 frames later, the coroutine
        // ended with its scene.
        int stepsAtSwitch = oldSequenceSteps;
        game.Frames(60);

        // The whole of frame 3 still ran in the old scene, then it ended and the new one woke.
        Assert.Equal([1, 2, 3], journal.Frames("Bystander", "Update"));
        Assert.Equal(["Bystander.OnDisable@3", "Bystander.OnDestroy@3"], journal.Of("Bystander").TakeLast(2));
        Assert.Equal(["Leaver.OnDisable@3", "Leaver.OnDestroy@3"], journal.Of("Leaver").TakeLast(2));
        // Waking belongs to the end of frame 3, while Start and the first Update wait for frame 4.
        Assert.Equal(["Arrival.Awake@3", "Arrival.OnEnable@3", "Arrival.Start@4", "Arrival.Update@4"], journal.Of("Arrival").Take(4));
        // Both entries carry frame 3, so their place in the journal is what shows that the old
        // scene ends before the new one wakes.
        Assert.True(journal.IndexOf("Leaver", "OnDestroy") < journal.IndexOf("Arrival", "Awake"));
        Assert.Equal(stepsAtSwitch, oldSequenceSteps);
        Assert.True(oldSequenceSteps < 100, "the old scene's delayed call ran after it ended");
        Assert.Null(game.TryFind("Bystander"));
        Assert.Equal(0, game.App.Coroutines.RunningCount);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_play_stays_where_it_is()
    {
        using var game = TestGame.Start(scene => scene.Create("Here"));

        game.App.Scenes.LoadScene("Nowhere");
        // Gives a pending switch time to happen, so that staying in Main means something.
        game.Frames(2);

        Assert.Equal(TestGame.Main, game.SceneName);
        Assert.Contains(game.App.Log.Recent, l => l.Level == LogLevel.Error && l.Message.Contains("Nowhere"));
    }

    /// <summary>
    /// The moment at which Keeper is marked as kept. Each name switches on one of the ifs in the
    /// scene builder, and the outcome has to be the same for all of them.
    /// </summary>
    public static TheoryData<string> WhenKept => new() { "build", "awake", "start", "update" };

    [Theory]
    [MemberData(nameof(WhenKept))]
    public void A_kept_object_survives_scene_switches_and_keeps_updating(string when)
    {
        var journal = new Journal();
        int beats = 0;
        using var game = TestGame.Start(
            (TestGame.Main, scene =>
            {
                var keeper = scene.Probe(journal, "Keeper");
                // Child is never marked itself; it has to survive through its parent.
                scene.Probe(journal, "Child", keeper.GameObject);
                keeper.OnStart = p =>
                {
                    // Started before the object is kept in the "start" and "update" cases, so a
                    // coroutine that is already running must carry over too.
                    p.StartCoroutine(Beat());
                    if (when == "start") p.Scenes.DontDestroyOnLoad(p.GameObject);
                };
                if (when == "build") scene.App.Scenes.DontDestroyOnLoad(keeper.GameObject);
                if (when == "awake") keeper.OnAwake = p => p.Scenes.DontDestroyOnLoad(p.GameObject);
                if (when == "update") keeper.OnUpdate = p => { if (p.Time.FrameCount == 2) p.Scenes.DontDestroyOnLoad(p.GameObject); };
                scene.Probe(journal, "Local");
            }
        ),
            (Second, scene => scene.Create("Two")),
            (Third, scene => scene.Create("Three")));
        IEnumerator Beat()
        {
            while (true) { beats++; yield return new WaitForSeconds(0.5f); }
        }

        game.Frames(5);
        // Keeping an object mid-frame must not cost its neighbours a callback.
        Assert.Equal([1], journal.Frames("Local", "Start"));
        Assert.Equal(Enumerable.Range(1, 5), journal.Frames("Local", "Update"));
        // This helper plays two frames of its own, which the totals below include: 5 + 2 + 30 + 2
        // + 30 = 69.
        game.LoadScene(Second);
        game.Frames(30);
        game.LoadScene(Third);
        game.Frames(30);

        Assert.Equal(Third, game.SceneName);
        foreach (var name in new[] { "Keeper", "Child" })
        {
            // With Update filtered out, the exact list shows that the start-up callbacks ran once
            // and that no switch caused an OnDisable or OnDestroy.
            Assert.Equal(["Awake", "OnEnable", "Start"], journal.Of(name, withFrames: false).Where(c => c != "Update"));
            Assert.Equal(Enumerable.Range(1, 69), journal.Frames(name, "Update"));
        }
        Assert.NotNull(game.TryFind("Keeper/Child"));
        Assert.True(game.Find("Keeper").SurvivesSceneChange);
        // One beat in frame 1, then one every 30 frames, at 31 and 61. Integer division makes 69 /
        // 30 equal 2, so the count is 3.
        Assert.Equal(1 + 69 / 30, beats);
        Assert.Equal(["OnDisable", "OnDestroy"], journal.Of("Local", withFrames: false).TakeLast(2));
    }

    [Fact]
    public void An_object_parented_under_a_kept_one_survives_with_it()
    {
        var journal = new Journal();
        using var game = TestGame.Start(
            (TestGame.Main, scene =>
            {
                scene.Probe(journal, "Keeper").OnAwake = p => p.Scenes.DontDestroyOnLoad(p.GameObject);
                scene.Probe(journal, "Passenger");
            }
        ),
            (Second, scene => scene.Create("Two")));
        game.Frames(1);

        // Passenger is not marked as kept; being under Keeper when the switch comes is what saves
        // it.
        game.Find("Passenger").SetParent(game.Find("Keeper"));
        game.LoadScene(Second);
        game.Frames(5);

        Assert.NotNull(game.TryFind("Keeper/Passenger"));
        Assert.DoesNotContain("OnDestroy", journal.Of("Passenger", withFrames: false));
        // One frame, two inside LoadScene and five more make 8, with none missed.
        Assert.Equal(Enumerable.Range(1, 8), journal.Frames("Passenger", "Update"));
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_its_gate_opens()
    {
        var journal = new Journal();
        SceneLoad load = null!;
        int resumedAtFrame = -1;
        using var game = TestGame.Start(
            (TestGame.Main, scene =>
            {
                var screen = scene.Probe(journal, "LoadingScreen");
                // The screen must outlive Main, since its coroutine is the one waiting for the
                // load to finish.
                screen.OnAwake = p => p.Scenes.DontDestroyOnLoad(p.GameObject);
                screen.OnStart = p =>
                {
                    load = p.Scenes.LoadSceneAsync(Second);
                    // Closed in the same callback that begins the load, before any progress could
                    // activate the scene.
                    load.AllowSceneActivation = false;
                    p.StartCoroutine(AwaitLoad(p));
                };
                scene.Probe(journal, "Old");
            }
        ),
            (Second, scene => scene.Probe(journal, "New")));
        IEnumerator AwaitLoad(Component owner)
        {
            yield return load;
            resumedAtFrame = owner.Time.FrameCount;
        }

        game.Frames(30);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal(TestGame.Main, game.SceneName);
        Assert.Empty(journal.Of("New"));
        // The old scene goes on updating in full while the load is held.
        Assert.Equal(Enumerable.Range(1, 30), journal.Frames("Old", "Update"));

        load.AllowSceneActivation = true;
        game.Frames(1);
        Assert.Equal(Second, game.SceneName);
        Assert.Equal(1f, load.Progress);
        Assert.True(load.IsDone);
        // No Start yet: the scene woke at the end of frame 31, so Start is left for frame 32.
        Assert.Equal(["New.Awake@31", "New.OnEnable@31"], journal.Of("New"));
        Assert.Equal(["Old.OnDisable@31", "Old.OnDestroy@31"], journal.Of("Old").TakeLast(2));

        game.Frames(1);
        // The waiting coroutine goes on one frame after the activation in frame 31.
        Assert.Equal(32, resumedAtFrame);
    }

    [Fact]
    public void A_background_load_with_its_gate_open_takes_over_by_itself()
    {
        using var game = TestGame.Start((TestGame.Main, scene => scene.Create("One")), (Second, scene => scene.Create("Two")));

        var load = game.App.Scenes.LoadSceneAsync(Second);
        // Nothing is loaded inside the call itself; progress needs frames to be played.
        Assert.Equal(0f, load.Progress);
        game.Frames(3);

        Assert.True(load.IsDone);
        Assert.Equal(Second, game.SceneName);
        Assert.NotNull(game.TryFind("Two"));
    }

    [Fact]
    public void A_direct_switch_drops_a_waiting_background_load_and_everything_it_built()
    {
        using var game = TestGame.Start(
            (TestGame.Main, scene => scene.Create("One")),
            (Second, scene => scene.Create("Zone").AddComponent(new BoxCollider { IsTrigger = true })),
            (Third, scene => scene.Create("Three")));
        var load = game.App.Scenes.LoadSceneAsync(Second);
        load.AllowSceneActivation = false;
        game.Frames(3);
        Assert.Equal(0.9f, load.Progress);

        game.LoadScene(Third);
        // Opening the gate this late must not revive the dropped load, so IsDone stays false and
        // Third stays current.
        load.AllowSceneActivation = true;
        game.Frames(3);

        Assert.Equal(Third, game.SceneName);
        Assert.False(load.IsDone);
        Assert.Empty(game.App.Physics.Colliders);
    }
}
