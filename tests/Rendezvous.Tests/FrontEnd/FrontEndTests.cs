/*
 * Plays the front end in a headless game by mouse, keyboard and on-screen keyboard, covering the
 * menu, character selection, level list, settings, sounds and star ratings. Each test seeds the
 * store through Menu or Stored, walks between panels by their Canvas paths, and compares what is
 * shown with what is stored. Character and level state also lives in statics such as
 * Preferences.Instance, SaveDataScript and GameManager.instance, so these are read only while a
 * game is running. Restart marks the point where a value has to come back from the store.
 */
using Rendezvous.Frontend;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Progress;
using Xunit;

namespace Rendezvous.Tests.FrontEnd;

public class FrontEndTests
{
    private const string Main = "Canvas/MainMenuPanel";
    private const string Select = "Canvas/PlayerSelectionPanel";
    private const string Levels = "Canvas/LevelSelectionPanel";
    private const string Settings = "Canvas/SettingPanel";

    /// <summary>
    /// The callback fills the store before the first scene is built, so the menu starts from those
    /// values. Two frames then run before a test touches it. The caller disposes the game.
    /// </summary>
    private static HeadlessGame Menu(Action<App>? before = null)
    {
        var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: before);
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// Builds a callback for Menu that writes whole numbers only; a test that needs a stored text,
    /// such as the player's name, passes its own callback.
    /// </summary>
    private static Action<App> Stored(params (string Key, int Value)[] values) => app =>
    {
        foreach (var (key, value) in values) app.Store.SetInt(key, value);
    };

    /// <summary>
    /// A stored character of 0 means none is chosen, so Play stops at the selection first. Once it
    /// is confirmed both cases are alike, and Back from the levels leads to the main panel, not to
    /// the selection.
    /// </summary>
    [Theory]
    [InlineData(0, Select, Main)]
    [InlineData(2, Levels, Main)]
    public void Play_opens_the_character_selection_only_until_a_character_is_chosen(int storedCharacter, string afterPlay, string afterBack)
    {
        using var game = Menu(Stored((SaveDataScript.PlayerSelectKey, storedCharacter)));
        game.Click($"{Main}/PlayButton");
        Assert.False(game.IsActive(Main));
        Assert.True(game.IsActive(afterPlay));
        if (afterPlay == Select) game.Click($"{Select}/SelectButton");
        Assert.True(game.IsActive(Levels));
        game.Click($"{Levels}/BackButton");
        Assert.True(game.IsActive(afterBack));
        Assert.False(game.IsActive(Levels));
    }

    [Fact]
    public void Back_from_the_levels_with_no_character_leads_to_the_character_selection()
    {
        using var game = Menu(Stored((SaveDataScript.PlayerSelectKey, 1)));
        game.Press($"{Main}/PlayButton");
        game.Frames(1);
        // Set up the moment: a profile that lost its character while the level list is open.
        SaveDataScript.PlayerSelectValue = 0;
        game.Press($"{Levels}/BackButton");
        Assert.True(game.IsActive(Select));
        Assert.False(game.IsActive(Levels));
        Assert.False(game.IsActive(Main));
    }

    /// <summary>
    /// Each Enter lands on the button that is focused when a panel opens: Play, then Select, then
    /// Level1. Confirming without touching anything has to store usable defaults, which are colour
    /// 1 and the name "Player".
    /// </summary>
    [Fact]
    public void A_first_run_reaches_level_one_with_the_keyboard_alone()
    {
        using var game = Menu();
        game.Tap(Key.Enter);
        Assert.True(game.IsActive(Select));
        game.Tap(Key.Enter);
        Assert.True(game.IsActive(Levels));
        Assert.Equal(1, game.App.Store.GetInt(SaveDataScript.PlayerColorKey));
        Assert.Equal("Player", game.App.Store.GetString(SaveDataScript.PlayerNameKey));
        Assert.Equal("Level1", game.Scene.FindObjectOfType<MenuNavigator>()!.Focused!.Name);
        // Locked levels are passed over: down from the first level there is nothing open.
        game.Tap(Key.Down);
        Assert.Equal("Level1", game.Scene.FindObjectOfType<MenuNavigator>()!.Focused!.Name);
        game.Tap(Key.Enter);
        Assert.Equal(SceneNames.Loading, game.SceneName);
        Assert.Equal(1, Preferences.Instance.Level);
        game.Until(() => game.SceneName == SceneNames.GamePlay, 10, "level 1 starts");
    }

