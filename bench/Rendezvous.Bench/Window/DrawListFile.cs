/*
 * Copies a recorded frame out of the renderer's hands into lists, and carries those lists through
 * a text file and back. From fills an instance while the renderer's record and raylib's mesh
 * memory are still there; Write puts out one line an item, led by a word that says what the item
 * is; Read switches on that word and fills a new instance. Nothing in the file names its fields,
 * so the order of words in Write and the indices in Read must change together. Steps refer to
 * meshes by id, and the corners themselves are kept once in Meshes.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rendezvous.Desktop;
using RColor = Raylib_cs.Color;
using StepKind = Rendezvous.Desktop.SceneRenderer.StepKind;

namespace Rendezvous.Bench;

/// <summary>
/// One frame of the game's window as plain data, for the plain comparison window to do again with
/// raylib alone: written from what the renderer recorded as it drew (nothing here works out what
/// it would have drawn). The window and the picture the world went into (its size, off the window
/// or not, smoothed or not), the camera and clip planes, the clear colour, each lighting shader's
/// settings, every mesh used with its corners, the world pass step by step (a mesh with its matrix,
/// colour, glow and light; the shadows; the sky), the shadows' corners, what culling left out (for
/// the every-mesh figure), and the world labels and the interface as their drawing calls.
/// The file is lines of words.
/// </summary>
public sealed class DrawListFile
{
    /// <summary>
    /// Mesh is a key into Meshes. A null Light means the mesh is drawn unlit and is written as the
    /// word Flat. Lamps is a bit mask over the light's lamp list, bit i for lamp i, and -1 stands
    /// for all of them. A step that is not a mesh uses Kind alone and keeps the other defaults.
    /// </summary>
    public readonly record struct Step(StepKind Kind, uint Mesh = 0, Matrix4x4 Model = default, RColor Color = default, float Glow = 0, LightingPath? Light = null, int Lamps = -1);

    /// <summary>
    /// Positions and Normals hold three floats a corner. Indices holds three entries a triangle, or
    /// is null when the mesh has none; an empty array still counts as indexed, so null and empty
    /// must not be swapped.
    /// </summary>
    public sealed record MeshData(uint Id, float[] Positions, float[] Normals, ushort[]? Indices, int Triangles);

    public readonly record struct Lamp(Vector3 Position, Vector3 Color, float Range);

    public sealed record Light(LightingPath Path, Vector3 Eye, Vector3 FogColor, float FogDensity, float Specular, Vector3 SunDirection, Vector3 SunColor,
        Vector3 Sky, Vector3 Ground, List<Lamp> Lamps);

    /// <summary>One drawing call of the interface (or a world label): which, its numbers, its colour, and for text its codepoints.</summary>
    public sealed record UiCall(UiPaint.Kind Kind, float[] Numbers, int Segments, RColor Color, int[] Glyphs);

    public int Width { get; set; } = DesktopHost.WindowWidth;
    public int Height { get; set; } = DesktopHost.WindowHeight;
    public bool Multisampling { get; set; }
    public SceneRenderer.DrawnPicture Picture { get; set; }
    public Camera3D Camera { get; set; }
    public SceneRenderer.DrawnSky Sky { get; set; }
    public List<Light> Lights { get; } = new();
    /// <summary>
    /// Keyed by the vertex array id the mesh had while it was recorded. Here the id only ties a
    /// step to its corners; it is no handle that can be drawn with.
    /// </summary>
    public Dictionary<uint, MeshData> Meshes { get; } = new();
    public List<Step> Steps { get; } = new();
    public List<Step> LeftOut { get; } = new();
    /// <summary>
    /// Three corners in a row make one triangle, so the order must be kept.
    /// </summary>
    public List<(Vector3 At, byte Alpha)> ShadowCorners { get; } = new();
    public List<UiCall> Labels { get; } = new();
    public List<UiCall> Ui { get; } = new();

    public int DrawnCount => Steps.Count(s => s.Kind == StepKind.Mesh);

    /// <summary>The frame the renderer recorded, with the interface the window wrote down for it.</summary>
    public static unsafe DrawListFile From(SceneRenderer.FrameRecord record, UiPaint ui, int width, int height, bool multisampling)
    {
        var list = new DrawListFile
        {
            Width = width, Height = height, Multisampling = multisampling, Picture = record.Picture, Camera = record.Camera, Sky = record.Sky,
        };
        foreach (var light in record.Lights)
        {
            var s = light.Settings;
            list.Lights.Add(new Light(light.Path, s.Eye, s.FogColor, s.FogDensity, s.Specular, s.SunDirection, s.SunColor, s.Sky, s.Ground,
                [.. s.Lamps.Select(l => new Lamp(l.Position, l.Color, l.Range))]));
        }
        // Turns a recorded step into a stored one and, as a side effect, adds its mesh to the list
        // the first time its id turns up. A mesh drawn forty times is forty steps but one entry in
        // Meshes.
        Step Of(SceneRenderer.DrawnStep s)
        {
            if (s.Kind != StepKind.Mesh) return new Step(s.Kind);
            var mesh = s.Mesh;
            if (!list.Meshes.ContainsKey(mesh.VaoId))
            {
                // raylib keeps a mesh's corners after sending it up unless told to let them go.
                if (mesh.Vertices is null) throw new InvalidOperationException($"a drawn mesh ({mesh.VertexCount} corners) kept no corners to write down");
                int corners = mesh.VertexCount;
                // ToArray copies out of raylib's own memory, so the list stays good after the mesh
                // is unloaded. Missing normals become zeros, which keeps both arrays at three
                // floats a corner; missing indices stay null.
                list.Meshes[mesh.VaoId] = new MeshData(mesh.VaoId,
                    new ReadOnlySpan<float>(mesh.Vertices, corners * 3).ToArray(),
                    mesh.Normals is null ? new float[corners * 3] : new ReadOnlySpan<float>(mesh.Normals, corners * 3).ToArray(),
                    mesh.Indices is null ? null : new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3).ToArray(),
                    mesh.TriangleCount);
            }
            return new Step(StepKind.Mesh, mesh.VaoId, s.Model, s.Color, s.Glow, s.Light, s.Lamps);
        }
        foreach (var s in record.Steps) list.Steps.Add(Of(s));
        // The meshes culling left out go through Of as well, so their corners are in Meshes when
        // the every-mesh run asks for them.
        foreach (var s in record.LeftOut) list.LeftOut.Add(Of(s));
        list.ShadowCorners.AddRange(record.ShadowCorners);
        Calls(record.Labels, list.Labels);
        Calls(ui, list.Ui);
        return list;
    }

    private static void Calls(UiPaint paint, List<UiCall> into)
    {
        // The text calls share one run of codepoints, each owning a slice of it: Start 5 and Count
        // 3 take entries 5, 6 and 7. Other kinds get an empty array. All seven numbers are kept
        // whatever the kind uses, so their places in the line are fixed.
        var glyphs = paint.Glyphs;
        foreach (var o in paint.Ops)
            into.Add(new UiCall(o.Kind, [o.A, o.B, o.C, o.D, o.E, o.F, o.G], o.Segments, o.Color,
                o.Kind == UiPaint.Kind.Text ? glyphs.Slice(o.Start, o.Count).ToArray() : []));
    }

    public void Write(string path)
    {
        using var w = new StreamWriter(path);
        var p = Picture;
        w.WriteLine(Join("screen", Width, Height, Multisampling ? 1 : 0));
        // The clear colour's alpha is not written, and Read puts 255 in its place.
        w.WriteLine(Join("picture", p.Width, p.Height, p.OffWindow ? 1 : 0, p.Smoothed ? 1 : 0, p.Clear.R, p.Clear.G, p.Clear.B, p.Near, p.Far));
        var c = Camera;
        w.WriteLine(Join("camera", c.Position.X, c.Position.Y, c.Position.Z, c.Target.X, c.Target.Y, c.Target.Z, c.Up.X, c.Up.Y, c.Up.Z, c.FovY));
        var k = Sky;
        w.WriteLine(Join("sky", [.. Floats(k.Forward), .. Floats(k.UpSpan), .. Floats(k.RightSpan), .. Floats(k.Horizon), .. Floats(k.Zenith), .. Floats(k.ToSun), .. Floats(k.SunColor)]));
        // Word 1 is the path, 2 to 21 are the settings, 22 is the number of lamps, and the lamps
        // follow from word 23 with seven numbers each: position, colour, range.
        foreach (var l in Lights)
            w.WriteLine(Join("light", [l.Path.ToString(), .. Floats(l.Eye), .. Floats(l.FogColor), l.FogDensity, l.Specular, .. Floats(l.SunDirection), .. Floats(l.SunColor),
                .. Floats(l.Sky), .. Floats(l.Ground), l.Lamps.Count, .. l.Lamps.SelectMany(m => (object[])[.. Floats(m.Position), .. Floats(m.Color), m.Range])]));
        foreach (var m in Meshes.Values)
        {
            // The corner lines come straight after their mesh line because they carry no id: Read
            // gives them to the last mesh it met. The last word says whether an "i" line follows.
            w.WriteLine(Join("mesh", m.Id, m.Positions.Length / 3, m.Triangles, m.Indices is null ? 0 : 1));
            w.WriteLine(Join("v", [.. m.Positions.Cast<object>()]));
            w.WriteLine(Join("n", [.. m.Normals.Cast<object>()]));
            if (m.Indices is not null) w.WriteLine(Join("i", [.. m.Indices.Cast<object>()]));
        }
        foreach (var s in Steps) WriteStep(w, "step", s);
        foreach (var s in LeftOut) WriteStep(w, "left", s);
        // Four numbers a corner, on one line for the whole frame; with no corners the line is left
        // out and Read keeps its empty list.
        if (ShadowCorners.Count > 0) w.WriteLine(Join("shadows", [.. ShadowCorners.SelectMany(s => (object[])[.. Floats(s.At), s.Alpha])]));
        foreach (var u in Labels) WriteCall(w, "label", u);
        foreach (var u in Ui) WriteCall(w, "ui", u);
    }

    private static void WriteStep(StreamWriter w, string head, Step s)
    {
        if (s.Kind != StepKind.Mesh)
        {
            w.WriteLine(Join(head, s.Kind.ToString()));
            return;
        }
        var m = s.Model;
        // Words 2 to 4 are the mesh, light and glow, 5 to 8 the colour, 9 to 24 the matrix row by
        // row, and 25 the lamp mask.
        w.WriteLine(Join(head, StepKind.Mesh.ToString(), s.Mesh, s.Light?.ToString() ?? "Flat", s.Glow, s.Color.R, s.Color.G, s.Color.B, s.Color.A,
            m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44, s.Lamps));
    }

    /// <summary>
    /// Word 1 is the kind, 2 to 8 the seven numbers, 9 the segments, 10 to 13 the colour. The
    /// codepoints come last because only their count varies.
    /// </summary>
    private static void WriteCall(StreamWriter w, string head, UiCall u) =>
        w.WriteLine(Join(head, [u.Kind.ToString(), .. u.Numbers.Cast<object>(), u.Segments, u.Color.R, u.Color.G, u.Color.B, u.Color.A, .. u.Glyphs.Cast<object>()]));

    /// <summary>Reads a file written by <see cref="Write"/>; a line it cannot read throws a FormatException naming it.</summary>
    public static DrawListFile Read(string path)
    {
        var list = new DrawListFile();
        int number = 0;
        // The mesh the next "v", "n" and "i" lines belong to. Such a line before any "mesh" line
        // fails its case's guard and falls to the default, which reports it as unreadable.
        MeshData? mesh = null;
        foreach (string line in File.ReadLines(path))
        {
            number++;
            // Dropping empty words lets a mesh without corners through: its "v" line is the head
            // and a space, and leaves the single word "v". Blank lines are skipped but still
            // counted, so the number in an error matches the file.
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            try
            {
                // The helpers below take word positions in the line, with the head as word 0, and
                // read with the invariant culture as Join writes, so a machine that uses decimal
                // commas reads the same values.
                float F(int i) => float.Parse(w[i], CultureInfo.InvariantCulture);
                int I(int i) => int.Parse(w[i], CultureInfo.InvariantCulture);
                byte B(int i) => byte.Parse(w[i], CultureInfo.InvariantCulture);
                Vector3 V(int i) => new(F(i), F(i + 1), F(i + 2));
                float[] Rest(int from) => [.. w.Skip(from).Select(x => float.Parse(x, CultureInfo.InvariantCulture))];
                switch (w[0])
                {
                    case "screen":
                        (list.Width, list.Height, list.Multisampling) = (I(1), I(2), w[3] == "1");
                        break;
                    case "picture":
                        list.Picture = new SceneRenderer.DrawnPicture(I(1), I(2), w[3] == "1", w[4] == "1", new RColor(B(5), B(6), B(7), (byte)255), F(8), F(9));
                        break;
                    case "camera":
                        // The projection kind is not in the file; the camera is taken to be a
                        // perspective one.
                        list.Camera = new Camera3D(V(1), V(4), V(7), F(10), CameraProjection.Perspective);
                        break;
                    case "sky":
                        list.Sky = new SceneRenderer.DrawnSky(V(1), V(4), V(7), V(10), V(13), V(16), V(19));
                        break;
                    case "light":
                        var lamps = new List<Lamp>();
                        // With two lamps, word 22 is 2 and the lamps start at words 23 and 30; the
                        // second one's range is word 36. A count larger than the lamps present
                        // runs off the words and is reported as an unreadable line.
                        for (int l = 0, at = 23; l < I(22); l++, at += 7) lamps.Add(new Lamp(V(at), V(at + 3), F(at + 6)));
                        list.Lights.Add(new Light(Enum.Parse<LightingPath>(w[1]), V(2), V(5), F(8), F(9), V(10), V(13), V(16), V(19), lamps));
                        break;
                    case "mesh":
                        // Only whether there are indices and how many triangles is taken from
                        // here; the corner count in word 2 is not read, since the "v" line's
                        // length gives it.
                        mesh = new MeshData(uint.Parse(w[1], CultureInfo.InvariantCulture), [], [], w[4] == "1" ? [] : null, I(3));
                        list.Meshes[mesh.Id] = mesh;
                        break;
                    case "v" when mesh is not null:
                        // The record is immutable, so each line makes a new copy, which has to
                        // replace both the dictionary's entry and the current mesh; otherwise the
                        // next line would build on the old copy and lose these corners.
                        list.Meshes[mesh.Id] = mesh = mesh with { Positions = Rest(1) };
                        break;
                    case "n" when mesh is not null:
                        list.Meshes[mesh.Id] = mesh = mesh with { Normals = Rest(1) };
                        break;
                    case "i" when mesh is not null:
                        list.Meshes[mesh.Id] = mesh = mesh with { Indices = [.. w.Skip(1).Select(x => ushort.Parse(x, CultureInfo.InvariantCulture))] };
                        break;
                    case "step" or "left":
                        var kind = Enum.Parse<StepKind>(w[1]);
                        // A mesh line that stops after the matrix has 25 words and no lamp mask,
                        // and is read as lit by all lamps.
                        var step = kind != StepKind.Mesh ? new Step(kind) : new Step(kind, uint.Parse(w[2], CultureInfo.InvariantCulture),
                            new Matrix4x4(F(9), F(10), F(11), F(12), F(13), F(14), F(15), F(16), F(17), F(18), F(19), F(20), F(21), F(22), F(23), F(24)),
                            new RColor(B(5), B(6), B(7), B(8)), F(4), w[3] == "Flat" ? null : Enum.Parse<LightingPath>(w[3]), w.Length > 25 ? I(25) : -1);
                        (w[0] == "step" ? list.Steps : list.LeftOut).Add(step);
                        break;
                    case "shadows":
                        // Three corners make 13 words, read at 1, 5 and 9. A last group with fewer
                        // than four numbers is passed over without an error.
                        for (int at = 1; at + 3 < w.Length; at += 4) list.ShadowCorners.Add((V(at), B(at + 3)));
                        break;
                    case "label" or "ui":
                        var call = new UiCall(Enum.Parse<UiPaint.Kind>(w[1]), [.. Enumerable.Range(2, 7).Select(F)], I(9), new RColor(B(10), B(11), B(12), B(13)),
                            [.. w.Skip(14).Select(x => int.Parse(x, CultureInfo.InvariantCulture))]);
                        (w[0] == "label" ? list.Labels : list.Ui).Add(call);
                        break;
                    default:
                        // Caught just below, so an unknown head is reported like a bad number.
                        throw new FormatException();
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException or OverflowException)
            {
                // Too few words, a number that does not parse or fit, and an unknown enum name all
                // end here as one kind of error with the file and line. Long lines are cut to 80
                // characters, since a mesh's corners would fill the screen. Errors in reading the
                // file itself pass through unchanged.
                throw new FormatException($"{path}:{number}: cannot read \"{(line.Length > 80 ? line[..80] + "..." : line)}\"");
            }
        }
        return list;
    }

    private static object[] Floats(Vector3 v) => [v.X, v.Y, v.Z];

    /// <summary>
    /// The invariant culture keeps the decimal point a point on every machine.
    /// </summary>
    private static string Join(string head, params object[] values) =>
        head + " " + string.Join(' ', values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));
}
