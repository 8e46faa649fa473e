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
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly record struct Part(Mesh Mesh, Matrix4x4 Offset);

    // Radius round the object's origin that holds each mesh at unit scale: culling tests this sphere.
    private static readonly float[] MeshReach = BuildReach();

    // rlgl's RL_CULL_FACE_FRONT and RL_CULL_FACE_BACK.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly PColor NoCameraBackground = new(0.08f, 0.09f, 0.11f);
    private static readonly PColor GroundAmbient = new(0.26f, 0.24f, 0.22f);
    private static readonly RColor LabelRim = new(0, 0, 0, 200);

    // The same primitives at two details: with light worked out per corner, corners are the cost.
    private readonly Part[][] _fine, _coarse, _far;
    // How big a mesh stands on screen, as its radius over the half height of the view: below
    // FarSize (some 15 pixels across at 720 lines) the roundness of a sphere or a tube cannot be
    // seen, so it is drawn with the fewest corners; below CoarseSize the finest detail is wasted;
    // below UnseenSize (a pixel or so) it is not drawn at all. Corners are what a software renderer
    // works through on one core, before a pixel is filled.
    private const float FarSize = 0.035f, CoarseSize = 0.12f, UnseenSize = 0.003f;
    private float _tanHalfFov = 1f;
    private Part[][] _parts;
    private readonly List<Mesh> _meshes = new();
    private readonly ShapeMeshes _shapes = new();
    // One shader per lighting path, compiled the first time a quality level asks for it.
    private readonly LitShader?[] _paths = new LitShader?[Enum.GetValues<LightingPath>().Length];
    private readonly bool[] _tried = new bool[Enum.GetValues<LightingPath>().Length];
    private readonly Log _log;
    private LitShader? _lit, _litSmall;
    // At High, what stands smaller on screen than this is lit per corner (see FarSize).
    private const float PixelLitSize = 0.1f;
    private Raylib_cs.Material _material;
    private readonly Shader _flat;
    private readonly WorldTarget _target = new();
    private (int, int, int, int) _toldSize;
    private int _drawn, _culled;

    private readonly record struct Visible(float Key, int Index, float Size = 1f, bool Small = false, int Lamps = 0);
    // A plane is split into squares so that lamp light worked out per corner falls off across a
    // floor; one a few metres across (a kerb, a road marking, a rug) is lit evenly enough whole.
    private const float SmallPlane = 2.5f;
    private const float WideFloor = 8f, LastOfAll = 1e6f;
    // A floor no lamp reaches is lit alike all over but for the fog, and seen from farther than
    // this many times its reach the fog barely changes across it: its squares would show nothing.
    private const float PlainFloorDistance = 3f;

    /// <summary>Whether a floor is drawn as one square: <paramref name="lamps"/> are those reaching it, as <see cref="LampsReaching(ReadOnlySpan{Vector3}, ReadOnlySpan{float}, Vector3, float)"/> gives them.</summary>
    public static bool PlainFloor(int lamps, float reach, float distance) =>
        lamps == 0 && distance > PlainFloorDistance * reach;
    private static readonly Comparison<Visible> ByKey = static (a, b) => a.Key.CompareTo(b.Key);
    private Visible[] _solid = new Visible[512];
    private Visible[] _clear = new Visible[64];
    private int _solidCount, _clearCount;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<WorldLabel> _labels = new();
    private LabelMargins? _margins;
    private readonly List<Light> _lamps = new();
    private readonly List<(int Start, int Length)> _lines = new();
    private Light? _sun;
    private Vector3 _sortEye;
    // Made once: a lambda over the eye would allocate its closure on every frame, sorted or not.
    private readonly Comparison<Light> _byDistance;

    public SceneRenderer(Log log)
    {
        _fine = BuildParts(MeshDetail.Fine);
        _coarse = BuildParts(MeshDetail.Coarse);
        _far = BuildParts(MeshDetail.Far);
        _parts = _fine;

        _byDistance = (a, b) => Vector3.DistanceSquared(a.GameObject.Position, _sortEye)
            .CompareTo(Vector3.DistanceSquared(b.GameObject.Position, _sortEye));

        _log = log;
        _material = Raylib.LoadMaterialDefault();
        _flat = _material.Shader;
    }

    private int _triangles, _corners;
    /// <summary>Corners sent in the last frame: each is lit on one core before its triangles are filled.</summary>
    public int LastCorners { get; private set; }
    /// <summary>Triangles sent in the last frame: under software rendering each costs set-up time on one core.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Renderers drawn and left out by culling in the last frame.</summary>
    public (int Drawn, int Culled) LastFrame => (_drawn, _culled);

    private static float[] BuildReach()
    {
        var reach = new float[Enum.GetValues<PrimitiveMesh>().Length];
        reach[(int)PrimitiveMesh.Box] = MathF.Sqrt(3f) / 2f;
        reach[(int)PrimitiveMesh.Sphere] = 0.5f;
        reach[(int)PrimitiveMesh.Cylinder] = MathF.Sqrt(0.5f);
        reach[(int)PrimitiveMesh.Capsule] = 1f;
        reach[(int)PrimitiveMesh.Plane] = MathF.Sqrt(0.5f);
        reach[(int)PrimitiveMesh.Cone] = MathF.Sqrt(0.5f);
        return reach;
    }

    private LitShader? ShaderFor(LightingPath path)
    {
        int i = (int)path;
        if (!_tried[i])
        {
            _tried[i] = true;
            _paths[i] = LitShader.TryLoad(path);
            if (_paths[i] is null) _log.Warning($"the {path} lighting did not compile; drawing with the next one that does");
        }
        if (_paths[i] is { } shader) return shader;
        // A path the driver refuses falls back to the others, then to flat colours.
        for (int j = 0; j < _paths.Length; j++)
        {
            if (!_tried[j]) { _tried[j] = true; _paths[j] = LitShader.TryLoad((LightingPath)j); }
            if (_paths[j] is { } other) return other;
        }
        return null;
    }

    private Mesh Keep(Mesh mesh)
    {
        _meshes.Add(mesh);
        return mesh;
    }

    /// <summary>The base meshes at one detail, and how each primitive is made of them.</summary>
    private Part[][] BuildParts(MeshDetail detail)
    {
        // The round meshes welded: raylib's loose triangles would light each shared corner up to six times.
        var cube = Keep(Raylib.GenMeshCube(1, 1, 1));
        var sphere = Keep(WeldedMesh.From(Raylib.GenMeshSphere(0.5f, detail.Rings, detail.Slices)));
        var cylinder = Keep(WeldedMesh.From(Raylib.GenMeshCylinder(0.5f, 1, detail.Slices)));
        var cone = Keep(WeldedMesh.From(Raylib.GenMeshCone(0.5f, 1, detail.Slices)));
        var capsule = Keep(CapsuleMesh.Make(detail.Rings, detail.Slices));
        // Split into squares, so light worked out per corner still falls off across a floor.
        var plane = Keep(Raylib.GenMeshPlane(1, 1, detail.PlaneSquares, detail.PlaneSquares));
        // raylib grows cylinders and cones up from their base; ours stand centred on the origin.
        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);

        var parts = new Part[Enum.GetValues<PrimitiveMesh>().Length][];
        parts[(int)PrimitiveMesh.Box] = [new(cube, Matrix4x4.Identity)];
        parts[(int)PrimitiveMesh.Sphere] = [new(sphere, Matrix4x4.Identity)];
        parts[(int)PrimitiveMesh.Cylinder] = [new(cylinder, down)];
        parts[(int)PrimitiveMesh.Capsule] = [new(capsule, Matrix4x4.Identity)];
        parts[(int)PrimitiveMesh.Plane] = [new(plane, Matrix4x4.Identity)];
        parts[(int)PrimitiveMesh.Cone] = [new(cone, down)];
        return parts;
    }

    public void Draw(App app, FontAtlas font)
    {
        _steady = app.Services.Display.ReducedMotion;
        _contrast = app.Services.Display.HighContrast;
        Collect(app);
        var camera = app.Cameras.Current;
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            Raylib.ClearBackground(Colors.ToRaylib(NoCameraBackground));
            return;
        }

        BeginRecord();
        var camera3D = DrawWorld(app, camera, Raylib.GetScreenWidth() / (float)Math.Max(Raylib.GetScreenHeight(), 1), keepView: true);
        var view = camera.GameObject;
        if (_recording) font.Paint = _record!.Labels;
        DrawLabels(app, font, camera, view.Position, view.Forward, camera3D);
        if (_recording)
        {
            font.Paint = null;
            _record!.Labels.Replay(font.Font);
        }
        _recording = false;
    }

    /// <summary>
    /// A still of one scene, through one of its cameras, into whatever target is bound (a picture
    /// off the screen): the meshes and lights only, at the quality in use, without the labels.
    /// </summary>
    public void DrawStill(App app, Scene scene, Camera camera, float aspect)
    {
        _steady = true;
        _contrast = false;
        ClearCollected();
        CollectScene(scene);
        _labels.Clear();
        DrawWorld(app, camera, aspect, keepView: false);
    }

    private Camera3D DrawWorld(App app, Camera camera, float aspect, bool keepView)
    {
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

        var quality = RenderQuality.For(app.Services.QualityLevel);
        _parts = quality.Detail == MeshDetail.Coarse ? _coarse : _fine;
        _lit = ShaderFor(quality.Lighting);
        // Per-pixel light only where it shows, on what stands large on screen; the small and far
        // are lit per corner, which looks the same at their size and costs a fraction.
        _litSmall = quality.Lighting == LightingPath.Pixel ? ShaderFor(LightingPath.Corner) : null;
        if (_litSmall == _lit) _litSmall = null;
        _material.Shader = _lit?.Shader ?? _flat;

        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        bool offWindow = false;
        // A still draws into the picture its caller bound, at the picture's own shape, never through the window's scaled target.
        float ratio = aspect;
        if (keepView)
        {
            var display = app.Services.Display;
            float scale = DisplaySettings.RenderScaleFor(display.RenderScale, windowWidth, windowHeight);
            offWindow = _target.Begin(windowWidth, windowHeight, scale, quality.Smoothing);
            var (width, height) = _target.LastSize;
            LastScale = width / (float)Math.Max(windowWidth, 1);
            if ((width, height, windowWidth, windowHeight) != _toldSize)
            {
                _toldSize = (width, height, windowWidth, windowHeight);
                _log.Info($"the world is drawn at {width}x{height} in the {windowWidth}x{windowHeight} window (render scale {DisplaySettings.RenderScaleName(display.RenderScale)}, {DisplaySettings.RenderScaleName(scale)})");
            }
            ratio = width / (float)Math.Max(height, 1);
        }

        var (horizon, zenith) = SkyOf(camera);
        Raylib.ClearBackground(Colors.ToRaylib(horizon));
        float near = MathF.Max(camera.Near, 0.001f);
        float far = MathF.Max(MathF.Min(camera.Far, quality.DrawDistance), near * 2);
        if (_recording)
        {
            _record!.Camera = camera3D;
            _record.Picture = new DrawnPicture(_target.LastSize.Width, _target.LastSize.Height, offWindow, quality.Smoothing, Colors.ToRaylib(horizon), near, far);
        }
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera3D);
        // Mirroring into raylib's right-handed space turns every triangle over, so the faces to hide are the front ones.
        Rlgl.SetCullFace(CullFront);
        SetLighting(_lit, camera, eye, far, quality, horizon);
        SetLighting(_litSmall, camera, eye, far, quality, horizon);
        var volume = new ViewVolume(eye, forward, view.Up, view.Right, camera3D.FovY, ratio, near, far);
        _drawn = _culled = 0;
        _tanHalfFov = MathF.Max(MathF.Tan(camera3D.FovY * MathF.PI / 360f), 0.01f);
        GatherVisible(in volume, eye);
        if (_recording)
        {
            NoteLights();
            NoteLeftOut();
        }
        _triangles = _corners = 0;
        if (_litSmall is null) DrawVisible(_solid, _solidCount, Pass.All);
        else
        {
            DrawVisible(_solid, _solidCount, Pass.Large);
            _material.Shader = _litSmall.Shader;
            var large = _lit;
            _lit = _litSmall;
            DrawVisible(_solid, _solidCount, Pass.Small);
            _lit = large;
            _material.Shader = _lit?.Shader ?? _flat;
        }
        DrawShadows(in volume);
        DrawSky(forward, view.Up, view.Right, camera3D.FovY, ratio, horizon, zenith);
        DrawVisible(_clear, _clearCount, Pass.All);
        _shapes.EndFrame();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        if (keepView) (LastTriangles, LastCorners) = (_triangles, _corners);
        if (offWindow) _target.End(windowWidth, windowHeight, quality.Smoothing);
        return camera3D;
    }

    private void ClearCollected()
    {
        _renderers.Clear();
        _labels.Clear();
        _margins = null;
        _lamps.Clear();
        _shadows.Clear();
        _sun = null;
    }

    private void Collect(App app)
    {
        ClearCollected();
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
                case LabelMargins m: _margins ??= m; break;
                case GroundShadow g: _shadows.Add(g); break;
                case Light { Kind: LightKind.Directional } sun: _sun ??= sun; break;
                case Light lamp: _lamps.Add(lamp); break;
            }
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }

    private void SetLighting(LitShader? lit, Camera camera, Vector3 eye, float far, RenderQuality quality, PColor horizon)
    {
        if (lit is null) return;
        var background = camera.Background;
        // Past the far plane everything is fog, so the far clip never shows as a hard edge; the fog
        // is the horizon's colour, so the town fades into the sky where they meet.
        float fogDensity = MathF.Max(2.2f / MathF.Max(far, 1f), 1f / 150f);
        lit.SetView(RenderSpace.Point(eye), Colors.ToVector(horizon), fogDensity, quality.Lighting == LightingPath.Pixel ? 0.3f : 0f);

        var sky = Colors.ToVector(PColor.Lerp(background, PColor.White, 0.35f)) * 0.5f;
        var ground = Colors.ToVector(GroundAmbient);
        if (_sun is { } sun)
            lit.SetSun(RenderSpace.Direction(sun.GameObject.Forward), Colors.ToVector(sun.Color) * sun.Intensity, sky, ground);
        else
            lit.SetSun(new Vector3(0, -1, 0), Vector3.Zero, sky * 1.6f, ground * 1.6f);

        int count = 0;
        int most = Math.Min(quality.Lamps, LitShader.MaxPointLights);
        if (most > 0)
        {
            // The lamps nearest the eye matter most when there are more than the shader takes.
            if (_lamps.Count > most)
            {
                _sortEye = eye;
                _lamps.Sort(_byDistance);
            }
            for (int i = 0; i < _lamps.Count && count < most; i++)
            {
                var lamp = _lamps[i];
                _lampAt[count] = lamp.GameObject.Position;
                _lampRange[count] = MathF.Max(lamp.Range, 0.01f);
                lit.SetPointLight(count++, RenderSpace.Point(lamp.GameObject.Position), Colors.ToVector(lamp.Color) * lamp.Intensity, lamp.Range);
            }
        }
        lit.SetPointLightCount(count);
        _lampCount = count;
    }

    private readonly Vector3[] _lampAt = new Vector3[LitShader.MaxPointLights];
    private readonly float[] _lampRange = new float[LitShader.MaxPointLights];
    private int _lampCount;

    private int LampsReaching(Vector3 centre, float radius) =>
        LampsReaching(_lampAt.AsSpan(0, _lampCount), _lampRange.AsSpan(0, _lampCount), centre, radius);

    /// <summary>
    /// The lamps whose light can reach a sphere, bit i for lamp i: a lamp adds nothing past its
    /// range, so a piece is lit with only these and looks the same for fewer sums at its corners.
    /// </summary>
    public static int LampsReaching(ReadOnlySpan<Vector3> lamps, ReadOnlySpan<float> ranges, Vector3 centre, float radius) =>
        LitShader.LampsReaching(lamps, ranges, centre, radius);

    /// <summary>
    /// Culls against the view and orders what is left: solid meshes nearest first, so that under
    /// software rendering the depth test throws away the hidden pixels before they are lit, and
    /// see-through ones farthest first, so they blend over what stands behind them.
    /// </summary>
    private void GatherVisible(in ViewVolume view, Vector3 eye)
    {
        _solidCount = _clearCount = 0;
        if (_solid.Length < _renderers.Count)
        {
            _solid = new Visible[_renderers.Count * 2];
            _clear = new Visible[_renderers.Count * 2];
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            // A piece faded out of the camera's way is drawn see-through, with what stands behind it.
            float alpha = renderer.SharedMaterial.Color.A * renderer.Fade;
            if (alpha <= 0.001f) continue;
            ref readonly var localToWorld = ref renderer.GameObject.WorldMatrix;
            float reach = (renderer.Shape?.Reach ?? MeshReach[(int)renderer.Mesh]) * ViewVolume.ScaleOf(in localToWorld);
            var centre = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
            if (!view.Sees(centre, reach))
            {
                _culled++;
                continue;
            }
            float distance = Vector3.Distance(centre, eye);
            float size = reach / (MathF.Max(distance, 0.01f) * _tanHalfFov);
            if (TooSmallToSee(size))
            {
                _culled++;
                continue;
            }
            _drawn++;
            int lamps = LampsReaching(centre, reach);
            bool small = renderer.Mesh == PrimitiveMesh.Plane && (reach < SmallPlane || PlainFloor(lamps, reach, distance));
            // A wide floor lies under everything and hides almost nothing: drawn after the rest, the
            // depth test skips every piece of it that a wall, a tree or a person already covers.
            float key = renderer.Mesh == PrimitiveMesh.Plane && reach > WideFloor ? LastOfAll + distance : distance - reach;
            if (alpha >= 0.999f) _solid[_solidCount++] = new Visible(key, i, size, small, lamps);
            else _clear[_clearCount++] = new Visible(-distance, i, size, small, lamps);
        }
        _solid.AsSpan(0, _solidCount).Sort(ByKey);
        _clear.AsSpan(0, _clearCount).Sort(ByKey);
    }

    // Reduced motion: markers glow steadily instead of pulsing.
    private bool _steady;
    // High contrast: what guides the player (the route arrows, the goal glow) is lit in full.
    private bool _contrast;
    private static readonly RColor ContrastPlate = new(0, 0, 0, 230);

    private static bool Guides(Material m) => m.Pulse || m.Name.StartsWith("Arrow", StringComparison.Ordinal) || m.Name == "CarArrow";

    private enum Pass { All, Large, Small }

    private void DrawVisible(Visible[] visible, int count, Pass pass)
    {
        float seconds = (float)Raylib.GetTime();
        for (int v = 0; v < count; v++)
        {
            if (pass != Pass.All && (visible[v].Size >= PixelLitSize) != (pass == Pass.Large)) continue;
            var renderer = _renderers[visible[v].Index];
            Material material = renderer.SharedMaterial;
            float glow = material.Glow;
            if (_contrast && Guides(material)) glow = 1f;
            else if (material.Pulse && !_steady)
            {
                // A pulsing marker must be seen to pulse even when its maker left the glow at zero.
                float amplitude = glow > 0 ? glow : 0.8f;
                glow = amplitude * (0.55f + 0.45f * MathF.Sin(seconds * MathF.Tau * 1.2f));
            }
            ref readonly var localToWorld = ref renderer.GameObject.WorldMatrix;
            var lit = _lit is { Path: LightingPath.Pixel } pixelLit ? PixelLit(pixelLit, renderer, in localToWorld) : _lit;
            lit?.SetGlow(glow);
            var color = material.Color;
            if (renderer.Fade < 1f) color = color.WithAlpha(color.A * renderer.Fade);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(color);

            // Per corner, each piece sums only the lamps that reach it (per pixel, PixelLit chose them).
            if (lit is { Path: LightingPath.Corner } corner) corner.ShowLamps(visible[v].Lamps);
            if (renderer.Shape is { } shape)
            {
                _triangles += shape.TriangleCount;
                _corners += shape.Positions.Length;
                Raylib.DrawMesh(_shapes.MeshFor(shape), _material, RenderSpace.Model(Matrix4x4.Identity, localToWorld));
                if (_recording) NoteMesh(lit, _shapes.MeshFor(shape), RenderSpace.Model(Matrix4x4.Identity, localToWorld), glow);
                continue;
            }
            var parts = SetFor(in visible[v]).Set[(int)renderer.Mesh];
            for (int p = 0; p < parts.Length; p++) { _triangles += parts[p].Mesh.TriangleCount; _corners += parts[p].Mesh.VertexCount; }
            for (int p = 0; p < parts.Length; p++)
            {
                Raylib.DrawMesh(parts[p].Mesh, _material, RenderSpace.Model(parts[p].Offset, localToWorld));
                if (_recording) NoteMesh(lit, parts[p].Mesh, RenderSpace.Model(parts[p].Offset, localToWorld), glow);
            }
        }
    }

    /// <summary>
    /// Per pixel, only what shows it: the lamps that reach the mesh, and none of it for a flat
    /// box or plane no lamp reaches, which is lit per corner. On a flat face light worked out at
    /// the corners is the light at every pixel but for the sun's faint sheen; what makes the
    /// difference, round shapes and pools of lamplight, keeps its light per pixel.
    /// </summary>
    private LitShader PixelLit(LitShader pixel, MeshRenderer renderer, in Matrix4x4 localToWorld)
    {
        int lamps = LampsReaching(pixel, renderer, in localToWorld);
        var lit = lamps == 0 && IsFlat(renderer) && _litSmall is { } corner ? corner : pixel;
        if (lit == pixel) pixel.ShowLamps(lamps);
        _material.Shader = lit.Shader;
        return lit;
    }

    private static int LampsReaching(LitShader lit, MeshRenderer renderer, in Matrix4x4 localToWorld)
    {
        float reach = (renderer.Shape?.Reach ?? MeshReach[(int)renderer.Mesh]) * ViewVolume.ScaleOf(in localToWorld);
        return lit.LampsReaching(RenderSpace.Point(new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43)), reach);
    }

    private bool IsFlat(MeshRenderer renderer) =>
        renderer.Shape is { } shape ? _shapes.IsFlat(shape) : renderer.Mesh is PrimitiveMesh.Box or PrimitiveMesh.Plane;

    private void DrawLabels(App app, FontAtlas font, Camera camera, Vector3 eye, Vector3 forward, Camera3D camera3D)
    {
        float scale = app.Ui.Scale;
        for (int i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (string.IsNullOrEmpty(label.Text) || label.Hidden) continue;
            Vector3 position = label.GameObject.Position;
            Vector3 toLabel = position - eye;
            if (Vector3.Dot(toLabel, forward) <= camera.Near) continue;
            if (toLabel.Length() > label.MaxDistance) continue;

            Vector2 centre = Raylib.GetWorldToScreen(RenderSpace.Point(position), camera3D);
            if (!LabelMargins.Clears(_margins, centre.Y, Raylib.GetScreenHeight(), scale)) continue;
            float size = label.Size * scale;
            float lineHeight = font.LineHeight(size);
            TextLayout.SplitLines(label.Text, _lines);
            float y = centre.Y - (lineHeight * (_lines.Count - 1) + size) / 2;
            var color = _contrast ? Raylib_cs.Color.White : Colors.ToRaylib(label.Color);
            for (int l = 0; l < _lines.Count; l++)
            {
                var span = label.Text.AsSpan(_lines[l].Start, _lines[l].Length);
                float width = font.Measure(span, size);
                if (_contrast)
                    Raylib.DrawRectangleRounded(new Rectangle(centre.X - width / 2 - 8, y - 3, width + 16, lineHeight + 4), 0.3f, 4, ContrastPlate);
                font.DrawOutlined(span, new Vector2(MathF.Round(centre.X - width / 2), MathF.Round(y)), size, color, LabelRim);
                y += lineHeight;
            }
        }
    }

    /// <summary>The share of the window's width the world was drawn at in the last frame.</summary>
    public float LastScale { get; private set; } = 1f;

    private (Part[][] Set, MeshDetail Detail) SetFor(in Visible visible)
    {
        var detail = DetailFor(visible.Size, visible.Small, _parts == _fine ? MeshDetail.Fine : MeshDetail.Coarse);
        return (detail == MeshDetail.Far ? _far : detail == MeshDetail.Coarse ? _coarse : _fine, detail);
    }

    /// <summary>
    /// The detail a mesh is drawn at: the quality's own, unless it stands small on screen
    /// (<paramref name="size"/>: its radius over the view's half height) or is a small plane.
    /// </summary>
    public static MeshDetail DetailFor(float size, bool smallPlane, MeshDetail quality)
    {
        if (size < FarSize || smallPlane) return MeshDetail.Far;
        if (size < CoarseSize && quality == MeshDetail.Fine) return MeshDetail.Coarse;
        return quality;
    }

    /// <summary>How big a mesh stands on screen, as the renderer sizes it; under a pixel or so it is not drawn.</summary>
    public static float ScreenSize(float reach, float distance, float fovYDegrees) =>
        reach / (MathF.Max(distance, 0.01f) * MathF.Max(MathF.Tan(fovYDegrees * MathF.PI / 360f), 0.01f));

    public static bool TooSmallToSee(float size) => size < UnseenSize;

    public void Dispose()
    {
        _target.Dispose();
        _sky?.Dispose();
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        _shapes.Dispose();
        foreach (var path in _paths) path?.Dispose();
        // The material's maps are raylib's to free; its shader was ours and is gone already.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
    }
}