    /// <summary>
    /// Two steps on from the first character is the third, which a new profile neither owns nor can
    /// pay for. Select is hidden there, so Enter has to find Buy, and closing the notice must put
    /// the focus back on it.
    /// </summary>
    [Fact]
    public void On_a_character_not_yet_bought_Enter_offers_the_buy_and_comes_back_to_it()
    {
        using var game = Menu();
        game.Click($"{Main}/PlayButton");
        game.Click($"{Select}/NextButton");
        game.Click($"{Select}/NextButton");
        Assert.False(game.IsActive($"{Select}/SelectButton"));

        game.Tap(Key.Enter);
        Assert.True(game.IsActive("Canvas/NotEnoughCoins"), "Enter pressed Buy");
        game.Tap(Key.Enter);
        Assert.False(game.IsActive("Canvas/NotEnoughCoins"));
        // Back would be a surprise here: a second Enter would leave the panel.
        Assert.Equal("BuyButton", game.Scene.FindObjectOfType<MenuNavigator>()!.Focused!.Name);
        Assert.True(game.IsActive(Select));
    }

    [Fact]
    public void Escape_goes_back_and_opens_the_exit_question_from_the_main_panel()
    {
        using var game = Menu(app =>
        {
            app.Store.SetInt(SaveDataScript.PlayerSelectKey, 1);
            // A level left the clock stopped; the menu starts it again.
            app.Time.TimeScale = 0f;
        });
        // Escape is a pair on the main panel: it opens the exit question and then dismisses it.
        // Settings behave differently, opening over the main panel while that stays active.
        game.Tap(Key.Escape);
        Assert.True(game.IsActive("Canvas/ExitPanel"));
        Assert.False(game.IsActive(Main));
        game.Tap(Key.Escape);
        Assert.True(game.IsActive(Main));
        game.Click($"{Main}/SettingButton");
        Assert.True(game.IsActive(Settings) && game.IsActive(Main));
        game.Tap(Key.Escape);
        Assert.False(game.IsActive(Settings));
        game.Tap(Key.Tab);
        game.Tap(Key.Enter);
        Assert.True(game.IsActive(Settings), "Tab from Play reaches Settings");
        // The first Escape closes the settings and the second opens the exit question. Right then
        // moves to the button that confirms, and Enter asks to quit.
        game.Tap(Key.Escape);
        game.Tap(Key.Escape);
        game.Tap(Key.Right);
        game.Tap(Key.Enter);
        Assert.True(game.App.Services.QuitRequested);
        // The clock was set to 0 before the menu loaded, so a value of 1 proves that the menu
        // restarted it.
        Assert.Equal(1.0f, game.App.Time.TimeScale);
    }

    /// <summary>
    /// currentCar counts from 0 while the stored choice counts from 1. Going back from the first
    /// character gives position 2, stored as 3; going on from there wraps to 0, stored as 1. The
    /// third is stored although it is not owned yet.
    /// </summary>
    [Fact]
    public void Browsing_wraps_round_at_both_ends_and_stores_each_character_shown()
    {
        using var game = Menu();
        game.Press($"{Main}/PlayButton");
        game.Frames(1);
        game.Click($"{Select}/PrevButton");
        Assert.Equal(2, PlayerSelection.currentCar);
        Assert.True(game.IsActive("Characters/Character3"));
        Assert.False(game.IsActive("Characters/Character1"));
        Assert.Equal(3, game.App.Store.GetInt(SaveDataScript.PlayerSelectKey));
        Assert.False(game.IsActive($"{Select}/SelectButton"), "the third character is not owned yet");
        game.Click($"{Select}/NextButton");
        Assert.Equal(0, PlayerSelection.currentCar);
        Assert.True(game.IsActive("Characters/Character1"));
        Assert.Equal(1, game.App.Store.GetInt(SaveDataScript.PlayerSelectKey));
        Assert.True(game.IsActive($"{Select}/SelectButton"));
    }

