using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Autoplay;

public sealed partial class AutoPlayer
{
    /// <summary>Drives a planned path along the roads: pure pursuit for the wheel, the bends ahead for the speed.</summary>
    private sealed class Driver
    {
        private readonly AutoPlayer _bot;
        private NavGrid _grid = null!;
        private List<Vector3> _path = new();
        private int _closest;
        private double _slowSince = -1;
        private double _reverseUntil = -1;
        private int _reverseSteer;
        private int _recoveries;
        private float _steerCarry;
        private double _lastReset = double.NegativeInfinity;
        private float _bestLeft = float.MaxValue;
        private double _bestLeftAt;

        public Driver(AutoPlayer bot)
        {
            _bot = bot;
            Plan();
        }

        private Vector3 Target
        {
            get
            {
                var park = _bot._data?.CarPark ?? new Spot(_bot._goals[2].Position.X, _bot._goals[2].Position.Z, 0);
                return park.ToWorld(0, 0);
            }
        }

        private void Plan()
        {
            var b = _bot.Bounds();
            var car = _bot._car!;
            _grid = NavGrid.Build(_bot.Game.Physics, b.MinX, b.MinZ, b.MaxX, b.MaxZ, 0.5f, 1.4f, 0.05f,
                c => IsUnder(c.GameObject, car));
            // Roads first: the grass is there to get onto them and off them.
            _grid.FillCost(5f);
            if (_bot._data is { } data)
            {
                foreach (var r in data.Town.Roads) _grid.SetCost(r.Area.MinX, r.Area.MinZ, r.Area.MaxX, r.Area.MaxZ, 1f);
                var lot = data.CarParkLot;
                _grid.SetCost(lot.MinX, lot.MinZ, lot.MaxX, lot.MaxZ, 1f);
                var way = TownGeometry.Bounds(data.CarPark, -3, 3, -TownGeometry.LotHalfDepth - 8, 0);
                _grid.SetCost(way.MinX, way.MinZ, way.MaxX, way.MaxZ, 1f);
            }
            var path = Approach(_bot._data) is { } approach && _grid.FindPath(car.Position, approach) is { } toGap
                ? Straight(toGap, Target)
                : _grid.FindPath(car.Position, Target);
            _path = path ?? new List<Vector3> { car.Position, Target };
            if (path is null) _bot.Game.Log.Warning("autoplay: no road found to the car park; driving straight at it");
            _closest = 0;
            _bestLeft = float.MaxValue;
            _bestLeftAt = _bot.Now;
        }

        /// <summary>
        /// A point out on the street square in front of the car park's gap: the car comes to it
        /// first and drives in from there straight, as a driver lines up on a narrow gate rather
        /// than cutting the corner into the fence beside it.
        /// </summary>
        private static Vector3? Approach(LevelData? data) =>
            data is null ? null : data.CarPark.ToWorld(0, -TownGeometry.LotHalfDepth - ApproachDistance);

        private const float ApproachDistance = 6f;

        /// <summary>The path on to its end, then on in a straight line to a goal, a metre a point.</summary>
        private static List<Vector3> Straight(List<Vector3> path, Vector3 goal)
        {
            var from = path[^1];
            float length = Vector3.Distance(from, goal);
            for (float t = 1f; t < length; t += 1f) path.Add(Vector3.Lerp(from, goal, t / length));
            path.Add(goal);
            return path;
        }

        private float Left(int from)
        {
            float sum = 0;
            for (int i = from; i < _path.Count - 1; i++) sum += Vector3.Distance(_path[i], _path[i + 1]);
            return sum;
        }

