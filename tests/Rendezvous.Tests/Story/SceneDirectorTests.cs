/*
 * Runs the closing scenes headless, in fixed steps of a sixtieth of a second, and checks what is
 * on screen at exact frames. DirectorStage starts a game whose level is built in code, stores the
 * level number before the first scene, runs one frame and then fetches the director. A test
 * answers with Play, advances the game by a number of frames, and reads the panels, the shown
 * shots and the current camera. The answer sits in a static field that outlives a stage, so the
 * game definition resets the statics. A test owns its stage through using, which disposes the
 * game.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Scenes;
using Rendezvous.Story;

namespace Rendezvous.Tests.Story;

/// <summary>
/// A small level: a game manager with its panels, a level manager with twenty empty levels, the
/// player, a task chain that is never started (only its meeting point is set), the closing scenes'
/// stage and the chat panels.
/// </summary>
internal sealed class DirectorStage : IDisposable
{
    public const string SceneName = "DirectorStage";
    /// <summary>
    /// FramesIn divides by this, so it has to match the time a headless frame advances; otherwise
    /// the seconds in the tests turn into wrong frame counts.
    /// </summary>
    public const double Step = 1.0 / 60.0;

    /// <summary>
    /// Shared by the stages, while Build makes a new scene for each game. ResetStatics matters
    /// because the ending choice is static: an answer left by one test would otherwise still be
    /// there in the next.
    /// </summary>
    private static readonly GameDefinition Definition = new()
    {
        Title = "Scene director test",
        FirstScene = SceneName,
        RegisterScenes = scenes => scenes.Register(SceneName, Build),
        ResetStatics = GameStatics.ResetAll,
    };

    public DirectorStage(int level, int meetingPoint = 0)
    {
        // The level is stored before the first scene is built, so code that reads it while
        // starting finds it. The number is passed on unchecked, which lets the tests store 0, 21
        // or -1.
        Game = HeadlessGame.Start(Definition, beforeFirstScene: app => app.Store.SetInt("_Level", level));
        Game.Frames(1);
        Director = Game.Get<FadePanelScript>("SceneDirector");
        // Set after the first frame, straight on the chain the director holds. It is an index from
        // 0: with 2, level one's good ending shows CofeScene2 and Cofe2.
        Director.playerCustomScript.value10 = meetingPoint;
    }

    public HeadlessGame Game { get; }
    public FadePanelScript Director { get; }

    public bool WinShown => Game.IsActive("Canvas/LevelCompletePanel");
    public bool LossShown => Game.IsActive("Canvas/GameOverPanel");
    public bool OutcomeShown => WinShown || LossShown;
    public bool CoverOn => Game.IsActive("Canvas/DuringAnimationFadePanel");
    /// <summary>
    /// Takes the path below the director, so "Cofe/Cofe2" asks for "SceneDirector/Cofe/Cofe2".
    /// </summary>
    public bool Shown(string path) => Game.IsActive("SceneDirector/" + path);

    /// <summary>Whole frames of the fixed step in a span of seconds.</summary>
    public static int FramesIn(double seconds) => (int)Math.Round(seconds / Step);

    /// <summary>Answers the question with a choice and lets the director start.</summary>
    public void Play(int choice)
    {
        // The choice must be in place before the call, because the sequence reads it on its first
        // step and that step runs inside FadePanelEndFunction. No frame is advanced here, so a
        // test can look at the state straight after the start.
        FadePanelScript.LevelCompleteValueCheck = choice;
        Director.FadePanelEndFunction();
    }

    /// <summary>The paths of the shots on screen: every group with a camera of its own that is shown.</summary>
    public List<string> ShownShots()
    {
        // The list follows the order of the scene tree, parents before their children, so tests
        // can compare it whole and not just as a set.
        var shown = new List<string>();
        Collect(Game.Find("SceneDirector"), shown);
        return shown;
    }

    /// <summary>
    /// Takes the root as an argument because the director sits at another path in the full game,
    /// where StagedEndingTests calls this with "World/SceneDirector".
    /// </summary>
    internal static void Collect(GameObject node, List<string> into)
    {
        // A direct child with the shot camera's name is what marks a node as a shot.
        // ActiveInHierarchy keeps out a shot that is switched on itself but lies under a parent
        // that is off.
        if (node.FindChild(EndingStageBuilder.ShotCameraName) is not null && node.ActiveInHierarchy) into.Add(node.Path);
        foreach (var child in node.Children) Collect(child, into);
    }

    private static void Build(Scene scene)
    {
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        // Panels are built switched off, so WinShown, LossShown and CoverOn read false until the
        // game turns one on. The play panel is built off too, yet is on after the first frame.
        GameObject Panel(string name, bool active = false)
        {
            var go = scene.Create(name, canvas);
            go.AddComponent<Widget>().Fill();
            go.SetActive(active);
            return go;
        }

        var gamePlay = Panel("GamePlayPanel");
        var complete = Panel("LevelCompletePanel");
        var next = scene.Create("NextLevelButton", complete);
        var message = Panel("messagePanel");
        var cover = Panel("DuringAnimationFadePanel");
        // Made without Panel so that its object stays active; the director is expected to disable
        // the image and leave the object on.
        var fade = scene.Create("FadePanel", canvas);
        var fadeImage = fade.AddComponent(new Image { Color = Color.Black });
        fadeImage.Fill();

        scene.Create("GameManager").AddComponent(new GameManager
        {
            PausePanel = Panel("PausePanel"),
            GamePlayPanel = gamePlay,
            GameOverPanel = Panel("GameOverPanel"),
            LevelCompletePanel = complete,
            WaitPanel = Panel("WaitPanel"),
            NextLevelButton = next,
            messagePanel = message,
            LevelsMessagesText = scene.Create("Text", message).AddComponent(new Text()),
            TimerText = scene.Create("TimerText", gamePlay).AddComponent(new Text()),
        });
        // Index 0 holds Level1 and index 19 holds Level20. A template makes one empty object under
        // the parent it is given, since the closing scenes need nothing from the level itself.
        scene.Create("LevelManager").AddComponent(new LevelManager
        {
            Levels = Enumerable.Range(1, 20).Select(i => new ObjectTemplate($"Level{i}", (s, p) => s.Create($"Level{i}", p))).ToArray(),
        });

        var player = scene.Create("Player");
        // Never started: the director only reads its meeting point.
        var chainObject = scene.Create("TaskChain");
        // Switched off before the component is added. In the other order the script would join an
        // active object and could start.
        chainObject.SetActive(false);
        var chain = chainObject.AddComponent<PlayerCustomScript>();

        // Places the levels 100 units apart along x, so level 3 is at x = 300, and gives level 5
        // six meeting points and the others three. The test of the stage's arrays relies on that
        // six.
        var director = EndingStageBuilder.Build(scene, null, level => new Vector3(level * 100, 0, 0), level => level == 5 ? 6 : 3,
            cover, fadeImage, gamePlay, player, chain);
        // Comes last because the chat panels are wired to the finished director. It reads the chat
        // content from its default path, so that file must be present and valid for any stage to
        // start.
        ChatPanelBuilder.Wire(ChatPanelBuilder.Build(scene, canvas, ChatContent.Load(ChatContent.DefaultPath)), director);
    }

    public void Dispose() => Game.Dispose();
}

public sealed class SceneDirectorTests
{
    /// <summary>
    /// Names for the two bool columns of the table below: Win and Loss fill wins, CoverOn and
    /// CoverOff fill coverAfter.
    /// </summary>
    private const bool Win = true;
    private const bool Loss = false;
    private const bool CoverOn = true;
    private const bool CoverOff = false;

    // Written out by hand from the design of each level, not read from the game: level, choice, outcome, its time after the start, and
    // whether the cover is still on once the outcome panel shows.
    [Theory]
    [InlineData(1, 1, Win, 7.5, CoverOn)]
    [InlineData(1, 2, Loss, 10.5, CoverOff)]
    [InlineData(1, 3, Loss, 3.5, CoverOff)]
    [InlineData(2, 1, Win, 7.5, CoverOn)]
    [InlineData(2, 2, Loss, 10.5, CoverOff)]
    [InlineData(2, 3, Loss, 3.5, CoverOff)]
    [InlineData(3, 1, Win, 7.5, CoverOn)]
    [InlineData(3, 2, Loss, 3.5, CoverOff)]
    [InlineData(3, 3, Loss, 3.5, CoverOn)]
    [InlineData(4, 1, Win, 7.5, CoverOn)]
    [InlineData(4, 2, Loss, 7.5, CoverOn)]
    [InlineData(4, 3, Loss, 7.5, CoverOn)]
    [InlineData(5, 1, Win, 7.5, CoverOn)]
    [InlineData(5, 2, Loss, 7.5, CoverOn)]
    [InlineData(5, 3, Loss, 7.5, CoverOn)]
    [InlineData(6, 1, Win, 7.5, CoverOn)]
    [InlineData(6, 2, Loss, 7.5, CoverOn)]
    [InlineData(6, 3, Loss, 3.5, CoverOn)]
    [InlineData(7, 1, Win, 7.5, CoverOn)]
    [InlineData(7, 2, Loss, 7.5, CoverOn)]
    [InlineData(7, 3, Loss, 3.5, CoverOn)]
    [InlineData(8, 1, Win, 11.5, CoverOn)]
    [InlineData(8, 2, Loss, 3.5, CoverOn)]
    [InlineData(8, 3, Loss, 7.5, CoverOn)]
    [InlineData(9, 1, Win, 7.5, CoverOn)]
    [InlineData(9, 2, Loss, 10.5, CoverOn)]
    [InlineData(9, 3, Loss, 7.5, CoverOn)]
    [InlineData(10, 1, Win, 3.5, CoverOn)]
    [InlineData(10, 2, Loss, 10.5, CoverOn)]
    [InlineData(10, 3, Loss, 7.5, CoverOn)]
    [InlineData(11, 1, Win, 7.5, CoverOn)]
    [InlineData(11, 2, Loss, 3.5, CoverOn)]
    [InlineData(11, 3, Loss, 3.5, CoverOn)]
    [InlineData(12, 1, Win, 3.5, CoverOn)]
    [InlineData(12, 2, Loss, 3.5, CoverOn)]
    [InlineData(12, 3, Loss, 3.5, CoverOn)]
    [InlineData(13, 1, Win, 11.5, CoverOn)]
    [InlineData(13, 2, Loss, 7.5, CoverOn)]
    [InlineData(13, 3, Loss, 2.5, CoverOn)]
    [InlineData(14, 1, Win, 7.5, CoverOn)]
    [InlineData(14, 2, Loss, 3.5, CoverOn)]
    [InlineData(14, 3, Loss, 3.5, CoverOn)]
    [InlineData(15, 1, Win, 7.5, CoverOn)]
    [InlineData(15, 2, Loss, 7.5, CoverOn)]
    [InlineData(15, 3, Loss, 3.5, CoverOn)]
    [InlineData(16, 1, Win, 11.5, CoverOn)]
    [InlineData(16, 2, Loss, 3.5, CoverOn)]
    [InlineData(16, 3, Loss, 7.5, CoverOn)]
    [InlineData(17, 1, Win, 3.5, CoverOn)]
    [InlineData(17, 2, Loss, 3.5, CoverOn)]
    [InlineData(17, 3, Loss, 3.5, CoverOn)]
    [InlineData(18, 1, Win, 7.5, CoverOn)]
    [InlineData(18, 2, Loss, 3.5, CoverOn)]
    [InlineData(18, 3, Loss, 3.5, CoverOn)]
    [InlineData(19, 1, Win, 7.5, CoverOn)]
    [InlineData(19, 2, Loss, 3.5, CoverOn)]
    [InlineData(19, 3, Loss, 3.5, CoverOn)]
    [InlineData(20, 1, Win, 7.5, CoverOn)]
    [InlineData(20, 2, Loss, 3.5, CoverOn)]
    [InlineData(20, 3, Loss, 3.5, CoverOn)]
    public void Every_ending_reports_its_outcome_at_its_time(int level, int choice, bool wins, double seconds, bool coverAfter)
    {
        using var stage = new DirectorStage(level);
        stage.Play(choice);

        // The cover comes on half a second before the outcome, and not a frame sooner.
        int coverFrame = DirectorStage.FramesIn(seconds - 0.5);
        // For an outcome at 7.5 s the cover is due at 7.0 s, which is frame 420: it must be off
        // after 419 frames and on after one more.
        stage.Game.Frames(coverFrame - 1);
        Assert.False(stage.CoverOn, "the cover is on before the finish");
        stage.Game.Frames(1);
        Assert.True(stage.CoverOn, "the cover is not on half a second before the outcome");

        // Stops one frame short of the outcome. For 7.5 s that is 450 - 420 - 1 = 29 further
        // frames, 449 in total, and the next step makes it 450.
        stage.Game.Frames(DirectorStage.FramesIn(seconds) - coverFrame - 1);
        Assert.False(stage.OutcomeShown, $"an outcome shows a frame before {seconds} s");
        stage.Game.Frames(1);
        Assert.Equal(wins, stage.WinShown);
        // Both panels are checked, so a run that shows the win and the loss together fails.
        Assert.Equal(!wins, stage.LossShown);
        // The cover lifts with the outcome in five rows: choices 2 and 3 of levels 1 and 2, and
        // choice 2 of level 3. In the other rows it stays on behind the panel.
        Assert.Equal(coverAfter, stage.CoverOn);
    }

    [Fact]
    public void Starting_hides_the_play_panel_and_the_player_and_stops_the_fade_image_drawing()
    {
        using var stage = new DirectorStage(4);
        Assert.True(stage.Game.IsActive("Canvas/GamePlayPanel"));
        Assert.True(stage.Game.IsActive("Player"));

        stage.Play(1);

        // No frame has run since Play, so the hiding has to happen within the start call itself.
        Assert.False(stage.Game.IsActive("Canvas/GamePlayPanel"));
        Assert.False(stage.Game.IsActive("Player"));
        var fade = stage.Game.Get<Image>("Canvas/FadePanel");
        // Image and object are checked separately, because switching off the whole object would
        // also stop the drawing but is not what the director should do.
        Assert.False(fade.Enabled);
        Assert.True(fade.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Tries the values just outside both ends of the range and a negative one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-1)]
    public void A_stored_level_outside_one_to_twenty_only_hides(int level)
    {
        using var stage = new DirectorStage(level);
        stage.Play(1);
        // Longer than the slowest ending in the table, 11.5 s, so an outcome that came by mistake
        // would have shown by now.
        stage.Game.Frames(DirectorStage.FramesIn(15));

        Assert.False(stage.Game.IsActive("Canvas/GamePlayPanel"));
        Assert.False(stage.Game.IsActive("Player"));
        Assert.Empty(stage.ShownShots());
        Assert.False(stage.CoverOn);
        Assert.False(stage.OutcomeShown);
        // With no shot switched on there is no camera to be current, as this test level has none
        // outside the shots.
        Assert.Null(stage.Game.App.Cameras.Current);
    }

    /// <summary>
    /// Gives 23 cases: the unanswered 0 for the twenty levels, then 4, -1 and the largest int on
    /// three of them as choices outside 1 to 3.
    /// </summary>
    public static TheoryData<int, int> Unanswered()
    {
        var cases = new TheoryData<int, int>();
        for (int level = 1; level <= 20; level++) cases.Add(level, 0);
        cases.Add(3, 4);
        cases.Add(13, -1);
        cases.Add(20, int.MaxValue);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Unanswered))]
    public void An_ending_choice_other_than_one_to_three_plays_nothing(int level, int choice)
    {
        using var stage = new DirectorStage(level);
        stage.Play(choice);
        // Half a second past the slowest ending, 11.5 s, so a wrongly started sequence would have
        // finished.
        stage.Game.Frames(DirectorStage.FramesIn(12));

        Assert.False(stage.Game.IsActive("Canvas/GamePlayPanel"));
        Assert.False(stage.Game.IsActive("Player"));
        Assert.Empty(stage.ShownShots());
        Assert.False(stage.CoverOn);
        Assert.False(stage.OutcomeShown);
    }

    [Fact]
    public void The_ending_choice_starts_unanswered_in_a_fresh_app()
    {
        // Written before the stage exists, as if left over from an earlier game. Starting the new
        // one has to clear it.
        FadePanelScript.LevelCompleteValueCheck = 2;
        using var stage = new DirectorStage(1);
        Assert.Equal(0, FadePanelScript.LevelCompleteValueCheck);
    }

    [Fact]
    public void An_answer_given_while_a_scene_plays_counts_only_for_the_next_one()
    {
        using var stage = new DirectorStage(1);
        stage.Play(1);
        stage.Game.Frames(DirectorStage.FramesIn(1));
        // Changes the stored choice to 2 one second into the ending for choice 1, without starting
        // anything.
        stage.Director.LevelFailed1ValueFunction();

        // 1 s and 6.5 s make 7.5 s, the time of level 1's win. The win must still come although
        // the stored choice now says 2.
        stage.Game.Frames(DirectorStage.FramesIn(6.5));
        Assert.True(stage.WinShown);
        Assert.False(stage.LossShown);
        Assert.Equal(2, FadePanelScript.LevelCompleteValueCheck);

        // The second start picks up the stored 2, and AllPurposeScene is the opening shot of that
        // choice.
        stage.Director.FadePanelEndFunction();
        Assert.True(stage.Shown("AllPurposeScene"));
    }

    [Fact]
    public void A_sequence_reads_the_choice_when_it_takes_its_first_step_not_when_it_is_made()
    {
        using var stage = new DirectorStage(8);
        FadePanelScript.LevelCompleteValueCheck = 1;
        // Only creates the sequence. Its body has not run yet, so no shot is on and the choice can
        // still change.
        var sequence = stage.Director.Level8FadeTimeDelay();
        Assert.False(stage.Shown("AllCarScene"));

        FadePanelScript.LevelCompleteValueCheck = 2;
        stage.Director.StartCoroutine(sequence);
        // Level 8 tells the two choices apart by time and result: choice 2 loses at 3.5 s, while
        // choice 1 would win at 11.5 s.
        stage.Game.Frames(DirectorStage.FramesIn(3.5));

        Assert.True(stage.LossShown);
        Assert.True(stage.Shown("AllCarScene"));
    }

    [Fact]
    public void Level_one_good_ending_shows_the_cafe_of_the_meeting_point()
    {
        using var stage = new DirectorStage(1, meetingPoint: 2);
        stage.Play(1);

        Assert.True(stage.Shown("GoToCofeLevel1Walk"));
        Assert.Equal("SceneDirector/GoToCofeLevel1Walk/ShotCamera", stage.Game.App.Cameras.Current?.GameObject.Path);

        // The cut falls at 3.5 s, frame 210. At frame 209 the walk is still shown but the cover is
        // already on, so the change of shot happens out of sight.
        stage.Game.Frames(DirectorStage.FramesIn(3.5) - 1);
        Assert.True(stage.Shown("GoToCofeLevel1Walk"));
        Assert.False(stage.Shown("CofeScene/CofeScene2"));
        Assert.False(stage.Shown("Cofe/Cofe2"));
        Assert.True(stage.CoverOn);

        stage.Game.Frames(1);
        Assert.False(stage.Shown("GoToCofeLevel1Walk"));
        // Two shots are on at once after the cut, one from each per-place array, both picked by
        // the meeting point.
        Assert.Equal(["SceneDirector/CofeScene/CofeScene2", "SceneDirector/Cofe/Cofe2"], stage.ShownShots());

        // 3.5 s and 4 s make 7.5 s. The shots must stay on behind the win panel.
        stage.Game.Frames(DirectorStage.FramesIn(4));
        Assert.True(stage.WinShown);
        Assert.True(stage.CoverOn);
        Assert.Equal(["SceneDirector/CofeScene/CofeScene2", "SceneDirector/Cofe/Cofe2"], stage.ShownShots());
    }

    [Fact]
    public void A_meeting_point_beyond_the_stage_is_skipped_with_a_warning()
    {
        // 9 lies past the end of both arrays that this ending indexes. The ending must still run
        // to its win at the usual time, with no shot after the cut.
        using var stage = new DirectorStage(1, meetingPoint: 9);
        stage.Play(1);
        stage.Game.Frames(DirectorStage.FramesIn(7.5));

        Assert.True(stage.WinShown);
        Assert.Empty(stage.ShownShots());
        Assert.Contains(stage.Game.App.Log.Recent, line => line.Level == LogLevel.Warning && line.Message.Contains("CofeScene") && line.Message.Contains('9'));
        // Matches the start of the message, because "CofeScene" contains "Cofe" and the first
        // warning would satisfy a looser search.
        Assert.Contains(stage.Game.App.Log.Recent, line => line.Level == LogLevel.Warning && line.Message.StartsWith("Cofe has"));
    }

    [Fact]
    public void Placing_a_shared_group_copies_the_markers_position_and_rotation()
    {
        using var stage = new DirectorStage(1);
        var marker = stage.Game.Find("SceneDirector/PurposeTransformLevel1");
        // Moves and turns the marker away from where it was built, so the group can match it only
        // by taking the marker's values at the time of the start.
        marker.Position = new Vector3(12.5f, 3f, -7f);
        marker.Rotation = GameObject.YawRotation(37);
        var group = stage.Game.Find("SceneDirector/AllPurposeScene");
        Assert.False(group.ActiveSelf);

        stage.Play(2);

        Assert.True(group.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(12.5f, 3f, -7f), group.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped. A value of 1 means equal rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(marker.Rotation, group.Rotation)) > 0.99999f);
        Assert.Equal("SceneDirector/AllPurposeScene/ShotCamera", stage.Game.App.Cameras.Current?.GameObject.Path);
    }

    [Fact]
    public void Level_six_bad_ending_switches_the_shopping_bags_off_even_if_they_were_on()
    {
        using var stage = new DirectorStage(6);
        var bags = stage.Game.Find("SceneDirector/ShoppingBagLevel6");
        // Switched on by hand, so that finding the bags off later proves the director did it.
        bags.SetActive(true);

        stage.Play(2);
        // The bags stay as they were through the first shot. They go off on frame 210, together
        // with the cut from the car to the walk.
        stage.Game.Frames(DirectorStage.FramesIn(3.5) - 1);
        Assert.True(bags.ActiveSelf);
        Assert.True(stage.Shown("AllCarScene"));

        stage.Game.Frames(1);
        Assert.False(bags.ActiveSelf);
        Assert.True(stage.Shown("WalkLevel6"));
        Assert.False(stage.Shown("AllCarScene"));
    }

    [Fact]
    public void The_stage_starts_with_every_shot_off_and_a_group_for_every_meeting_point()
    {
        using var stage = new DirectorStage(5);
        var d = stage.Director;

        Assert.Empty(stage.ShownShots());
        // Level 5 has six meeting points and uses every per-place array but the friends' table.
        Assert.Equal(6, d.CofeScene.Length);
        Assert.Equal(6, d.Lunch.Length);
        Assert.Equal(6, d.Meat.Length);
        Assert.Equal(6, d.Cofe.Length);
        Assert.Equal(4, d.CofeSceneFriends.Length);
        // Checks that an array index and the number in the name agree, both counting from 0. If
        // they drifted apart, a meeting point would show another place's shot.
        Assert.Same(d.CofeScene[5], stage.Game.Find("SceneDirector/CofeScene/CofeScene5"));
        Assert.Same(d.Meat[0], stage.Game.Find("SceneDirector/Meat/Meat0"));
        Assert.Same(d.GoToCofeLevel1Walk, stage.Game.Find("SceneDirector/GoToCofeLevel1Walk"));
        // The tree names repeat the field names letter for letter, so renaming a field means
        // renaming its object and these paths too.
        Assert.Same(d.CarTransformLevel19, stage.Game.Find("SceneDirector/CarTransformLevel19"));
        Assert.Same(d.StudySceneLeve12, stage.Game.Find("SceneDirector/StudySceneLeve12"));
        Assert.NotNull(stage.Game.Find("SceneDirector/MovieLevel4/Sign").GetComponent<WorldLabel>());
    }
}