    /// <summary>
    /// The third character costs 300 coins. Exactly 300 buys it and leaves 0, 299 is refused and
    /// nothing is taken, and a character already owned costs nothing more.
    /// </summary>
    [Theory]
    [InlineData(300, false, true, 0)]
    [InlineData(299, false, false, 299)]
    [InlineData(500, true, true, 500)]
    public void Buying_the_third_character(int coins, bool ownedBefore, bool ownedAfter, int coinsAfter)
    {
        // The ownership flags count from 0, so "Car2" belongs to the third character.
        using var game = Menu(Stored((Preferences.ScoreKey, coins), ("Car2", ownedBefore ? 1 : 0)));
        game.Press($"{Main}/PlayButton");
        game.Frames(1);
        // One step back from the first character wraps round to the third.
        game.Press($"{Select}/PrevButton");
        game.Frames(1);
        Assert.Equal(coins.ToString(), game.Text($"{Select}/Coins"));
        // With the buy button hidden there is nothing to click, so the handler is called directly.
        // It must not charge for an owned character a second time.
        if (ownedBefore)
        {
            Assert.False(game.IsActive($"{Select}/BuyButton"), "an owned character is shown as owned, with no buy button");
            game.Scene.FindObjectOfType<PlayerSelection>()!.OnClickBuyCar();
        }
        else game.Click($"{Select}/BuyButton");
        game.Frames(1);
        Assert.Equal(coinsAfter, Preferences.Instance.Score);
        Assert.Equal(coinsAfter.ToString(), game.Text($"{Select}/Coins"));
        Assert.Equal(ownedAfter, game.App.Store.GetInt("Car2") == 1);
        Assert.Equal(ownedAfter, game.IsActive($"{Select}/SelectButton"));
        Assert.Equal(!ownedAfter, game.IsActive("Canvas/NotEnoughCoins"));
        if (!ownedAfter)
        {
            game.Click("Canvas/NotEnoughCoins/Window/OkButton");
            Assert.False(game.IsActive("Canvas/NotEnoughCoins"));
        }
    }

    /// <summary>
    /// The field opens with the stored name in it, and typing adds to the end: "Old" and "Ada" give
    /// "OldAda". Escape drops what was typed, and Enter with nothing typed keeps the name.
    /// </summary>
    [Theory]
    [InlineData("Ada", Key.Enter, "OldAda", "OldAda")]
    [InlineData("Bob", Key.Escape, "Old", "Old")]
    [InlineData("", Key.Enter, "Old", "Old")]
    public void A_typed_name_is_stored_on_done_and_survives_the_confirm(string typed, Key finish, string storedAfterTyping, string storedAfterConfirm)
    {
        using var game = Menu(app => app.Store.SetString(SaveDataScript.PlayerNameKey, "Old"));
        game.Press($"{Main}/PlayButton");
        game.Frames(1);
        game.Click($"{Select}/NameField");
        Assert.True(game.App.Keyboard.Visible);
        game.Type(typed);
        game.Tap(finish);
        Assert.False(game.App.Keyboard.Visible);
        Assert.True(game.IsActive(Select), "the key that closed the keyboard does not also leave the panel");
        Assert.Equal(storedAfterTyping, game.App.Store.GetString(SaveDataScript.PlayerNameKey));
        if (finish == Key.Enter) Assert.Equal(storedAfterTyping, game.Text($"{Select}/NameField/NameText"));
        // Confirming the character must not alter the stored name, not even after an edit that was
        // given up.
        game.Click($"{Select}/SelectButton");
        Assert.Equal(storedAfterConfirm, game.App.Store.GetString(SaveDataScript.PlayerNameKey));
    }

