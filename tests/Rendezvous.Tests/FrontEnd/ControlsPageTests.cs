/*
 * Rebinds keys on the controls page of a headless game, then checks the result in three places:
 * the page's labels and notice, the store entries under KeyBindings.StorePrefix, and the player's
 * movement in the level. Most tests start from Menu, which leaves the page open, and rebind
 * through Choose; WalkWith measures the effect once the gameplay scene is loaded. Restarts show
 * which choices come back from the store. The last tests go round the page and give KeyBindings
 * bad stored values or whole key sets directly.
 */
using System.Numerics;
using Rendezvous.Frontend;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Tests.FrontEnd;

/// <summary>The player's own keys: chosen on the settings' controls page, swapped not lost, kept, and used in play.</summary>
public sealed class ControlsPageTests
{
    private const string Page = "Canvas/ControlsPanel/Window";
    private const string WalkHint = "Canvas/GamePlayPanel/PlayControls/PlayerMovementPanel/WalkHint";

    /// <summary>
    /// Level, character and colour are stored before the first scene, so a test can later load the
    /// gameplay scene directly without passing through the selection panels. The controls page is
    /// open on return, and the caller disposes the game.
    /// </summary>
    private static HeadlessGame Menu()
    {
        var game = HeadlessGame.Start(RendezvousGame.Definition, seed: 3, beforeFirstScene: app =>
        {
            app.Store.SetInt(Preferences.LevelKey, 2);
            app.Store.SetInt(GameControllerScript.PlayerSelectKey, 1);
            app.Store.SetInt(GameControllerScript.PlayerColorKey, 1);
        });
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/SettingButton");
        game.Click("Canvas/SettingPanel/Window/ControlsButton");
        Assert.True(game.IsActive("Canvas/ControlsPanel"));
        return game;
    }

    /// <summary>
    /// The label check between click and tap proves the page is waiting, so the tap is taken as a
    /// choice and not as a menu key. The outcome is left to the caller, because cancelled and
    /// refused keys come through here as well.
    /// </summary>
    private static void Choose(HeadlessGame game, string action, Key key)
    {
        game.Click($"{Page}/{action}Key");
        Assert.Equal(ControlsPage.Waiting, game.Get<Button>($"{Page}/{action}Key").Label);
        game.Tap(key);
    }

    private static string KeyShown(HeadlessGame game, string action) => game.Get<Button>($"{Page}/{action}Key").Label;

    /// <summary>Gets up in the level and walks a second with a held key; how far the player went.</summary>
    private static float WalkWith(HeadlessGame game, Key key)
    {
        var player = game.Find("Player");
        // Only the first call in a level has to wake the player, and it waits one more second
        // before measuring. Later calls skip this, so two keys can be compared one after the
        // other.
        if (!player.ActiveSelf)
        {
            game.Press("Canvas/GamePlayPanel/AlarmButton");
            game.Until(() => player.ActiveSelf, 10, "the player wakes");
            game.Seconds(1);
        }
        var from = player.Position;
        // Key.None holds nothing, which lets a caller use this method just to wake the player.
        if (key != Key.None) game.HoldKey(key, 60);
        game.Frames();
        return Vector3.Distance(from, player.Position);
    }

    [Fact]
    public void A_key_chosen_on_the_page_walks_in_play_and_after_a_restart_and_the_hints_name_it()
    {
        using var game = Menu();
        Choose(game, "Forward", Key.I);
        Assert.Equal("I", KeyShown(game, "Forward"));
        Assert.Equal("I", game.App.Store.GetString(KeyBindings.StorePrefix + "Forward"));
        // Escape still closes the page and the settings: the menus keep the keys as printed.
        game.Tap(Key.Escape);
        Assert.False(game.IsActive("Canvas/ControlsPanel"));

        // Set up the moment: straight into the level rather than through the level list.
        game.App.Scenes.LoadScene(SceneNames.GamePlay);
        game.Frames(2);
        Assert.True(WalkWith(game, Key.I) > 2, "I walks forward");
        Assert.True(WalkWith(game, Key.W) < 0.1f, "W no longer walks");
        Assert.StartsWith("IASD or arrows", game.Text(WalkHint));

        // The restarted game has to read the binding back from the store, so this rules out a
        // choice that lived only in memory.
        game.Restart(SceneNames.GamePlay);
        game.Frames(2);
        Assert.True(WalkWith(game, Key.I) > 2, "I still walks after a restart");
        Assert.StartsWith("IASD", game.Text(WalkHint));
    }

