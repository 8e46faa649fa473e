using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Play;

/// <summary>No moment of play leaves the player unable to move or steer while the clock runs.</summary>
public sealed class SoftLockTests
{
    private const string Movement = "Canvas/GamePlayPanel/PlayControls/PlayerMovementPanel";
    private const string ResetCar = "Canvas/GamePlayPanel/PlayControls/CarControlPanel/ResetCarButton";

    /// <summary>The player walks up from every side and corner of the car with W held, the walking camera behind.</summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(2, 45)]
    [InlineData(2, 90)]
    [InlineData(2, 135)]
    [InlineData(2, 180)]
    [InlineData(2, 225)]
    [InlineData(2, 270)]
    [InlineData(2, 315)]
    [InlineData(15, 60)]
    [InlineData(19, 300)]
    public void Walking_into_the_car_zone_from_any_side_gets_the_player_in(int level, float fromHeading)
    {
        using var play = new LevelPlay(level);
        play.WakeUp();
        play.ChangeClothes();
        var car = play.Car!;
        float heading = car.Yaw + fromHeading;
        var dir = new Vector3(MathF.Sin(heading * MathF.PI / 180), 0, MathF.Cos(heading * MathF.PI / 180));
        // Set-up only: the player starts a few metres out, facing the car; the walk in is real.
        play.PlacePlayer(car.Position + dir * 6.5f, car.Position);
        play.Game.Find("Player/PlayerCamera").GetComponent<FollowCamera>()!.Yaw = play.Player.Yaw;
        play.Game.KeyDown(Key.W);
        play.Game.Until(() => play.Player.Parent == car, 6, $"getting in from {fromHeading}°");
        play.Game.KeyUp(Key.W);
        Assert.True(play.Driving);
    }

    [Theory]
    [InlineData(1, -35f)]
    [InlineData(1, -28f)]
    [InlineData(1, 30f)]
    [InlineData(7, -25f)]
    [InlineData(13, -25f)]
    public void A_car_that_comes_into_the_car_park_at_a_slant_lets_the_player_walk_on(int level, float slant)
    {
        using var play = new LevelPlay(level);
        play.WakeUp();
        play.ChangeClothes();
        play.GetIntoCar();
        var data = LevelContent.LoadDefault(play.Game.App.Log).First(l => l.Number == level);
        // Set-up only: the car waits in front of the gap, turned to the slant; the drive in is real.
        var start = data.CarPark.ToWorld(-MathF.Sin(slant * MathF.PI / 180) * 9f, -TownGeometry.LotHalfDepth - 9f);
        var car = play.Car!;
        car.GetComponent<VehicleController>()!.ResetTo(start, data.CarPark.Yaw + slant);
        play.Game.Frames(2);
        play.Game.KeyDown(Key.W);
        play.Game.Until(() => !car.FindChild("CarController")!.ActiveSelf, 8, "the car reaches the car park");
        play.Game.KeyUp(Key.W);
        play.Game.Seconds(1.5);
        Assert.Null(play.Player.Parent);
        Assert.True(play.Game.IsActive(Movement), "walking comes back after parking");
        Assert.Equal(new[] { false, false, false, true }, play.Markers);
        Assert.Same(play.Route.MeetPoints[play.Chain.value10], play.Route.Target);
    }

    [Fact]
    public void A_car_pressed_into_a_fence_backs_off_and_offers_a_reset_onto_the_road()
    {
        using var play = new LevelPlay(1);
        play.WakeUp();
        play.ChangeClothes();
        play.GetIntoCar();
        var data = LevelContent.LoadDefault(play.Game.App.Log).First(l => l.Number == 1);
        var car = play.Car!;
        var vehicle = car.GetComponent<VehicleController>()!;
        // Set-up only: the car stands with its nose against the car park's side fence.
        var fence = data.CarPark.ToWorld(-TownGeometry.LotHalfWidth - 3f, 0);
        vehicle.ResetTo(fence, data.CarPark.Yaw + 90);
        play.Game.Frames(2);
        play.Game.HoldKey(Key.W, 60 * 4);
        Assert.True(MathF.Abs(vehicle.Speed) < 0.5f, "the fence stops the car");
        Assert.True(play.Game.IsActive(ResetCar), "after seconds of pressing on, the car offers a reset");

        var before = car.Position;
        play.Game.HoldKey(Key.S, 60);
        Assert.True(Vector3.Distance(before, car.Position) > 0.5f, "reversing takes the car off the fence");
        play.Game.HoldKey(Key.A, 60);

        play.Game.Tap(Key.R);
        Assert.False(play.Game.IsActive(ResetCar));
        Assert.Contains(data.Town.Roads, r => r.Area.Contains(car.Position));
        Assert.False(vehicle.IsWedged());
        var resetAt = car.Position;
        play.Game.HoldKey(Key.W, 60);
        Assert.True(Vector3.Distance(resetAt, car.Position) > 2f, "the reset car drives off");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_player_gets_up_free_to_walk_from_every_sleeping_spot(int seed)
    {
        using var play = new LevelPlay(1, seed: seed);
        play.WakeUp();
        var woke = play.Player.Position;
        // Each way in turn, a second each: at least two of them must carry the player clear.
        int free = 0;
        foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D })
        {
            var at = play.Player.Position;
            play.Game.HoldKey(key, 40);
            if (Vector3.Distance(at, play.Player.Position) > 1f) free++;
        }
        Assert.True(free >= 2, $"woke at {woke}, boxed in");
        var home = new Area(-3.9f, -3.9f, 3.9f, 3.9f);
        Assert.True(home.Contains(woke), $"woke at {woke}, outside the room");
    }

    [Fact]
    public void The_walking_camera_stays_above_the_ground_and_off_the_bedroom_walls()
    {
        using var play = new LevelPlay(1);
        play.WakeUp();
        // Set-up only: the player stands in the room's corner by the door.
        play.PlacePlayer(new Vector3(-3.3f, 0, 3.2f));
        var camera = play.Game.Find("Player/PlayerCamera");
        var physics = play.Game.App.Physics;
        play.Game.App.Input.SetMouseButton(MouseButton.Right, true);
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            play.Game.KeyDown(Key.Q);
            // Tilt down as far as the mouse goes, then back up.
            play.Game.App.Input.SetMousePosition(new Vector2(600, 300 + (frame < 150 ? frame * 4 : (300 - frame) * 4)));
            play.Game.Frames(1);
            var p = camera.Position;
            Assert.True(p.Y >= 0.35f, $"frame {frame}: the camera is at height {p.Y}");
            foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                Assert.False(physics.Raycast(p, dir, 0.2f, out _, includeTriggers: false, ignore: play.Player), $"frame {frame}: the camera at {p} touches a wall");
        }
        play.Game.KeyUp(Key.Q);
    }
}
