using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>Headings in degrees about the vertical axis, and frame-rate independent easing, for the controllers.</summary>
internal static class Angles
{
    public const float ToRadians = MathF.PI / 180f;
    public const float ToDegrees = 180f / MathF.PI;

    /// <summary>
    /// Which way a right turn moves a heading. The world is drawn with +X on the right of a
    /// viewer looking along +Z, so turning right raises the heading. Every controller asks here,
    /// so the walk, the camera and the steering wheel always agree.
    /// </summary>
    public const float RightTurn = 1f;

    /// <summary>The angle brought into -180 up to 180.</summary>
    public static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees >= 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>Turns from one heading towards another by at most the step, the short way round.</summary>
    public static float MoveTowards(float from, float to, float maxStep)
    {
        float delta = Wrap(to - from);
        if (MathF.Abs(delta) <= maxStep) return Wrap(to);
        return Wrap(from + MathF.Sign(delta) * maxStep);
    }

    /// <summary>How far to ease towards a goal this frame for a given sharpness: the same feel at any frame rate.</summary>
    public static float Ease(float sharpness, float deltaTime) =>
        sharpness <= 0 ? 1f : 1f - MathF.Exp(-sharpness * deltaTime);

    public static float LerpAngle(float from, float to, float t) => Wrap(from + Wrap(to - from) * t);

    /// <summary>The heading (0 along +Z, 90 along +X) of a direction on the ground plane.</summary>
    public static float Heading(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * ToDegrees;

    /// <summary>The ground-plane unit direction of a heading.</summary>
    public static Vector3 Direction(float headingDegrees)
    {
        float r = headingDegrees * ToRadians;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    /// <summary>The ground-plane unit direction to the right of a heading.</summary>
    public static Vector3 RightOf(float headingDegrees) => Direction(headingDegrees + 90f * RightTurn);

    public static bool Held(Button? button) => button is not null && button.IsHeld && button.IsActiveAndEnabled;
}
