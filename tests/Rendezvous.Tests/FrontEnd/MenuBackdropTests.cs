/*
 * Checks the town corner behind the main menu: which day's town the stored progress brings up,
 * when the camera looks at it, and how many meshes it may take. Menu starts a game with a number
 * of won days and hands it to the test, which disposes it. The rule for picking the day is also
 * tested without a game, on the loaded levels.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Progress;
using Rendezvous.Scenes;
using Xunit;

namespace Rendezvous.Tests.FrontEnd;

public sealed class MenuBackdropTests
{
    private const string Main = "Canvas/MainMenuPanel";
    private const string Select = "Canvas/PlayerSelectionPanel";

    private static HeadlessGame Menu(int won)
    {
        // Progress is stored before the first scene, so the menu is already built with it.
        var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app => app.Store.SetInt(Preferences.UnlockLevelKey, won));
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// A radius is used instead of an exact position because the camera stands off the origin and
    /// drifts.
    /// </summary>
    private static bool LooksAtBackdrop(HeadlessGame game) =>
        Vector3.Distance(game.Find("MenuCamera").Position, MenuBackdrop.Origin) < 25f;

    [Theory]
    [InlineData(0, TownMood.Morning)]
    [InlineData(13, TownMood.Night)]
    [InlineData(6, TownMood.Seaside)]
    [InlineData(20, TownMood.Noon)]
    public void The_main_menu_shows_the_couple_in_the_town_of_the_next_day_in_its_light(int won, TownMood mood)
    {
        using var game = Menu(won);
        Assert.True(game.IsActive(Main));
        Assert.True(game.IsActive("Backdrop/Couple/Player"));
        Assert.True(game.IsActive("Backdrop/Couple/Partner"));
        Assert.True(LooksAtBackdrop(game));
        Assert.Equal(TownLook.For(mood).Sky, game.Find("MenuCamera").GetComponent<Camera>()!.Background);
    }

    [Fact]
    public void The_character_selection_looks_at_its_stage_and_the_main_menu_at_the_corner_again()
    {
        using var game = Menu(0);
        var start = game.Find("MenuCamera").Position;
        game.Frames(120);
        // The corner lives: the camera drifts.
        Assert.NotEqual(start, game.Find("MenuCamera").Position);
        // No character is stored yet, so Play opens the character selection and not the levels.
        game.Click($"{Main}/PlayButton");
        game.Frames(1);
        Assert.True(game.IsActive(Select));
        Assert.False(LooksAtBackdrop(game));
        Assert.False(game.IsActive("Backdrop"));
        game.Click($"{Select}/BackButton");
        game.Frames(1);
        Assert.True(game.IsActive(Main));
        Assert.True(LooksAtBackdrop(game));
    }

    [Fact]
    public void The_corner_is_a_few_dozen_meshes()
    {
        using var game = Menu(0);
        var renderers = new List<MeshRenderer>();
        // Only renderers active in the hierarchy are counted below. The lower bound of 20 keeps an
        // almost empty backdrop from passing.
        game.Find("Backdrop").GetComponentsInChildren(renderers);
        // The budget behind the menu is 3 ms of drawing; under software rendering a mesh costs about 30 µs.
        Assert.InRange(renderers.Count(r => r.GameObject.ActiveInHierarchy), 20, 90);
    }

    [Fact]
    public void The_day_shown_is_the_next_to_win_or_the_last()
    {
        var levels = LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", LevelContent.FileName));
        // The day shown is the won count plus one, held within the list: 7 gives 8, 20 stays at 20
        // as there is no day 21, and -3 gives 1. An empty list gives null.
        Assert.Equal(1, MenuBackdrop.DayShown(levels, 0)!.Number);
        Assert.Equal(8, MenuBackdrop.DayShown(levels, 7)!.Number);
        Assert.Equal(20, MenuBackdrop.DayShown(levels, 20)!.Number);
        Assert.Equal(1, MenuBackdrop.DayShown(levels, -3)!.Number);
        Assert.Null(MenuBackdrop.DayShown([], 3));
    }
}
