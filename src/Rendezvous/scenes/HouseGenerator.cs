using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>A generated house as four meshes, one a material: walls, roof (with doors and shutters), trim and glass.</summary>
public sealed record HouseShapes(MeshShape Walls, MeshShape Roof, MeshShape Trim, MeshShape Glass);

/// <summary>
/// Makes a house from its size, its town's style and a seed: windows with frames and sills, a door
/// with its step, a roof with eaves, and by style a porch, a door hood, shutters, a balcony, a shop
/// front or a fence round the front yard. Everything of one material goes into one mesh, so a house
/// costs four draws however much it carries. Built in the house's axes: standing on y = 0, centred,
/// its front (and door) towards +Z.
/// </summary>
public sealed class HouseGenerator
{
    /// <summary>The walls of a house: front, back, right, left; +Z of each wall's axes points out.</summary>
    private enum Side { Front, Back, Right, Left }

    private readonly MeshShapeBuilder _walls = new(), _roof = new(), _trim = new(), _glass = new();
    private readonly Random _random;
    private readonly float _w, _d, _h;

    private HouseGenerator(float width, float depth, float height, int seed)
    {
        _w = width;
        _d = depth;
        _h = height;
        _random = new Random(seed);
    }

    /// <summary>
    /// A house of the style ("village", "suburb", "downtown", "seaside"), on a footprint of width by
    /// depth, with walls <paramref name="height"/> high. <paramref name="yard"/> is the ground between
    /// its front and the road's edge (the pavement included), which porches and fences keep within.
    /// </summary>
    public static HouseShapes Make(string style, float width, float depth, float height, bool flatRoof, float roofRise, float yard, int seed)
    {
        var g = new HouseGenerator(width, depth, height, seed);
        g.Build(style, flatRoof, roofRise, yard);
        return new HouseShapes(g._walls.Build(), g._roof.Build(), g._trim.Build(), g._glass.Build());
    }

    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    private bool Chance(float share) => _random.NextDouble() < share;

    private void Build(string style, bool flatRoof, float roofRise, float yard)
    {
        _walls.Box(new Vector3(0, _h / 2, 0), new Vector3(_w, _h, _d));
        if (flatRoof) FlatRoof(style == "downtown");
        else GableRoof(roofRise, style == "village" ? 0.55f : 0.4f);

        float doorU = -_w * 0.2f;
        switch (style)
        {
            case "downtown":
                Storeys(doorU);
                break;
            case "village":
                Cottage(doorU, yard);
                if (!flatRoof) Chimney(roofRise);
                break;
            case "seaside":
                Seaside(doorU, yard);
                break;
            default:
                Suburban(doorU, yard);
                if (!flatRoof && Chance(0.5f)) Chimney(roofRise);
                break;
        }
        Corners();
    }

    // ---- the styles ----

    private void Suburban(float doorU, float yard)
    {
        Door(Side.Front, doorU, 1.05f, 2.1f);
        float sill = 0.95f, high = MathF.Min(1.3f, _h - 1.5f);
        Window(Side.Front, _w * 0.22f, sill + high / 2, MathF.Min(2.2f, _w * 0.3f), high, mullions: 2, shutters: false);
        if (_w > 8.5f) Window(Side.Front, -_w * 0.42f, sill + high / 2, 0.9f, high, mullions: 1, shutters: false);
        SideWindows(sill, high, shutters: false);
        float room = yard - 2.4f;
        if (room >= 1.1f && Chance(0.7f)) Porch(doorU, MathF.Min(1.8f, room), 2.5f);
        else DoorHood(doorU, 2.35f);
        if (room >= 1.6f && Chance(0.6f)) Fence(room, doorU, picket: Chance(0.5f));
    }

    private void Cottage(float doorU, float yard)
    {
        Door(Side.Front, doorU, 0.95f, 2.0f);
        float sill = 0.9f, high = MathF.Min(1.0f, _h - 1.5f);
        Window(Side.Front, _w * 0.22f, sill + high / 2, 1.0f, high, mullions: 1, shutters: true);
        if (_w > 6.6f) Window(Side.Front, -_w * 0.42f + 0.2f, sill + high / 2, 0.8f, high, mullions: 1, shutters: true);
        SideWindows(sill, high, shutters: true);
        DoorHood(doorU, 2.25f);
        float room = yard - 2.4f;
        if (room >= 1.2f) Fence(room, doorU, picket: true);
    }

