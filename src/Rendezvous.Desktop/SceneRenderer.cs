/*
 * Draws one frame of the 3D world and its floating labels from the loaded scenes. Draw refills the
 * lists of renderers, labels and lights by walking the scene trees, then sets up the camera, sends
 * the lighting to the shader, draws solid and see-through meshes in two passes, and ends with the
 * labels in screen space. The constructor makes the primitive meshes and one material that the
 * whole scene shares, so each object changes only the colour, glow and placement before its draw
 * call. Positions and directions stay in the game's space until RenderSpace converts them for
 * raylib.
 */
using System.Numerics;
using Raylib_cs;
using Rendezvous.Platform;
using Camera = Rendezvous.Platform.Camera;
using Material = Rendezvous.Platform.Material;
using PColor = Rendezvous.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Rendezvous.Desktop;

/// <summary>
/// Draws what the loaded scenes hold: every active mesh renderer through our lighting, seen from
/// the current camera, then the world labels on top. The meshes are made once and only placed
/// per object.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// The offset places the mesh within its primitive; RenderSpace.Model combines it with the
    /// object's own placement at draw time.
    /// </summary>
    private readonly record struct Part(Mesh Mesh, Matrix4x4 Offset);

    // rlgl's RL_CULL_FACE_FRONT and RL_CULL_FACE_BACK.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly PColor NoCameraBackground = new(0.08f, 0.09f, 0.11f);
    private static readonly PColor GroundAmbient = new(0.26f, 0.24f, 0.22f);
    private static readonly RColor LabelRim = new(0, 0, 0, 200);

    /// <summary>
    /// Indexed by the number of the PrimitiveMesh value. One mesh may stand in several entries, as
    /// the cylinder does in Cylinder and Capsule, so freeing goes through _meshes, which holds each
    /// once.
    /// </summary>
    private readonly Part[][] _parts;
    private readonly List<Mesh> _meshes = new();
    private readonly LitShader? _lit;
    private Raylib_cs.Material _material;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<WorldLabel> _labels = new();
    private readonly List<Light> _lamps = new();
    private readonly List<(int Start, int Length)> _lines = new();
    /// <summary>
    /// The first enabled directional light met in the walk, or null when there is none.
    /// </summary>
    private Light? _sun;
    /// <summary>
    /// Read by _byDistance, so it must hold this frame's eye before the lamps are sorted.
    /// </summary>
    private Vector3 _sortEye;
    // Made once: a lambda over the eye would allocate its closure on every frame, sorted or not.
    private readonly Comparison<Light> _byDistance;

    /// <summary>
    /// Needs an open window: raylib sends the generated meshes to the graphics card as it makes
    /// them.
    /// </summary>
    public SceneRenderer(Log log)
    {
        var cube = Keep(Raylib.GenMeshCube(1, 1, 1));
        var sphere = Keep(Raylib.GenMeshSphere(0.5f, 16, 24));
        var cylinder = Keep(Raylib.GenMeshCylinder(0.5f, 1, 24));
        var cone = Keep(Raylib.GenMeshCone(0.5f, 1, 24));
        var plane = Keep(Raylib.GenMeshPlane(1, 1, 1, 1));
        // raylib grows cylinders and cones up from their base; ours stand centred on the origin.
        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);

        // Sized by the count of values and indexed by their numbers, so each PrimitiveMesh value
        // needs an entry below; one left null would throw when a renderer using it is drawn.
        _parts = new Part[Enum.GetValues<PrimitiveMesh>().Length][];
        _parts[(int)PrimitiveMesh.Box] = [new(cube, Matrix4x4.Identity)];
        _parts[(int)PrimitiveMesh.Sphere] = [new(sphere, Matrix4x4.Identity)];
        _parts[(int)PrimitiveMesh.Cylinder] = [new(cylinder, down)];
        // The tube runs from -0.5 to 0.5 and a ball of radius 0.5 sits on each end, so the capsule
        // is 2 high and 1 wide at unit scale.
        _parts[(int)PrimitiveMesh.Capsule] =
        [
            new(cylinder, down),
            new(sphere, Matrix4x4.CreateTranslation(0, 0.5f, 0)),
            new(sphere, Matrix4x4.CreateTranslation(0, -0.5f, 0)),
        ];
        _parts[(int)PrimitiveMesh.Plane] = [new(plane, Matrix4x4.Identity)];
        _parts[(int)PrimitiveMesh.Cone] = [new(cone, down)];

        _byDistance = (a, b) => Vector3.DistanceSquared(a.GameObject.Position, _sortEye)
            .CompareTo(Vector3.DistanceSquared(b.GameObject.Position, _sortEye));

        _material = Raylib.LoadMaterialDefault();
        _lit = LitShader.TryLoad();
        if (_lit is null) log.Warning("the lighting shader did not compile; drawing flat colours");
        else _material.Shader = _lit.Shader;
    }

    private Mesh Keep(Mesh mesh)
    {
        _meshes.Add(mesh);
        return mesh;
    }

    public void Draw(App app, FontAtlas font)
    {
        Collect(app);
        var camera = app.Cameras.Current;
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            Raylib.ClearBackground(Colors.ToRaylib(NoCameraBackground));
            return;
        }

        var view = camera.GameObject;
        Vector3 eye = view.Position;
        Vector3 forward = view.Forward;
        var camera3D = new Camera3D
        {
            Position = RenderSpace.Point(eye),
            Target = RenderSpace.Point(eye + forward),
            Up = RenderSpace.Direction(view.Up),
            FovY = Math.Clamp(camera.FieldOfView, 1f, 170f),
            Projection = CameraProjection.Perspective,
        };

        Raylib.ClearBackground(Colors.ToRaylib(camera.Background));
        // The near plane must be above zero for a perspective view, and the far one beyond it:
        // near and far both 0 become 0.001 and 0.002. BeginMode3D builds its projection from these
        // planes, so they are set before it.
        float near = MathF.Max(camera.Near, 0.001f);
        Rlgl.SetClipPlanes(near, MathF.Max(camera.Far, near * 2));
        Raylib.BeginMode3D(camera3D);
        // Mirroring into raylib's right-handed space turns every triangle over, so the faces to hide are the front ones.
        Rlgl.SetCullFace(CullFront);
        SetLighting(app, camera, eye);
        // Solid meshes go first, so that see-through ones blend over them and are hidden where
        // they lie behind.
        DrawRenderers(opaque: true);
        DrawRenderers(opaque: false);
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);

        DrawLabels(app, font, camera, eye, forward, camera3D);
    }

    private void Collect(App app)
    {
        _renderers.Clear();
        _labels.Clear();
        _lamps.Clear();
        _sun = null;
        // The current scene is walked before the survivors, so its directional light wins when
        // both have one.
        if (app.Scenes.Current is { } current) CollectScene(current);
        CollectScene(app.Scenes.Survivors);
    }

    private void CollectScene(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(GameObject go)
    {
        // Returning here leaves out the children too, so an inactive parent hides its whole
        // branch.
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer r: _renderers.Add(r); break;
                case WorldLabel l: _labels.Add(l); break;
                // This case must stand before the general Light one. A second directional light
                // still matches here and is dropped, rather than being taken for a lamp.
                case Light { Kind: LightKind.Directional } sun: _sun ??= sun; break;
                case Light lamp: _lamps.Add(lamp); break;
            }
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }

    private void SetLighting(App app, Camera camera, Vector3 eye)
    {
        if (_lit is null) return;
        int quality = app.Services.QualityLevel;
        var background = camera.Background;
        // Past the far plane everything is fog, so the far clip never shows as a hard edge.
        float fogDensity = quality == 0 ? 0f : MathF.Max(2.2f / MathF.Max(camera.Far, 1f), 1f / 150f);
        // A far plane of 100 gives a density of 0.022; from 330 on, the floor of 1/150 takes over.
        // Quality 0 has no fog.
        _lit.SetView(RenderSpace.Point(eye), Colors.ToVector(background), fogDensity, quality == 0 ? 0f : 0.3f);

        var sky = Colors.ToVector(PColor.Lerp(background, PColor.White, 0.35f)) * 0.5f;
        var ground = Colors.ToVector(GroundAmbient);
        if (_sun is { } sun)
            _lit.SetSun(RenderSpace.Direction(sun.GameObject.Forward), Colors.ToVector(sun.Color) * sun.Intensity, sky, ground);
        else
            _lit.SetSun(new Vector3(0, -1, 0), Vector3.Zero, sky * 1.6f, ground * 1.6f);

        int count = 0;
        if (quality > 0)
        {
            // The lamps nearest the eye matter most when there are more than the shader takes.
            if (_lamps.Count > LitShader.MaxPointLights)
            {
                _sortEye = eye;
                _lamps.Sort(_byDistance);
            }
            for (int i = 0; i < _lamps.Count && count < LitShader.MaxPointLights; i++)
            {
                var lamp = _lamps[i];
                _lit.SetPointLight(count++, RenderSpace.Point(lamp.GameObject.Position), Colors.ToVector(lamp.Color) * lamp.Intensity, lamp.Range);
            }
        }
        // Sent at quality 0 as well, where it is zero, because a shader keeps its last value
        // between frames.
        _lit.SetPointLightCount(count);
    }

    private void DrawRenderers(bool opaque)
    {
        float seconds = (float)Raylib.GetTime();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            Material material = renderer.SharedMaterial;
            // Each renderer passes this test in just one of the two passes: alpha 1 in the solid
            // one, 0.5 in the other. Alpha of 0.001 or less is then skipped altogether.
            if ((material.Color.A >= 0.999f) != opaque) continue;
            if (material.Color.A <= 0.001f) continue;

            float glow = material.Glow;
            if (material.Pulse)
            {
                // A pulsing marker must be seen to pulse even when its maker left the glow at zero.
                float amplitude = glow > 0 ? glow : 0.8f;
                // The factor swings between 0.1 and 1 at 1.2 beats a second, so a glow left at
                // zero pulses from 0.08 to 0.8.
                glow = amplitude * (0.55f + 0.45f * MathF.Sin(seconds * MathF.Tau * 1.2f));
            }
            // Set for every renderer, even at zero, or the glow of the one before would carry
            // over.
            _lit?.SetGlow(glow);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(material.Color);

            var localToWorld = renderer.GameObject.LocalToWorld;
            var parts = _parts[(int)renderer.Mesh];
            for (int p = 0; p < parts.Length; p++)
                Raylib.DrawMesh(parts[p].Mesh, _material, RenderSpace.Model(parts[p].Offset, localToWorld));
        }
    }

    /// <summary>
    /// In pixels at interface scale 1; at scale 2 the strips kept free are 260 and 220 high.
    /// </summary>
    private const float HudTop = 130f, HudBottom = 110f;

    private void DrawLabels(App app, FontAtlas font, Camera camera, Vector3 eye, Vector3 forward, Camera3D camera3D)
    {
        float scale = app.Ui.Scale;
        for (int i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (string.IsNullOrEmpty(label.Text) || label.Hidden) continue;
            Vector3 position = label.GameObject.Position;
            Vector3 toLabel = position - eye;
            // A point behind the eye would still project to a place on the screen, so it is
            // dropped before that.
            if (Vector3.Dot(toLabel, forward) <= camera.Near) continue;
            if (toLabel.Length() > label.MaxDistance) continue;

            Vector2 centre = Raylib.GetWorldToScreen(RenderSpace.Point(position), camera3D);
            // The clock and goal bars sit across the top and the pads along the bottom: a label there would be half under them.
            if (centre.Y < HudTop * scale || centre.Y > Raylib.GetScreenHeight() - HudBottom * scale) continue;
            float size = label.Size * scale;
            float lineHeight = font.LineHeight(size);
            TextLayout.SplitLines(label.Text, _lines);
            // Centres the whole block on the point: two lines of size 20 are 24 apart and 44 high
            // in all, so the first starts 22 above it.
            float y = centre.Y - (lineHeight * (_lines.Count - 1) + size) / 2;
            var color = Colors.ToRaylib(label.Color);
            for (int l = 0; l < _lines.Count; l++)
            {
                var span = label.Text.AsSpan(_lines[l].Start, _lines[l].Length);
                float width = font.Measure(span, size);
                font.DrawOutlined(span, new Vector2(MathF.Round(centre.X - width / 2), MathF.Round(y)), size, color, LabelRim);
                y += lineHeight;
            }
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        _lit?.Dispose();
        // The material's maps are raylib's to free; its shader was ours and is gone already.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
    }
}
