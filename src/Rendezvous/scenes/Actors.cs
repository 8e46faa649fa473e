using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>How a closing-scene figure holds itself when it is not dancing.</summary>
public enum ActorPose { Stand, Walk, Sit, SitFloor, Talk, Hold, SitTalk, SitHold, Wave }

/// <summary>
/// The joints of the game's one figure, built jointed by <see cref="Figures.BuildRig"/>: it bends
/// at the hips, knees and shoulders and turns at the waist, so it can walk, sit and dance. Its
/// sizes are the figure of play's, so a closing-scene figure looks like the one the player walked about with.
/// </summary>
public sealed class Rig
{
    public const float HipHeight = 0.76f;
    /// <summary>Where the hips come to rest on a seat whose top is <see cref="SeatTop"/> high.</summary>
    public const float SeatedHipHeight = 0.40f;
    public const float SeatTop = 0.30f;
    public const float FloorHipHeight = 0.1f;

    /// <summary>The figure's pieces, as <see cref="Figures.BuildRig"/> made them.</summary>
    public required Figures.Person Parts { get; init; }
    public required GameObject Body { get; init; }
    public required GameObject Torso { get; init; }
    public required GameObject ShoulderL { get; init; }
    public required GameObject ShoulderR { get; init; }
    public required GameObject HipL { get; init; }
    public required GameObject HipR { get; init; }
    public required GameObject KneeL { get; init; }
    public required GameObject KneeR { get; init; }
    public GameObject Root => Parts.Root;
    public MeshRenderer Skin => Parts.Skin;
    public MeshRenderer Shirt => Parts.Shirt;

    /// <summary>Standing, sitting on a seat, or sitting on the floor.</summary>
    public ActorPose Base { get; set; }
    /// <summary>Arms held forward, to carry or hand over a thing.</summary>
    public bool Holding { get; set; }

    public bool Seated => Base is ActorPose.Sit or ActorPose.SitFloor;

    /// <summary>Back to the resting pose: standing, or seated on a chair or on the floor.</summary>
    public void Rest()
    {
        // Every frame of a clip starts from the rest pose: its turns are worked out once per pose.
        if (_restOf != (Base, Holding)) WorkOutRest();
        Body.LocalPosition = _restBody;
        Body.LocalRotation = Quaternion.Identity;
        Torso.LocalRotation = Quaternion.Identity;
        ShoulderL.LocalRotation = _restShoulderL;
        ShoulderR.LocalRotation = _restShoulderR;
        HipL.LocalRotation = _restHip;
        HipR.LocalRotation = _restHip;
        KneeL.LocalRotation = _restKnee;
        KneeR.LocalRotation = _restKnee;
    }

    private (ActorPose, bool)? _restOf;
    private Vector3 _restBody;
    private Quaternion _restShoulderL, _restShoulderR, _restHip, _restKnee;

    private void WorkOutRest()
    {
        _restOf = (Base, Holding);
        float hip = Base switch { ActorPose.Sit => SeatedHipHeight, ActorPose.SitFloor => FloorHipHeight, _ => HipHeight };
        _restBody = new Vector3(0, hip - HipHeight, 0);
        _restShoulderL = JointTurn(0, 6);
        _restShoulderR = JointTurn(0, -6);
        _restHip = JointTurn(Seated ? -90 : 0, 0);
        _restKnee = JointTurn(Base == ActorPose.Sit ? 90 : 0, 0);
        // Seated, the hands lie on the lap; on the floor they prop the body from behind.
        if (Base == ActorPose.Sit)
        {
            _restShoulderL = JointTurn(-38, 4);
            _restShoulderR = JointTurn(-38, -4);
        }
        else if (Base == ActorPose.SitFloor)
        {
            _restShoulderL = JointTurn(22, 12);
            _restShoulderR = JointTurn(22, -12);
        }
        if (Holding)
        {
            float forward = Seated ? -60 : -78;
            _restShoulderL = JointTurn(forward, -8);
            _restShoulderR = JointTurn(forward, 8);
        }
    }

