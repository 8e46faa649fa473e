using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// Place labels are written over the picture, so on their own they would show through houses.
/// This looks along two sight lines to each label, a few labels a frame: the camera's, and the
/// player's own from head height. A label shows only when both are clear. The camera sees through
/// what fades out of its way, so the player's line is what keeps a sign beyond the bedroom's back
/// wall from pointing the way through that wall.
/// </summary>
public sealed class LabelSightLines : Component
{
    /// <summary>Where the labels live; searched again now and then, since a level's town is made after the scene.</summary>
    public GameObject Root = null!;
    /// <summary>Left out of the sight lines: the player (and whatever it rides in) never hides a sign.</summary>
    public GameObject? Player;
    public int PerFrame = 3;
    /// <summary>A label this close behind what the line meets still shows: a sign stands on its own building.</summary>
    public float Slack = 1.2f;
    /// <summary>The player's eyes over their feet.</summary>
    public float EyeHeight = 1.7f;

    private readonly List<WorldLabel> _labels = new();
    private int _next;
    private float _sinceGather = float.MaxValue;
    private GameObject? _gatheredRoot;
    private int _gatheredVersion;

    protected override void Update()
    {
        _sinceGather += Time.DeltaTime;
        if (_sinceGather > 2f)
        {
            _sinceGather = 0;
            // A search of the whole town is a millisecond's work: while nothing came, went or moved
            // between objects since the last, it would find the same labels.
            if (!ReferenceEquals(Root, _gatheredRoot) || App.StructureVersion != _gatheredVersion)
            {
                _labels.Clear();
                Root.GetComponentsInChildren(_labels);
                (_gatheredRoot, _gatheredVersion) = (Root, App.StructureVersion);
            }
            _next = 0;
        }
        var camera = App.Cameras.Current;
        if (camera is null || _labels.Count == 0) return;
        var eye = camera.GameObject.Position;
        var ignore = Player?.Parent ?? Player;
        for (int n = 0; n < Math.Min(PerFrame, _labels.Count); n++)
        {
            _next = (_next + 1) % _labels.Count;
            var label = _labels[_next];
            if (label.IsDestroyed || !label.IsActiveAndEnabled) continue;
            float distance = Vector3.Distance(label.GameObject.Position, eye);
            if (distance > label.MaxDistance || distance < 1e-3f) { label.Hidden = false; continue; }
            label.Hidden = Blocked(eye, label.GameObject.Position, ignore, throughSeeThrough: true)
                || (Player is { } player && player.ActiveInHierarchy
                    && Blocked(player.Position + new Vector3(0, EyeHeight, 0), label.GameObject.Position, ignore, throughSeeThrough: false));
        }
    }

    private bool Blocked(Vector3 from, Vector3 to, GameObject? ignore, bool throughSeeThrough)
    {
        var line = to - from;
        float distance = line.Length();
        if (distance < 1e-3f) return false;
        return App.Physics.Raycast(from, line / distance, MathF.Max(distance - Slack, 0), out _, includeTriggers: false,
            ignore: ignore, throughSeeThrough: throughSeeThrough);
    }
}