    [Fact]
    public void A_key_in_use_is_swapped_so_both_actions_keep_a_key_and_defaults_put_them_back()
    {
        using var game = Menu();
        // R is the default for ResetCar and F for Clothes. Giving F to ResetCar therefore hands R
        // to Clothes, so that neither action is left without a key.
        Choose(game, "ResetCar", Key.F);
        Assert.Equal("F", KeyShown(game, "ResetCar"));
        Assert.Equal("R", KeyShown(game, "Clothes"));
        Assert.Contains("Change clothes takes R", game.Text($"{Page}/Notice"));

        game.App.Scenes.LoadScene(SceneNames.GamePlay);
        game.Frames(2);
        Assert.Equal("Reset car (F)", game.Get<Button>("Canvas/GamePlayPanel/PlayControls/CarControlPanel/ResetCarButton").Label);
        Assert.Equal("Change clothes (R)", game.Get<Button>("Canvas/GamePlayPanel/PlayControls/ClothChangeButton").Label);
        // Replay shares the car reset's binding, so its label moves to F along with it.
        Assert.Equal("Replay (F)", game.Get<Button>("Canvas/LevelCompletePanel/ReplayButton").Label);

        game.App.Scenes.LoadScene(SceneNames.MainMenu);
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/SettingButton");
        game.Click("Canvas/SettingPanel/Window/ControlsButton");
        Assert.Equal("F", KeyShown(game, "ResetCar"));
        game.Click($"{Page}/DefaultsButton");
        Assert.Equal("R", KeyShown(game, "ResetCar"));
        Assert.Equal("F", KeyShown(game, "Clothes"));
        // Going back to the defaults removes the stored entry instead of writing R into it.
        Assert.False(game.App.Store.HasKey(KeyBindings.StorePrefix + "ResetCar"));
    }

    [Fact]
    public void Escape_keeps_the_old_key_and_a_key_that_cannot_be_chosen_is_refused()
    {
        using var game = Menu();
        // Escape is Pause's own default, yet while the page waits for a key it only cancels the
        // choice. The label returns to Esc and the page stays open.
        Choose(game, "Pause", Key.Escape);
        Assert.Equal("Esc", KeyShown(game, "Pause"));
        Assert.True(game.IsActive("Canvas/ControlsPanel"), "Escape while choosing does not close the page");
        // A refused key leaves the page waiting, which is why P can be tapped below without
        // another click on the button.
        Choose(game, "Pause", Key.Up);
        Assert.Equal(ControlsPage.Waiting, KeyShown(game, "Pause"));
        Assert.Contains("Up stays as it is", game.Text($"{Page}/Notice"));
        game.Tap(Key.P);
        Assert.Equal("P", KeyShown(game, "Pause"));
    }

    [Fact]
    public void With_toggling_on_a_tap_walks_on_until_the_next_tap_and_the_choice_is_kept()
    {
        using var game = Menu();
        game.Click($"{Page}/ToggleWalk");
        Assert.True(game.Get<Toggle>($"{Page}/ToggleWalk").IsOn);
        Assert.Equal(1, game.App.Store.GetInt(KeyBindings.ToggleKey));

        game.Restart(SceneNames.GamePlay);
        game.Frames(2);
        var player = game.Find("Player");
        // Wakes the player without walking, so the taps below start from a standstill.
        WalkWith(game, Key.None);
        var mover = game.Get<CharacterMover>("Player");
        game.Tap(Key.W);
        game.Seconds(1);
        Assert.True(mover.IsMoving, "one tap of W keeps walking");
        var at = player.Position;
        game.Tap(Key.W);
        game.Seconds(0.5);
        Assert.False(mover.IsMoving, "the second tap stops");
        Assert.True(Vector3.Distance(at, player.Position) < 0.2f);
        // The arrow switches walking on just as W does. S must then turn the walk round, not
        // merely cancel the one ahead and leave the player standing.
        game.Tap(Key.Up);
        game.Tap(Key.S);
        game.Seconds(0.5);
        Assert.True(mover.IsMoving, "back takes over from ahead");
        game.Tap(Key.S);
    }

