/*
 * Builds a second scene beside a running one and checks that its objects wake and update without
 * taking over the camera, being found by name, updating in later frames or leaving colliders
 * behind once discarded.
 */
using Rendezvous.Platform;

namespace Rendezvous.Tests.Platform;

/// <summary>A scene built off the stage for a picture: it wakes and takes one frame, and nothing of it reaches the scene being played.</summary>
public sealed class OffstageTests
{
    [Fact]
    public void An_offstage_scene_starts_and_updates_once_keeps_its_camera_out_of_the_view_and_leaves_nothing_when_discarded()
    {
        var journal = new Journal();
        var mainCamera = (Camera?)null;
        using var game = TestGame.Start(scene => mainCamera = scene.Create("Eye").AddComponent(new Camera()));
        game.Frames(2);
        // Taken before the stage adds its wall, to compare with the count after the discard.
        int colliders = game.App.Physics.Colliders.Count;
        int seenLater = 0;

        var stage = game.App.Scenes.BuildOffstage("Still", scene =>
        {
            scene.Create("ShotCamera").AddComponent(new Camera { Priority = 5 });
            scene.Create("Wall").AddComponent(new BoxCollider());
            var actor = scene.Probe(journal, "Actor");
            // Building the stage already gives the actor two updates, so a third could only come
            // from the game's later frames.
            actor.OnUpdate = p => { if (p.Updates > 2) seenLater++; };
        }, then: scene => journal.Add("then"));

        // The callback runs between the two updates, and all of it happens before BuildOffstage
        // returns.
        Assert.Equal(["Actor.Awake@2", "Actor.OnEnable@2", "Actor.Start@2", "Actor.Update@2", "then", "Actor.Update@2"], journal.Entries);
        Assert.Same(mainCamera, game.App.Cameras.Current);
        Assert.Null(game.App.Find("ShotCamera"));
        Assert.True(stage.IsLoaded);
        game.Frames(3);
        Assert.Equal(0, seenLater);

        game.App.Scenes.Discard(stage);
        Assert.False(stage.IsLoaded);
        Assert.Equal(colliders, game.App.Physics.Colliders.Count);
        Assert.Same(mainCamera, game.App.Cameras.Current);
    }
}
