/*
 * Plays real levels headlessly and checks what the walking camera would show by geometry, not by
 * rendered pictures. OnScreen projects a world point into the picture, and AssertClear casts rays
 * to see that nothing solid hides it; a point counts as seen when both agree. WalkingCamera
 * fetches the camera parts under the player. The player has to be awake before the camera is
 * examined, so each test wakes it first.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Tests.Play;

/// <summary>What the walking camera shows in the real levels: the player, the way out, the route arrow.</summary>
public sealed class CameraViewTests
{
    private static readonly Vector3 Door = new(0, 1f, 4f);

    /// <summary>Where a point falls in the camera's picture: -1 to 1 across and up inside it; null behind the camera.</summary>
    private static Vector2? OnScreen(GameObject eye, Camera camera, Vector3 point)
    {
        var d = point - eye.Position;
        float ahead = Vector3.Dot(d, eye.Forward);
        // Less than 5 cm ahead counts as behind, which also keeps the divisions below away from
        // zero.
        if (ahead <= 0.05f) return null;
        // Half the field of view in radians is degrees times π / 360. At 60° the tangent is about
        // 0.577, so 10 m ahead the picture's top edge is 5.77 m up and, at 16:9, its side edge
        // 10.26 m across.
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new Vector2(Vector3.Dot(d, eye.Right) / (ahead * tan * 16f / 9f), Vector3.Dot(d, eye.Up) / (ahead * tan));
    }

    /// <summary>Nothing that stays solid stands on the line: whatever the line meets has faded out of the way.</summary>
    private static void AssertClear(LevelPlay play, Vector3 eye, Vector3 point, string what)
    {
        var physics = play.Game.App.Physics;
        var line = point - eye;
        float length = line.Length();
        // Both rays stop 0.3 m short, so that whatever is at the point itself is not counted. This
        // one looks through see-through pieces and must hit nothing; the second stops at them too,
        // and what it meets must be a FadingOccluder shown less than half.
        Assert.False(physics.Raycast(eye, line / length, length - 0.3f, out var plain, includeTriggers: false, ignore: play.Player, throughSeeThrough: true),
            $"{what}: {plain.Collider?.GameObject.Name} is in the way");
        if (physics.Raycast(eye, line / length, length - 0.3f, out var hit, includeTriggers: false, ignore: play.Player))
        {
            var piece = hit.Collider.GameObject.GetComponentInParent<FadingOccluder>();
            Assert.True(piece is not null && piece.Shown < 0.5f, $"{what}: {hit.Collider.GameObject.Name} stands in the way unfaded ({piece?.Shown}) at {hit.Point}, eye {eye}");
        }
    }

    private static (GameObject Eye, Camera Camera, FollowCamera Follow) WalkingCamera(LevelPlay play)
    {
        var eye = play.Player.FindChild("PlayerCamera")!;
        return (eye, eye.GetComponent<Camera>()!, eye.GetComponent<FollowCamera>()!);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(1, 3)]
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    [InlineData(5, 3)]
    [InlineData(13, 1)]
    [InlineData(13, 2)]
    [InlineData(13, 3)]
    public void The_first_frame_after_waking_shows_the_player_and_the_door(int level, int seed)
    {
        using var play = new LevelPlay(level, seed);
        play.Game.Press("Canvas/GamePlayPanel/AlarmButton");
        play.Game.Until(() => play.Player.ActiveSelf, 10, "the player wakes");
        // Only one frame is run after waking, so a camera that needs several frames to ease into
        // place would fail.
        play.Game.Frames(1);
        var (eye, camera, _) = WalkingCamera(play);

        // Three heights from low to high, so a view that hides part of the player fails.
        foreach (float h in new[] { 0.3f, 1.0f, 1.7f })
        {
            var point = play.Player.Position + new Vector3(0, h, 0);
            var at = OnScreen(eye, camera, point) ?? throw new Xunit.Sdk.XunitException("the player is behind the camera");
            Assert.True(MathF.Abs(at.X) < 0.5f && MathF.Abs(at.Y) < 0.8f, $"the player's point {h} m up is at {at} on screen");
            AssertClear(play, eye.Position, point, $"the player {h} m up");
        }
        var door = OnScreen(eye, camera, Door) ?? throw new Xunit.Sdk.XunitException("the door is behind the camera");
        Assert.True(MathF.Abs(door.X) < 0.9f && MathF.Abs(door.Y) < 0.9f, $"the door is at {door} on screen");
        AssertClear(play, eye.Position, Door, "the door");
    }

    public static TheoryData<string, Key[]> HeldKeys => new()
    {
        { "D into the right-hand wall", new[] { Key.D } },
        { "A then W along the left wall", new[] { Key.A, Key.W } },
        { "S backs into the back wall", new[] { Key.S } },
        { "W and D out of the door", new[] { Key.W, Key.D } },
    };

    [Theory]
    [MemberData(nameof(HeldKeys))]
    public void While_a_key_is_held_the_camera_keeps_its_heading_so_the_keys_keep_their_meaning(string why, Key[] keys)
    {
        using var play = new LevelPlay(1, seed: 2);
        play.WakeUp();
        var (eye, _, follow) = WalkingCamera(play);
        float yaw = follow.Yaw;
        // Keys pile up: A stays down while W is added, and both are released only at the end.
        foreach (var key in keys)
        {
            play.Game.KeyDown(key);
            for (int frame = 0; frame < 90; frame++)
            {
                play.Game.Frames();
                var f = eye.Forward;
                // Heading taken from the forward vector, with 0° along +Z and 90° along +X, so the
                // real view is compared as well as the Yaw the camera reports.
                float seen = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
                Assert.True(Gap(follow.Yaw, yaw) < 0.01f, $"{why}: the camera's heading moved to {follow.Yaw} from {yaw}");
                Assert.True(Gap(seen, yaw) < 0.5f, $"{why}: frame {frame} looks along {seen}, heading {yaw}");
            }
        }
        foreach (var key in keys) play.Game.KeyUp(key);
    }

    /// <summary>
    /// Smallest angle between two headings across the 360° wrap. For 350 and 10: 340 + 540 = 880,
    /// which leaves 160; minus 180 that is -20, so the gap is 20.
    /// </summary>
    private static float Gap(float a, float b) => MathF.Abs(((a - b) % 360 + 540) % 360 - 180);

    [Theory]
    [InlineData(12)]
    [InlineData(18)]
    public void On_the_bus_stop_the_route_arrow_stays_in_view_from_every_side(int level)
    {
        using var play = new LevelPlay(level, seed: 1);
        play.WakeUp();
        var stop = play.Town.FindChild("BusStop")!;
        // Placed on the stop's slab to set up the moment; the camera is then turned round it by E, as a player would.
        play.PlacePlayer(stop.TransformPoint(new Vector3(0, 0, -0.3f)));
        var (eye, camera, follow) = WalkingCamera(play);
        follow.Yaw = stop.Yaw;
        var arrows = play.Player.FindChild("RouteArrows")!;
        for (int side = 0; side < 8; side++)
        {
            // Twenty frames pass before each look, so the view is judged after the turn and not in
            // the middle of it.
            play.Game.Frames(20);
            Assert.True(arrows.ActiveSelf, $"level {level}, camera at {follow.Yaw:0}°: the route arrow is hidden");
            var at = OnScreen(eye, camera, arrows.Position) ?? throw new Xunit.Sdk.XunitException("the arrow is behind the camera");
            Assert.True(MathF.Abs(at.X) < 0.9f && MathF.Abs(at.Y) < 0.9f, $"level {level}, camera at {follow.Yaw:0}°: the arrow is at {at} on screen");
            AssertClear(play, eye.Position, arrows.Position, $"level {level}, camera at {follow.Yaw:0}°: the arrow");
            play.Game.HoldKey(Key.E, 30);
        }
    }
}
