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
}