    private void Seaside(float doorU, float yard)
    {
        bool twoFloors = _h > 4.2f;
        float floor = twoFloors ? _h / 2 : _h;
        Door(Side.Front, doorU, 1.05f, 2.1f);
        float high = MathF.Min(1.2f, floor - 1.4f);
        Window(Side.Front, _w * 0.22f, 0.95f + high / 2, 1.3f, high, mullions: 1, shutters: true);
        if (twoFloors)
        {
            // Upstairs a door out to a balcony over the front door.
            Door(Side.Front, doorU, 0.95f, MathF.Min(2.0f, floor - 0.4f), floor, step: false);
            Window(Side.Front, _w * 0.22f, floor + 0.9f + high / 2, 1.3f, high, mullions: 1, shutters: true);
            Balcony(doorU, floor);
            Band(floor);
        }
        SideWindows(0.95f, high, shutters: true);
        if (twoFloors) SideWindows(floor + 0.9f, high, shutters: true);
        float room = yard - 2.4f;
        if (!twoFloors) DoorHood(doorU, 2.3f);
        if (room >= 1.4f && Chance(0.5f)) Fence(room, doorU, picket: false);
    }

    private void Storeys(float doorU)
    {
        int floors = Math.Max(2, (int)MathF.Round(_h / 3.2f));
        float floor = _h / floors;
        // A shop at street level: a wide window, its door, an awning over both.
        float shop = MathF.Min(_w * 0.55f, 7f);
        float shopU = _w * 0.12f;
        Door(Side.Front, doorU, 1.1f, MathF.Min(2.3f, floor - 0.5f));
        Window(Side.Front, shopU, 0.45f + (floor - 1.2f) / 2, shop, floor - 1.2f, mullions: 3, shutters: false, sill: false);
        Awning(shopU - 0.6f, shop + 2.8f, floor - 0.45f);
        int across = Math.Max(2, (int)(_w / 2.6f));
        int deep = Math.Max(1, (int)(_d / 2.8f));
        float high = floor * 0.48f;
        for (int f = 1; f < floors; f++)
        {
            float v = f * floor + floor * 0.45f;
            for (int i = 0; i < across; i++)
            {
                float u = -_w / 2 + _w * (i + 0.5f) / across;
                // Plain panes up the storeys, the floor's band for their sill: a tower has dozens of
                // windows, and every bar and ledge is corners to light.
                Window(Side.Front, u, v, 1.15f, high, mullions: 0, shutters: false, sill: false);
                // The back looks over the yards, where no street sees much of it: every other window.
                if (i % 2 == 0) Window(Side.Back, u, v, 1.15f, high, mullions: 0, shutters: false, sill: false);
            }
            // A tower's sides face its neighbours a few metres off, so only the top floor's show over the row.
            for (int i = 0; f == floors - 1 && i < deep; i++)
            {
                float u = -_d / 2 + _d * (i + 0.5f) / deep;
                Window(Side.Right, u, v, 1.15f, high, mullions: 0, shutters: false, sill: false);
                Window(Side.Left, u, v, 1.15f, high, mullions: 0, shutters: false, sill: false);
            }
            Band(f * floor);
        }
    }

    // ---- the pieces ----

