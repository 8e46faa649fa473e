/*
 * Sets up small streets and rooms in the headless game and checks when LabelSightLines hides a
 * WorldLabel behind a BoxCollider. Each test builds its scene in a callback, puts the labels and
 * walls under the watcher's Root, runs frames or seconds, and then reads the label's Hidden flag.
 * Two tests have no player and only a camera; the third also gives the watcher a Player, whose
 * place then decides the result.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;

namespace Rendezvous.Tests.Play;

public sealed class LabelSightLineTests
{
    [Fact]
    public void A_place_label_behind_a_wall_is_hidden_and_shows_again_once_the_wall_is_gone()
    {
        // Both locals are filled by the scene callback, so they may be used only once the scene
        // has been built.
        GameObject wall = null!;
        WorldLabel label = null!;
        using var game = HeadlessGame.Start(new GameDefinition
        {
            Title = "Labels",
            FirstScene = "Street",
            RegisterScenes = scenes => scenes.Register("Street", s =>
            {
                var world = s.Create("World");
                s.Create("Eye", null, new Vector3(0, 2, 0)).AddComponent<Camera>();
                label = s.Create("Sign", world, new Vector3(0, 2, 20)).AddComponent(new WorldLabel { Text = "Cafe", MaxDistance = 45 });
                wall = s.Create("Wall", world, new Vector3(0, 0, 10));
                // The box covers heights 0 to 5 and x from -3 to 3 at z = 10, so the level line
                // from the eye at height 2 to the sign at z = 20 runs into it. The sign is 20
                // away, inside its MaxDistance of 45, so distance is not what hides it.
                wall.AddComponent(new BoxCollider { Size = new Vector3(6, 5, 0.3f), Center = new Vector3(0, 2.5f, 0) });
                s.Create("Watcher").AddComponent(new LabelSightLines { Root = world });
            }),
        });
        game.Frames(5);
        Assert.True(label.Hidden);
        wall.SetActive(false);
        game.Frames(5);
        Assert.False(label.Hidden);
    }

    /// <summary>The town is built after the scene: a sign made later is found at the next search.</summary>
    [Fact]
    public void A_sign_made_after_the_first_search_is_looked_at_from_the_next()
    {
        GameObject world = null!;
        using var game = HeadlessGame.Start(new GameDefinition
        {
            Title = "Labels",
            FirstScene = "Street",
            RegisterScenes = scenes => scenes.Register("Street", s =>
            {
                world = s.Create("World");
                s.Create("Eye", null, new Vector3(0, 2, 0)).AddComponent<Camera>();
                var wall = s.Create("Wall", world, new Vector3(0, 0, 10));
                wall.AddComponent(new BoxCollider { Size = new Vector3(6, 5, 0.3f), Center = new Vector3(0, 2.5f, 0) });
                s.Create("Watcher").AddComponent(new LabelSightLines { Root = world });
            }),
        });
        // Lets the watcher's first search go by while there is no sign to find.
        game.Seconds(2.5);
        var label = world.Scene.Create("Sign", world, new Vector3(0, 2, 20)).AddComponent(new WorldLabel { Text = "Cafe", MaxDistance = 45 });
        // Five frames are too few for another search, so the new sign still shows behind the wall;
        // 2.5 seconds more are enough for one.
        game.Frames(5);
        Assert.False(label.Hidden);
        game.Seconds(2.5);
        Assert.True(label.Hidden);
    }

    /// <summary>
    /// A roofless room's back wall, 2.6 m high, between the player and a sign 3 m up beyond it; the
    /// camera hangs high over the room and sees the sign over the wall.
    /// </summary>
    [Theory]
    [InlineData(-2f, true)]   // inside the room: the sign would point the way through the wall
    [InlineData(-6f, false)]  // out past the wall, on the sign's side
    public void A_sign_shows_only_where_the_player_could_see_it_from_where_they_stand(float playerZ, bool hidden)
    {
        WorldLabel label = null!;
        using var game = HeadlessGame.Start(new GameDefinition
        {
            Title = "Labels",
            FirstScene = "Home",
            RegisterScenes = scenes => scenes.Register("Home", s =>
            {
                var world = s.Create("World");
                var player = s.Create("Player", null, new Vector3(0, 0, playerZ));
                // From height 6 at z = 2 to the sign at height 3 and z = -9, the camera's line
                // crosses z = -4 at about 4.4, well over the 2.6 wall. A check from the camera
                // alone would show the sign in both cases.
                s.Create("Eye", null, new Vector3(0, 6, 2)).AddComponent<Camera>();
                label = s.Create("Sign", world, new Vector3(0, 3, -9)).AddComponent(new WorldLabel { Text = "Dressing room", MaxDistance = 45 });
                var wall = s.Create("WallBack", world, new Vector3(0, 0, -4));
                wall.AddComponent(new BoxCollider { Size = new Vector3(8, 2.6f, 0.2f), Center = new Vector3(0, 1.3f, 0) });
                s.Create("Watcher").AddComponent(new LabelSightLines { Root = world, Player = player });
            }),
        });
        game.Frames(5);
        Assert.Equal(hidden, label.Hidden);
    }
}
