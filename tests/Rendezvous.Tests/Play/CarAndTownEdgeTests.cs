/*
 * Drives a car, and in two tests a walker, through real levels in a headless game, and checks
 * where they end up, how they are turned and when Reset car is offered. The car tests start from
 * InTheCar, which plays a level up to the driver's seat, then use VehicleController.ResetTo to set
 * an exact spot. At least one frame runs after that before the outcome is judged. Log lines with
 * "put back" tell a car or walker held by the hedge from one that escaped and was returned.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Scenes;
using Xunit.Abstractions;

namespace Rendezvous.Tests.Play;

/// <summary>How the car drives and how the town keeps it: the hedge, the wheel, the chase camera, the reset offer and the car park's gap.</summary>
public sealed class CarAndTownEdgeTests(ITestOutputHelper output)
{
    private const string ResetCar = "Canvas/GamePlayPanel/PlayControls/CarControlPanel/ResetCarButton";

    /// <summary>
    /// Levels where the player keeps walking at the car have no drive to test and are left out, so
    /// the rows follow PlayerCustomScript's rule.
    /// </summary>
    public static TheoryData<int> CarLevels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelContent.LevelCount; n++)
            if (!PlayerCustomScript.KeepsWalkingAtCar(n)) data.Add(n);
        return data;
    }

    /// <summary>
    /// Plays the opening in order: wake, change clothes, get in. The caller owns the returned
    /// LevelPlay and must dispose it.
    /// </summary>
    private static LevelPlay InTheCar(int level)
    {
        var play = new LevelPlay(level);
        play.WakeUp();
        play.ChangeClothes();
        play.GetIntoCar();
        Assert.True(play.Driving, "the player is in the car");
        return play;
    }

    private static int PutBacks(LevelPlay play) => play.Game.App.Log.Recent.Count(l => l.Message.Contains("put back"));

    [Theory]
    [MemberData(nameof(CarLevels))]
    public void Held_W_from_the_parked_spot_at_eight_headings_never_leaves_the_town(int level)
    {
        using var play = InTheCar(level);
        var data = play.Data;
        var car = play.Car!;
        var vehicle = car.GetComponent<VehicleController>()!;
        var town = TownBuilder.PlayArea(data);
        int putBacks = PutBacks(play);
        for (int h = 0; h < 8; h++)
        {
            // Set-up only: the car stands at its parked spot, turned to the heading; the drive is real.
            vehicle.ResetTo(data.Car.Position, data.Car.Yaw + 45f * h);
            play.Game.KeyDown(Key.W);
            // Thirty seconds at 60 frames a second for each heading, checked every frame so that a
            // brief escape is not missed.
            for (int frame = 0; frame < 60 * 30; frame++)
            {
                play.Game.Frames(1);
                var p = car.Position;
                // The height check catches a car that drops through the ground, whatever its place
                // on the map.
                Assert.True(town.Contains(p) && p.Y > -0.5f, $"heading {45 * h}°, {frame / 60f:0.0} s: the car at {p} is outside the town {town}");
            }
            play.Game.KeyUp(Key.W);
            // No new rescue may be logged: a car returned inside could pass the position check,
            // though the hedge had not held it.
            Assert.Equal(putBacks, PutBacks(play));
        }
    }

    [Theory]
    [MemberData(nameof(CarLevels))]
    public void A_car_driven_at_45_degrees_into_the_fence_beside_the_gap_is_not_parked(int level)
    {
        using var play = InTheCar(level);
        var lot = play.Data.CarPark;
        var car = play.Car!;
        var vehicle = car.GetComponent<VehicleController>()!;
        var controller = car.FindChild("CarController")!;
        foreach (int side in new[] { -1, 1 })
        {
            // Set-up only: the car stands in front of the fence piece on one side of the gap,
            // turned 45° towards it; the drive into it is real.
            float right = side * (TownGeometry.EntranceGap / 2 + 1.6f);
            var target = lot.ToWorld(right, -TownGeometry.LotHalfDepth);
            float yaw = lot.Yaw + side * 45f;
            var heading = new Vector3(MathF.Sin(yaw * MathF.PI / 180), 0, MathF.Cos(yaw * MathF.PI / 180));
            // Starting 7 m back along the heading aims the car at the target. At 45° that is about
            // 4.95 m out from the fence line and 4.95 m along it.
            vehicle.ResetTo(target - heading * 7f, yaw);
            play.Game.Frames(1);
            play.Game.HoldKey(Key.W, 60 * 4);
            // Not parked shows in three ways: the CarController object is still active, the player
            // is still a child of the car, and the third marker is still the one lit.
            Assert.True(controller.ActiveSelf, $"side {side}: the car against the fence at {car.Position} counts as parked");
            Assert.Same(car, play.Player.Parent);
            Assert.Equal(new[] { false, false, true, false }, play.Markers);
            // Local gives the position in the lot's own frame, where the front fence lies at
            // -LotHalfDepth; anything below that is still outside.
            var (_, ahead) = CarTriggerScript.Local(lot, car.Position);
            Assert.True(ahead < -TownGeometry.LotHalfDepth, "the fence held the car outside");
        }
        // Backed off and driven straight in through the gap, it parks.
        play.ParkCar();
        // Getting out takes a moment: after 1.5 s the player must have no parent, which means they
        // have left the car.
        play.Game.Seconds(1.5);
        Assert.Null(play.Player.Parent);
        var (r, a) = CarTriggerScript.Local(lot, play.Player.Position);
        Assert.True(a > -TownGeometry.LotHalfDepth && MathF.Abs(r) < TownGeometry.LotHalfWidth, $"the player got out at {play.Player.Position}, outside the lot");
    }

    [Fact]
    public void The_wheel_centres_on_release_and_the_car_holds_a_straight_road()
    {
        using var play = InTheCar(1);
        var car = play.Car!;
        var vehicle = car.GetComponent<VehicleController>()!;
        // Set-up only: the car on the middle of the first road, pointing along it.
        vehicle.ResetTo(new Vector3(-30, 0, 10), 90);
        play.Game.Frames(1);
        play.Game.KeyDown(Key.W);
        play.Game.Frames(60 * 4);
        // Yaw 90 points along +X, so on a straight run only X may change and Z stays at the 10 it
        // began with.
        Assert.Equal(90f, car.Yaw, 0.01f);
        Assert.Equal(10f, car.Position.Z, 0.01f);
        Assert.True(car.Position.X > 10f, "the car has driven on");

        play.Game.HoldKey(Key.D, 20);
        float turned = car.Yaw;
        Assert.True(turned > 92f, $"the car turned right to {turned:0.0}°");
        // W stays down throughout. The yaw is noted one frame after D is let go, and 60 frames
        // later it must be the same, so no steering may be left over.
        play.Game.Frames(1);
        float afterRelease = car.Yaw;
        play.Game.Frames(60);
        play.Game.KeyUp(Key.W);
        Assert.Equal(afterRelease, car.Yaw, 0.01f);
        Assert.True(MathF.Abs(afterRelease - turned) < 0.01f, "the wheel comes straight the frame the key is let go");
    }

    [Fact]
    public void The_chase_camera_keeps_close_behind_the_heading()
    {
        using var play = InTheCar(1);
        var car = play.Car!;
        var vehicle = car.GetComponent<VehicleController>()!;
        var camera = car.FindChild("CarCamera")!;
        vehicle.ResetTo(new Vector3(-30, 0, 10), 90);
        play.Game.Frames(1);
        // Size of the angle between the car's heading and the line from camera to car. The
        // difference is brought within 180° either way: headings 350 and 10 differ by 340, which
        // becomes -20 and then 20.
        float Lag()
        {
            var look = car.Position - camera.Position;
            float cameraHeading = MathF.Atan2(look.X, look.Z) * 180f / MathF.PI;
            float d = (car.Yaw - cameraHeading) % 360f;
            if (d > 180) d -= 360; else if (d < -180) d += 360;
            return MathF.Abs(d);
        }
        play.Game.HoldKey(Key.W, 90);
        play.Game.KeyDown(Key.D);
        float worst = 0;
        // The worst of the 60 frames is kept, since the lag could peak in mid-turn and shrink
        // before the end.
        for (int i = 0; i < 60; i++) { play.Game.Frames(1); worst = MathF.Max(worst, Lag()); }
        play.Game.KeyUp(Key.D);
        play.Game.HoldKey(Key.W, 20);
        output.WriteLine($"chase camera: {worst:0.0}° behind in a full-lock turn, {Lag():0.00}° a third of a second after");
        Assert.True(worst < 8f, $"in a full-lock turn the camera trails the heading by {worst:0.0}°");
        Assert.True(Lag() < 1.5f, $"a third of a second after the wheel comes straight the camera is {Lag():0.0}° off the heading");
    }

    [Fact]
    public void Reset_car_is_offered_within_two_seconds_of_pushing_against_a_fence()
    {
        using var play = InTheCar(1);
        var data = play.Data;
        var car = play.Car!;
        var vehicle = car.GetComponent<VehicleController>()!;
        // Set-up only: the car at the end of the street, a few metres short of the car park's front
        // fence beside the gap, nose towards it; still on the road, so only being stuck can bring the offer.
        vehicle.ResetTo(data.CarPark.ToWorld(-5.5f, -TownGeometry.LotHalfDepth - 6f), data.CarPark.Yaw);
        play.Game.Frames(1);
        play.Game.KeyDown(Key.W);
        // Kept to show that the car has moved over 1 m; otherwise its standing start, also slower
        // than 0.5, would count as stuck.
        var start = car.Position;
        // NaN stands for not yet happened. If the offer never comes, waited is NaN too, and
        // InRange fails on it.
        double stuckAt = double.NaN, offeredAt = double.NaN;
        for (int frame = 0; frame < 60 * 6 && double.IsNaN(offeredAt); frame++)
        {
            play.Game.Frames(1);
            double now = play.Game.App.Time.PreciseTime;
            // Stuck: it got going, and the fence has stopped it dead.
            if (double.IsNaN(stuckAt) && Vector3.Distance(start, car.Position) > 1f && MathF.Abs(vehicle.Speed) < 0.5f) stuckAt = now;
            if (play.Game.IsActive(ResetCar)) offeredAt = now;
        }
        play.Game.KeyUp(Key.W);
        Assert.False(double.IsNaN(stuckAt), "the fence stops the car");
        double waited = offeredAt - stuckAt;
        Assert.True(car.GetComponent<CarRecovery>()!.OnRoads(car.Position), "the car stands on the road");
        output.WriteLine($"stuck against the fence to Reset car: {waited:0.00} s");
        // An offer in under half a second fails too, so a brief touch of the fence must not bring
        // it up.
        Assert.InRange(waited, 0.5, 2.0);
        Assert.True(MathF.Abs(vehicle.Speed) < 0.5f, "still against the fence");
        play.Game.Tap(Key.R);
        Assert.Contains(data.Town.Roads, r => r.Area.Contains(car.Position));
    }

    [Fact]
    public void Reset_car_is_offered_within_two_seconds_of_leaving_the_roads_and_faces_the_way_to_the_car_park()
    {
        using var play = InTheCar(13);
        var data = play.Data;
        var car = play.Car!;
        var vehicle = car.GetComponent<VehicleController>()!;
        var recovery = car.GetComponent<CarRecovery>()!;
        // Set-up only: on the first road, turned straight off it into the open ground south of the street.
        vehicle.ResetTo(new Vector3(30, 0, 10), 180);
        play.Game.Frames(1);
        play.Game.KeyDown(Key.W);
        play.Game.Until(() => !recovery.OnRoads(car.Position), 4, "the car leaves the road");
        double offAt = play.Game.App.Time.PreciseTime;
        // This wait allows 2.5 s, more than the 2.0 s limit, so a slightly late offer reaches the
        // check below and fails with its measured time.
        play.Game.Until(() => play.Game.IsActive(ResetCar), 2.5, "Reset car is offered off the road");
        double waited = play.Game.App.Time.PreciseTime - offAt;
        play.Game.KeyUp(Key.W);
        output.WriteLine($"off the road to Reset car: {waited:0.00} s");
        Assert.True(waited <= 2.0, $"Reset car came {waited:0.00} s after leaving the road");
        play.Game.Tap(Key.R);
        Assert.Contains(data.Town.Roads, r => r.Area.Contains(car.Position));
        // From x = 30 on the first road the car park is nearer by the east side.
        float toPark = RoadRoutes.HeadingTowards(data.Town.Roads, car.Position, data.CarParkEntrance);
        Assert.Equal(toPark, car.Yaw, 0.5f);
        // The yaw is wrapped into 0 to 360 first, so -270 or 450 also counts as 90, which is east
        // along +X.
        Assert.Equal(90f, ((car.Yaw % 360) + 360) % 360, 0.5f);
    }

    [Fact]
    public void A_car_or_a_walker_outside_the_town_is_put_back_at_once()
    {
        using var play = InTheCar(2);
        var data = play.Data;
        var town = TownBuilder.PlayArea(data);
        var car = play.Car!;
        // Set-up only: the car is moved past the hedge, as a glitch might leave it.
        car.GetComponent<VehicleController>()!.ResetTo(new Vector3(town.MaxX + 20f, 0, town.Center.Z), 90);
        // One frame is all the game gets to bring the car back, both here and for the drop below
        // the ground.
        play.Game.Frames(1);
        Assert.True(town.Contains(car.Position), $"the car at {car.Position} is back inside");
        Assert.Contains(data.Town.Roads, r => r.Area.Contains(car.Position));
        // And R still works there.
        car.GetComponent<VehicleController>()!.ResetTo(car.Position with { Y = -5f }, 0);
        play.Game.Frames(1);
        Assert.True(car.Position.Y >= 0 && town.Contains(car.Position), "a car below the ground comes back up");

        using var walk = new LevelPlay(2);
        walk.WakeUp();
        walk.PlacePlayer(new Vector3(town.MinX - 15f, 0, town.Center.Z));
        Assert.True(town.Contains(walk.Player.Position), $"the walker at {walk.Player.Position} is back inside");
    }

    [Fact]
    public void A_walker_cannot_pass_the_hedge()
    {
        using var play = new LevelPlay(1);
        play.WakeUp();
        var town = TownBuilder.PlayArea(play.Data);
        // Set-up only: the player a few metres inside the hedge, facing it; the walk is real.
        var start = new Vector3(town.Center.X, 0, town.MinZ + 3f);
        // The second argument is the point to face, one metre towards -Z, where the hedge is.
        play.PlacePlayer(start, start - Vector3.UnitZ);
        // W walks along the camera's heading, so the camera is turned to match the player;
        // otherwise the walk could miss the hedge.
        play.Game.Find("Player/PlayerCamera").GetComponent<FollowCamera>()!.Yaw = play.Player.Yaw;
        play.Game.HoldKey(Key.W, 60 * 4);
        // Both bounds are needed: this one shows that the hedge held, the next that the walker
        // really came within 1.5 m of the edge.
        Assert.True(play.Player.Position.Z > town.MinZ, $"the walker at {play.Player.Position} is through the hedge");
        Assert.True(play.Player.Position.Z < town.MinZ + 1.5f, "the walker walked up to the hedge");
        // Rules out a walker who got through and was returned inside.
        Assert.DoesNotContain(play.Game.App.Log.Recent, l => l.Message.Contains("put back"));
    }
}
