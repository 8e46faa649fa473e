using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rendezvous.Desktop;
using BaseMesh = Rendezvous.Desktop.SceneRenderer.BaseMesh;

namespace Rendezvous.Bench;

/// <summary>
/// One frame's 3D drawing as plain data, in raylib's own space: the camera, the clip planes, the
/// background and every mesh with its model matrix and colour. The hosted game writes it; the plain
/// comparison window reads it and draws the same meshes with raylib alone.
/// </summary>
public sealed class DrawListFile
{
    public readonly record struct Item(BaseMesh Mesh, Matrix4x4 Model, Color Color);

    public Camera3D Camera { get; set; }
    public float Near { get; set; }
    public float Far { get; set; }
    public Color Background { get; set; }
    /// <summary>How finely the round base meshes were made, so the plain window makes the same.</summary>
    public MeshDetail Detail { get; set; } = MeshDetail.Fine;
    public List<Item> Items { get; } = new();

    /// <summary>What the renderer's last frame drew.</summary>
    public static DrawListFile From(SceneRenderer scene)
    {
        var view = scene.LastView;
        var list = new DrawListFile { Camera = view.Camera, Near = view.Near, Far = view.Far, Background = view.Background, Detail = view.Detail };
        foreach (var part in scene.LastFrameParts()) list.Items.Add(new Item(part.Mesh, part.Model, part.Color));
        return list;
    }

    public void Write(string path)
    {
        using var w = new StreamWriter(path);
        var c = Camera;
        w.WriteLine(Join("camera", c.Position.X, c.Position.Y, c.Position.Z, c.Target.X, c.Target.Y, c.Target.Z, c.Up.X, c.Up.Y, c.Up.Z, c.FovY, Near, Far));
        w.WriteLine(Join("background", Background.R, Background.G, Background.B));
        w.WriteLine(Join("detail", Detail.Rings, Detail.Slices));
        foreach (var item in Items)
        {
            var m = item.Model;
            w.WriteLine(Join(item.Mesh.ToString(), m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
                m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44, item.Color.R, item.Color.G, item.Color.B, item.Color.A));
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
                switch (w[0])
                {
                    case "camera":
                        list.Camera = new Camera3D(new Vector3(F(1), F(2), F(3)), new Vector3(F(4), F(5), F(6)), new Vector3(F(7), F(8), F(9)), F(10), CameraProjection.Perspective);
                        list.Near = F(11);
                        list.Far = F(12);
                        break;
                    case "detail":
                        list.Detail = new MeshDetail(int.Parse(w[1], CultureInfo.InvariantCulture), int.Parse(w[2], CultureInfo.InvariantCulture));
                        break;
                    case "background":
                        list.Background = new Color(B(1), B(2), B(3), (byte)255);
                        break;
                    default:
                        var mesh = Enum.Parse<BaseMesh>(w[0]);
                        var m = new Matrix4x4(F(1), F(2), F(3), F(4), F(5), F(6), F(7), F(8), F(9), F(10), F(11), F(12), F(13), F(14), F(15), F(16));
                        list.Items.Add(new Item(mesh, m, new Color(B(17), B(18), B(19), B(20))));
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
