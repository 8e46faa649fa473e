using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// A level's route: its goals in order and its possible meeting points. The walking arrow it sits
/// on turns every frame to the current goal, or to the chosen meeting point after the car park.
/// </summary>
public sealed class DirectionArrowScript : Component
{
    public GameObject[] MeetPoints = Array.Empty<GameObject>();
    public GameObject[] FinalPoint = Array.Empty<GameObject>();
    public int TaskValue;
    public int MeetValue;
    private bool Check;

    /// <summary>True while the arrow leads along the goals; false once it leads to the meeting point.</summary>
    public bool PointsAtGoals => Check;

    protected override void Awake() => Check = true;

    protected override void Update()
    {
        var target = Target;
        if (target is not null) GameObject.LookAt(target.Position);
    }

    /// <summary>
    /// The object the arrow turns to. A goal pressed again (the clothes button twice, say) can push
    /// the task past the last goal; the arrow then keeps pointing at the last one instead of failing.
    /// </summary>
    public GameObject? Target
    {
        get
        {
            if (Check)
                return FinalPoint.Length == 0 ? null : FinalPoint[Math.Clamp(TaskValue, 0, FinalPoint.Length - 1)];
            return MeetPoints.Length == 0 ? null : MeetPoints[Math.Clamp(MeetValue, 0, MeetPoints.Length - 1)];
        }
    }

    public void SetMeetPointFunction()
    {
        Check = false;
        MeetValue = Random.Range(0, MeetPoints.Length);
    }
}
