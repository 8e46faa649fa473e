using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Story;

/// <summary>
/// While a chat panel is open, the camera turns (without moving) so the couple stands in the part
/// of the picture the panel leaves free, instead of behind the panel at the middle of the screen.
/// It runs after the walking camera has placed itself each frame, so walking away undoes it at once.
/// </summary>
public sealed class ChatFraming : Component
{
    public GameObject[] Panels = Array.Empty<GameObject>();
    public GameObject Player = null!;
    public PlayerCustomScript Chain = null!;
    /// <summary>Height over the feet the couple is framed at: about the shoulders.</summary>
    public float FrameHeight = 1.3f;
    /// <summary>Seconds the turn takes when the chat opens, so the view swings rather than cuts.</summary>
    public float Ease = 0.4f;

    private float _opened;

    protected override void LateUpdate()
    {
        var panel = OpenPanel();
        var camera = App.Cameras.Current;
        if (panel is null) _opened = 0;
        if (panel is null || camera is null || Chain.ReachPoints.Length < 4) return;
        _opened += Time.UnscaledDeltaTime;
        float t = Ease <= 0 ? 1f : Math.Clamp(_opened / Ease, 0f, 1f);
        float share = t * t * (3 - 2 * t);
        var partner = Chain.ReachPoints[3].FindChild("Partner");
        var subject = partner is null ? Player.Position : (Player.Position + partner.Position) / 2;
        subject.Y += FrameHeight;

        var canvas = App.Ui.CanvasRect;
        float freeRight = panel.GetComponent<Widget>() is { } w ? w.Rect.X : canvas.Right;
        // Where across the screen the couple should stand, from -1 (left edge) to 1 (right edge).
        float wanted = (freeRight / 2 - canvas.Width / 2) / (canvas.Width / 2);
        var view = camera.GameObject;
        Turn(view, subject, wanted * share, camera.FieldOfView, canvas.Width / MathF.Max(1f, canvas.Height));
    }

    private GameObject? OpenPanel()
    {
        foreach (var p in Panels) if (p.ActiveInHierarchy) return p;
        return null;
    }

    /// <summary>
    /// Turns a view about the vertical so a point lands at a place across the screen (-1 to 1),
    /// keeping how far it looks up or down.
    /// </summary>
    public static void Turn(GameObject view, Vector3 point, float across, float verticalFieldOfView, float aspect)
    {
        var position = view.Position;
        var toPoint = point - position;
        toPoint.Y = 0;
        if (toPoint.LengthSquared() < 1e-6f) return;
        toPoint = Vector3.Normalize(toPoint);
        float halfWidth = MathF.Tan(verticalFieldOfView * MathF.PI / 360f) * aspect;
        float angle = MathF.Atan(across * halfWidth);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toPoint));
        // Looking this much to the other side of the point puts it that far across.
        var flat = MathF.Cos(angle) * toPoint - MathF.Sin(angle) * right;
        var forward = view.Forward;
        float horizontal = MathF.Sqrt(MathF.Max(0, 1 - forward.Y * forward.Y));
        view.LookAt(position + flat * horizontal + Vector3.UnitY * forward.Y);
    }

    /// <summary>Where a point shows across a view, from -1 (left edge) to 1 (right edge).</summary>
    public static float Across(GameObject view, Vector3 point, float verticalFieldOfView, float aspect)
    {
        var forward = view.Forward;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var d = point - view.Position;
        float depth = Vector3.Dot(d, forward);
        float halfWidth = MathF.Tan(verticalFieldOfView * MathF.PI / 360f) * aspect;
        return depth <= 0 ? float.NaN : Vector3.Dot(d, right) / depth / halfWidth;
    }
}
