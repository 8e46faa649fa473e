using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>A rain drop: falls at its speed and starts again at the top, so a shower keeps coming down.</summary>
public sealed class FallingDrop : Component
{
    public float Top = 3.6f;
    public float Bottom = 0.2f;
    public float Speed = 5.5f;

    protected override void Update()
    {
        var at = GameObject.LocalPosition;
        at.Y -= Speed * Time.DeltaTime;
        if (at.Y < Bottom) at.Y += Top - Bottom;
        GameObject.LocalPosition = at;
    }
}

/// <summary>A knife in a cutting hand: it goes down through the cake and back up, again and again.</summary>
public sealed class Slicing : Component
{
    public float Depth = 0.09f;
    public float Seconds = 1.1f;
    private Vector3 _rest;
    private float _t;

    protected override void Start() => _rest = GameObject.LocalPosition;

    protected override void Update()
    {
        _t = (_t + Time.DeltaTime / Seconds) % 1f;
        float down = 0.5f - 0.5f * MathF.Cos(_t * MathF.PI * 2);
        GameObject.LocalPosition = _rest - new Vector3(0, Depth * down, 0);
    }
}
