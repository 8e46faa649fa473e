using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>The player asleep at home as a level starts, getting up when the alarm rings, and the bedroom camera that watches.</summary>
internal static class SleeperBuilder
{
    public sealed record Sleeper(GameObject Root, Animator Animator);

    /// <summary>How far beside the sleeping spot's middle the sleeper stands up: clear of a bed's edge with room to spare.</summary>
    private const float GetUpStep = 1.3f;

    /// <summary>
    /// A sleeping figure lying along its own forward axis. Its wake-up clip sits it up and stands it
    /// beside the bed; when the clip ends, the player takes over from it.
    /// </summary>
    public static Sleeper Build(Scene scene, GameObject parent, string name, GameObject player, FollowCamera follow, GamePlayHud ui,
        Material boySkin, Material girlSkin, MeshRenderer playerBoySkin, MeshRenderer playerGirlSkin, bool blanket, Vector3 roomCentre)
    {
        var root = scene.Create(name, parent);
        var pose = scene.Create("Pose", root);
        var boy = Figures.BuildPerson(scene, pose, "Boy", false, boySkin, Palette.Outfits()[1], Palette.Trousers);
        var girl = Figures.BuildPerson(scene, pose, "Girl", true, girlSkin, Palette.Outfits()[1], Palette.Trousers);
        if (blanket)
            Figures.Part(scene, root, "Blanket", PrimitiveMesh.Box, new Vector3(0, 0.2f, -0.2f), new Vector3(0.85f, 0.16f, 1.45f), Palette.Blanket);
        root.AddComponent(new ChosenBody { Boy = boy.Root, Girl = girl.Root });
        root.AddComponent(new Story.CharacterLooks { Characters = Content.CharacterContent.LoadDefault(scene.App.Log), Bodies = [boy, girl], WearsCap = false });
        // The sleeper is the player, so it wears the colour the level gives the player's body.
        root.AddComponent(new MatchMaterial { Source = playerBoySkin, Targets = boy.OtherSkin.Append(boy.Skin).ToArray() });
        root.AddComponent(new MatchMaterial { Source = playerGirlSkin, Targets = girl.OtherSkin.Append(girl.Skin).ToArray() });

        // Lying on its back: the figure's head points along the root's forward axis and its face up.
        var lying = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var lyingAt = new Vector3(0, 0.18f, -0.95f);
        // Getting up is a quarter turn about the shoulders: the figure ends facing where its feet were.
        var standing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        pose.LocalRotation = lying;
        pose.LocalPosition = lyingAt;
        var animator = root.AddComponent<Animator>();
        // Eyes shut until the alarm wakes the sleeper.
        boy.Face.Asleep = girl.Face.Asleep = () => !animator.GetBool(GameControllerScript.AfterSleep);
        var activation = root.AddComponent(new PlayerActiveScript { Panel1 = ui.PlayControls, PlayerThingsObject = player, SleepingObject = root });
        animator.Idle = new AnimationClip("Breathe", 3.2f, (go, t) =>
            pose.LocalScale = new Vector3(1, 1, 1 + 0.03f * MathF.Sin(t * MathF.PI * 2)), loop: true);
        animator.AddClip(GameControllerScript.AfterSleep, new AnimationClip("WakeUp", 2.2f, (go, t) =>
        {
            float e = t * t * (3 - 2 * t);
            // Sit up, swing round and stand on the floor beside the bed, whatever the spot's height,
            // on the side that faces into the room: the other side is the wall.
            var towardsRoom = roomCentre - go.Position;
            float side = Vector3.Dot(go.Right, towardsRoom) >= 0 ? 1f : -1f;
            pose.LocalRotation = Quaternion.Slerp(lying, standing, e);
            pose.LocalPosition = Vector3.Lerp(lyingAt, new Vector3(side * GetUpStep, -go.Position.Y, 0), e);
        }), onEnd: () =>
        {
            // The player stands where the sleeper got up, nudged clear of the furniture if it grazes any.
            var at = pose.Position with { Y = 0 };
            player.Position = scene.App.Physics.Move(at, Vector3.Zero, 0.45f, player);
            player.Rotation = GameObject.YawRotation(pose.Yaw);
            WakeView.FaceTheWayOut(follow, player.Position);
            activation.PalyerThingsObjectFunction();
            activation.Panel1ActiveFunction();
        });
        return new Sleeper(root, animator);
    }

    /// <summary>Frames whichever sleeper lies in the room, from the room's middle and above it.</summary>
    public sealed class WatchSleeper : Component
    {
        public GameObject[] Sleepers = Array.Empty<GameObject>();
        public Vector3 RoomCentre;

        protected override void LateUpdate()
        {
            foreach (var sleeper in Sleepers)
            {
                if (!sleeper.ActiveSelf) continue;
                var at = sleeper.Position;
                var towardsMiddle = RoomCentre - at;
                towardsMiddle.Y = 0;
                towardsMiddle = towardsMiddle.LengthSquared() < 0.01f ? Vector3.UnitZ : Vector3.Normalize(towardsMiddle);
                GameObject.Position = at + towardsMiddle * 3.4f + new Vector3(0, 2.3f, 0);
                GameObject.LookAt(at + new Vector3(0, 0.2f, 0));
                return;
            }
        }
    }

    /// <summary>
    /// Shows the body of the character the player chose (the first one when none is chosen).
    /// </summary>
    private sealed class ChosenBody : Component
    {
        public GameObject Boy = null!;
        public GameObject Girl = null!;

        protected override void Awake()
        {
            bool female = Store.GetInt(GameControllerScript.PlayerSelectKey) == 2;
            Boy.SetActive(!female);
            Girl.SetActive(female);
        }
    }
}
