namespace Rendezvous.Platform;

/// <summary>
/// A clip of a procedural animation: a pose written every frame from the clip's progress (0 to 1),
/// played while its bool parameter is set. A clip that does not loop holds its last pose and
/// reports its end once.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, Action<GameObject, float> pose, bool loop = false)
    {
        Name = name;
        Duration = Math.Max(duration, 1e-3f);
        Pose = pose;
        Loop = loop;
    }

    public string Name { get; }
    public float Duration { get; }
    public Action<GameObject, float> Pose { get; }
    public bool Loop { get; }
}

/// <summary>
/// Animation controller with named bool parameters. Each parameter can be tied to a clip; the clip
/// of the last parameter set true plays, else the idle clip if there is one.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, AnimationClip> _clipsByParameter = new();
    private readonly Dictionary<string, Action> _onClipEnd = new();
    private AnimationClip? _playing;
    private float _clipTime;
    private bool _endReported;

    /// <summary>Plays when no parameter clip is set.</summary>
    public AnimationClip? Idle { get; set; }
    public string? PlayingClip => _playing?.Name;
    public float Speed { get; set; } = 1f;

    /// <summary>Ties a clip to a bool parameter; the optional operation runs when a non-looping clip ends.</summary>
    public void AddClip(string parameter, AnimationClip clip, Action? onEnd = null)
    {
        _clipsByParameter[parameter] = clip;
        _bools.TryAdd(parameter, false);
        if (onEnd is not null) _onClipEnd[clip.Name] = onEnd;
    }

    public void SetBool(string parameter, bool value)
    {
        _bools[parameter] = value;
        if (value && _clipsByParameter.TryGetValue(parameter, out var clip)) Play(clip);
        else if (!value && _playing is not null && _clipsByParameter.TryGetValue(parameter, out var c) && c == _playing) Play(Idle);
    }

    public bool GetBool(string parameter) => _bools.TryGetValue(parameter, out var v) && v;

    public IReadOnlyDictionary<string, bool> Parameters => _bools;

    private void Play(AnimationClip? clip)
    {
        _playing = clip;
        _clipTime = 0;
        _endReported = false;
    }

    protected internal override void Start()
    {
        if (_playing is null) Play(Idle);
    }

    protected internal override void Update()
    {
        var clip = _playing;
        if (clip is null) return;
        _clipTime += Time.DeltaTime * Speed;
        float t = _clipTime / clip.Duration;
        if (clip.Loop) t -= MathF.Floor(t);
        else t = Math.Min(t, 1f);
        clip.Pose(GameObject, t);
        if (!clip.Loop && t >= 1f && !_endReported)
        {
            _endReported = true;
            if (_onClipEnd.TryGetValue(clip.Name, out var onEnd)) onEnd();
        }
    }
}
