/*
 * Checks how Preferences maps six whole numbers to keys in the app's store. Reading Instance loads
 * a new object from the store, and setting a property on it saves all six values, not just the
 * changed one. An object kept for long can therefore overwrite newer values, which is why the
 * tests care when each one was fetched.
 */
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Play;

public sealed class PreferencesTests
{
    /// <summary>
    /// The order matches the property order in the tests below, since the stored values are
    /// compared by position.
    /// </summary>
    private static readonly string[] Keys =
    {
        Preferences.QualityKey, Preferences.SoundKey, Preferences.MusicKey,
        Preferences.LevelKey, Preferences.UnlockLevelKey, Preferences.ScoreKey,
    };

    [Fact]
    public void A_fresh_install_reads_zero_everywhere()
    {
        using var game = ManagerFixture.Start(level: 0);
        var p = Preferences.Instance;
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0 }, new[] { p.Quality, p.Sound, p.Music, p.Level, p.UnlockLevel, p.Score });
    }

    [Fact]
    public void Each_property_lives_under_its_own_key()
    {
        using var game = ManagerFixture.Start(level: 0);
        var p = Preferences.Instance;
        // Six different numbers, so two properties sharing or swapping a key would show up.
        p.Quality = 1; p.Sound = 2; p.Music = 3; p.Level = 4; p.UnlockLevel = 5; p.Score = 6;
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, Keys.Select(k => game.App.Store.GetInt(k)));
    }

    [Fact]
    public void Writing_one_value_rewrites_the_other_five_as_they_were_loaded()
    {
        using var game = ManagerFixture.Start(level: 0);
        var store = game.App.Store;
        // Loaded while music is still 0; the direct store write that follows does not reach this
        // object.
        var stale = Preferences.Instance;
        store.SetInt(Preferences.MusicKey, 1);
        stale.Score = 250;
        // The object was loaded before the music changed, so its save puts the old music back.
        Assert.Equal(0, store.GetInt(Preferences.MusicKey));
        Assert.Equal(250, store.GetInt(Preferences.ScoreKey));

        var fresh = Preferences.Instance;
        store.SetInt(Preferences.MusicKey, 1);
        // The object keeps the 0 it loaded, while a new access reads the 1 from the store.
        Assert.Equal(0, fresh.Music);
        Assert.Equal(1, Preferences.Instance.Music);
    }

    [Fact]
    public void Every_access_is_a_new_object_that_sees_what_the_last_one_wrote()
    {
        using var game = ManagerFixture.Start(level: 0);
        var first = Preferences.Instance;
        var second = Preferences.Instance;
        Assert.NotSame(first, second);
        first.Level = 9;
        Assert.Equal(9, Preferences.Instance.Level);
    }

    [Fact]
    public void A_store_cleared_elsewhere_is_seen_by_the_next_access_and_nothing_old_comes_back()
    {
        using var game = ManagerFixture.Start(level: 5, unlockLevel: 7);
        var p = Preferences.Instance;
        p.Score = 300;
        game.App.Store.SetString("PlayerName", "Ada");
        game.App.Store.DeleteAll();
        // Must be fetched after the delete. Setting a value on p instead would write back its old
        // level 5, unlock 7 and score 300.
        var after = Preferences.Instance;
        Assert.Equal(0, after.Level);
        after.Quality = 2;
        Assert.Equal(new[] { 2, 0, 0, 0, 0, 0 }, Keys.Select(k => game.App.Store.GetInt(k)));
        Assert.Equal("", game.App.Store.GetString("PlayerName"));
    }

    [Fact]
    public void Reset_deletes_every_key_and_reads_zero()
    {
        using var game = ManagerFixture.Start(level: 5, unlockLevel: 7);
        game.App.Store.SetInt("StarsOfLevelLevel1", 3);
        var p = Preferences.Instance;
        p.Reset();
        // Read from the same object, so Reset must clear the loaded values as well as the store.
        Assert.Equal(0, p.Level);
        // This key is none of the six, so Reset has to clear more than its own properties.
        Assert.False(game.App.Store.HasKey("StarsOfLevelLevel1"));
        Assert.False(game.App.Store.HasKey(Preferences.UnlockLevelKey));
    }

    [Fact]
    public void The_unlocked_level_survives_a_restart()
    {
        using var game = ManagerFixture.Start(level: 1, unlockLevel: 0);
        game.Frames(1);
        Rendezvous.Play.GameManager.instance!.LevelComplete();
        game.Restart();
        // The win on level 1 raised the unlock from 0 to 1 and left the chosen level at 1.
        Assert.Equal(1, Preferences.Instance.UnlockLevel);
        Assert.Equal(1, Preferences.Instance.Level);
    }
}
