/*
 * Checks the conversion from the game's space, with +X right, +Y up and +Z forward, into the
 * mirrored space raylib draws in. The cases compare RenderSpace's matrix, point and direction
 * conversions with the same result worked out through System.Numerics, within the small tolerance
 * of Near. Together they tie down placement, handedness and the direction of LookAt.
 */
using System.Numerics;
using Rendezvous.Desktop;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Desktop;

public class RenderSpaceTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheModelMatrixPlacesPointsWhereTheSceneSaysMirroredIntoRaylibSpace()
    {
        // System.Numerics multiplies row vectors, so this product scales first, then rotates, then
        // moves. Uneven scales and three different angles make a swapped order or a lost axis show
        // up.
        var placement = Matrix4x4.CreateScale(2, 3, 0.5f)
            * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f)
            * Matrix4x4.CreateTranslation(4, -1, 9);
        var part = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        var model = RenderSpace.Model(part, placement);

        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, 0.5f, -0.5f), new Vector3(-3, 2, 1) })
        {
            // The part's own offset comes before the placement, and mirroring comes last; the
            // single matrix from Model must give the same point.
            var world = Vector3.Transform(Vector3.Transform(p, part), placement);
            Near(RenderSpace.Point(world), RenderSpace.ApplyColumnMajor(model, p));
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(-135f, 0.4f)]
    public void TheGamesRightStaysOnTheRightOfTheScreen(float yawDegrees, float pitch)
    {
        // raylib's camera puts forward x up on the right; the game's right must land there.
        var rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitch, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        // Forward cross up gives right only in a right-handed space. At yaw 0 the unmirrored
        // vectors give Z x Y = -X, the game's left, so this holds only if Direction flips the
        // handedness.
        Near(RenderSpace.Direction(right), Vector3.Cross(RenderSpace.Direction(forward), RenderSpace.Direction(up)));
    }

    [Fact]
    public void ALookedAtPointIsStraightAhead()
    {
        // The scene registers nothing; it is there only because an object with LookAt has to be
        // created in a running game.
        var empty = new GameDefinition { Title = "Empty", FirstScene = "Empty", RegisterScenes = scenes => scenes.Register("Empty", _ => { }) };
        using var game = Rendezvous.Platform.Headless.HeadlessGame.Start(empty);
        var eye = game.Scene.Create("Eye", null, new Vector3(1, 5, -8));
        eye.LookAt(new Vector3(-2, 0, 3));
        var ahead = RenderSpace.Point(eye.Position + eye.Forward);
        var target = RenderSpace.Point(new Vector3(-2, 0, 3));
        var fromEye = RenderSpace.Point(eye.Position);
        // One point is a single unit ahead and the other is the distant target, so both offsets
        // are normalized to compare direction alone.
        Near(Vector3.Normalize(target - fromEye), Vector3.Normalize(ahead - fromEye));
    }
}
