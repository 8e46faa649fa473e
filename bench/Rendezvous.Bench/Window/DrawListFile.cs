using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rendezvous.Desktop;
using Rendezvous.Platform;
using BaseMesh = Rendezvous.Desktop.SceneRenderer.BaseMesh;
using PColor = Rendezvous.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Rendezvous.Bench;

/// <summary>
/// One frame's 3D work as plain data, in raylib's own space, for the plain comparison window to do
/// again with raylib alone: the camera and the clip planes the frame drew with, the background,
/// the mesh detail, the lighting (which path, the sun, the sky, the fog and the lamps it took) and
/// every mesh with its model matrix, colour and glow. The meshes the game drew come first, in its
/// order (solid ones nearest first, see-through ones farthest first), marked drawn; the ones its
/// culling left out follow, so the plain window can also draw every mesh.
/// The file is lines of words; a reader of an older file (no lighting, no glow or drawn mark) takes
/// per-corner light with no lamps and every mesh as drawn.
/// </summary>
public sealed class DrawListFile
{
    public readonly record struct Item(BaseMesh Mesh, Matrix4x4 Model, RColor Color, float Glow = 0, bool Drawn = true);

    public readonly record struct Lamp(Vector3 Position, Vector3 Color, float Range);

    /// <summary>The window's size in pixels.</summary>
    public int Width { get; set; } = DesktopHost.WindowWidth;
    public int Height { get; set; } = DesktopHost.WindowHeight;
    public Camera3D Camera { get; set; }
    public float Near { get; set; }
    public float Far { get; set; }
    public RColor Background { get; set; }
    /// <summary>How finely the round base meshes were made, so the plain window makes the same.</summary>
    public MeshDetail Detail { get; set; } = MeshDetail.Fine;
    public LightingPath Lighting { get; set; } = LightingPath.Corner;
    public bool Multisampling { get; set; }
    public Vector3 FogColor { get; set; }
    public float FogDensity { get; set; }
    public float Specular { get; set; }
    public Vector3 SunDirection { get; set; } = new(0, -1, 0);
    public Vector3 SunColor { get; set; }
    public Vector3 SkyAmbient { get; set; } = new(0.5f, 0.5f, 0.5f);
    public Vector3 GroundAmbient { get; set; } = new(0.3f, 0.3f, 0.3f);
    public List<Lamp> Lamps { get; } = new();
    public List<Item> Items { get; } = new();

    public int DrawnCount => Items.Count(i => i.Drawn);

    // What the game's renderer works with, as it stands: each primitive's reach round its origin
    // at unit scale (what it culls by), and the base meshes it is made of. Kept in step with it.
    private static readonly Dictionary<PrimitiveMesh, float> Reach = new()
    {
        [PrimitiveMesh.Box] = MathF.Sqrt(3f) / 2f,
        [PrimitiveMesh.Sphere] = 0.5f,
        [PrimitiveMesh.Cylinder] = MathF.Sqrt(0.5f),
        [PrimitiveMesh.Capsule] = 1f,
        [PrimitiveMesh.Plane] = MathF.Sqrt(0.5f),
        [PrimitiveMesh.Cone] = MathF.Sqrt(0.5f),
    };

    private static readonly Matrix4x4 Down = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    private static (BaseMesh Mesh, Matrix4x4 Offset)[] PartsOf(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Box => [(BaseMesh.Cube, Matrix4x4.Identity)],
        PrimitiveMesh.Sphere => [(BaseMesh.Sphere, Matrix4x4.Identity)],
        PrimitiveMesh.Cylinder => [(BaseMesh.Cylinder, Down)],
        PrimitiveMesh.Capsule => [(BaseMesh.Cylinder, Down), (BaseMesh.Sphere, Matrix4x4.CreateTranslation(0, 0.5f, 0)), (BaseMesh.Sphere, Matrix4x4.CreateTranslation(0, -0.5f, 0))],
        PrimitiveMesh.Plane => [(BaseMesh.Plane, Matrix4x4.Identity)],
        _ => [(BaseMesh.Cone, Down)],
    };

    private static readonly PColor GroundLight = new(0.26f, 0.24f, 0.22f);