    [Fact]
    public void The_keyboard_can_be_used_with_the_mouse_alone_and_keeps_to_its_limit()
    {
        using var game = Menu();
        game.Press($"{Main}/PlayButton");
        game.Frames(1);
        game.Click($"{Select}/NameField");
        var keyboard = game.App.Keyboard;
        // Finds the first key cap of a kind. The default '\0' stands for any character, which
        // suits keys such as Done that are picked by kind alone.
        KeyboardKeyCap Cap(KeyboardKeyKind kind, char c = '\0') => keyboard.Keys.First(k => k.Kind == kind && (c == '\0' || k.Character == c));
        game.ClickAt(Cap(KeyboardKeyKind.Character, 'z').Rect.Center);
        game.ClickAt(Cap(KeyboardKeyKind.Character, 'o').Rect.Center);
        game.ClickAt(Cap(KeyboardKeyKind.Character, 'e').Rect.Center);
        game.ClickAt(Cap(KeyboardKeyKind.Backspace).Rect.Center);
        // The first letter comes out as a capital although the cap is found as 'z', and Backspace
        // has removed the 'e'.
        Assert.Equal("Zo", keyboard.Current!.Text);
        // Two letters and thirty more would make 32, so the text has to stop at the limit, and the
        // start must survive the cut.
        game.Type(new string('x', 30));
        Assert.Equal(OnScreenKeyboard.DefaultCharacterLimit, keyboard.Current.Text.Length);
        game.ClickAt(Cap(KeyboardKeyKind.Done).Rect.Center);
        game.Frames(1);
        Assert.StartsWith("Zo", game.App.Store.GetString(SaveDataScript.PlayerNameKey));
        Assert.True(game.IsActive(Select));
    }

    /// <summary>
    /// The stored progress is the position, counted from 0, of the last open level. 0 opens Level1
    /// only, 5 opens Level1 to Level6, and 25 lies past the end and opens all twenty.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(25)]
    public void Levels_beyond_the_progress_are_locked(int unlocked)
    {
        using var game = Menu(Stored((Preferences.UnlockLevelKey, unlocked), (SaveDataScript.PlayerSelectKey, 1)));
        game.Press($"{Main}/PlayButton");
        game.Frames(1);
        for (int i = 0; i < 20; i++)
        {
            bool open = i <= unlocked;
            Assert.Equal(open, game.Get<Button>($"{Levels}/Level{i + 1}").Interactable);
            Assert.Equal(!open, game.IsActive($"{Levels}/Level{i + 1}/lock"));
        }
        // Tries the first locked level: Level2 for 0 and Level7 for 5. With 25 nothing is locked,
        // and the second condition makes the check pass whatever the press returns.
        Assert.False(game.TryPress($"{Levels}/Level{Math.Min(unlocked + 2, 21)}") && unlocked < 19);
        // Picks the last open level, held at 20 so that progress past the end still names a real
        // button.
        game.Click($"{Levels}/Level{Math.Min(unlocked + 1, 20)}");
        Assert.Equal(Math.Min(unlocked + 1, 20), Preferences.Instance.Level);
        Assert.Equal(SceneNames.Loading, game.SceneName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_button_shows_its_stored_stars(int stars)
    {
        using var game = Menu(Stored((LevelStars.Key(1), stars), (SaveDataScript.PlayerSelectKey, 1)));
        game.Press($"{Main}/PlayButton");
        game.Frames(1);
        int shown = Enumerable.Range(1, 3).Count(s => game.IsActive($"{Levels}/Level1/Stars/Star{s}"));
        Assert.Equal(stars, shown);
    }

    /// <summary>
    /// Half the time left or more earns three stars, a quarter or more earns two, and anything less
    /// earns one. With a limit of 200 the steps lie at 100 and 50, and each is tested on the line
    /// and one below. A win with no time left still earns a star.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, 3)]
    [InlineData(99f, 200f, 2)]
    [InlineData(50f, 200f, 2)]
    [InlineData(49f, 200f, 1)]
    [InlineData(0f, 200f, 1)]
    public void Stars_follow_the_time_left(float left, float limit, int stars) => Assert.Equal(stars, LevelStars.ForTimeLeft(left, limit));

    [Fact]
    public void A_win_earns_stars_and_a_slower_win_never_lowers_them()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.GamePlay,
            beforeFirstScene: Stored((Preferences.LevelKey, 1), (SaveDataScript.PlayerSelectKey, 1)));
        game.Frames(2);
        game.Seconds(2);
        // The closing scene ends in this call; reaching it by play is the task chain's own test.
        GameManager.instance!.LevelComplete();
        game.Frames(2);
        Assert.Equal(3, game.App.Store.GetInt(LevelStars.Key(1)));

        // The store outlives the restart, so the second win meets the three stars earned by the
        // first.
        game.Restart(SceneNames.GamePlay);
        game.Frames(2);
        var manager = GameManager.instance!;
        // Level 1 is entry 0. Five seconds leave far less time over than in the first win, yet the
        // stored three stars must stay.
        manager.LevelTime[0] = 5f;
        manager.LevelComplete();
        game.Frames(2);
        Assert.Equal(3, game.App.Store.GetInt(LevelStars.Key(1)));
        // Record returns the best result so far. With 1 stored, a win worth 2 raises it to 2, and
        // a later win worth 1 still returns 2.
        game.App.Store.SetInt(LevelStars.Key(1), 1);
        Assert.Equal(2, LevelStars.Record(game.App.Store, 1, 2));
        Assert.Equal(2, LevelStars.Record(game.App.Store, 1, 1));
    }

