/*
 * Checks the geometry that MeshShapeBuilder produces and how a built shape behaves in a scene.
 * Make builds one named solid round a fixed centre, and the theory walks its triangles to see that
 * they face away from that same centre, so the two must agree on the point. The other tests work
 * out counts and extents by hand for a small mixed shape, and run a headless game in which a wall
 * drawn as a shape has to fade.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

public sealed class MeshShapeTests
{
    /// <summary>
    /// These names are the keys of the switch in Make; a name without a case there falls to the
    /// default and is tested as a ball.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "turned box", "column", "cone", "ball" };

    private static MeshShape Make(string solid)
    {
        var b = new MeshShapeBuilder();
        var centre = new Vector3(1, 2, 3);
        switch (solid)
        {
            case "box": b.Box(centre, new Vector3(2, 1, 3)); break;
            case "turned box": b.Box(centre, new Vector3(2, 1, 3), yaw: 37); break;
            // A column is placed by its foot, so it starts one unit below the centre and, being
            // two high, has its middle there.
            case "column": b.Column(centre - new Vector3(0, 1, 0), 0.5f, 0.3f, 2, 7); break;
            case "cone": b.Column(centre - new Vector3(0, 1, 0), 0.5f, 0, 2, 6); break;
            default: b.Ball(centre, new Vector3(1, 0.7f, 1.2f), 5, 7); break;
        }
        return b.Build();
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_face_of_a_closed_solid_faces_out_as_the_primitives_do(string solid)
    {
        var shape = Make(solid);
        var centre = new Vector3(1, 2, 3);
        var p = shape.Positions;
        var n = shape.Normals;
        var idx = shape.Indices;
        // Keeps an empty or nearly empty shape from passing just because the loop has nothing to
        // check.
        Assert.True(shape.TriangleCount >= 8);
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            // The cross product follows the order of the corners, so swapping two of them turns it
            // round. A triangle without area gives NaN, which fails both comparisons below.
            var wound = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var middle = (a + b + c) / 3;
            // The renderer culls by winding, the light goes by the normal: both must point away from the middle.
            Assert.True(Vector3.Dot(wound, middle - centre) > 0, $"{solid}: triangle {t / 3} is wound inwards");
            // Allows about 8 degrees between the two, so even the ball must carry flat face
            // normals and not smoothed ones.
            Assert.True(Vector3.Dot(wound, n[idx[t]]) > 0.99f, $"{solid}: triangle {t / 3}'s normal is not its face's");
        }
    }

    [Fact]
    public void A_quad_shares_its_corners_and_a_shape_knows_how_far_it_reaches()
    {
        var b = new MeshShapeBuilder();
        b.Quad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0));
        b.Box(new Vector3(0, 5, 0), Vector3.One, yaw: 0);
        var shape = b.Build();
        // The quad has 4 corners and 6 indices. The box has 6 faces with 4 corners and 6 indices
        // each, since faces that meet at an edge need different normals and cannot share corners.
        Assert.Equal(4 + 24, shape.Positions.Length);
        Assert.Equal(6 + 36, shape.Indices.Length);
        // Measured from the object's origin, not from the shape's middle: the box's top is at 5.5
        // and the quad goes out to 1 on x and z.
        Assert.Equal(new Vector3(1, 5.5f, 1), shape.HalfExtent);
        // Distance to the farthest real corner, about 5.545; the corner of the half extent, at
        // about 5.679, belongs to no vertex.
        Assert.Equal(new Vector3(0.5f, 5.5f, 0.5f).Length(), shape.Reach, 4);
    }

    [Fact]
    public void A_house_drawn_as_one_shape_fades_out_of_the_camera_s_way_over_its_whole_height()
    {
        // The house's object stands on the ground and its walls rise 3 m from there: the fading
        // piece must take the shape's own size, not a unit box round the object.
        using var game = HeadlessGame.Start(new GameDefinition
        {
            Title = "Shape fade test",
            FirstScene = "Test",
            RegisterScenes = scenes => scenes.Register("Test", s =>
            {
                var player = s.Create("Player");
                s.Create("Body", player, new Vector3(0, 0.9f, 0));
                player.AddComponent(new CharacterMover());
                var walls = new MeshShapeBuilder();
                walls.Box(new Vector3(0, 1.5f, 0), new Vector3(6, 3, 0.2f));
                var house = s.Create("House", null, new Vector3(0, 0, -3));
                house.AddComponent(new MeshRenderer { Shape = walls.Build() });
                // The unit collider is scaled to 6 by 3 by 0.2 and raised 1.5, so it fills the
                // same space as the drawn walls, while the renderer stays on the unscaled house.
                var body = s.Create("Body", house, new Vector3(0, 1.5f, 0));
                body.LocalScale = new Vector3(6, 3, 0.2f);
                body.AddComponent(new BoxCollider { Size = Vector3.One });
                house.AddComponent(new FadingOccluder());
                var eye = s.Create("Eye");
                eye.AddComponent<Camera>();
                eye.AddComponent(new FollowCamera { Target = player, StartBehindTarget = false, Yaw = 0 });
                eye.AddComponent(new OccluderFader { Target = player });
            }),
        });
        game.Frames();
        Assert.InRange(game.Find("House").GetComponent<MeshRenderer>()!.Fade, 0.01f, 0.5f);
    }
}
