using System.Numerics;

namespace Rendezvous.Desktop;

/// <summary>
/// What the camera can see: the view's pyramid from the near plane to the draw distance, in the
/// game's own space. A mesh whose bounding sphere lies wholly outside is not sent to the GPU.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _up, _right;
    private readonly float _near, _far;
    // Sine and cosine of the half angles, up-down and left-right.
    private readonly float _sinV, _cosV, _sinH, _cosH;

    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float fovYDegrees, float aspect, float near, float far)
    {
        _eye = eye;
        _forward = forward;
        _up = up;
        _right = right;
        _near = near;
        _far = far;
        float halfV = fovYDegrees * MathF.PI / 360f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * MathF.Max(aspect, 1e-3f));
        _sinV = MathF.Sin(halfV);
        _cosV = MathF.Cos(halfV);
        _sinH = MathF.Sin(halfH);
        _cosH = MathF.Cos(halfH);
    }

    /// <summary>Whether a sphere round a placed mesh's origin (its radius at unit scale) may show.</summary>
    public bool Sees(in Matrix4x4 localToWorld, float reachAtUnitScale)
    {
        var centre = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
        return Sees(centre, reachAtUnitScale * ScaleOf(in localToWorld));
    }

    /// <summary>The longest axis of a placement: a sphere scaled by it holds the mesh however it is squashed.</summary>
    public static float ScaleOf(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(
        new Vector3(m.M21, m.M22, m.M23).LengthSquared(),
        new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z + radius < _near || z - radius > _far) return false;
        float y = Vector3.Dot(d, _up);
        if (y * _cosV - z * _sinV > radius || -y * _cosV - z * _sinV > radius) return false;
        float x = Vector3.Dot(d, _right);
        if (x * _cosH - z * _sinH > radius || -x * _cosH - z * _sinH > radius) return false;
        return true;
    }
}
