using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// Keeps a flat route arrow readable from a camera at its own height: after the arrow has turned to
/// its goal, it keeps that heading, lifts its tip a little and rolls about its length so its face,
/// not its edge, is towards the camera that draws the world.
/// </summary>
public sealed class ArrowFacesViewer : Component
{
    /// <summary>Degrees the tip rises above level, so an arrow pointing straight away still shows its face.</summary>
    public float Lift = 25f;

    protected override void LateUpdate()
    {
        var camera = App.Cameras.Current;
        if (camera is null) return;
        var f = GameObject.Forward with { Y = 0 };
        if (f.LengthSquared() < 1e-6f) return;
        f = Vector3.Normalize(f);
        float lift = Lift * MathF.PI / 180f;
        var forward = Vector3.Normalize(f * MathF.Cos(lift) + Vector3.UnitY * MathF.Sin(lift));
        var toViewer = camera.GameObject.Position - GameObject.Position;
        // The arrow's face is its local up: turn it as near the viewer as the heading allows.
        var up = toViewer - forward * Vector3.Dot(toViewer, forward);
        if (up.LengthSquared() < 1e-6f) up = Vector3.UnitY - forward * Vector3.Dot(Vector3.UnitY, forward);
        if (up.LengthSquared() < 1e-6f) return;
        GameObject.Rotation = GameObject.LookRotation(forward, Vector3.Normalize(up));
    }
}
