using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// The hedge round the town keeps everyone in; should a walker still get past it, or below the
/// ground, this puts them straight back inside, on the ground.
/// </summary>
public sealed class PlayAreaGuard : Component
{
    public GameObject Player = null!;
    public Area PlayArea;

    /// <summary>How far inside the edge a walker put back stands, clear of the hedge.</summary>
    public const float Inset = 1.5f;

    protected override void Update()
    {
        if (Player is null || Player.IsDestroyed || !Player.ActiveInHierarchy) return;
        var p = Player.Position;
        if (p.Y >= CarRecovery.FallenBelow && PlayArea.Contains(p)) return;
        var inside = PlayArea.Inflate(-Inset);
        var back = new System.Numerics.Vector3(Math.Clamp(p.X, inside.MinX, inside.MaxX), 0, Math.Clamp(p.Z, inside.MinZ, inside.MaxZ));
        Player.Position = back;
        Log.Warning($"player put back inside the town at ({back.X:0.0}, {back.Z:0.0})");
    }
}