    /// <summary>What the renderer's last frame had to draw, culled and ordered as it draws it, with its lighting.</summary>
    public static DrawListFile From(App app, SceneRenderer scene, int screenWidth, int screenHeight)
    {
        var view = scene.LastView;
        var quality = RenderQuality.For(app.Services.QualityLevel);
        float far = MathF.Max(MathF.Min(view.Far, quality.DrawDistance), view.Near * 2);
        var list = new DrawListFile
        {
            Width = screenWidth, Height = screenHeight, Camera = view.Camera, Near = view.Near, Far = far, Background = view.Background, Detail = view.Detail,
            Lighting = quality.Lighting, Multisampling = quality.Multisampling,
        };
        if (app.Cameras.Current is not { } camera) return list;
        var eyeObject = camera.GameObject;
        Vector3 eye = eyeObject.Position;
        var volume = new ViewVolume(eye, eyeObject.Forward, eyeObject.Up, eyeObject.Right, view.Camera.FovY,
            screenWidth / (float)Math.Max(screenHeight, 1), view.Near, far);

        var solid = new List<(float Key, MeshRenderer Renderer)>();
        var clear = new List<(float Key, MeshRenderer Renderer)>();
        var hidden = new List<MeshRenderer>();
        foreach (var renderer in scene.LastRenderers)
        {
            float alpha = renderer.SharedMaterial.Color.A * renderer.Fade;
            if (alpha <= 0.001f) continue;
            ref readonly var world = ref renderer.GameObject.WorldMatrix;
            float reach = Reach[renderer.Mesh] * ViewVolume.ScaleOf(in world);
            var centre = new Vector3(world.M41, world.M42, world.M43);
            if (!volume.Sees(centre, reach)) { hidden.Add(renderer); continue; }
            float distance = Vector3.Distance(centre, eye);
            if (alpha >= 0.999f) solid.Add((distance - reach, renderer));
            else clear.Add((-distance, renderer));
        }
        foreach (var (_, r) in solid.OrderBy(s => s.Key)) list.Add(r, drawn: true);
        foreach (var (_, r) in clear.OrderBy(s => s.Key)) list.Add(r, drawn: true);
        foreach (var r in hidden) list.Add(r, drawn: false);
        list.SetLighting(app, camera, eye, far, quality);
        return list;
    }

    private void Add(MeshRenderer renderer, bool drawn)
    {
        var material = renderer.SharedMaterial;
        var color = material.Color.WithAlpha(material.Color.A * renderer.Fade);
        foreach (var (mesh, offset) in PartsOf(renderer.Mesh))
            Items.Add(new Item(mesh, RenderSpace.Model(offset, renderer.GameObject.WorldMatrix), Colors.ToRaylib(color), material.Glow, drawn));
    }

    private void SetLighting(App app, Platform.Camera camera, Vector3 eye, float far, RenderQuality quality)
    {
        var background = camera.Background;
        FogColor = Colors.ToVector(background);
        FogDensity = MathF.Max(2.2f / MathF.Max(far, 1f), 1f / 150f);
        Specular = quality.Lighting == LightingPath.Pixel ? 0.3f : 0f;
        var sky = Colors.ToVector(PColor.Lerp(background, PColor.White, 0.35f)) * 0.5f;
        var ground = Colors.ToVector(GroundLight);
        Light? sun = null;
        var lamps = new List<Light>();
        foreach (var scene in new[] { app.Scenes.Current, app.Scenes.Survivors })
            if (scene is not null)
                foreach (var root in scene.Roots) CollectLights(root, ref sun, lamps);
        if (sun is not null)
        {
            SunDirection = RenderSpace.Direction(sun.GameObject.Forward);
            SunColor = Colors.ToVector(sun.Color) * sun.Intensity;
            (SkyAmbient, GroundAmbient) = (sky, ground);
        }
        else (SunColor, SkyAmbient, GroundAmbient) = (Vector3.Zero, sky * 1.6f, ground * 1.6f);
        foreach (var lamp in lamps.OrderBy(l => Vector3.DistanceSquared(l.GameObject.Position, eye)).Take(Math.Min(quality.Lamps, LitShader.MaxPointLights)))
            Lamps.Add(new Lamp(RenderSpace.Point(lamp.GameObject.Position), Colors.ToVector(lamp.Color) * lamp.Intensity, MathF.Max(lamp.Range, 0.01f)));
    }

