using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Scenes;
using Xunit.Abstractions;

namespace Rendezvous.Tests.Play;

/// <summary>"Reset car" comes up for a car pushed into a street lamp or a house corner, however it creeps or jitters there.</summary>
public sealed class CarStuckTests(ITestOutputHelper output)
{
    private const string ResetCar = "Canvas/GamePlayPanel/PlayControls/CarControlPanel/ResetCarButton";

    public static TheoryData<string, int, float> Obstacles()
    {
        var data = new TheoryData<string, int, float>();
        foreach (var (what, level) in new[] { ("lamp", 1), ("lamp", 5), ("house", 1), ("house", 13) })
            foreach (float offset in new[] { 0.3f, 0.7f })
                data.Add(what, level, offset);
        return data;
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Reset_car_comes_up_within_two_seconds_of_pressing_into_an_obstacle(string what, int level, float offset)
    {
        using var play = new LevelPlay(level);
        play.WakeUp();
        play.ChangeClothes();
        play.GetIntoCar();
        var data = play.Data;
        var car = play.Car!;
        var vehicle = car.GetComponent<VehicleController>()!;
        var town = TownBuilder.Plan(data);
        var from = data.Car.Position with { Y = 0 };
        // The obstacle: the lamp nearest the parked car, or the corner of the house nearest it.
        Vector3 aim;
        if (what == "lamp") aim = town.Lamps.OrderBy(l => Vector3.Distance(l with { Y = 0 }, from)).First() with { Y = 0 };
        else
        {
            var corners = town.Houses.SelectMany(h => new[]
            {
                new Vector3(h.Footprint.MinX, 0, h.Footprint.MinZ), new Vector3(h.Footprint.MaxX, 0, h.Footprint.MinZ),
                new Vector3(h.Footprint.MinX, 0, h.Footprint.MaxZ), new Vector3(h.Footprint.MaxX, 0, h.Footprint.MaxZ),
            });
            aim = corners.OrderBy(c => Vector3.Distance(c, from)).First();
        }
        // Set-up only: the car 7 m short of it, nose on, a little to one side so it glances and slides along.
        var d = Vector3.Normalize(aim - from);
        var side = new Vector3(d.Z, 0, -d.X);
        var start = aim - d * 7f + side * offset;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        vehicle.ResetTo(start, yaw);
        play.Game.Frames(1);
        // Held W, then S, then W again, as a driver does who has hit something.
        double pressedAt = play.Game.App.Time.PreciseTime;
        double hitAt = double.NaN, offeredAt = double.NaN;
        void Hold(Key key, int frames)
        {
            play.Game.KeyDown(key);
            for (int i = 0; i < frames && double.IsNaN(offeredAt); i++)
            {
                play.Game.Frames(1);
                double now = play.Game.App.Time.PreciseTime;
                if (double.IsNaN(hitAt) && Vector3.Distance(car.Position with { Y = 0 }, aim) < 4f && MathF.Abs(vehicle.Speed) < 3f) hitAt = now;
                if (play.Game.IsActive(ResetCar)) offeredAt = now;
            }
            play.Game.KeyUp(key);
        }
        Hold(Key.W, 60 * 4);
        Hold(Key.S, 20);
        Hold(Key.W, 60 * 3);
        output.WriteLine($"level {level}, {what} {offset} off at {aim}: hit at {hitAt - pressedAt:0.00} s, Reset car at {offeredAt - pressedAt:0.00} s; the car at {car.Position}, {vehicle.Speed:0.00} m/s");
        Assert.False(double.IsNaN(hitAt), $"the car never came up against the {what}");
        Assert.False(double.IsNaN(offeredAt), $"no Reset car against the {what}");
        Assert.True(offeredAt - hitAt <= 2.0, $"Reset car {offeredAt - hitAt:0.00} s after the car met the {what}");
    }
}

/// <summary>The wheel at speed: a tap at town speed moves the car over a lane, full lock at a crawl still turns a corner.</summary>
public sealed class SpeedSensitiveSteeringTests(ITestOutputHelper output)
{
    private static float Wrap(float d)
    {
        d %= 360f;
        if (d > 180) d -= 360; else if (d < -180) d += 360;
        return d;
    }

    [Theory]
    [InlineData(30f, 0, 15f)]
    [InlineData(45f, 0, 12f)]
    [InlineData(10f, 16f, 25f)]
    public void A_tap_of_the_wheel_turns_less_the_faster_the_car_goes(float kmh, float atLeast, float atMost)
    {
        using var play = new LevelPlay(1);
        play.WakeUp();
        play.ChangeClothes();
        play.GetIntoCar();
        var car = play.Car!;
        var vehicle = car.GetComponent<VehicleController>()!;
        // Set-up only: the car on the middle of the long first road, pointing along it.
        vehicle.ResetTo(new Vector3(-40, 0, 10), 90);
        play.Game.Frames(1);
        play.Game.KeyDown(Key.W);
        play.Game.Until(() => vehicle.Speed * 3.6f >= kmh, 6, $"the car reaches {kmh} km/h");
        play.Game.KeyUp(Key.W);
        float before = car.Yaw;
        // 0.4 s of A, holding the speed as a driver does (a touch of gas while it falls away).
        for (int i = 0; i < 24; i++)
        {
            if (vehicle.Speed * 3.6f < kmh) play.Game.KeyDown(Key.W); else play.Game.KeyUp(Key.W);
            play.Game.KeyDown(Key.A);
            play.Game.Frames(1);
        }
        play.Game.KeyUp(Key.A);
        play.Game.KeyUp(Key.W);
        float turned = MathF.Abs(Wrap(car.Yaw - before));
        output.WriteLine($"{kmh} km/h: 0.4 s of A turns the car {turned:0.0}°");
        Assert.InRange(turned, atLeast, atMost);
    }
}
