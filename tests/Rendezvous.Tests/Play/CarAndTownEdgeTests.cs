using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Scenes;

namespace Rendezvous.Tests.Play;

/// <summary>How the car drives and how the town keeps it: the hedge, the wheel, the chase camera, the reset offer and the car park's gap.</summary>
public sealed class CarAndTownEdgeTests
{
    private const string ResetCar = "Canvas/GamePlayPanel/PlayControls/CarControlPanel/ResetCarButton";

    public static TheoryData<int> CarLevels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelContent.LevelCount; n++)
            if (!PlayerCustomScript.KeepsWalkingAtCar(n)) data.Add(n);
        return data;
    }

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
            for (int frame = 0; frame < 60 * 30; frame++)
            {
                play.Game.Frames(1);
                var p = car.Position;
                Assert.True(town.Contains(p) && p.Y > -0.5f, $"heading {45 * h}°, {frame / 60f:0.0} s: the car at {p} is outside the town {town}");
            }
            play.Game.KeyUp(Key.W);
            Assert.Equal(putBacks, PutBacks(play));
        }
    }
}
