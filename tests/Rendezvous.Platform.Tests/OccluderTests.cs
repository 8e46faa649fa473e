using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

public sealed class OccluderTests
{
    /// <summary>
    /// A player at the origin with the walking camera looking along +Z, so the camera wants to stand
    /// 6 m back at z = -6; a wall across the way at z = -3 and another off to the side.
    /// </summary>
    private static HeadlessGame Start(bool fades) => HeadlessGame.Start(new GameDefinition
    {
        Title = "Occluder test",
        FirstScene = "Test",
        RegisterScenes = scenes => scenes.Register("Test", s =>
        {
            var player = s.Create("Player");
            s.Create("Body", player, new Vector3(0, 0.9f, 0));
            player.AddComponent(new CharacterMover());
            foreach (var (name, at) in new[] { ("Behind", new Vector3(0, 0, -3)), ("Aside", new Vector3(8, 0, 0)) })
            {
                var wall = s.Create(name, null, at + new Vector3(0, 1.5f, 0));
                wall.LocalScale = new Vector3(6, 3, 0.2f);
                wall.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Box });
                wall.AddComponent(new BoxCollider { Size = Vector3.One });
                if (fades) wall.AddComponent(new FadingOccluder());
            }
            var eye = s.Create("Eye");
            eye.AddComponent<Camera>();
            eye.AddComponent(new FollowCamera { Target = player, StartBehindTarget = false, Yaw = 0 });
            eye.AddComponent(new OccluderFader { Target = player });
        }),
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wall_that_fades_lets_the_camera_keep_its_place_and_fades_at_once_while_a_plain_wall_pulls_it_in(bool fades)
    {
        using var game = Start(fades);
        game.Frames();
        var eye = game.Find("Eye").Position;
        var behind = game.Find("Behind").GetComponent<MeshRenderer>()!;
        var aside = game.Find("Aside").GetComponent<MeshRenderer>()!;
        if (fades)
        {
            // Behind the wall, at its full distance, from the very first frame: the wall is cut to see-through at once.
            Assert.True(eye.Z < -5.5f, $"camera at {eye}");
            Assert.InRange(behind.Fade, 0.01f, 0.5f);
        }
        else
        {
            Assert.True(eye.Z > -3f, $"camera at {eye}");
            Assert.Equal(1f, behind.Fade);
        }
        Assert.Equal(1f, aside.Fade);

        if (!fades) return;
        // Turned round, the camera looks from the other side and the wall comes back whole.
        game.HoldKey(Key.E, 120);
        game.Frames(30);
        Assert.True(game.Find("Eye").Position.Z > 5.5f);
        Assert.Equal(1f, behind.Fade);
    }

    [Fact]
    public void Switching_the_walking_camera_off_brings_every_faded_piece_back()
    {
        using var game = Start(fades: true);
        game.Frames();
        var behind = game.Find("Behind").GetComponent<MeshRenderer>()!;
        Assert.True(behind.Fade < 1f);
        game.Find("Eye").SetActive(false);
        game.Frames();
        Assert.Equal(1f, behind.Fade);
    }
}