    private static void CollectLights(GameObject go, ref Light? sun, List<Light> lamps)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        foreach (var c in go.Components)
            if (c is Light { Enabled: true, IsDestroyed: false } light)
            {
                if (light.Kind == LightKind.Directional) sun ??= light;
                else lamps.Add(light);
            }
        foreach (var child in go.Children) CollectLights(child, ref sun, lamps);
    }

    public void Write(string path)
    {
        using var w = new StreamWriter(path);
        var c = Camera;
        w.WriteLine(Join("camera", c.Position.X, c.Position.Y, c.Position.Z, c.Target.X, c.Target.Y, c.Target.Z, c.Up.X, c.Up.Y, c.Up.Z, c.FovY, Near, Far));
        w.WriteLine(Join("screen", Width, Height));
        w.WriteLine(Join("background", Background.R, Background.G, Background.B));
        w.WriteLine(Join("detail", Detail.Rings, Detail.Slices));
        w.WriteLine(Join("lighting", Lighting.ToString(), Multisampling ? 1 : 0));
        w.WriteLine(Join("fog", FogColor.X, FogColor.Y, FogColor.Z, FogDensity, Specular));
        w.WriteLine(Join("sun", SunDirection.X, SunDirection.Y, SunDirection.Z, SunColor.X, SunColor.Y, SunColor.Z));
        w.WriteLine(Join("ambient", SkyAmbient.X, SkyAmbient.Y, SkyAmbient.Z, GroundAmbient.X, GroundAmbient.Y, GroundAmbient.Z));
        foreach (var lamp in Lamps)
            w.WriteLine(Join("lamp", lamp.Position.X, lamp.Position.Y, lamp.Position.Z, lamp.Color.X, lamp.Color.Y, lamp.Color.Z, lamp.Range));
        foreach (var item in Items)
        {
            var m = item.Model;
            w.WriteLine(Join(item.Mesh.ToString(), m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
                m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44, item.Color.R, item.Color.G, item.Color.B, item.Color.A,
                item.Glow, item.Drawn ? 1 : 0));
        }
    }

    /// <summary>Reads a file written by <see cref="Write"/>; a line it cannot read throws a FormatException naming it.</summary>
    public static DrawListFile Read(string path)
    {
        var list = new DrawListFile();
        int number = 0;
        foreach (string line in File.ReadLines(path))
        {
            number++;
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            try
            {
                float F(int i) => float.Parse(w[i], CultureInfo.InvariantCulture);
                byte B(int i) => byte.Parse(w[i], CultureInfo.InvariantCulture);
                Vector3 V(int i) => new(F(i), F(i + 1), F(i + 2));
                switch (w[0])
                {
                    case "camera":
                        list.Camera = new Camera3D(V(1), V(4), V(7), F(10), CameraProjection.Perspective);
                        list.Near = F(11);
                        list.Far = F(12);
                        break;
                    case "screen":
                        list.Width = int.Parse(w[1], CultureInfo.InvariantCulture);
                        list.Height = int.Parse(w[2], CultureInfo.InvariantCulture);
                        break;
                    case "detail":
                        list.Detail = new MeshDetail(int.Parse(w[1], CultureInfo.InvariantCulture), int.Parse(w[2], CultureInfo.InvariantCulture));
                        break;
                    case "background":
                        list.Background = new RColor(B(1), B(2), B(3), (byte)255);
                        break;
                    case "lighting":
                        list.Lighting = Enum.Parse<LightingPath>(w[1]);
                        list.Multisampling = w[2] == "1";
                        break;
                    case "fog":
                        list.FogColor = V(1);
                        list.FogDensity = F(4);
                        list.Specular = F(5);
                        break;
                    case "sun":
                        list.SunDirection = V(1);
                        list.SunColor = V(4);
                        break;
                    case "ambient":
                        list.SkyAmbient = V(1);
                        list.GroundAmbient = V(4);
                        break;
                    case "lamp":
                        list.Lamps.Add(new Lamp(V(1), V(4), F(7)));
                        break;
                    default:
                        var mesh = Enum.Parse<BaseMesh>(w[0]);
                        var m = new Matrix4x4(F(1), F(2), F(3), F(4), F(5), F(6), F(7), F(8), F(9), F(10), F(11), F(12), F(13), F(14), F(15), F(16));
                        float glow = w.Length > 21 ? F(21) : 0f;
                        bool drawn = w.Length <= 22 || w[22] == "1";
                        list.Items.Add(new Item(mesh, m, new RColor(B(17), B(18), B(19), B(20)), glow, drawn));
                        break;
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException or OverflowException)
            {
                throw new FormatException($"{path}:{number}: cannot read \"{line}\"");
            }
        }
        return list;
    }

    private static string Join(string head, params object[] values) =>
        head + " " + string.Join(' ', values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));
}
