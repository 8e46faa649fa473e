/*
 * Turns a goal on the ground into held movement keys, one frame at a time. A stage calls Walk each
 * frame; it keeps one Walker per goal, whose Plan lays a path over a grid and whose Step picks
 * that frame's keys. Holds last a single frame, so the player stops as soon as Walk is no longer
 * called. Entering a stage drops the walker, which makes the next call plan afresh. Bounds and
 * IsUnder also serve the Driver's planning.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Autoplay;

public sealed partial class AutoPlayer
{
    private void Walk(Vector3 goal, string what)
    {
        // Compared with the goal the walker was planned for, so a slowly drifting goal still
        // triggers a new plan once it is over 0.5 away in total.
        if (_walker is null || Vector3.Distance(_walker.Goal, goal) > 0.5f) _walker = new Walker(this, goal, what);
        _walker.Step();
    }

    /// <summary>The ground the bot plans over: every goal and road with room around them.</summary>
    private (float MinX, float MinZ, float MaxX, float MaxZ) Bounds()
    {
        float minX = -15, minZ = -15, maxX = 15, maxZ = 15;
        void Take(Vector3 p) { minX = MathF.Min(minX, p.X); minZ = MathF.Min(minZ, p.Z); maxX = MathF.Max(maxX, p.X); maxZ = MathF.Max(maxZ, p.Z); }
        foreach (var g in _goals) Take(g.Position);
        if (_data is not null)
        {
            foreach (var r in _data.Town.Roads) { Take(new Vector3(r.Area.MinX, 0, r.Area.MinZ)); Take(new Vector3(r.Area.MaxX, 0, r.Area.MaxZ)); }
            foreach (var m in _data.MeetPoints) Take(m.Spot.Position);
        }
        return (minX - 25, minZ - 25, maxX + 25, maxZ + 25);
    }

    private static bool IsUnder(GameObject go, GameObject? ancestor)
    {
        if (ancestor is null) return false;
        for (var n = go; n is not null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    /// <summary>Walks a planned path with the keys, turning the camera with Q and E so that W leads the way.</summary>
    private sealed class Walker
    {
        private const float Reach = 0.6f;
        private readonly AutoPlayer _bot;
        private readonly string _what;
        private NavGrid _grid = null!;
        private List<Vector3> _path = new();
        private int _index;
        private float _best = float.MaxValue;
        private double _bestAt;
        private int _replans;
        private double _sidestepUntil = -1;
        private int _sidestepSign = 1;

        public Walker(AutoPlayer bot, Vector3 goal, string what)
        {
            _bot = bot;
            Goal = goal;
            _what = what;
            Plan();
        }

        public Vector3 Goal { get; }

        private void Plan()
        {
            var b = _bot.Bounds();
            var player = _bot._player;
            _grid = NavGrid.Build(_bot.Game.Physics, b.MinX, b.MinZ, b.MaxX, b.MaxZ, 0.25f, 0.6f, 0f,
                c => IsUnder(c.GameObject, player));
            var from = player.Position;
            var path = _grid.FindPath(from, Goal);
            _path = path is null ? new List<Vector3> { Goal } : _grid.Straighten(path);
            // The exact goal always ends the list, so it is never empty and indexing it in Step is
            // valid even when no path was found.
            _path.Add(Goal);
            _index = 0;
            _best = float.MaxValue;
            _bestAt = _bot.Now;
            if (path is null) _bot.Game.Log.Warning($"autoplay: no way found to {_what}; walking straight at it");
        }

        public void Step()
        {
            var p = _bot._player.Position with { Y = 0 };
            // The next point may lie farther off than the best distance so far; clearing it lets
            // the check below restart the headway timer this same frame.
            while (_index < _path.Count - 1 && Vector3.Distance(p, _path[_index] with { Y = 0 }) < Reach) { _index++; _best = float.MaxValue; }
            var target = _path[_index] with { Y = 0 };
            float distance = Vector3.Distance(p, target);
            if (distance < _best - 0.1f) { _best = distance; _bestAt = _bot.Now; }
            else if (_bot.Now - _bestAt > 1.5)
            {
                // No headway: look again from here, and step aside once in a while.
                _replans++;
                // Only every second replan sidesteps, and the side alternates: the sign turns to
                // -1 first, so the first step goes left.
                if (_replans % 2 == 0) { _sidestepUntil = _bot.Now + 0.6; _sidestepSign = -_sidestepSign; }
                Plan();
                return;
            }

            var direction = target - p;
            if (_bot.Now < _sidestepUntil) direction = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _sidestepSign * MathF.PI / 2));
            // Practically on the point a heading means nothing, so no key is held.
            if (direction.LengthSquared() < 1e-4f) return;
            float want = Turn.Heading(direction);
            float yaw = _bot._camera?.Yaw ?? 0;
            float relative = Turn.Wrap(want - yaw);
            // The camera swings round to look where the walk goes, as a player steers with the view.
            if (relative > 8) _bot.Hold(Key.E);
            else if (relative < -8) _bot.Hold(Key.Q);
            // With relative at 100, E turns the view while D walks sideways (100 / 45 rounds to
            // 2); below 22.5 W alone remains.
            _bot.HoldTowards(relative);
        }
    }
}