    /// <summary>From a wall's axes (u along it, v up it, out of it) to the house's.</summary>
    private Matrix4x4 WallFrame(Side side) => side switch
    {
        Side.Front => Matrix4x4.CreateTranslation(0, 0, _d / 2),
        Side.Back => Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 0, -_d / 2),
        Side.Right => Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(_w / 2, 0, 0),
        _ => Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateTranslation(-_w / 2, 0, 0),
    };

    private float Length(Side side) => side is Side.Front or Side.Back ? _w : _d;

    private static void OnWall(MeshShapeBuilder b, in Matrix4x4 frame, float u, float v, float out_, Vector3 size) =>
        b.Box(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(u, v, out_ + size.Z / 2) * frame, back: false);

    /// <summary>A ledge on a wall: its front and top; its ends are too small to see from the street, its back and underside are never seen.</summary>
    private static void Ledge(MeshShapeBuilder b, Matrix4x4 frame, float u, float v, Vector3 size)
    {
        float x0 = u - size.X / 2, x1 = u + size.X / 2, y0 = v - size.Y / 2, y1 = v + size.Y / 2, z = size.Z;
        Vector3 P(float x, float y, float zz) => Vector3.Transform(new Vector3(x, y, zz), frame);
        b.Quad(P(x0, y0, z), P(x1, y0, z), P(x1, y1, z), P(x0, y1, z));
        b.Quad(P(x0, y1, z), P(x1, y1, z), P(x1, y1, 0), P(x0, y1, 0));
    }

    private static void Pane(MeshShapeBuilder b, Matrix4x4 frame, float u, float v, float out_, float width, float height)
    {
        Vector3 P(float x, float y) => Vector3.Transform(new Vector3(u + x, v + y, out_), frame);
        b.Quad(P(-width / 2, -height / 2), P(width / 2, -height / 2), P(width / 2, height / 2), P(-width / 2, height / 2));
    }

    private void Window(Side side, float u, float v, float width, float height, int mullions, bool shutters, bool sill = true)
    {
        var f = WallFrame(side);
        // The frame and the bars are flat plates a few centimetres proud of the wall: from the
        // street their edges would not show, and a box's sides are corners to light for nothing.
        Pane(_trim, f, u, v, 0.03f, width + 0.24f, height + 0.24f);
        Pane(_glass, f, u, v, 0.06f, width, height);
        // Glazing bars: the ones that split the width, and one across.
        for (int i = 1; i <= mullions; i++)
            Pane(_trim, f, u - width / 2 + width * i / (mullions + 1), v, 0.08f, 0.06f, height);
        if (mullions > 0 && height > 0.9f) Pane(_trim, f, u, v + height * 0.12f, 0.08f, width, 0.06f);
        if (sill) Ledge(_trim, f, u, v - height / 2 - 0.14f, new Vector3(width + 0.45f, 0.1f, 0.16f));
        if (shutters)
        {
            float s = width * 0.45f;
            OnWall(_roof, f, u - width / 2 - 0.14f - s / 2, v, 0, new Vector3(s, height + 0.1f, 0.05f));
            OnWall(_roof, f, u + width / 2 + 0.14f + s / 2, v, 0, new Vector3(s, height + 0.1f, 0.05f));
        }
    }

    private void SideWindows(float sill, float high, bool shutters)
    {
        int deep = _d > 7f ? 2 : 1;
        for (int i = 0; i < deep; i++)
        {
            float u = -_d / 2 + _d * (i + 0.5f) / deep;
            Window(Side.Right, u, sill + high / 2, 0.9f, high, mullions: 1, shutters);
            Window(Side.Left, -u, sill + high / 2, 0.9f, high, mullions: 1, shutters);
        }
        Window(Side.Back, _w * 0.25f, sill + high / 2, 1.2f, high, mullions: 1, shutters: false);
        Window(Side.Back, -_w * 0.25f, sill + high / 2, 0.9f, high, mullions: 1, shutters: false);
    }

    private void Door(Side side, float u, float width, float height, float bottom = 0, bool step = true)
    {
        var f = WallFrame(side);
        OnWall(_trim, f, u, bottom + (height + 0.14f) / 2, 0, new Vector3(width + 0.26f, height + 0.14f, 0.05f));
        OnWall(_roof, f, u, bottom + height / 2, 0.05f, new Vector3(width, height, 0.04f));
        // A small light in the door's top, and its handle.
        Pane(_glass, f, u, bottom + height - 0.35f, 0.1f, width * 0.5f, 0.3f);
        OnWall(_trim, f, u + width * 0.35f, bottom + height * 0.48f, 0.09f, new Vector3(0.08f, 0.08f, 0.06f));
        if (step) OnWall(_trim, f, u, 0.08f, 0, new Vector3(width + 0.7f, 0.16f, 0.45f));
    }

    private void DoorHood(float u, float height)
    {
        var f = WallFrame(Side.Front);
        OnWall(_roof, f, u, height + 0.1f, 0, new Vector3(1.7f, 0.12f, 0.85f));
        OnWall(_trim, f, u - 0.7f, height - 0.12f, 0, new Vector3(0.1f, 0.35f, 0.7f));
        OnWall(_trim, f, u + 0.7f, height - 0.12f, 0, new Vector3(0.1f, 0.35f, 0.7f));
    }

    private void Porch(float u, float depth, float height)
    {
        var f = WallFrame(Side.Front);
        float width = 2.8f;
        OnWall(_trim, f, u, 0.1f, 0, new Vector3(width, 0.2f, depth));
        foreach (float x in new[] { -width / 2 + 0.12f, width / 2 - 0.12f })
            OnWall(_trim, f, u + x, height / 2, depth - 0.2f, new Vector3(0.14f, height, 0.14f));
        OnWall(_trim, f, u, height - 0.06f, 0, new Vector3(width + 0.1f, 0.14f, depth + 0.05f));
        // The porch roof leans out from the wall.
        var lean = Matrix4x4.CreateScale(width + 0.5f, 0.12f, depth + 0.4f) * Matrix4x4.CreateTranslation(0, 0, (depth + 0.4f) / 2)
            * Matrix4x4.CreateRotationX(0.18f) * Matrix4x4.CreateTranslation(u, height + 0.2f, 0) * f;
        _roof.Box(lean);
    }

    private void Balcony(float u, float floor)
    {
        var f = WallFrame(Side.Front);
        float width = 2.6f, depth = 1.0f;
        OnWall(_trim, f, u, floor - 0.06f, 0, new Vector3(width, 0.12f, depth));
        OnWall(_trim, f, u, floor + 0.95f, depth - 0.05f, new Vector3(width, 0.06f, 0.06f));
        OnWall(_trim, f, u - width / 2 + 0.03f, floor + 0.95f, 0, new Vector3(0.06f, 0.06f, depth));
        OnWall(_trim, f, u + width / 2 - 0.03f, floor + 0.95f, 0, new Vector3(0.06f, 0.06f, depth));
        for (int i = 0; i <= 8; i++)
            OnWall(_trim, f, u - width / 2 + 0.03f + (width - 0.06f) * i / 8, floor + 0.47f, depth - 0.05f, new Vector3(0.05f, 0.95f, 0.05f));
    }

    private void Awning(float u, float width, float height)
    {
        var f = WallFrame(Side.Front);
        var lean = Matrix4x4.CreateScale(width, 0.1f, 1.4f) * Matrix4x4.CreateTranslation(0, 0, 0.7f)
            * Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(u, height, 0) * f;
        _roof.Box(lean);
        // Its front valance.
        OnWall(_roof, f, u, height - 0.62f, 1.28f, new Vector3(width, 0.3f, 0.04f));
    }

    /// <summary>A band of trim round the house at one height, between floors.</summary>
    private void Band(float y)
    {
        foreach (var side in new[] { Side.Front, Side.Back, Side.Right, Side.Left })
            Ledge(_trim, WallFrame(side), 0, y, new Vector3(Length(side) + 0.12f, 0.16f, 0.1f));
    }

    /// <summary>Corner boards, so the box reads as built walls.</summary>
    private void Corners()
    {
        foreach (float x in new[] { -_w / 2, _w / 2 })
            foreach (float z in new[] { -_d / 2, _d / 2 })
                _trim.Box(new Vector3(x, _h / 2, z), new Vector3(0.2f, _h, 0.2f));
    }

    private void Fence(float room, float doorU, bool picket)
    {
        float z = _d / 2 + room - 0.15f;
        float from = -_w / 2 - 0.6f, to = _w / 2 + 0.6f;
        float gateA = doorU - 0.75f, gateB = doorU + 0.75f;
        FenceRun(new Vector3(from, 0, z), new Vector3(gateA, 0, z), picket);
        FenceRun(new Vector3(gateB, 0, z), new Vector3(to, 0, z), picket);
        // The sides back to the house; a picket fence's would be dozens more boards, so it has posts and rails there.
        FenceRun(new Vector3(from, 0, _d / 2 + 0.1f), new Vector3(from, 0, z), picket: false);
        FenceRun(new Vector3(to, 0, _d / 2 + 0.1f), new Vector3(to, 0, z), picket: false);
        // The path from the gate to the door.
        _trim.Box(new Vector3(doorU, 0.02f, (_d / 2 + z) / 2), new Vector3(1.1f, 0.04f, z - _d / 2));
    }

    private void FenceRun(Vector3 a, Vector3 b, bool picket)
    {
        float length = Vector3.Distance(a, b);
        if (length < 0.2f) return;
        var along = (b - a) / length;
        float yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
        var mid = (a + b) / 2;
        if (picket)
        {
            _trim.Box(mid + new Vector3(0, 0.35f, 0), new Vector3(0.05f, 0.07f, length), yaw);
            _trim.Box(mid + new Vector3(0, 0.75f, 0), new Vector3(0.05f, 0.07f, length), yaw);
            int count = Math.Max(2, (int)(length / 0.4f));
            // Each picket a board seen from both sides: two faces, not a box.
            var across = new Vector3(along.Z, 0, -along.X) * 0.02f;
            for (int i = 0; i <= count; i++)
            {
                var foot = a + along * (length * i / count);
                var half = along * 0.055f;
                foreach (var face in new[] { across, -across })
                {
                    var l = foot - half + face;
                    var r = foot + half + face;
                    var tip = foot + face + new Vector3(0, 1.0f, 0);
                    var up = new Vector3(0, 0.88f, 0);
                    // The point only on the street's side: from the yard a picket is a plain board.
                    if (face == across) _trim.Quad(l, l + up, r + up, r);
                    else { _trim.Quad(r, r + up, l + up, l); _trim.Triangle(r + up, tip, l + up); }
                }
            }
        }
        else
        {
            int count = Math.Max(1, (int)MathF.Ceiling(length / 1.8f));
            for (int i = 0; i <= count; i++)
                _trim.Box(a + along * (length * i / count) + new Vector3(0, 0.5f, 0), new Vector3(0.12f, 1.0f, 0.12f), yaw);
            _trim.Box(mid + new Vector3(0, 0.45f, 0), new Vector3(0.05f, 0.08f, length), yaw);
            _trim.Box(mid + new Vector3(0, 0.85f, 0), new Vector3(0.05f, 0.08f, length), yaw);
        }
    }

    private void GableRoof(float rise, float eaves)
    {
        float half = _d / 2;
        float slope = MathF.Atan2(rise, half);
        float run = (half + eaves) / MathF.Cos(slope);
        const float thick = 0.16f;
        foreach (int s in new[] { 1, -1 })
        {
            // Each slab lies on the slope from the ridge out past the wall by the eaves.
            var slab = Matrix4x4.CreateScale(_w + 0.6f, thick, run) * Matrix4x4.CreateTranslation(0, thick / 2, run / 2)
                * Matrix4x4.CreateRotationX(slope) * Matrix4x4.CreateTranslation(0, _h + rise, 0);
            if (s < 0) slab *= Matrix4x4.CreateRotationY(MathF.PI);
            _roof.Box(slab);
        }
        // The gable ends, in the walls' colour.
        var top = new Vector3(0, _h + rise, 0);
        _walls.Triangle(new Vector3(_w / 2, _h, -half), top with { X = _w / 2 }, new Vector3(_w / 2, _h, half));
        _walls.Triangle(new Vector3(-_w / 2, _h, half), top with { X = -_w / 2 }, new Vector3(-_w / 2, _h, -half));
        // A fascia board under the eaves.
        _trim.Box(new Vector3(0, _h - 0.05f, half + 0.08f), new Vector3(_w + 0.2f, 0.18f, 0.16f));
        _trim.Box(new Vector3(0, _h - 0.05f, -half - 0.08f), new Vector3(_w + 0.2f, 0.18f, 0.16f));
    }

    private void FlatRoof(bool cornice)
    {
        _roof.Box(new Vector3(0, _h + 0.1f, 0), new Vector3(_w + 0.1f, 0.2f, _d + 0.1f));
        float t = cornice ? 0.35f : 0.22f, lip = cornice ? 0.25f : 0.12f;
        _trim.Box(new Vector3(0, _h + 0.15f, _d / 2 + lip / 2 - 0.05f), new Vector3(_w + lip * 2, t + 0.2f, lip));
        _trim.Box(new Vector3(0, _h + 0.15f, -_d / 2 - lip / 2 + 0.05f), new Vector3(_w + lip * 2, t + 0.2f, lip));
        _trim.Box(new Vector3(_w / 2 + lip / 2 - 0.05f, _h + 0.15f, 0), new Vector3(lip, t + 0.2f, _d));
        _trim.Box(new Vector3(-_w / 2 - lip / 2 + 0.05f, _h + 0.15f, 0), new Vector3(lip, t + 0.2f, _d));
        if (cornice && Chance(0.6f))
        {
            // A plant room on the roof, set back so the street does not see it at once.
            _walls.Box(new Vector3(_w * 0.2f, _h + 0.9f, -_d * 0.15f), new Vector3(MathF.Min(3f, _w * 0.3f), 1.6f, MathF.Min(2.5f, _d * 0.3f)));
        }
    }

    private void Chimney(float rise)
    {
        float x = _w * (Chance(0.5f) ? 0.3f : -0.32f);
        float z = -_d * 0.18f;
        // It rises from inside the roof to clear the ridge.
        float roofAt = _h + rise * (1 - MathF.Abs(z) / (_d / 2));
        float top = roofAt + 0.9f;
        _walls.Box(new Vector3(x, (_h + top) / 2, z), new Vector3(0.6f, top - _h, 0.6f));
        _trim.Box(new Vector3(x, top + 0.06f, z), new Vector3(0.75f, 0.12f, 0.75f));
    }
}
