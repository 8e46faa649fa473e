/*
 * Starts and disposes headless games one after another to check how long per-app state lives: the
 * object from Kept, the App.Current reference, and the game's statics, which are reset through a
 * callback.
 */
using Rendezvous.Platform;

namespace Rendezvous.Tests.Platform;

/// <summary>What an app keeps for the game is one object for the whole run, and a new app starts without it.</summary>
public sealed class KeptTests
{
    private sealed class Tally
    {
        public int Count;
    }

    [Fact]
    public void An_app_keeps_one_object_for_its_run_and_the_next_app_starts_afresh()
    {
        using (var game = TestGame.Start(_ => { }))
        {
            game.App.Kept<Tally>().Count++;
            // The second call must return the same object, or the count would stay at 1.
            game.App.Kept<Tally>().Count++;
            Assert.Equal(2, game.App.Kept<Tally>().Count);
        }
        // The first game has been disposed by now, so this app has to create its own Tally.
        using (var game = TestGame.Start(_ => { }))
            Assert.Equal(0, game.App.Kept<Tally>().Count);
    }

    [Fact]
    public void An_ended_app_is_no_longer_the_running_one_and_its_game_is_reset()
    {
        int resets = 0;
        var definition = new GameDefinition
        {
            Title = "Kept test",
            FirstScene = "Main",
            RegisterScenes = s => s.Register("Main", _ => { }),
            ResetStatics = () => resets++,
        };
        var game = Rendezvous.Platform.Headless.HeadlessGame.Start(definition);
        Assert.Same(game.App, App.Current);
        Assert.Equal(1, resets);
        game.Dispose();
        Assert.Null(App.Current);
        // One reset comes from the start and the second from disposing.
        Assert.Equal(2, resets);
    }
}
