using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rendezvous.Desktop;

namespace Rendezvous.Bench;

/// <summary>
/// The yardstick for the window benchmark: raylib alone doing a frame's 3D work as the game wrote
/// it down (same meshes, matrices, order, camera and clip planes, window size and multisampling),
/// lit by a plain shader of its own with the same light model the game's quality used: a sun,
/// a sky and ground ambient, the same number of lamps, glow and fog, worked out per corner or per
/// pixel with the sun's highlight. Its frame time is what that work costs raylib on this machine;
/// the game's, over it, is what the game adds. With <c>every</c> it draws every mesh, culled or not.
/// </summary>
public static unsafe class PlainScene
{
    private const string Light =
        """
        uniform vec4 colDiffuse;
        uniform vec3 eye;
        uniform vec3 sunDir;
        uniform vec3 sunCol;
        uniform vec3 sky;
        uniform vec3 ground;
        uniform int lamps;
        uniform vec3 lampAt[4];
        uniform vec3 lampCol[4];
        uniform float lampRange[4];
        uniform float glow;
        uniform vec3 fogCol;
        uniform float fogDensity;
        uniform float shine;

        vec3 lit(vec3 p, vec3 n)
        {
            vec3 l = -normalize(sunDir);
            float d = max(dot(n, l), 0.0);
            vec3 c = mix(ground, sky, n.y * 0.5 + 0.5) + sunCol * d;
            vec3 s = vec3(0.0);
            if (shine > 0.0 && d > 0.0) s = sunCol * pow(max(dot(n, normalize(l + normalize(eye - p))), 0.0), 32.0) * shine;
            for (int i = 0; i < 4; i++)
            {
                if (i >= lamps) break;
                vec3 t = lampAt[i] - p;
                float r = length(t);
                float k = clamp(1.0 - r * r / (lampRange[i] * lampRange[i]), 0.0, 1.0);
                c += lampCol[i] * max(dot(n, t / max(r, 1e-4)), 0.0) * k * k;
            }
            vec3 col = mix(colDiffuse.rgb * c + s, colDiffuse.rgb, clamp(glow, 0.0, 1.0));
            float f = length(eye - p) * fogDensity;
            return mix(col, fogCol, clamp(1.0 - exp(-f * f), 0.0, 1.0));
        }
        """;

    private const string CornerVs =
        """
        in vec3 vertexPosition; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec4 shade;
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            shade = vec4(lit(p, normalize(vec3(matNormal * vec4(vertexNormal, 0.0)))), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CornerFs = "in vec4 shade; out vec4 finalColor; void main() { finalColor = shade; }";

    private const string PixelVs =
        """
        in vec3 vertexPosition; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec3 p; out vec3 n;
        void main()
        {
            p = vec3(matModel * vec4(vertexPosition, 1.0));
            n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PixelFs = "in vec3 p; in vec3 n; out vec4 finalColor; void main() { finalColor = vec4(lit(p, normalize(n)), colDiffuse.a); }";

    public static int Run(DrawListFile list, int frames, bool every, bool uncapped)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (list.Multisampling ? ConfigFlags.Msaa4xHint : 0));
        int width = list.Width, height = list.Height;
        Raylib.InitWindow(width, height, "raylib");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(uncapped ? 0 : 60);

        // The same base meshes the game made for that frame.
        var d = list.Detail;
        var meshes = new[]
        {
            Raylib.GenMeshCube(1, 1, 1),
            Raylib.GenMeshSphere(0.5f, d.Rings, d.Slices),
            Raylib.GenMeshCylinder(0.5f, 1, d.Slices),
            Raylib.GenMeshCone(0.5f, 1, d.Slices),
            Raylib.GenMeshPlane(1, 1, 8, 8),
        };
        const string Version = "#version 330\n";
        var shader = list.Lighting == LightingPath.Pixel
            ? Raylib.LoadShaderFromMemory(Version + PixelVs, Version + Light + PixelFs)
            : Raylib.LoadShaderFromMemory(Version + Light + CornerVs, Version + CornerFs);
        if (!Raylib.IsShaderValid(shader))
        {
            Console.Error.WriteLine("plain raylib: the plain lighting shader did not compile");
            Raylib.CloseWindow();
            return 1;
        }
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        SetLight(shader, list);
        int glow = Raylib.GetShaderLocation(shader, "glow");

        var items = list.Items.Where(i => every || i.Drawn).ToArray();
        var stats = new FrameStats(frames);
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(list.Background);
            Rlgl.SetClipPlanes(list.Near, list.Far);
            Raylib.BeginMode3D(list.Camera);
            Rlgl.SetCullFace(0);
            for (int i = 0; i < items.Length; i++)
            {
                float g = items[i].Glow;
                Raylib.SetShaderValue(shader, glow, &g, ShaderUniformDataType.Float);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = items[i].Color;
                Raylib.DrawMesh(meshes[(int)items[i].Mesh], material, items[i].Model);
            }
            Raylib.EndMode3D();
            Rlgl.SetCullFace(1);
            Raylib.EndDrawing();
            if (f > 0) stats.Add(Raylib.GetFrameTime());
        }
        double elapsed = clock.Elapsed.TotalSeconds;
        Console.Out.WriteLine($"plain raylib: {items.Length} meshes{(every ? " (every one)" : "")}, {list.Lighting} light with {list.Lamps.Count} lamps{(list.Multisampling ? ", 4x multisampling" : "")}, " +
            $"{width}x{height}, {frames} frames in {elapsed:0.00} s{stats.Describe()}");
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadShader(shader);
        Raylib.UnloadMaterial(material);
        Raylib.CloseWindow();
        return 0;
    }

    private static void SetLight(Shader shader, DrawListFile list)
    {
        void V(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), &v, ShaderUniformDataType.Vec3);
        void F(string name, float v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), &v, ShaderUniformDataType.Float);
        V("eye", list.Camera.Position);
        V("sunDir", list.SunDirection);
        V("sunCol", list.SunColor);
        V("sky", list.SkyAmbient);
        V("ground", list.GroundAmbient);
        V("fogCol", list.FogColor);
        F("fogDensity", list.FogDensity);
        F("shine", list.Specular);
        int count = Math.Min(list.Lamps.Count, 4);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lamps"), &count, ShaderUniformDataType.Int);
        if (count == 0) return;
        var at = list.Lamps.Take(count).Select(l => l.Position).ToArray();
        var colour = list.Lamps.Take(count).Select(l => l.Color).ToArray();
        var range = list.Lamps.Take(count).Select(l => l.Range).ToArray();
        fixed (Vector3* p = at) Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lampAt"), p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* p = colour) Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lampCol"), p, ShaderUniformDataType.Vec3, count);
        fixed (float* p = range) Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lampRange"), p, ShaderUniformDataType.Float, count);
    }
}
