using System.Numerics;
using Raylib_cs;
using Rendezvous.Platform;
using Camera = Rendezvous.Platform.Camera;
using PColor = Rendezvous.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Rendezvous.Desktop;

/// <summary>
/// The sky and what grounds the figures: a sky that darkens from the horizon up, with the sun
/// where the scene's sun shines from and in its colour; a horizon colour the fog fades into, so the
/// town ends softly instead of at a line; and a soft dark patch under each person and car.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    // rlgl's RL_TRIANGLES.
    private const int Triangles = 0x0004;
    // rlgl's RL_QUADS.
    private const int Quads = 0x0007;
    private SkyShader? _sky;
    private bool _skyTried;
    private const int ShadowSegments = 14;
    private const byte ShadowDarkness = 95;

    private readonly List<GroundShadow> _shadows = new();
    private static readonly (float Cos, float Sin)[] ShadowRim = BuildRim();

    private static (float, float)[] BuildRim()
    {
        var rim = new (float, float)[ShadowSegments + 1];
        for (int i = 0; i <= ShadowSegments; i++)
        {
            float a = i * MathF.Tau / ShadowSegments;
            rim[i] = (MathF.Cos(a), MathF.Sin(a));
        }
        return rim;
    }

    /// <summary>The sky's colours from the scene's: the background at the horizon, lit a little by the sun, deeper overhead.</summary>
    public static (PColor Horizon, PColor Zenith) SkyColors(PColor background, PColor sun, float sunIntensity)
    {
        float warmth = Math.Clamp(sunIntensity, 0f, 1.5f) * 0.22f;
        var horizon = PColor.Lerp(PColor.Lerp(background, PColor.White, 0.18f), sun, warmth);
        var zenith = new PColor(background.R * 0.62f, background.G * 0.72f, MathF.Min(background.B * 0.95f + 0.04f, 1f));
        return (horizon with { A = 1f }, zenith with { A = 1f });
    }

    // A scene with no sun (a menu's backdrop, a room) keeps its plain background.
    private (PColor Horizon, PColor Zenith) SkyOf(Camera camera) => _sun is { } sun
        ? SkyColors(camera.Background, sun.Color, sun.Intensity)
        : (camera.Background with { A = 1f }, camera.Background with { A = 1f });

    /// <summary>
    /// After the solid world: the sky fills only the pixels nothing was drawn on (it lies at the
    /// far end of the depth range), each from the direction it looks in, so the gradient holds at
    /// any tilt of the camera and the sun's disc hides behind what stands before it.
    /// </summary>
    private void DrawSky(Vector3 forward, Vector3 up, Vector3 right, float fovY, float aspect, PColor horizon, PColor zenith)
    {
        if (horizon == zenith && _sun is null) return;
        if (!_skyTried)
        {
            _skyTried = true;
            _sky = SkyShader.TryLoad();
            if (_sky is null) _log.Warning("the sky's shader did not compile; the sky is one colour");
        }
        if (_sky is not { } sky) return;
        float tanV = MathF.Tan(fovY * MathF.PI / 360f);
        Vector3 toSun = Vector3.UnitY, sunColor = Vector3.Zero;
        if (_sun is { } sun && sun.Intensity > 0.01f)
        {
            toSun = -Vector3.Normalize(sun.GameObject.Forward);
            sunColor = Colors.ToVector(sun.Color) * Math.Clamp(sun.Intensity, 0.2f, 1f);
        }
        sky.Set(forward, up * tanV, right * (tanV * aspect), Colors.ToVector(horizon), Colors.ToVector(zenith), toSun, sunColor);
        if (_recording)
        {
            _record!.Sky = new DrawnSky(forward, up * tanV, right * (tanV * aspect), Colors.ToVector(horizon), Colors.ToVector(zenith), toSun, sunColor);
            NoteStep(StepKind.Sky);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sky.Shader);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(-1, -1); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, -1); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.TexCoord2f(-1, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// After the solid world, before the see-through pieces: a soft disc under each person and car,
    /// all in one batch, blended over the ground without writing depth.
    /// </summary>
    private void DrawShadows(in ViewVolume view)
    {
        if (_shadows.Count == 0) return;
        if (_recording) NoteStep(StepKind.Shadows);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(Triangles);
        for (int i = 0; i < _shadows.Count; i++)
        {
            var shadow = _shadows[i];
            var go = shadow.GameObject;
            ref readonly var world = ref go.WorldMatrix;
            var centre = new Vector3(world.M41, world.M42, world.M43);
            float half = MathF.Max(shadow.Width, shadow.Length) * 0.5f;
            if (!view.Sees(centre, half)) continue;
            // Turned with the object about the upright only, so a leaning figure keeps its shadow flat.
            var along = new Vector3(world.M31, 0, world.M33);
            along = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : Vector3.UnitZ;
            var across = new Vector3(along.Z, 0, -along.X);
            float y = centre.Y + 0.035f;
            for (int s = 0; s < ShadowSegments; s++)
            {
                var (c0, s0) = ShadowRim[s];
                var (c1, s1) = ShadowRim[s + 1];
                var p0 = centre + across * (c0 * shadow.Width * 0.5f) + along * (s0 * shadow.Length * 0.5f);
                var p1 = centre + across * (c1 * shadow.Width * 0.5f) + along * (s1 * shadow.Length * 0.5f);
                Rlgl.Color4ub(0, 0, 0, ShadowDarkness);
                Rlgl.Vertex3f(centre.X, y, -centre.Z);
                Rlgl.Color4ub(0, 0, 0, 0);
                Rlgl.Vertex3f(p0.X, y, -p0.Z);
                Rlgl.Vertex3f(p1.X, y, -p1.Z);
                if (_recording) _record!.ShadowCorners.AddRange([(new(centre.X, y, -centre.Z), ShadowDarkness), (new(p0.X, y, -p0.Z), 0), (new(p1.X, y, -p1.Z), 0)]);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
