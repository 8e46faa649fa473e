/*
 * Checks in which exact frame coroutines, waits and delayed calls go on. Run starts a headless
 * game holding one Sequencer, whose routine calls Mark after each wait; the tests play a number of
 * frames and compare StepFrames, which counts from the frame the routine began. The routine begins
 * by itself in the first frame, or at Begin when startOnStart is false. At the default step of a
 * sixtieth, a wait of s seconds should take 60 × s frames. Other tests cover stopping, failing
 * routines and the time scale.
 */
using System.Collections;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

public sealed class SequenceTests
{
    /// <summary>
    /// Builds a game around one Sequencer and returns both. The caller owns the game and has to
    /// dispose it, hence the "using var _ = game" in the tests.
    /// </summary>
    private static (HeadlessGame Game, Sequencer Sequencer) Run(Func<Sequencer, IEnumerator> routine, float step = TestGame.Step,
        bool startOnStart = true)
    {
        // Filled in by the scene builder, which has to run inside TestGame.Start for the returned
        // value to be non-null.
        Sequencer sequencer = null!;
        var game = TestGame.Start(scene =>
            sequencer = scene.Create("Sequencer").AddComponent(new Sequencer { Routine = routine, StartOnStart = startOnStart }), step);
        return (game, sequencer);
    }

    /// <summary>
    /// Marks once after each wait, so the number of steps equals the number of waits that have
    /// passed.
    /// </summary>
    private static IEnumerator Waits(Sequencer s, params float[] seconds)
    {
        foreach (float wait in seconds)
        {
            yield return new WaitForSeconds(wait);
            s.Mark();
        }
    }

    /// <summary>
    /// The frame count is the wait divided by the step, rounded up: 0.01 s needs one frame of a
    /// sixtieth, while 0.02 s is longer than one frame and needs two.
    /// </summary>
    public static TheoryData<float, float, int> Waits_and_steps => new()
    {
        // step, wait, frames until the sequence goes on
        { 1f / 60f, 1.0f, 60 },
        { 1f / 60f, 0.5f, 30 },
        { 1f / 60f, 0.1f, 6 },
        { 1f / 60f, 1f / 60f, 1 },
        { 1f / 60f, 2.5f, 150 },
        { 1f / 60f, 0.01f, 1 },
        { 1f / 60f, 0.02f, 2 },
        // Steps whose float is a hair short of the true value must still add up to the wait.
        { 1f / 50f, 1.0f, 50 },
        { 0.02f, 0.3f, 15 },
        { 1f / 30f, 1.0f, 30 },
        { 1f / 144f, 1.0f, 144 },
        { 0.1f, 0.7f, 7 },
    };

    [Theory]
    [MemberData(nameof(Waits_and_steps))]
    public void A_wait_goes_on_in_the_first_frame_its_seconds_have_passed(float step, float wait, int frames)
    {
        var (game, s) = Run(q => Waits(q, wait), step);
        using var _ = game;

        // The spare frames cover the one in which the routine starts, and would reveal a second
        // mark.
        game.Frames(frames + 5);

        Assert.Equal([frames], s.StepFrames);
    }

    [Fact]
    public void Sixty_frames_of_a_sixtieth_count_as_one_second_even_an_hour_into_play()
    {
        var (game, s) = Run(q => Waits(q, 1f, 1f, 1f), startOnStart: false);
        using var _ = game;
        // 216,000 frames, one hour at this step. Near 3600 neighbouring floats lie about 0.00024
        // apart, so a clock summed up in single precision would drift and move the steps below.
        game.Frames(60 * 60 * 60);

        s.Begin();
        game.Frames(200);

        Assert.Equal([60, 120, 180], s.StepFrames);
    }