        public void Step()
        {
            var car = _bot._car!;
            var vehicle = _bot._vehicle!;
            var p = car.Position with { Y = 0 };
            float heading = car.Yaw;
            float speed = vehicle.Speed;

            // Where on the path the car is: search a little way ahead of where it was.
            int limit = Math.Min(_path.Count, _closest + 40);
            float bestD = float.MaxValue;
            for (int i = _closest; i < limit; i++)
            {
                float d = Vector3.DistanceSquared(p, _path[i]);
                if (d < bestD) { bestD = d; _closest = i; }
            }
            if (MathF.Sqrt(bestD) > 6f) { Plan(); return; }

            float left = Left(_closest);
            if (left < _bestLeft - 0.5f) { _bestLeft = left; _bestLeftAt = _bot.Now; }
            else if (_bot.Now - _bestLeftAt > 12 && _bot.Now - _lastReset > 5 && _bot.Shown(ResetButton))
            {
                // Long without getting any nearer: put the car back on the road and start again.
                _bot.Press(ResetButton);
                _bot.Say($"reset the car at {_bot.At}");
                _lastReset = _bot.Now;
                _reverseUntil = -1;
                Plan();
                return;
            }

            // Lining up on the car park's gap, look closer ahead, so the car keeps to the line in.
            float look = left < 20 ? 3.5f : 4.5f + 0.45f * MathF.Abs(speed);
            var aim = PointAhead(_closest, look);
            float angle = Turn.Wrap(Turn.Heading(aim - p) - heading);

            if (_bot.Now < _reverseUntil)
            {
                _bot.Hold(Key.S);
                if (_reverseSteer > 0) _bot.Hold(Key.D); else if (_reverseSteer < 0) _bot.Hold(Key.A);
                return;
            }

            // A target behind: back round towards it first.
            if (MathF.Abs(angle) > 110 && MathF.Abs(speed) < 2)
            {
                StartReverse(-MathF.Sign(angle), 1.2);
                return;
            }

            float bend = BendAhead(_closest, 16f);
            float wanted = 11.5f - 7.5f * Math.Clamp(bend / 80f, 0f, 1f);
            if (left < 18) wanted = MathF.Min(wanted, 4.5f);
            if (MathF.Abs(angle) > 40) wanted = MathF.Min(wanted, 3.5f);

            if (speed < wanted - 0.4f) _bot.Hold(Key.W);
            else if (speed > wanted + 1.5f) _bot.Hold(Key.S);

            // The wheel in steps: a share of frames held, as a player taps the keys on a gentle bend.
            _bot.Steer(ref _steerCarry, Math.Clamp(angle / 25f, -1f, 1f));

            // Pressing on and not moving: something is in the way.
            if (_bot.Holding(Key.W) && MathF.Abs(speed) < 0.4f)
            {
                if (_slowSince < 0) _slowSince = _bot.Now;
                if (_bot.Now - _slowSince > 0.8)
                {
                    _recoveries++;
                    StartReverse(-MathF.Sign(angle == 0 ? 1 : angle), 1.3);
                }
            }
            else _slowSince = -1;
        }

        private const string ResetButton = "Canvas/GamePlayPanel/PlayControls/CarControlPanel/ResetCarButton";

        private void StartReverse(float steer, double seconds)
        {
            _reverseUntil = _bot.Now + seconds;
            _reverseSteer = (int)steer;
            _slowSince = -1;
        }

        private Vector3 PointAhead(int from, float distance)
        {
            for (int i = from; i < _path.Count - 1; i++)
            {
                float d = Vector3.Distance(_path[i], _path[i + 1]);
                if (distance <= d) return Vector3.Lerp(_path[i], _path[i + 1], distance / MathF.Max(d, 1e-4f));
                distance -= d;
            }
            return _path[^1];
        }

        /// <summary>How many degrees the road turns within a distance ahead.</summary>
        private float BendAhead(int from, float distance)
        {
            var a = PointAhead(from, 0);
            var b = PointAhead(from, distance * 0.4f);
            var c = PointAhead(from, distance);
            if (Vector3.DistanceSquared(a, b) < 0.01f || Vector3.DistanceSquared(b, c) < 0.01f) return 0;
            return MathF.Abs(Turn.Wrap(Turn.Heading(c - b) - Turn.Heading(b - a)));
        }
    }
}
