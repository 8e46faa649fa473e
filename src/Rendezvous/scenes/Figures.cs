using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>The people and cars of the game, built from primitives: a peg-doll figure and a toy car.</summary>
public static class Figures
{
    /// <summary>The parts of a figure that the game recolours or dresses.</summary>
    public sealed record Person(GameObject Root, MeshRenderer Skin, MeshRenderer Shirt, GameObject Hair, MeshRenderer[] OtherSkin, MeshRenderer[] OtherShirt)
    {
        /// <summary>The eyes, brows and mouth, which blink, smile and talk.</summary>
        public Story.FaceScript Face { get; init; } = null!;
        /// <summary>The hairstyle's own renderer, under <see cref="Hair"/>.</summary>
        public MeshRenderer HairStyle { get; init; } = null!;

        /// <summary>
        /// Keeps the head, hands and legs in the body's colour, and the sleeves and a skirt in the
        /// shirt's (unless each outfit has its own), whatever the game gives the main parts.
        /// </summary>
        public void MatchParts(bool sleevesToo = true)
        {
            Root.AddComponent(new Play.MatchMaterial { Source = Skin, Targets = OtherSkin });
            if (sleevesToo && OtherShirt.Length > 0) Root.AddComponent(new Play.MatchMaterial { Source = Shirt, Targets = OtherShirt });
        }
    }

    /// <summary>
    /// The figure of play, the front end's preview and the chat: the game's one figure standing
    /// still, its pieces straight on the root (a leg is one piece from the foot to the hip).
    /// </summary>
    public static Person BuildPerson(Scene scene, GameObject parent, string name, bool female, Material skin, Material shirt, Material trousers,
        Looks? looks = null) =>
        Build(scene, parent, name, female, skin, shirt, trousers, jointed: false, looks ?? Looks.Default(female)).Parts;

    /// <summary>The same figure, jointed, for the closing scenes to walk, sit and dance.</summary>
    public static Rig BuildRig(Scene scene, GameObject parent, string name, bool female, Material skin, Material shirt, Material trousers,
        Looks? looks = null)
    {
        var (parts, j) = Build(scene, parent, name, female, skin, shirt, trousers, jointed: true, looks ?? Looks.Default(female));
        return new Rig
        {
            Parts = parts, Body = j[0], Torso = j[1], ShoulderL = j[2], ShoulderR = j[3],
            HipL = j[4], KneeL = j[5], HipR = j[6], KneeR = j[7],
        };
    }

    /// <summary>What makes one person look like themself: a hairstyle and its colour, and the seed of the face.</summary>
    public sealed record Looks(HairStyle Hair, Material HairColour, int FaceSeed)
    {
        /// <summary>The two characters to play: him with short brown hair, her with long dark hair.</summary>
        public static Looks Default(bool female) =>
            female ? new Looks(HairStyle.Long, Palette.HairDark, 2) : new Looks(HairStyle.Short, Palette.HairBrown, 1);

        /// <summary>The partner in each of the three outfits: her hair up or cut short, his swept, curled or parted; never a player's style or colour.</summary>
        public static Looks Partner(bool female, int outfit)
        {
            int o = Math.Clamp(outfit, 0, 2);
            return female
                ? new Looks(o switch { 0 => HairStyle.Ponytail, 1 => HairStyle.Bun, _ => HairStyle.Bob }, Palette.HairAuburn, 12)
                : new Looks(o switch { 0 => HairStyle.Quiff, 1 => HairStyle.Curls, _ => HairStyle.SidePart }, Palette.HairBlack, 11);
        }

        /// <summary>
        /// A friend, a waiter or a walker: styles and colours taken in turn from ones that are
        /// neither the player's nor the partner's, so no passer-by is mistaken for either.
        /// </summary>
        public static Looks Extra(bool female, int index)
        {
            int i = Math.Abs(index);
            var colour = Palette.ExtraHair[i % Palette.ExtraHair.Length];
            var style = female ? (i % 3) switch { 0 => HairStyle.Bob, 1 => HairStyle.Long, _ => HairStyle.Bun }
                : (i % 3) switch { 0 => HairStyle.Crop, 1 => HairStyle.Curls, _ => HairStyle.Quiff };
            return new Looks(style, colour, 100 + i);
        }
    }