    [Fact]
    public void A_privacy_page_that_cannot_be_opened_says_so_and_gives_the_address()
    {
        using var game = Menu();
        game.Press($"{Main}/SettingButton");
        game.Frames(1);
        const string Notice = $"{Settings}/Window/OpenFailedNotice";
        // The usual address opens, so the notice has to stay hidden. This shows that the notice
        // below comes from the failure and not from the click itself.
        game.Click($"{Settings}/Window/PrivacyButton");
        Assert.False(game.IsActive(Notice));

        // Set up the moment: an address the safe opener refuses, as a missing browser would fail.
        game.Get<Rendezvous.Frontend.Settings>(Settings).PrivacyPolicyURL = "file:///etc/passwd";
        game.Click($"{Settings}/Window/PrivacyButton");
        Assert.True(game.IsActive(Notice));
        Assert.EndsWith("file:///etc/passwd", game.Text(Notice));
        Assert.Contains("refused to open", File.ReadAllText(Path.Combine(game.DataPath, "rendezvous.log")));
    }

    [Fact]
    public void Settings_show_the_stored_values_and_save_each_change()
    {
        using var game = Menu();
        game.Press($"{Main}/SettingButton");
        game.Frames(1);
        var sound = game.Get<Toggle>($"{Settings}/Window/SoundToggle");
        var music = game.Get<Toggle>($"{Settings}/Window/MusicToggle");
        var quality = game.Get<Dropdown>($"{Settings}/Window/QualityDropdown");
        Assert.True(sound.IsOn && music.IsOn);
        // Stored quality levels count from 1 and the dropdown's positions from 0, hence the
        // difference of one. Option 2 below is therefore stored as 3.
        Assert.Equal(Quality.Default - 1, quality.Value);
        int platformBefore = game.App.Services.QualityLevel;

        // The stored sound and music values are reversed: 0 is on and 1 is off. An empty store
        // thus means that both are on, as the toggles show above.
        game.Click($"{Settings}/Window/SoundToggle");
        Assert.Equal(1, Preferences.Instance.Sound);
        game.Click($"{Settings}/Window/SoundToggle");
        Assert.Equal(0, Preferences.Instance.Sound);
        game.Click($"{Settings}/Window/MusicToggle");
        Assert.Equal(1, Preferences.Instance.Music);
        // The platform's quality level must not move until the quality itself is changed, so the
        // sound and music toggles have to leave it alone.
        Assert.Equal(platformBefore, game.App.Services.QualityLevel);

        game.Click($"{Settings}/Window/QualityDropdown");
        game.ClickAt(quality.OptionRect(2).Center);
        Assert.Equal(3, Preferences.Instance.Quality);
        Assert.Equal(3, game.App.Services.QualityLevel);

        game.Click($"{Settings}/Window/PrivacyButton");
        Assert.Contains("opened https://", File.ReadAllText(Path.Combine(game.DataPath, "rendezvous.log")));

        game.Restart();
        game.Frames(2);
        game.Press($"{Main}/SettingButton");
        game.Frames(1);
        // Quality and music come back changed, while sound was toggled twice and comes back on.
        Assert.Equal(2, game.Get<Dropdown>($"{Settings}/Window/QualityDropdown").Value);
        Assert.False(game.Get<Toggle>($"{Settings}/Window/MusicToggle").IsOn);
        Assert.True(game.Get<Toggle>($"{Settings}/Window/SoundToggle").IsOn);
    }

