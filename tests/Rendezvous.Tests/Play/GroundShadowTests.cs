using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Play;

/// <summary>Every person and car in a town stands on a soft shadow of its own.</summary>
public sealed class GroundShadowTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(20)]
    public void The_player_the_partner_the_townsfolk_and_every_car_cast_one(int level)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: "GamePlay", seed: 1, beforeFirstScene: app => app.Store.SetInt("_Level", level));
        game.Frames(2);
        var shadows = game.Scene.FindObjectsOfType<GroundShadow>(includeInactive: true);
        var cars = game.Scene.FindObjectsOfType<VehicleController>(includeInactive: true);
        Assert.NotEmpty(cars);
        Assert.All(cars, car => Assert.Contains(shadows, s => s.GameObject == car.GameObject || IsBelow(car.GameObject, s.GameObject)));
        // Two people at least (the player and the partner) and every car, each with a patch its own size.
        Assert.True(shadows.Count >= 2 + cars.Count, $"{shadows.Count} shadows for {cars.Count} cars");
        Assert.All(shadows, s => Assert.InRange(s.Width * s.Length, 0.2f, 12f));
    }

    private static bool IsBelow(GameObject root, GameObject inside)
    {
        for (var g = inside; g is not null; g = g.Parent) if (g == root) return true;
        return false;
    }
}