    // The figure's proportions, as heights above its feet standing; the hips are at Rig.HipHeight.
    private const float HeadHeight = 1.55f;
    private const float ShoulderHeight = 1.28f;
    private const float ShoulderX = 0.31f;
    private const float KneeHeight = 0.36f;
    private const float HandHeight = 0.74f;

    // The arm's capsule: 0.12 m thick and 0.56 m from end to end, round at both ends.
    private static MeshShape ArmShape() => MeshBuilder.Once("arm/6", key =>
    {
        var b = new MeshBuilder();
        b.Capsule(new Vector3(0, -0.22f, 0), new Vector3(0, 0.22f, 0), 0.062f, slices: 6);
        return b.Build(key);
    });

    /// <summary>
    /// A peg-doll body about 1.75 m tall, feet at the root's origin, facing +Z. Jointed, it hangs
    /// from root/Pose: a Torso turning at the waist with the head, hair and ShoulderL/ShoulderR,
    /// and HipL/HipR each with its Knee. Still, every piece sits on the root. The skin is one
    /// renderer (body and neck), so a single material gives the whole figure its colour.
    /// </summary>
    private static (Person Parts, GameObject[] Joints) Build(Scene scene, GameObject parent, string name, bool female,
        Material skin, Material shirt, Material trousers, bool jointed, Looks looks)
    {
        const float hip = Rig.HipHeight;
        var root = scene.Create(name, parent);
        root.AddComponent(new GroundShadow { Width = 0.75f, Length = 0.6f });
        // Every height below is a height above the feet of the figure standing, whichever joint the piece hangs from.
        Vector3 Standing(GameObject joint)
        {
            var at = Vector3.Zero;
            for (var j = joint; j != root; j = j.Parent!) at += j.LocalPosition;
            return at;
        }
        GameObject Joint(string jointName, GameObject on, Vector3 standingAt) =>
            jointed ? scene.Create(jointName, on, standingAt - Standing(on)) : root;
        MeshRenderer Piece(GameObject on, string n, PrimitiveMesh mesh, Vector3 standingAt, Vector3 size, Material m) =>
            Part(scene, on, n, mesh, standingAt - Standing(on), size, m).GetComponent<MeshRenderer>()!;

        var otherSkin = new List<MeshRenderer>();
        var otherShirt = new List<MeshRenderer>();
        var body = Joint("Pose", root, Vector3.Zero);
        var torso = Joint("Torso", body, new Vector3(0, hip, 0));
        // The body is the shirt; of the skin beneath it only the neck shows, under the head.
        var skinPart = Piece(torso, "Skin", PrimitiveMesh.Cylinder, new Vector3(0, 1.3f, 0), new Vector3(0.15f, 0.2f, 0.14f), skin);
        otherSkin.Add(Piece(torso, "Head", PrimitiveMesh.Sphere, new Vector3(0, HeadHeight, 0), new Vector3(0.34f, 0.36f, 0.34f), skin));
        var shirtPart = Piece(torso, "Shirt", PrimitiveMesh.Cylinder, new Vector3(0, 1.03f, 0), new Vector3(0.5f, 0.64f, 0.42f), shirt);

        var shoulderL = Joint("ShoulderL", torso, new Vector3(ShoulderX, ShoulderHeight, 0));
        var shoulderR = Joint("ShoulderR", torso, new Vector3(-ShoulderX, ShoulderHeight, 0));
        // An arm is one faceted capsule (one mesh to draw, where the primitive takes three), with a hand at its end.
        var armShape = ArmShape();
        foreach (var (joint, x, n) in new[] { (shoulderL, ShoulderX, "L"), (shoulderR, -ShoulderX, "R") })
        {
            var arm = Piece(joint, jointed ? "Arm" : "Arm" + n, PrimitiveMesh.Capsule, new Vector3(x, 1.03f, 0), Vector3.One, shirt);
            arm.Shape = armShape;
            otherShirt.Add(arm);
            otherSkin.Add(Piece(joint, jointed ? "Hand" : "Hand" + n, PrimitiveMesh.Sphere, new Vector3(x, HandHeight, 0.01f), new Vector3(0.1f, 0.12f, 0.1f), skin));
        }
        if (female) otherShirt.Add(Piece(torso, "Skirt", PrimitiveMesh.Cone, new Vector3(0, 0.72f, 0), new Vector3(0.62f, 0.42f, 0.56f), shirt));

        // A girl's legs are bare under her skirt; a boy's are in trousers.
        float legX = female ? 0.1f : 0.11f;
        var legSize = female ? new Vector3(0.12f, 1, 0.12f) : new Vector3(0.17f, 1, 0.2f);
        var legMesh = female ? PrimitiveMesh.Cylinder : PrimitiveMesh.Box;
        var legMaterial = female ? skin : trousers;
        var legJoints = new GameObject[4];
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? legX : -legX;
            var hipJoint = Joint(side == 0 ? "HipL" : "HipR", body, new Vector3(x, hip, 0));
            var knee = Joint("Knee", hipJoint, new Vector3(x, KneeHeight, 0));
            if (jointed)
            {
                // The thigh reaches a little past the hip, so no gap opens when it swings.
                var thigh = Piece(hipJoint, "Thigh", legMesh, new Vector3(x, hip - 0.2f, 0), legSize with { Y = 0.42f }, legMaterial);
                var shin = Piece(knee, "Shin", legMesh, new Vector3(x, KneeHeight - 0.18f, 0), legSize with { Y = KneeHeight }, legMaterial);
                if (female) { otherSkin.Add(thigh); otherSkin.Add(shin); }
            }
            else
            {
                var leg = Piece(root, side == 0 ? "LegL" : "LegR", legMesh, new Vector3(x, hip / 2, 0), legSize with { Y = hip }, legMaterial);
                if (female) otherSkin.Add(leg);
            }
            legJoints[side * 2] = hipJoint;
            legJoints[side * 2 + 1] = knee;
        }

