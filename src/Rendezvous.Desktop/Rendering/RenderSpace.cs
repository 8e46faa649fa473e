using System.Numerics;

namespace Rendezvous.Desktop;

/// <summary>
/// The game's world is left-handed (forward +Z, right +X, up +Y) and its matrices use row
/// vectors; raylib's is right-handed with column vectors. Mirroring Z turns one into the other,
/// and a transpose hands the matrix over in the order raylib reads it.
/// </summary>
public static class RenderSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);
    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>The model matrix for raylib of a mesh placed by <paramref name="part"/> inside an object at <paramref name="localToWorld"/>.</summary>
    public static Matrix4x4 Model(in Matrix4x4 part, in Matrix4x4 localToWorld) =>
        Matrix4x4.Transpose(part * localToWorld * Mirror);

    /// <summary>Applies a matrix the way raylib does, as columns times a column vector; tests use it to check the hand-over.</summary>
    public static Vector3 ApplyColumnMajor(in Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);
}