    /// <summary>
    /// Counts both the objects that survive a scene change and those in the current scene, because
    /// the music object may be in either place and a duplicate in one would be missed by looking
    /// only at the other.
    /// </summary>
    private static int MusicObjects(HeadlessGame game) =>
        game.App.Scenes.Survivors.CountObjectsWith<Sound>() + game.Scene.CountObjectsWith<Sound>();

    [Fact]
    public void One_music_object_plays_on_through_loading_and_a_level_and_back()
    {
        using var game = Menu(Stored((SaveDataScript.PlayerSelectKey, 1)));
        Assert.Equal(1, MusicObjects(game));
        game.Press($"{Main}/PlayButton");
        game.Frames(1);
        game.Press($"{Levels}/Level1");
        game.Frames(2);
        Assert.Equal(SceneNames.Loading, game.SceneName);
        Assert.Equal(1, MusicObjects(game));
        game.Until(() => game.SceneName == SceneNames.GamePlay, 10, "the level takes over");
        game.Frames(2);
        Assert.Equal(1, MusicObjects(game));
        // Going back loads the menu scene a second time, and that must not add a second music
        // object. The history below also shows that the music was started once, not stopped and
        // started again.
        GameManager.instance!.OnClickMainMenuButton();
        game.Frames(3);
        Assert.Equal(SceneNames.MainMenu, game.SceneName);
        Assert.Equal(1, MusicObjects(game));
        Assert.Single(game.App.Audio.History, s => s.Clip == MenuSounds.Music.Name);
        Assert.Single(game.App.Audio.Voices, v => v.Clip == MenuSounds.Music && v.Loop);
    }

    [Fact]
    public void Sound_off_silences_the_click_and_music_off_silences_the_music_at_once_and_after_a_restart()
    {
        using var game = Menu();
        // These helpers look the sound up afresh on each call and go through game.App, so they
        // still work after a restart. A silenced click is recorded too, with Audible false, which
        // is what makes silence testable.
        PlayedSound LastClick() => game.App.Audio.History.Last(s => s.Clip == MenuSounds.Click.Name);
        Voice MusicVoice() => game.App.Audio.Voices.Single(v => v.Clip == MenuSounds.Music);
        game.Click($"{Main}/SettingButton");
        Assert.True(LastClick().Audible);
        Assert.True(MusicVoice().Volume > 0);

        game.Click($"{Settings}/Window/SoundToggle");
        game.Click($"{Settings}/Window/DoneButton");
        Assert.False(LastClick().Audible);
        int clicks = game.App.Audio.History.Count(s => s.Clip == MenuSounds.Click.Name);
        game.Click($"{Main}/PlayButton");
        // One click on Play adds two click entries even with sound off. The count shows that new
        // entries were made, so the silent one checked next is not left over from before.
        Assert.Equal(clicks + 2, game.App.Audio.History.Count(s => s.Clip == MenuSounds.Click.Name));
        Assert.False(LastClick().Audible);
        Assert.True(MusicVoice().Volume > 0, "sound off leaves the music alone");

        game.Restart();
        game.Frames(2);
        Assert.True(MusicVoice().Volume > 0);
        game.Click($"{Main}/SettingButton");
        Assert.False(LastClick().Audible);
        game.Click($"{Settings}/Window/MusicToggle");
        // The music voice is still there with its volume at 0, so switching music off mutes it in
        // place.
        Assert.Equal(0f, MusicVoice().Volume);
        game.Click($"{Settings}/Window/SoundToggle");
        Assert.True(LastClick().Audible, "switching sound on is heard");

        game.Restart();
        game.Frames(2);
        // With music off from the start, the one music entry of the new run has to be silent from
        // its beginning.
        Assert.False(game.App.Audio.History.Single(s => s.Clip == MenuSounds.Music.Name).Audible);
    }