        // The hair hangs in the figure's standing axes, so a cap made for them fits over it.
        var hair = scene.Create("Hair", torso, -Standing(torso));
        // The hair and the face are drawn about the head's centre, where they are culled and sorted.
        var style = Part(scene, hair, "Style", PrimitiveMesh.Sphere, FaceMaker.HeadCentre, Vector3.One, looks.HairColour).GetComponent<MeshRenderer>()!;
        style.Shape = HairMaker.Build(looks.Hair, looks.FaceSeed);
        // A nose shows which way the figure faces.
        otherSkin.Add(Piece(torso, "Nose", PrimitiveMesh.Sphere, new Vector3(0, HeadHeight - 0.025f, 0.163f), new Vector3(0.045f, 0.06f, 0.055f), skin));
        var faceObject = scene.Create("Face", torso, FaceMaker.HeadCentre - Standing(torso));
        var faceRenderer = faceObject.AddComponent(new MeshRenderer { SharedMaterial = Palette.FaceInk, CastsShadow = false });
        var face = faceObject.AddComponent(new Story.FaceScript
        {
            Renderer = faceRenderer,
            Style = FaceStyle.FromSeed(looks.FaceSeed, female),
            Head = torso,
        });
        face.Show(Eyes.Open, Mouth.Rest);

