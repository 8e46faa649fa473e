using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>
/// One day's closing stage on its own, under the day's own sun: what a replay plays on, and what
/// the gallery's pictures are taken of. The director's play panel, player and cover are given by
/// the caller, since neither use has a level around them.
/// </summary>
public static class MemoryStage
{
    private static readonly Vector3 StageAt = new(0, 0, -1500);

    public static FadePanelScript Build(Scene scene, int day, IReadOnlyList<LevelData> levels, GameObject cover, Image fade,
        GameObject playPanel, GameObject player, IReadOnlyDictionary<string, StageShot>? shots = null)
    {
        var level = levels.FirstOrDefault(l => l.Number == day);
        var sun = scene.Create("Sun");
        var light = level?.Town.Sun ?? new SunLight(40, 55, Color.FromHex("fff3e0"), 1.05f);
        sun.LocalRotation = Quaternion.CreateFromYawPitchRoll(light.Yaw * MathF.PI / 180f, light.Pitch * MathF.PI / 180f, 0);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = light.Color, Intensity = light.Intensity });

        var world = scene.Create("World");
        return EndingStageBuilder.Build(scene, world, _ => StageAt,
            d => levels.FirstOrDefault(l => l.Number == d)?.MeetPoints.Count ?? 1,
            cover, fade, playPanel, player, playerCustomScript: null, dressedLevel: day, shots: shots);
    }

    /// <summary>
    /// The stage as it stands when the ending finishes: every step of its opening and cuts taken at
    /// once, with no waits, for a picture of its last shot.
    /// </summary>
    public static void ShowLastShot(FadePanelScript director, int day, int ending)
    {
        if (LevelEndings.For(day, ending) is not { } steps) return;
        steps.Opening.Run(director);
        foreach (var cut in steps.Cuts) cut.Run(director);
    }

    /// <summary>The camera of the named shot among the cameras that are on; the one with the highest priority otherwise.</summary>
    public static Camera? CameraOf(Scene scene, string shot)
    {
        Camera? best = null;
        foreach (var camera in scene.FindObjectsOfType<Camera>())
        {
            if (!camera.IsActiveAndEnabled) continue;
            for (var at = camera.GameObject.Parent; at is not null; at = at.Parent)
                if (at.Name == shot || at.Name == shot + "0") return camera;
            if (best is null || camera.Priority > best.Priority) best = camera;
        }
        return best;
    }
}
