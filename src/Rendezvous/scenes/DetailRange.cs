using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>
/// Draws the houses' trim (frames, bars, porches, fences) only within a reach of the camera that
/// the quality level sets; past it a house keeps its walls, roof and lit windows, and the fog has
/// begun to take the difference. Under software rendering every corner is lit on one core, and the
/// trim is most of a town's corners. Looked at a few times a second, not every frame.
/// </summary>
public sealed class DetailRange : Component
{
    /// <summary>How far the trim shows at each quality level, Low to High.</summary>
    public static float ReachAt(int quality) => quality switch
    {
        <= Quality.Low => 30f,
        Quality.Medium => 40f,
        _ => float.PositiveInfinity,
    };

    private const int Every = 6;

    private readonly List<MeshRenderer> _pieces = new();
    private int _frame;

    /// <summary>Shows <paramref name="piece"/> only while the camera is near its object's origin.</summary>
    public void Add(MeshRenderer piece) => _pieces.Add(piece);

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        if (++_frame % Every == 0) Apply();
    }

    private void Apply()
    {
        if (App.Cameras.Current is not { } camera) return;
        var eye = camera.GameObject.Position;
        float reach = ReachAt(App.Services.QualityLevel);
        float reach2 = float.IsPositiveInfinity(reach) ? float.MaxValue : reach * reach;
        for (int i = 0; i < _pieces.Count; i++)
            _pieces[i].Enabled = Vector3.DistanceSquared(eye, _pieces[i].GameObject.Position) <= reach2;
    }

    /// <summary>How many pieces show now, for tests.</summary>
    public int Shown
    {
        get
        {
            int n = 0;
            foreach (var p in _pieces) if (p.Enabled) n++;
            return n;
        }
    }
}
