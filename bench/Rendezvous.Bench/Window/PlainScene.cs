using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rendezvous.Desktop;

namespace Rendezvous.Bench;

/// <summary>
/// The yardstick for the window benchmark: raylib alone, drawing a mesh list the game wrote
/// (same meshes, same matrices, same camera and clip planes, same window size and multisampling)
/// with raylib's default material and shader, and nothing else. Its frame time is what drawing
/// those meshes costs on this machine; the game's, over it, is what the game adds.
/// </summary>
public static unsafe class PlainScene
{
    public static int Run(DrawListFile list, int frames, bool multisample, bool uncapped)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(DesktopHost.WindowWidth, DesktopHost.WindowHeight, "raylib");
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
        var material = Raylib.LoadMaterialDefault();
        var items = list.Items.ToArray();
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
                material.Maps[(int)MaterialMapIndex.Albedo].Color = items[i].Color;
                Raylib.DrawMesh(meshes[(int)items[i].Mesh], material, items[i].Model);
            }
            Raylib.EndMode3D();
            Rlgl.SetCullFace(1);
            Raylib.EndDrawing();
            if (f > 0) stats.Add(Raylib.GetFrameTime());
        }
        double elapsed = clock.Elapsed.TotalSeconds;
        Console.Out.WriteLine($"plain raylib: {items.Length} meshes, {frames} frames in {elapsed:0.00} s{stats.Describe()}");
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
        return 0;
    }
}
