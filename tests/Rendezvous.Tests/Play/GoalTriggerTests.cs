/*
 * Covers how a level is won and how play moves between scenes. The goal tests place a trigger and
 * a walker in ManagerFixture's scene and move the walker by setting its position, stepping a frame
 * after each move so the overlap is noticed. The flow tests run the real game definition from a
 * win, from the loading screen and from the main menu, and check that the stored level decides
 * which town is loaded.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Play;

public sealed class GoalTriggerTests
{
    /// <summary>A goal volume at the origin and a walker whose collider sits on a child of its root.</summary>
    private static (Rendezvous.Platform.Headless.HeadlessGame Game, GameObject Walker) Start(string rootTag)
    {
        // Filled in by the callback while the fixture starts, so it is set by the time Start
        // returns.
        GameObject? walker = null;
        var game = ManagerFixture.Start(level: 2, unlockLevel: 1, extra: s =>
        {
            var goal = s.Create("Goal", null, new Vector3(0, 0, 0));
            goal.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
            goal.AddComponent<LevelComplete>();
            // Twenty units away is well outside the goal, which reaches 1 unit from the origin, so
            // nothing is won before a test moves the walker.
            walker = s.Create("Walker", null, new Vector3(20, 0, 0));
            walker.Tag = rootTag;
            // The collider is on the child while the tag is set on the root, so the goal has to
            // look up the hierarchy to recognise the player.
            var body = s.Create("Body", walker);
            body.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.8f, 0.6f) });
        });
        game.Frames(1);
        return (game, walker!);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    [InlineData("Car", false)]
    public void The_goal_completes_the_level_only_for_the_players_hierarchy(string rootTag, bool wins)
    {
        var (game, walker) = Start(rootTag);
        // A tuple's parts cannot be declared with using, so this second variable is what disposes
        // the game.
        using var _ = game;
        walker.Position = Vector3.Zero;
        game.Frames(1);
        Assert.Equal(wins, game.IsActive("Canvas/LevelCompletePanel"));
        // Level 2 follows the stored 1, so a win stores 2; for any other tag the value stays 1.
        Assert.Equal(wins ? 2 : 1, game.Stored(Preferences.UnlockLevelKey));
    }

    [Fact]
    public void After_the_win_the_goal_does_nothing_more()
    {
        var (game, walker) = Start("Player");
        using var _ = game;
        walker.Position = Vector3.Zero;
        game.Frames(1);
        int sequences = game.App.Coroutines.RunningCount;
        walker.Position = new Vector3(20, 0, 0);
        // This frame outside the goal is needed for the walker to leave it; without it the return
        // would not be a fresh entry.
        game.Frames(1);
        walker.Position = Vector3.Zero;
        game.Frames(1);
        // The count was taken after the first win, so an equal count means the second entry
        // started no further sequence.
        Assert.Equal(sequences, game.App.Coroutines.RunningCount);
    }
}

public sealed class LevelFlowTests
{
    [Fact]
    public void Next_level_goes_through_the_loading_screen_into_the_next_levels_town()
    {
        using var play = new LevelPlay(3);
        GameManager.instance!.LevelComplete();
        play.Game.Press("Canvas/LevelCompletePanel/NextLevelButton");
        play.Game.Frames(1);
        Assert.Equal(SceneNames.Loading, play.Game.SceneName);
        // The loading scene takes several seconds of game time at most, so the wait is bounded and
        // fails by name if the level never comes.
        play.Game.Until(() => play.Game.SceneName == SceneNames.GamePlay, 10, "the level takes over");
        play.Game.Frames(2);
        Assert.Equal(4, Preferences.Instance.Level);
        Assert.NotNull(play.Game.TryFind("World/LevelManager/Level4Town"));
    }

    [Fact]
    public void The_loading_screen_holds_the_level_back_until_its_bar_is_full()
    {
        using var game = Rendezvous.Platform.Headless.HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.Loading,
            beforeFirstScene: app => app.Store.SetInt(Preferences.LevelKey, 2));
        game.Frames(3);
        // Kept from here on, because the bar is read once more after its scene has been replaced.
        var fill = game.Get<Image>("Canvas/Fill");
        Assert.Equal("0%", game.Text("Canvas/Percentage"));
        // One turn of the loop: a second's fill towards the progress, half a second's pause, then the
        // load is seen waiting at 90% and the bar fills to the end.
        game.Seconds(1.6);
        Assert.Equal("90%", game.Text("Canvas/Percentage"));
        // The text jumps to 90% while the bar has just begun its second fill: of the roughly 1.65
        // s run so far, 1.5 went on the first turn.
        Assert.InRange(fill.FillAmount, 0.01f, 0.3f);
        Assert.Equal(SceneNames.Loading, game.SceneName);
        game.Until(() => game.SceneName == SceneNames.GamePlay, 2, "the level takes over");
        // The last value of the bar shows that it was full before the level took over.
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void The_main_menu_opens_only_the_levels_reached_and_starts_one_through_loading()
    {
        // A stored 2 means levels 1 to 3 can be played, so 3 is the last open tile and 4 the first
        // locked one.
        using var game = Rendezvous.Platform.Headless.HeadlessGame.Start(RendezvousGame.Definition,
            beforeFirstScene: app => app.Store.SetInt(Preferences.UnlockLevelKey, 2));
        game.Frames(2);
        // A first run: Play leads through the character selection to the level list.
        game.Click("Canvas/MainMenuPanel/PlayButton");
        game.Click("Canvas/PlayerSelectionPanel/SelectButton");
        // TryPress reports a refusal instead of failing, which lets the locked tile be tested
        // before the open one is clicked.
        Assert.False(game.TryPress("Canvas/LevelSelectionPanel/Level4"));
        Assert.True(game.IsActive("Canvas/LevelSelectionPanel/Level4/lock"));
        game.Click("Canvas/LevelSelectionPanel/Level3");
        Assert.Equal(3, Preferences.Instance.Level);
        Assert.Equal(SceneNames.Loading, game.SceneName);
    }
}