    [Fact]
    public void The_canvas_keeps_the_no_video_panel_as_its_seventh_child_and_it_closes()
    {
        using var game = Menu();
        var canvas = game.Find("Canvas");
        // Children are counted from 0, so position 6 is the seventh. A panel inserted before it in
        // the canvas would break this lookup.
        var panel = canvas.GetChild(6);
        Assert.Equal("NoVideoPanel", panel.Name);
        Assert.False(panel.ActiveSelf);
        Assert.NotNull(panel.Find("Window/Text")?.GetComponent<Text>());
        // Set up the moment as the ad manager does when no network has a video.
        panel.SetActive(true);
        game.Frames(1);
        game.Tap(Key.Enter);
        Assert.False(panel.ActiveSelf);
        Assert.True(game.IsActive($"{Main}/ExtrasButton"), "the game registers its extras scene");
        Assert.False(game.IsActive($"{Main}/StoreNotice"));
    }

    [Fact]
    public void The_music_loop_and_the_click_are_made_here_and_loop_without_a_jump()
    {
        var music = MenuSounds.Music;
        Assert.InRange(music.Length, 15f, 30f);
        Assert.True(MenuSounds.Click.Length < 0.2f);
        // The peak is held to 0.71 of full scale. Encoding to WAV and decoding again is compared
        // by frame count only, not sample by sample.
        float[] s = music.Samples;
        Assert.True(s.Max(Math.Abs) <= 0.71f);
        // The last sample runs on into the first, as a loop does: no click at the seam.
        Assert.True(Math.Abs(s[^1] - s[0]) < 0.05f);
        var back = WavFile.Decode(WavFile.Encode(music), "music.wav");
        Assert.Equal(music.FrameCount, back.FrameCount);
    }

    /// <summary>
    /// Follows one new profile from the first menu through a win and back. Name, colour, star and
    /// unlocked level are each set by one screen and read by another, so a mismatch between two
    /// panels shows here.
    /// </summary>
    [Fact]
    public void A_new_player_wins_level_one_and_comes_back_to_a_star_and_level_two_open()
    {
        using var game = Menu();
        game.Click($"{Main}/PlayButton");
        game.Click($"{Select}/Colour3");
        game.Click($"{Select}/NameField");
        game.Type("Mira");
        game.Tap(Key.Enter);
        game.Click($"{Select}/SelectButton");
        game.Click($"{Levels}/Level1");
        game.Until(() => game.SceneName == SceneNames.GamePlay, 10, "level 1 starts");
        game.Frames(2);
        Assert.Equal(("Mira", 3), (game.App.Store.GetString(SaveDataScript.PlayerNameKey), game.App.Store.GetInt(SaveDataScript.PlayerColorKey)));
        // The closing scene ends in this call; reaching it by play is the task chain's own test.
        GameManager.instance!.LevelComplete();
        game.Frames(2);
        game.Click("Canvas/LevelCompletePanel/MainMenuButton");
        game.Frames(3);
        Assert.Equal(SceneNames.MainMenu, game.SceneName);
        game.Click($"{Main}/PlayButton");
        Assert.True(game.IsActive(Levels), "a chosen character goes straight to the levels");
        Assert.True(game.Get<Button>($"{Levels}/Level2").Interactable);
        Assert.False(game.IsActive($"{Levels}/Level2/lock"));
        Assert.True(game.IsActive($"{Levels}/Level1/Stars/Star1"));
        Assert.Equal("Welcome back, Mira!", game.Text($"{Main}/Greeting"));
    }