    /// <summary>Legs move only for a figure on its feet; a seated dancer dances with its arms and body.</summary>
    public void Legs(float left, float right, float kneeLeft = 0, float kneeRight = 0, float sideLeft = 0, float sideRight = 0)
    {
        if (Seated) return;
        Joint(HipL, left, sideLeft);
        Joint(HipR, right, sideRight);
        Joint(KneeL, kneeLeft);
        Joint(KneeR, kneeRight);
    }

    /// <summary>Lifts the body by a hop, only on its feet.</summary>
    public void Hop(float height)
    {
        if (!Seated) Body.LocalPosition = new Vector3(0, height, 0);
    }

    /// <summary>Turns the whole body on the spot, only on its feet.</summary>
    public void Spin(float yawDegrees)
    {
        if (!Seated) Body.LocalRotation = Turn(yawDegrees);
    }

    /// <summary>
    /// A dancing arm. Seated side by side, arms flung out would reach through the neighbour, so a
    /// seated dancer raises them instead.
    /// </summary>
    public void Arm(GameObject shoulder, float forwardDegrees, float sideDegrees)
    {
        float out_ = MathF.Abs(sideDegrees);
        if (Seated && out_ > 45 && out_ < 130) sideDegrees = MathF.CopySign(150, sideDegrees);
        Joint(shoulder, forwardDegrees, sideDegrees);
    }

    /// <summary>A joint bent forward (negative) or back about its side axis, then out to the side.</summary>
    public static void Joint(GameObject joint, float forwardDegrees, float sideDegrees = 0) =>
        joint.LocalRotation = JointTurn(forwardDegrees, sideDegrees);

    private static Quaternion JointTurn(float forwardDegrees, float sideDegrees)
    {
        // Every walker bends six joints a frame, most of them without turning out, and a knee is
        // often straight: a turn by nothing is left out rather than worked out.
        var forward = forwardDegrees == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, forwardDegrees * MathF.PI / 180f);
        return sideDegrees == 0 ? forward : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sideDegrees * MathF.PI / 180f) * forward;
    }

    public static Quaternion Turn(float yawDegrees, float rollDegrees = 0) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f);
}

/// <summary>Builds jointed figures and their clips: walking, talking, and the five dances.</summary>
public static class Actors
{
    /// <summary>
    /// An animator that rests the bodies in their pose, walks or talks them, and dances them when a
    /// "Dance1" to "Dance5" parameter is set. Only bodies that are shown are posed.
    /// </summary>
    public static Animator Animate(GameObject actor, IReadOnlyList<Rig> rigs, ActorPose pose)
    {
        foreach (var rig in rigs)
        {
            rig.Base = pose switch
            {
                ActorPose.Sit or ActorPose.SitTalk or ActorPose.SitHold => ActorPose.Sit,
                ActorPose.SitFloor => ActorPose.SitFloor,
                _ => ActorPose.Stand,
            };
            rig.Holding = pose is ActorPose.Hold or ActorPose.SitHold;
            rig.Rest();
        }
        var animator = actor.AddComponent<Animator>();
        AnimationClip Clip(string name, float seconds, Action<Rig, float> move) => new(name, seconds, (_, t) =>
        {
            for (int i = 0; i < rigs.Count; i++)
            {
                if (!rigs[i].Root.ActiveInHierarchy) continue;
                rigs[i].Rest();
                move(rigs[i], t);
            }
        }, loop: true);

        animator.Idle = pose switch
        {
            ActorPose.Walk => Clip("Walk", 0.9f, Walk),
            ActorPose.Talk or ActorPose.SitTalk => Clip("Talk", 2.4f, Talk),
            ActorPose.Wave => Clip("Wave", 1.1f, WaveHand),
            _ => Clip("Breathe", 3.2f, (r, t) => r.Torso.LocalRotation = Rig.Turn(0, 1.5f * Wave(t))),
        };
        for (int i = 0; i < DanceRandomScript.Dances.Length; i++)
            animator.AddClip(DanceRandomScript.Dances[i], Clip(DanceRandomScript.Dances[i], DanceSeconds[i], DanceMoves[i]));
        return animator;
    }