    [Fact]
    public void A_chain_of_waits_lands_each_step_on_its_time()
    {
        var (game, s) = Run(q => Waits(q, 3f, 0.5f, 0.5f, 3f, 0.5f));
        using var _ = game;

        game.Frames(500);

        // Running totals of the waits at 60 frames a second: 180, then +30, +30, +180 and +30. An
        // error in one wait would shift the steps after it.
        Assert.Equal([180, 210, 240, 420, 450], s.StepFrames);
        // Rounded to six places because the times are sums of frame steps; the frame numbers above
        // are compared exactly.
        Assert.Equal([3.0, 3.5, 4.0, 7.0, 7.5], s.Steps.Select(x => Math.Round(x.Time - s.StartTime, 6)));
    }

    [Fact]
    public void Yielding_nothing_waits_exactly_one_frame()
    {
        var (game, s) = Run(q => Frames(q, 3));
        using var _ = game;
        static IEnumerator Frames(Sequencer q, int count)
        {
            for (int i = 0; i < count; i++) { yield return null; q.Mark(); }
        }

        game.Frames(10);

        Assert.Equal([1, 2, 3], s.StepFrames);
    }

    [Fact]
    public void Wait_until_goes_on_in_the_frame_the_condition_first_holds()
    {
        bool open = false;
        var (game, s) = Run(q => Gate(q));
        using var _ = game;
        IEnumerator Gate(Sequencer q)
        {
            yield return new WaitUntil(() => open);
            q.Mark();
            yield return new WaitWhile(() => open);
            q.Mark();
        }

        game.Frames(10);
        Assert.Empty(s.Steps);
        // Changed between frames, so frame 11 is the first to see it. The routine began in frame
        // 1, which makes this step 10; closing the gate after frame 15 gives step 15 in the same
        // way.
        open = true;
        game.Frames(1);
        game.Frames(4);
        open = false;
        game.Frames(1);

        Assert.Equal([10, 15], s.StepFrames);
    }

    [Fact]
    public void Nested_routines_and_awaited_sequences_run_in_line()
    {
        var order = new List<string>();
        var (game, s) = Run(q => Outer(q));
        using var _ = game;
        IEnumerator Inner(Sequencer q, string name)
        {
            order.Add(name + " begins");
            yield return new WaitForSeconds(0.5f);
            q.Mark();
            order.Add(name + " ends");
        }
        IEnumerator Outer(Sequencer q)
        {
            order.Add("outer begins");
            yield return Inner(q, "nested");
            // Unlike the plain nested routine above, this one is started as a coroutine of its own
            // and then waited for.
            yield return q.StartCoroutine(Inner(q, "awaited"));
            q.Mark();
            order.Add("outer ends");
        }

        game.Frames(100);

        Assert.Equal(["outer begins", "nested begins", "nested ends", "awaited begins", "awaited ends", "outer ends"], order);
        // The outer sequence goes on in the very frame the awaited one ends.
        Assert.Equal([30, 60, 60], s.StepFrames);
    }