    [Fact]
    public void Erasing_asks_twice_then_starts_the_menu_afresh()
    {
        using var game = Menu(Stored((SaveDataScript.PlayerSelectKey, 2), (Preferences.ScoreKey, 400), (LevelStars.Key(1), 3), (Preferences.UnlockLevelKey, 4)));
        game.Click($"{Main}/SettingButton");
        game.Click($"{Settings}/Window/EraseButton");
        // The first click only arms the button: the coins are untouched and the label has changed.
        // The second click does the erasing.
        Assert.Equal(400, Preferences.Instance.Score);
        Assert.Equal(EraseProgress.Armed, game.Get<Button>($"{Settings}/Window/EraseButton").Label);
        game.Click($"{Settings}/Window/EraseButton");
        game.Frames(2);
        Assert.Equal(0, Preferences.Instance.Score);
        Assert.Equal(0, game.App.Store.GetInt(LevelStars.Key(1)));
        game.Click($"{Main}/PlayButton");
        Assert.True(game.IsActive(Select), "with the profile gone, Play leads to the character selection again");
    }

    [Fact]
    public void The_extras_button_shows_and_opens_the_extras_scene_once_one_is_registered()
    {
        // Builds on the game's own scene registrations and adds one for the extras with a single
        // empty object. ResetStatics is passed on unchanged, so static state is handled as in the
        // real game.
        var withExtras = new GameDefinition
        {
            Title = RendezvousGame.Title,
            FirstScene = SceneNames.MainMenu,
            RegisterScenes = scenes =>
            {
                RendezvousGame.Definition.RegisterScenes(scenes);
                scenes.Register(MenuManager.ExtrasScene, scene => scene.Create("ExtrasRoot"));
            },
            ResetStatics = RendezvousGame.Definition.ResetStatics,
        };
        using var game = HeadlessGame.Start(withExtras);
        game.Frames(2);
        Assert.True(game.IsActive($"{Main}/ExtrasButton"));
        // Y grows downwards, so an exit button that starts below the bottom edge of the extras
        // button cannot overlap it.
        Assert.True(game.Get<Widget>($"{Main}/ExitButton").Rect.Y > game.Get<Widget>($"{Main}/ExtrasButton").Rect.Bottom);
        game.Click($"{Main}/ExtrasButton");
        Assert.Equal(MenuManager.ExtrasScene, game.SceneName);
    }

    /// <summary>
    /// The stored character counts from 1 and its flag from 0, so character 2 is checked through
    /// "Car1". Owned, it is shown again; character 3 with its flag at 0 gives way to the first, and
    /// the store is corrected to 1.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 2)]
    [InlineData(3, 0, 1)]
    public void A_later_run_opens_the_characters_at_the_stored_one_if_it_is_owned(int stored, int ownedFlag, int shown)
    {
        using var game = Menu(Stored((SaveDataScript.PlayerSelectKey, stored), ($"Car{stored - 1}", ownedFlag)));
        game.Click($"{Main}/PlayButton");
        // Any stored character sends Play straight to the levels, owned or not; ownership is
        // settled when the character panel opens.
        Assert.True(game.IsActive(Levels));
        game.Click($"{Levels}/CharactersButton");
        Assert.True(game.IsActive(Select));
        Assert.True(game.IsActive($"Characters/Character{shown}"));
        Assert.Equal(shown, game.App.Store.GetInt(SaveDataScript.PlayerSelectKey));
    }

    [Fact]
    public void Leaving_the_characters_on_one_not_owned_keeps_the_last_owned_choice()
    {
        using var game = Menu();
        game.Click($"{Main}/PlayButton");
        game.Click($"{Select}/NextButton");
        // A new profile can buy the second character without any coins being seeded, which makes
        // it the last owned choice.
        game.Click($"{Select}/BuyButton");
        game.Click($"{Select}/NextButton");
        // Browsing alone has already stored the third character, though it is not owned. Leaving
        // has to put 2 back both in the store and in the static value, or the next visit would
        // start from a character the player does not have.
        Assert.Equal(3, game.App.Store.GetInt(SaveDataScript.PlayerSelectKey));
        game.Tap(Key.Escape);
        Assert.True(game.IsActive(Main));
        Assert.Equal(2, game.App.Store.GetInt(SaveDataScript.PlayerSelectKey));
        Assert.Equal(2, SaveDataScript.PlayerSelectValue);
        game.Click($"{Main}/PlayButton");
        game.Click($"{Levels}/CharactersButton");
        Assert.True(game.IsActive("Characters/Character2"));
        Assert.False(game.IsActive("Characters/Character3"));
    }
}
