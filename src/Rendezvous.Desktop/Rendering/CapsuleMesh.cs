using System.Numerics;
using Raylib_cs;

namespace Rendezvous.Desktop;

/// <summary>
/// A capsule as one closed mesh: a tube of radius a half and height one, centred on the origin,
/// with a half ball on each end. Drawn as a tube and two whole balls, the inner halves of the balls
/// and the tube's caps are never seen yet cost their corners; here the ends share the tube's rims,
/// so there is no seam for a hairline crack to open along.
/// </summary>
public static class CapsuleMesh
{
    /// <summary>
    /// The corners and triangles, wound as raylib winds its own meshes. <paramref name="rings"/> is
    /// the whole ball's rings, as a sphere of that detail has them: each end takes half, so its bands
    /// lie where the ball's did.
    /// </summary>
    public static (Vector3[] Positions, Vector3[] Normals, ushort[] Indices) Build(int rings, int slices)
    {
        int bands = Math.Max(1, rings / 2);
        slices = Math.Max(3, slices);
        // From the top pole down: a ring per band on the top end (its last the top rim), the same
        // mirrored on the bottom end (its first the bottom rim), then the bottom pole.
        int ringCount = 2 * bands;
        var positions = new Vector3[2 + ringCount * slices];
        var normals = new Vector3[positions.Length];
        positions[0] = new Vector3(0, 1, 0);
        normals[0] = Vector3.UnitY;
        int last = positions.Length - 1;
        positions[last] = new Vector3(0, -1, 0);
        normals[last] = -Vector3.UnitY;
        for (int r = 0; r < ringCount; r++)
        {
            bool top = r < bands;
            // The angle from the end's own pole; the rims stand at a right angle to it.
            float fromPole = (top ? r + 1 : ringCount - r) * MathF.PI / 2 / bands;
            float y = top ? MathF.Cos(fromPole) : -MathF.Cos(fromPole);
            float across = MathF.Sin(fromPole);
            float centre = top ? 0.5f : -0.5f;
            for (int s = 0; s < slices; s++)
            {
                float round = s * MathF.Tau / slices;
                var normal = new Vector3(MathF.Cos(round) * across, y, -MathF.Sin(round) * across);
                positions[1 + r * slices + s] = new Vector3(0, centre, 0) + normal * 0.5f;
                normals[1 + r * slices + s] = normal;
            }
        }

        var indices = new List<ushort>(4 * bands * slices * 3);
        void Triangle(int a, int b, int c)
        {
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }
        int Corner(int ring, int slice) => 1 + ring * slices + slice % slices;
        for (int s = 0; s < slices; s++)
        {
            Triangle(0, Corner(0, s), Corner(0, s + 1));
            for (int r = 0; r + 1 < ringCount; r++)
            {
                Triangle(Corner(r, s), Corner(r + 1, s), Corner(r + 1, s + 1));
                Triangle(Corner(r, s), Corner(r + 1, s + 1), Corner(r, s + 1));
            }
            Triangle(last, Corner(ringCount - 1, s + 1), Corner(ringCount - 1, s));
        }
        return (positions, normals, indices.ToArray());
    }

    /// <summary>The capsule sent up to the graphics card.</summary>
    public static Mesh Make(int rings, int slices)
    {
        var (positions, normals, indices) = Build(rings, slices);
        return WeldedMesh.Upload(positions, normals, indices);
    }
}
