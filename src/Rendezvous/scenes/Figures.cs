using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>The people and cars of the game, built from primitives: a peg-doll figure and a toy car.</summary>
public static class Figures
{
    /// <summary>The parts of a figure that the game recolours or dresses.</summary>
    public sealed record Person(GameObject Root, MeshRenderer Skin, MeshRenderer Shirt, GameObject Hair, MeshRenderer[] OtherSkin, MeshRenderer[] OtherShirt)
    {
        /// <summary>Keeps the head, hands and legs in the body's colour, and a skirt in the shirt's, whatever the game gives the main parts.</summary>
        public void MatchParts()
        {
            Root.AddComponent(new Play.MatchMaterial { Source = Skin, Targets = OtherSkin });
            if (OtherShirt.Length > 0) Root.AddComponent(new Play.MatchMaterial { Source = Shirt, Targets = OtherShirt });
        }
    }

    /// <summary>
    /// A standing figure about 1.75 m tall, feet at the root's origin, facing +Z. The skin is one
    /// renderer (body and head), so a single material gives the whole figure its colour.
    /// </summary>
    public static Person BuildPerson(Scene scene, GameObject parent, string name, bool female, Material skin, Material shirt, Material trousers)
    {
        var root = scene.Create(name, parent);
        var otherSkin = new List<MeshRenderer>();
        var otherShirt = new List<MeshRenderer>();
        // The body sits inside the shirt and legs; only the neck shows, under the head.
        var skinPart = Part(scene, root, "Skin", PrimitiveMesh.Capsule, new Vector3(0, 1.05f, 0), new Vector3(0.4f, 0.4f, 0.34f), skin);
        otherSkin.Add(Part(scene, root, "Head", PrimitiveMesh.Sphere, new Vector3(0, 1.55f, 0), new Vector3(0.34f, 0.36f, 0.34f), skin).GetComponent<MeshRenderer>()!);
        var shirtPart = Part(scene, root, "Shirt", PrimitiveMesh.Cylinder, new Vector3(0, 1.03f, 0), new Vector3(0.5f, 0.64f, 0.42f), shirt);
        otherShirt.Add(Part(scene, root, "ArmL", PrimitiveMesh.Capsule, new Vector3(0.31f, 1.02f, 0), new Vector3(0.12f, 0.28f, 0.12f), shirt).GetComponent<MeshRenderer>()!);
        otherShirt.Add(Part(scene, root, "ArmR", PrimitiveMesh.Capsule, new Vector3(-0.31f, 1.02f, 0), new Vector3(0.12f, 0.28f, 0.12f), shirt).GetComponent<MeshRenderer>()!);
        if (female)
        {
            otherShirt.Add(Part(scene, root, "Skirt", PrimitiveMesh.Cone, new Vector3(0, 0.72f, 0), new Vector3(0.62f, 0.42f, 0.56f), shirt).GetComponent<MeshRenderer>()!);
            otherSkin.Add(Part(scene, root, "LegL", PrimitiveMesh.Cylinder, new Vector3(0.1f, 0.28f, 0), new Vector3(0.12f, 0.56f, 0.12f), skin).GetComponent<MeshRenderer>()!);
            otherSkin.Add(Part(scene, root, "LegR", PrimitiveMesh.Cylinder, new Vector3(-0.1f, 0.28f, 0), new Vector3(0.12f, 0.56f, 0.12f), skin).GetComponent<MeshRenderer>()!);
        }
        else
        {
            Part(scene, root, "LegL", PrimitiveMesh.Box, new Vector3(0.11f, 0.38f, 0), new Vector3(0.17f, 0.76f, 0.2f), trousers);
            Part(scene, root, "LegR", PrimitiveMesh.Box, new Vector3(-0.11f, 0.38f, 0), new Vector3(0.17f, 0.76f, 0.2f), trousers);
        }
        var hair = scene.Create("Hair", root);
        var hairMat = female ? Palette.HairDark : Palette.HairBrown;
        Part(scene, hair, "Top", PrimitiveMesh.Sphere, new Vector3(0, 1.63f, -0.02f), new Vector3(0.37f, 0.26f, 0.37f), hairMat);
        if (female) Part(scene, hair, "Long", PrimitiveMesh.Box, new Vector3(0, 1.4f, -0.14f), new Vector3(0.36f, 0.5f, 0.12f), hairMat);
        // A nose shows which way the figure faces.
        otherSkin.Add(Part(scene, root, "Nose", PrimitiveMesh.Sphere, new Vector3(0, 1.55f, 0.17f), new Vector3(0.07f, 0.07f, 0.07f), skin).GetComponent<MeshRenderer>()!);
        return new Person(root, skinPart.GetComponent<MeshRenderer>()!, shirtPart.GetComponent<MeshRenderer>()!, hair, otherSkin.ToArray(), otherShirt.ToArray());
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
