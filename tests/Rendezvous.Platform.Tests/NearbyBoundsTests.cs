/*
 * Compares a cheap nearness query with real ray casts in a scene of randomly placed colliders.
 * Whenever AnyNear reports nothing within a distance, rays of that length in six directions must
 * miss too. Only that direction is tested: a "near" answer may be followed by rays that all miss.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

/// <summary>The cameras skip their short wall rays when nothing is near; "nothing near" must never hide a hit.</summary>
public sealed class NearbyBoundsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Nothing_near_means_every_short_ray_misses(int seed)
    {
        // One generator places the objects and then picks the probe points, so a seed repeats the
        // whole run, and an extra draw anywhere changes everything after it.
        var random = new Random(seed);
        using var game = HeadlessGame.Start(new GameDefinition
        {
            Title = "Nearby bounds test",
            FirstScene = "Test",
            RegisterScenes = scenes => scenes.Register("Test", s =>
            {
                var player = s.Create("Player", null, new Vector3(0, 0, 0));
                player.AddComponent(new SphereCollider { Radius = 0.4f });
                for (int i = 0; i < 40; i++)
                {
                    var at = new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 3, random.NextSingle() * 20 - 10);
                    var go = s.Create("Thing" + i, null, at);
                    go.Rotation = GameObject.YawRotation(random.NextSingle() * 360f);
                    // Gives 14 spheres, 7 of them triggers, and 26 solid boxes, so both settings
                    // of the triggers flag have something to find.
                    if (i % 3 == 0) go.AddComponent(new SphereCollider { Radius = 0.2f + random.NextSingle(), IsTrigger = i % 6 == 0 });
                    else go.AddComponent(new BoxCollider { Size = new Vector3(0.2f + random.NextSingle() * 2, 0.2f + random.NextSingle() * 2, 0.2f + random.NextSingle() * 2) });
                }
            }),
        });
        game.Frames(40);
        var physics = game.App.Physics;
        var player = game.Find("Player");
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, Vector3.Normalize(new Vector3(1, 1, 1))];
        int clear = 0, near = 0;
        for (int n = 0; n < 3000; n++)
        {
            var p = new Vector3(random.NextSingle() * 24 - 12, random.NextSingle() * 4 - 0.5f, random.NextSingle() * 24 - 12);
            float reach = 0.05f + random.NextSingle() * 0.6f;
            foreach (bool triggers in new[] { false, true })
            {
                // The same trigger flag and ignored player go to both queries; otherwise they
                // would be answering about different sets of colliders.
                if (physics.AnyNear(p, reach, triggers, player)) { near++; continue; }
                clear++;
                foreach (var dir in axes)
                    Assert.False(physics.Raycast(p, dir, reach, out _, triggers, player), $"a ray from {p} along {dir} for {reach} hits");
            }
        }
        // Of 6000 queries both answers must be common; an AnyNear that always said yes would
        // otherwise pass without casting a ray.
        Assert.True(clear > 100 && near > 100, $"clear {clear}, near {near}");
    }
}