        var parts = new Person(root, skinPart, shirtPart, hair, otherSkin.ToArray(), otherShirt.ToArray()) { Face = face, HairStyle = style };
        return (parts, [body, torso, shoulderL, shoulderR, legJoints[0], legJoints[1], legJoints[2], legJoints[3]]);
    }

    /// <summary>Where a cap's crown sits and how big it is; the hair of <see cref="BuildPerson"/> fits inside it.</summary>
    public static readonly Vector3 CapCentre = new(0, 1.66f, -0.02f), CapSize = new(0.43f, 0.27f, 0.43f);

    /// <summary>
    /// A cap for a figure of <see cref="BuildPerson"/>: a crown pulled down over the hair to the
    /// forehead, so no hair shows through it, and a peak at the front.
    /// </summary>
    public static GameObject Cap(Scene scene, GameObject parent, string name, Material material)
    {
        var cap = scene.Create(name, parent);
        Part(scene, cap, "Crown", PrimitiveMesh.Sphere, CapCentre, CapSize, material);
        Part(scene, cap, "Peak", PrimitiveMesh.Box, new Vector3(0, 1.62f, 0.22f), new Vector3(0.3f, 0.03f, 0.18f), material);
        return cap;
    }

    /// <summary>The parts of a car the game drives and paints.</summary>
    public sealed record CarParts(GameObject Root, MeshRenderer[] Paint);

    /// <summary>A small hatchback about 4.2 m long and 1.9 m wide, front towards +Z, wheels on the ground.</summary>
    public static CarParts BuildCar(Scene scene, GameObject parent, string name, Material paint)
    {
        var root = scene.Create(name, parent);
        root.AddComponent(new GroundShadow { Width = 2.3f, Length = 4.6f });
        var body = Part(scene, root, "Body", PrimitiveMesh.Box, new Vector3(0, 0.62f, 0), new Vector3(1.9f, 0.7f, 4.2f), paint);
        var cabin = Part(scene, root, "Cabin", PrimitiveMesh.Box, new Vector3(0, 1.2f, -0.3f), new Vector3(1.7f, 0.55f, 2.2f), paint);
        Part(scene, root, "Windscreen", PrimitiveMesh.Box, new Vector3(0, 1.2f, 0.82f), new Vector3(1.6f, 0.45f, 0.06f), Palette.CarGlass);
        Part(scene, root, "RearWindow", PrimitiveMesh.Box, new Vector3(0, 1.2f, -1.42f), new Vector3(1.6f, 0.42f, 0.06f), Palette.CarGlass);
        Part(scene, root, "SideWindows", PrimitiveMesh.Box, new Vector3(0, 1.22f, -0.3f), new Vector3(1.74f, 0.36f, 1.9f), Palette.CarGlass);
        foreach (var (x, z, n) in new[] { (0.85f, 1.35f, "WheelFL"), (-0.85f, 1.35f, "WheelFR"), (0.85f, -1.35f, "WheelRL"), (-0.85f, -1.35f, "WheelRR") })
        {
            var wheel = Part(scene, root, n, PrimitiveMesh.Cylinder, new Vector3(x, 0.36f, z), new Vector3(0.72f, 0.26f, 0.72f), Palette.CarTyre);
            wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        }
        Part(scene, root, "LampL", PrimitiveMesh.Box, new Vector3(0.6f, 0.7f, 2.1f), new Vector3(0.35f, 0.16f, 0.04f), Palette.HeadLamp);
        Part(scene, root, "LampR", PrimitiveMesh.Box, new Vector3(-0.6f, 0.7f, 2.1f), new Vector3(0.35f, 0.16f, 0.04f), Palette.HeadLamp);
        Part(scene, root, "TailL", PrimitiveMesh.Box, new Vector3(0.65f, 0.75f, -2.1f), new Vector3(0.3f, 0.14f, 0.04f), Palette.TailLamp);
        Part(scene, root, "TailR", PrimitiveMesh.Box, new Vector3(-0.65f, 0.75f, -2.1f), new Vector3(0.3f, 0.14f, 0.04f), Palette.TailLamp);
        return new CarParts(root, new[] { body.GetComponent<MeshRenderer>()!, cabin.GetComponent<MeshRenderer>()! });
    }

    /// <summary>A primitive child with a renderer.</summary>
    public static GameObject Part(Scene scene, GameObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Material material) =>
        PrimitiveKit.Part(scene, parent, name, mesh, position, scale, material);
}