    private static float Wave(float t) => MathF.Sin(t * MathF.PI * 2);

    private static void Walk(Rig r, float t)
    {
        float s = Wave(t);
        r.Legs(28 * s, -28 * s, MathF.Max(0, -s) * 35, MathF.Max(0, s) * 35);
        Rig.Joint(r.ShoulderL, -24 * s, 6);
        Rig.Joint(r.ShoulderR, 24 * s, -6);
        r.Hop(0.03f * MathF.Abs(s));
    }

    // Talking, the near hand makes its points and the other opens now and then.
    private static void Talk(Rig r, float t)
    {
        float s = Wave(t);
        Rig.Joint(r.ShoulderR, (r.Seated ? -60 : -45) - 20 * s, -12 + 8 * Wave(t * 2));
        if (!r.Seated) Rig.Joint(r.ShoulderL, -22 * MathF.Max(0, -s), 10 + 10 * MathF.Max(0, -s));
        r.Torso.LocalRotation = Rig.Turn(6 * s);
    }

    // A hand raised high and out to the side, rocking to and fro above the head.
    private static void WaveHand(Rig r, float t)
    {
        Rig.Joint(r.ShoulderR, -12, -148 + 22 * Wave(t * 2));
        r.Torso.LocalRotation = Rig.Turn(0, 3 * Wave(t));
    }

    private static readonly float[] DanceSeconds = [1.2f, 0.6f, 0.8f, 1.0f, 2.0f];

    // Five dances that read differently even in a still: arms up and swaying, hopping with pumping
    // fists, twisting with arms out, pointing at the sky, and spinning on the spot.
    private static readonly Action<Rig, float>[] DanceMoves =
    [
        (r, t) =>
        {
            float s = Wave(t);
            r.Arm(r.ShoulderL, 0, 150 + 15 * s);
            r.Arm(r.ShoulderR, 0, -150 + 15 * s);
            r.Torso.LocalRotation = Rig.Turn(0, 10 * s);
            r.Legs(0, 0, 0, 0, 8 * s, 8 * s);
        },
        (r, t) =>
        {
            float s = Wave(t);
            r.Arm(r.ShoulderL, -110 + 40 * s, 10);
            r.Arm(r.ShoulderR, -110 - 40 * s, -10);
            r.Hop(0.14f * MathF.Abs(s));
            r.Legs(-12, -12, 24 * (1 - MathF.Abs(s)), 24 * (1 - MathF.Abs(s)));
        },
        (r, t) =>
        {
            float s = Wave(t);
            r.Torso.LocalRotation = Rig.Turn(35 * s);
            r.Arm(r.ShoulderL, 0, 85);
            r.Arm(r.ShoulderR, 0, -85);
            r.Legs(-10, -10, 15 + 15 * MathF.Abs(s), 15 + 15 * MathF.Abs(s));
        },
        (r, t) =>
        {
            bool up = t < 0.5f;
            r.Arm(r.ShoulderR, up ? -20 : -60, up ? -150 : -40);
            r.Arm(r.ShoulderL, 0, 35);
            r.Torso.LocalRotation = Rig.Turn(up ? -12 : 12, up ? 8 : -8);
            r.Legs(up ? -20 : 0, up ? 0 : -20, up ? 25 : 0, up ? 0 : 25);
        },
        (r, t) =>
        {
            r.Spin(360 * t);
            r.Arm(r.ShoulderL, -20, 70);
            r.Arm(r.ShoulderR, -20, -70);
            float s = Wave(t * 4);
            r.Legs(-15 * MathF.Max(0, s), -15 * MathF.Max(0, -s), 30 * MathF.Max(0, s), 30 * MathF.Max(0, -s));
        },
    ];
}
