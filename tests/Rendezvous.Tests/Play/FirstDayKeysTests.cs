/*
 * Follows the card of keys through a first day 1, a second day 1 on the same store, and a later
 * day. LevelPlay starts the level and wakes the player; the card's visibility and the stored
 * SeenKey are then checked together.
 */
using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Tests.Play;

public sealed class FirstDayKeysTests
{
    private const string Card = "Canvas/GamePlayPanel/PlayControls/FirstDayKeys";

    [Fact]
    public void On_a_new_profile_day_1_shows_the_keys_once_until_the_player_walks_off()
    {
        using var play = new LevelPlay(1);
        Assert.False(play.Game.IsActive(Card));
        play.WakeUp();
        Assert.True(play.Game.IsActive(Card));
        // Children without a text give null, which Join writes as an empty line.
        var lines = string.Join("\n", play.Game.Find(Card).Children.Select(c => c.GetComponent<Text>()?.Content));
        foreach (var word in new[] { "W A S D", "Q and E", "F", "Car" }) Assert.Contains(word, lines);

        // Standing still and turning the camera keeps it up; walking away puts it away.
        play.Game.HoldKey(Key.E, 30);
        Assert.True(play.Game.IsActive(Card));
        play.Game.HoldKey(Key.W, 20);
        Assert.False(play.Game.IsActive(Card));
        Assert.Equal(1, play.Game.App.Store.GetInt(FirstDayKeys.SeenKey));

        // Day 1 again, on the same profile: no card.
        play.Game.Restart(SceneNames.GamePlay);
        // Restart keeps the store, so the mark written above is still there when the level loads
        // again.
        play.Game.Frames(2);
        play.Game.Press("Canvas/GamePlayPanel/AlarmButton");
        play.Game.Until(() => play.Game.IsActive("Canvas/GamePlayPanel/PlayControls"), 10, "the player wakes");
        // The card must be missing altogether here, not merely inactive as it was before the first
        // waking.
        Assert.Null(play.Game.TryFind(Card));
    }

    [Fact]
    public void Later_days_never_show_it()
    {
        using var play = new LevelPlay(2);
        play.WakeUp();
        Assert.Null(play.Game.TryFind(Card));
        // A later day leaves the mark unset, so it does not use up day 1's showing.
        Assert.Equal(0, play.Game.App.Store.GetInt(FirstDayKeys.SeenKey));
    }
}