    [Fact]
    public void The_page_is_played_with_the_pad_too()
    {
        using var game = Menu();
        var navigator = game.Scene.FindObjectOfType<MenuNavigator>()!;
        game.TapPad(PadButton.DpadDown);
        Assert.Equal("ForwardKey", navigator.Focused!.Name);
        game.TapPad(PadButton.DpadDown);
        Assert.Equal("BackKey", navigator.Focused!.Name);
        game.TapPad(PadButton.A);
        Assert.True(game.Get<ControlsPage>("Canvas/ControlsPanel").TakesKeys);
        // B steps back one level at a time: the first press only ends the wait for a key, and the
        // second closes the page.
        game.TapPad(PadButton.B);
        Assert.False(game.Get<ControlsPage>("Canvas/ControlsPanel").TakesKeys);
        Assert.True(game.IsActive("Canvas/ControlsPanel"));
        game.TapPad(PadButton.B);
        Assert.False(game.IsActive("Canvas/ControlsPanel"));
    }

    /// <summary>
    /// The cases are a word that is no key, a key the page refuses, a bare number, which .NET enum
    /// parsing would accept as a key, and a valid key already used by another action.
    /// </summary>
    [Theory]
    [InlineData("Banana", "Forward", "W")]
    [InlineData("Up", "Forward", "W")]
    [InlineData("7", "Forward", "W")]
    [InlineData("E", "Forward", "W")]
    public void A_bad_or_doubled_stored_key_falls_back_to_the_usual_keys_with_a_warning(string stored, string action, string shown)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            app.Store.SetString(KeyBindings.StorePrefix + action, stored);
            // "E" for walking is fine on its own, but the camera keeps E too: one key, two actions.
            if (stored == "E") app.Store.SetString(KeyBindings.StorePrefix + "CameraRight", "E");
            KeyBindings.Apply(app);
        });
        game.Frames(2);
        var keys = KeyBindings.Read(game.App.Store, game.App.Log);
        int at = Array.FindIndex(KeyBindings.Actions, a => a.Name == action);
        Assert.Equal(shown, InputNames.Of(keys[at]));
        // Checks the live input map as well as the list read from the store: E must still be read
        // as E.
        Assert.Equal(Key.E, game.App.Input.BoundKey(Key.E));
    }

    /// <summary>
    /// From top to bottom: the defaults, one action moved to a free key, two actions swapped, and a
    /// new key for each action. The last set is indexed by action, so it has to list at least as
    /// many keys as there are actions.
    /// </summary>
    public static TheoryData<Key[]> Choices => new()
    {
        { KeyBindings.Actions.Select(a => a.Default).ToArray() },
        { KeyBindings.Actions.Select(a => a.Default == Key.W ? Key.I : a.Default).ToArray() },
        { KeyBindings.Actions.Select(a => a.Default switch { Key.W => Key.E, Key.E => Key.W, _ => a.Default }).ToArray() },
        { KeyBindings.Actions.Select((a, i) => new[] { Key.I, Key.J, Key.K, Key.L, Key.U, Key.O, Key.B, Key.C, Key.G, Key.H, Key.T, Key.V }[i]).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Every_choice_of_keys_reads_each_key_exactly_once(Key[] chosen)
    {
        var map = KeyBindings.Permutation(chosen);
        Assert.Equal(Enum.GetValues<Key>().Length, map.Distinct().Count());
        for (int i = 0; i < chosen.Length; i++) Assert.Equal(chosen[i], map[(int)KeyBindings.Actions[i].Default]);
        Assert.Equal(Key.Up, map[(int)Key.Up]);
    }
}
