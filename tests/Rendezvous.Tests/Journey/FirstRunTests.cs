/*
 * Runs the whole game headless and drives it with clicks, a key press and typed text, lets an
 * AutoPlayer win the level, then returns to the menu to see what was kept. The one test is a
 * single chain: a step works only on the panel or scene that the step before it opened. Shows is
 * its helper for finding the typed name among the live texts of the chat panel.
 */
using Rendezvous.Autoplay;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Journey;

/// <summary>A new player's first run, from the first screen through a won level and back, played as a player plays it.</summary>
public sealed class FirstRunTests
{
    [Fact]
    public void A_new_player_names_themselves_wins_day_one_finds_their_name_in_the_chat_and_comes_back_to_a_star()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, seed: 2);
        game.Frames(2);
        game.Press("Canvas/MainMenuPanel/PlayButton");
        game.Frames(1);
        game.Click("Canvas/PlayerSelectionPanel/Colour3");
        game.Click("Canvas/PlayerSelectionPanel/NameField");
        game.Type("Mira");
        game.Tap(Key.Enter);
        game.Click("Canvas/PlayerSelectionPanel/SelectButton");
        game.Click("Canvas/LevelSelectionPanel/Level1");
        game.Until(() => game.SceneName == SceneNames.GamePlay, 15, "level 1 loads");

        var bot = new AutoPlayer(1);
        bool nameShown = false;
        // Stops after 60 * 300 = 18000 frames at the latest, so a stuck bot ends in the ExitCode
        // assertion with its own failure text instead of a hang.
        for (int frame = 0; frame < 60 * 300 && !bot.Finished; frame++)
        {
            bot.BeforeFrame(game.App);
            game.Frames(1);
            // Looked for while the level runs, because the panel counts only while it is active;
            // once true, the flag is not cleared by later frames.
            if (!nameShown && game.IsActive("Canvas/ChatPanel1")) nameShown = Shows(game.Find("Canvas/ChatPanel1"), "Mira");
        }
        Assert.True(bot.ExitCode == AutoPlayer.Success, bot.Failure);
        Assert.True(nameShown, "the chat labels the player's lines with the typed name");
        // 3 is the colour picked by the click on Colour3 before the level.
        Assert.Equal(3, game.App.Store.GetInt(SaveDataScript.PlayerColorKey));

        game.Click("Canvas/LevelCompletePanel/MainMenuButton");
        game.Until(() => game.SceneName == SceneNames.MainMenu, 5, "back to the menu");
        game.Frames(2);
        game.Press("Canvas/MainMenuPanel/PlayButton");
        game.Frames(1);
        Assert.True(game.IsActive("Canvas/LevelSelectionPanel"), "a player with a character goes straight to the days");
        Assert.True(game.Get<Button>("Canvas/LevelSelectionPanel/Level2").Interactable);
        Assert.True(game.IsActive("Canvas/LevelSelectionPanel/Level1/Stars/Star1"));
    }

    private static bool Shows(GameObject root, string text)
    {
        // The content must equal the text exactly, so a longer line that merely contains the name
        // does not count.
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts);
        return texts.Any(t => t.IsActiveAndEnabled && t.Content == text);
    }
}