    [Fact]
    public void A_stopped_sequence_takes_no_more_steps()
    {
        var (game, s) = Run(q => Waits(q, 0.5f, 0.5f, 0.5f));
        using var _ = game;

        game.Frames(45);
        // Stopped in the middle of the second wait, after the step at 30. The 60 frames that
        // follow run past the times of both remaining steps, 60 and 90.
        s.StopCoroutine(s.Running!);
        game.Frames(60);

        Assert.Equal([30], s.StepFrames);
        Assert.False(s.Running!.IsRunning);
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_ends_alone()
    {
        var (game, s) = Run(q => Fails(q));
        using var _ = game;
        static IEnumerator Fails(Sequencer q)
        {
            yield return null;
            // Marked before the throw, to show that the routine did resume and that the work done
            // before a failure stands.
            q.Mark();
            throw new InvalidOperationException("the tape snapped");
        }
        game.Frames(3);

        Assert.Equal([1], s.StepFrames);
        Assert.Contains(game.App.Log.Recent, l => l.Level == LogLevel.Error && l.Message.Contains("the tape snapped"));
        Assert.Equal(0, game.App.Coroutines.RunningCount);
    }

    [Fact]
    public void Invoke_runs_once_after_its_delay_and_invoke_repeating_keeps_its_rate_until_cancelled()
    {
        var once = new List<int>();
        var repeated = new List<int>();
        var (game, s) = Run(q => Nothing(), startOnStart: false);
        using var _ = game;
        static IEnumerator Nothing() { yield break; }
        // Moves play away from frame zero, so delays must count from the call; the callbacks
        // subtract these 10 frames.
        game.Frames(10);

        s.Invoke(() => once.Add(s.Time.FrameCount - 10), 1f);
        s.InvokeRepeating(() => repeated.Add(s.Time.FrameCount - 10), 0.5f, 0.25f);
        game.Frames(90);
        // Comes after the repeat at 90. The next would fall at 105, within the 60 frames still
        // played, so a missed cancel would show.
        s.CancelInvoke();
        game.Frames(60);

        Assert.Equal([60], once);
        // The first call comes after 0.5 s, 30 frames, and the others 0.25 s, 15 frames, apart.
        Assert.Equal([30, 45, 60, 75, 90], repeated);
    }

    [Fact]
    public void A_failing_invocation_is_logged_and_play_goes_on()
    {
        var (game, s) = Run(q => Nothing(), startOnStart: false);
        using var _ = game;
        static IEnumerator Nothing() { yield break; }
        int later = 0;

        s.Invoke(() => throw new InvalidOperationException("no fuel"), 0.1f);
        // Due in the same frame as the failing call and queued after it, so it runs only if the
        // exception is contained to its own invocation.
        s.Invoke(() => later++, 0.1f);
        game.Frames(10);

        Assert.Equal(1, later);
        Assert.Contains(game.App.Log.Recent, l => l.Level == LogLevel.Error && l.Message.Contains("no fuel"));
        Assert.Equal(10, game.App.Time.FrameCount);
    }

    /// <summary>
    /// Frames needed are 60 divided by the scale, since each frame adds a sixtieth times the scale
    /// to game time.
    /// </summary>
    public static TheoryData<float, int> Time_scales => new()
    {
        // time scale, frames a one-second wait takes
        { 1f, 60 },
        { 0.5f, 120 },
        { 2f, 30 },
        { 0.25f, 240 },
    };

    [Theory]
    [MemberData(nameof(Time_scales))]
    public void Time_scale_stretches_game_time_and_the_waits_in_it(float scale, int frames)
    {
        var (game, s) = Run(q => Waits(q, 1f), startOnStart: false);
        using var _ = game;
        game.App.Time.TimeScale = scale;
        game.Frames(1);
        s.Begin();

        game.Frames(frames + 10);

        Assert.Equal(TestGame.Step * scale, game.App.Time.DeltaTime, 6);
        // Unscaled time has to ignore the scale, whatever its value.
        Assert.Equal(TestGame.Step, game.App.Time.UnscaledDeltaTime, 6);
        Assert.Equal([frames], s.StepFrames);
    }

    [Fact]
    public void Time_scale_zero_freezes_waits_but_not_frames()
    {
        var (game, s) = Run(q => Waits(q, 1f), startOnStart: false);
        using var _ = game;
        game.Frames(1);
        s.Begin();
        game.Frames(30);

        game.App.Time.TimeScale = 0;
        game.Frames(600);
        Assert.Empty(s.Steps);
        Assert.Equal(0f, game.App.Time.DeltaTime);
        // 1 + 30 + 600: frames are still counted while game time stands still.
        Assert.Equal(631, game.App.Time.FrameCount);

        game.App.Time.TimeScale = 1;
        game.Frames(40);
        // 30 frames before the freeze, 600 frozen and 30 after it; the half second already waited
        // is kept.
        Assert.Equal([660], s.StepFrames);
    }
}
