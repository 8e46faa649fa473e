using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>
/// A contact sheet of the people, for looking at them: the characters to play and the partner in
/// each outfit, the top row from the front, the bottom row from the side, under a plain daylight.
/// `--scene People --screenshot FILE` takes it.
/// </summary>
public static class PeopleSheet
{
    public const string Name = "People";
    /// <summary>The same sheet closer, the heads only.</summary>
    public const string FacesName = "Faces";

    public static void Build(Scene scene) => Build(scene, faces: false);

    public static void BuildFaces(Scene scene) => Build(scene, faces: true);

    private static void Build(Scene scene, bool faces)
    {
        float gap = faces ? 0.42f : 0.95f;
        // The faces' sheet has its side row a little nearer and lower, heads in front of the front row's shirts.
        var sideRow = faces ? new Vector3(0, -0.5f, -0.5f) : new Vector3(0, -2.05f, 0);
        var sun = scene.Create("Sun");
        sun.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.6f, 0);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1.05f, Color = Color.FromHex("fff4e8") });

        var people = new List<(string Label, bool Female, Material Shirt, Figures.Looks Looks, Color? Cap)>();
        var characters = CharacterContent.LoadDefault(scene.App.Log);
        for (int i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            people.Add((c.Name, c.Female, new Material("SheetShirt" + i, c.Shirt),
                new Figures.Looks(c.Style, new Material("SheetHair" + i, c.Hair), i + 1), c.Cap));
        }
        var outfits = Palette.PartnerOutfits();
        foreach (bool female in new[] { true, false })
            for (int o = 0; o < outfits.Length; o++)
                people.Add(($"Partner {(female ? "her" : "him")} {o + 1}", female, outfits[o], Figures.Looks.Partner(female, o), null));

        float width = (people.Count - 1) * gap;
        var skins = Palette.SkinTones("Sheet");
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < people.Count; i++)
            {
                var p = people[i];
                var spot = scene.Create($"{p.Label} {(row == 0 ? "front" : "side")}", null,
                    new Vector3(i * gap - width / 2, 0, 0) + (row == 0 ? Vector3.Zero : sideRow), row == 0 ? 180 : 90);
                var person = Figures.BuildPerson(scene, spot, "Body", p.Female, skins[p.Label.StartsWith("Partner", StringComparison.Ordinal) ? 2 : 0],
                    p.Shirt, Palette.Trousers, p.Looks);
                person.MatchParts();
                if (p.Cap is { } cap) Figures.Cap(scene, person.Hair, "Cap", new Material("SheetCap" + i, cap));
                person.Face.Mood = i % 2 == 0 ? Mouth.Smile : Mouth.Rest;
                person.Face.HideBeyond = 1000;
                var label = scene.Create(p.Label, null, spot.Position + new Vector3(0, faces ? 1.3f : -0.12f, faces ? -0.3f : 0));
                label.AddComponent(new WorldLabel { Text = p.Label, Size = 16, MaxDistance = 1000 });
            }

        // From far off through a narrow lens, so the sheet is nearly flat and every figure the same size.
        var look = faces ? new Vector3(0, 1.35f, 0) : new Vector3(0, -0.1f, 0);
        var camera = scene.Create("SheetCamera", null, look - new Vector3(0, 0, faces ? 5 : 12));
        camera.LookAt(look);
        camera.AddComponent(new Camera { Background = Color.FromHex("b9c6cf"), FieldOfView = 21.5f, Near = 1, Far = 400 });
    }
}
