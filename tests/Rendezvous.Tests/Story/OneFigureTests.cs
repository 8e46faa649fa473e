/*
 * Builds one person in both forms, the simple figure and the jointed rig, in the same scene with
 * the same skin and sex, and checks that matching pieces stand in the same place at the same size.
 * Pieces are paired by their paths under each root, so renaming or moving a node in either builder
 * means changing the table here.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Scenes;
using Rendezvous.Tests.Platform;

namespace Rendezvous.Tests.Story;

public sealed class OneFigureTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_figure_of_play_and_the_jointed_one_of_the_closing_scenes_stand_alike(bool female)
    {
        // Both are filled by the callback given to TestGame.Start, so they hold figures only once
        // it has returned.
        Figures.Person still = null!;
        Rig jointed = null!;
        using var game = TestGame.Start(scene =>
        {
            var skin = new Material("Skin", Color.White);
            still = Figures.BuildPerson(scene, null!, "Still", female, skin, skin, skin);
            jointed = Figures.BuildRig(scene, null!, "Jointed", female, skin, skin, skin);
        });

        (string Still, string Jointed)[] pieces =
        [
            ("Skin", "Pose/Torso/Skin"), ("Shirt", "Pose/Torso/Shirt"), ("Head", "Pose/Torso/Head"), ("Nose", "Pose/Torso/Nose"),
            ("Hair/Style", "Pose/Torso/Hair/Style"), ("Face", "Pose/Torso/Face"), ("ArmL", "Pose/Torso/ShoulderL/Arm"), ("ArmR", "Pose/Torso/ShoulderR/Arm"),
            ("HandL", "Pose/Torso/ShoulderL/Hand"), ("HandR", "Pose/Torso/ShoulderR/Hand"),
        ];
        // Positions may differ by less than 0.0001, since the jointed pieces reach theirs through
        // a chain of parents; local scales must match exactly.
        foreach (var (a, b) in pieces)
        {
            var s = still.Root.Find(a)!;
            var j = jointed.Root.Find(b)!;
            Assert.True(Vector3.Distance(s.Position, j.Position) < 1e-4f, $"{a} stands at {s.Position}, jointed at {j.Position}");
            Assert.Equal(s.LocalScale, j.LocalScale);
        }
        // A leg of play is one piece from the foot to the hip; jointed, thigh and shin cover the same.
        var leg = still.Root.Find("LegL")!;
        var thigh = jointed.Root.Find("Pose/HipL/Thigh")!;
        var shin = jointed.Root.Find("Pose/HipL/Knee/Shin")!;
        Assert.Equal(leg.Position.X, thigh.Position.X, 4);
        // A piece's centre less half its height is its lower end: one 0.4 tall centred at 0.2
        // would end at 0, the floor. The same sum with a plus gives the top of the leg on the next
        // line.
        Assert.Equal(0f, shin.Position.Y - shin.LocalScale.Y / 2, 4);
        Assert.Equal(Rig.HipHeight, leg.Position.Y + leg.LocalScale.Y / 2, 4);
        // The thigh may reach above the hip but not stop short of it, which would leave a gap
        // under the torso.
        Assert.True(thigh.Position.Y + thigh.LocalScale.Y / 2 >= Rig.HipHeight);
        Assert.Equal(female, still.Root.Find("Skirt") is not null);
        Assert.Equal(female, jointed.Root.Find("Pose/Torso/Skirt") is not null);
    }
}
