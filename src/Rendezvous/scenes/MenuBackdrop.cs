using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Scenes;

/// <summary>
/// Behind the main menu: the couple talking on a street corner of the town of the day the player
/// plays next, in that town's light, its houses and trees made by the town's own generators. It
/// stands far off the characters' stage, and the menu's one camera moves between the two. Kept to a
/// few dozen meshes, so it draws in a few milliseconds under software rendering.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Where the corner stands, well away from the stage the character selection looks at.</summary>
    public static Vector3 Origin => new(400, 0, 0);

    public static Vector3 EyeOffset => new(-3f, 1.8f, -13f);
    public static Vector3 LookOffset => new(3.2f, 2.0f, 2f);

    /// <summary>The day the backdrop shows: the next one to win, or the last.</summary>
    public static LevelData? DayShown(IReadOnlyList<LevelData> levels, int won)
    {
        if (levels.Count == 0) return null;
        int number = Math.Clamp(won + 1, 1, levels.Count);
        return levels.FirstOrDefault(l => l.Number == number) ?? levels[0];
    }

    /// <summary>Builds the corner and hands the camera to it while the character stage is not wanted.</summary>
    public static GameObject? Build(Scene scene, GameObject camera, GameObject sun, GameObject stageWhile, Color stageBackground)
    {
        var levels = LevelContent.LoadDefault(scene.App.Log);
        var level = DayShown(levels, scene.App.Store.GetInt(Preferences.UnlockLevelKey));
        if (level is null) return null;
        var town = level.Town;
        var look = TownLook.For(town);
        var kit = new PrimitiveKit(scene);
        var root = scene.Create("Backdrop", null, Origin);

        var palette = town.Palette;
        kit.Flat(root, "Ground", 0, 0, 10, 160, 120, palette.Ground);
        var road = new Road(-60, 0, 60, 0, 7);
        var roads = new[] { road };
        kit.Flat(root, "Road", 0, GroundLayer.Road, 0, 120, 7, palette.Road);
        var side = Color.Lerp(palette.Road, Palette.Pavement, 0.7f);
        // Both pavements in one mesh: behind the menu every draw counts.
        var pavements = new MeshShapeBuilder();
        foreach (float z in new[] { 4.5f, -4.5f })
            pavements.Quad(new Vector3(-60, GroundLayer.Sidewalk, z - 1), new Vector3(-60, GroundLayer.Sidewalk, z + 1),
                new Vector3(60, GroundLayer.Sidewalk, z + 1), new Vector3(60, GroundLayer.Sidewalk, z - 1));
        Shaped(kit, root, "Pavements", pavements.Build(), side);
        Shaped(kit, root, "Paint", StreetGenerator.Paint(roads, GroundLayer.Marking), look.Paint, 0.1f);
        Shaped(kit, root, "Kerbs", StreetGenerator.Kerbs(roads), look.Kerb);

        // Two houses across the street, facing it: one left of the buttons, one behind the couple.
        float[] xs = [-3f, 16f];
        for (int i = 0; i < xs.Length; i++)
        {
            float w = 7.5f + i % 2, d = 7f;
            bool flat = town.Style == "downtown";
            float h = town.Style == "downtown" ? 9f + 3 * i : 3.4f;
            float rise = flat ? 0.3f : MathF.Min(2.2f, 0.35f * d);
            var house = kit.Group(root, $"House{i}", new Vector3(xs[i], 0, 5.5f + 3.5f + d / 2), 180);
            var shapes = HouseGenerator.Make(town.Style, w, d, h, flat, rise, 5.5f, town.Seed * 31 + i);
            Shaped(kit, house, "Walls", shapes.Walls, palette.Walls[i % palette.Walls.Count]);
            Shaped(kit, house, "Roof", shapes.Roof, palette.Roofs[i % palette.Roofs.Count]);
            Shaped(kit, house, "Trim", shapes.Trim, look.Trim);
            Shaped(kit, house, "Windows", shapes.Glass, look.Glass, look.GlassGlow);
        }

        var shape = town.Style == "seaside" ? TreeShape.Palm : TreeShape.Round;
        (Vector3 At, TreeShape Shape)[] trees = [(new(-7.5f, 0, -7.5f), shape), (new(6.5f, 0, 10.5f), TreeShape.Pine)];
        for (int i = 0; i < trees.Length; i++)
        {
            var tree = kit.Group(root, $"Tree{i}", trees[i].At);
            var grown = TreeGenerator.Make(trees[i].Shape, 4.2f, palette.Leaves[i % palette.Leaves.Count], Palette.Bark, look, town.Seed * 17 + i);
            Shaped(kit, tree, "Bark", grown.Bark, grown.BarkColour);
            Shaped(kit, tree, "Leaves", grown.Leaves, grown.LeafColour);
        }

        var lamp = kit.Group(root, "Lamp", new Vector3(10.5f, 0, -5.8f));
        var arm = Vector3.UnitZ;
        Shaped(kit, lamp, "Post", StreetGenerator.LampPost(arm), Palette.Dark);
        var head = kit.Piece(lamp, "Head", PrimitiveMesh.Sphere, arm * StreetGenerator.LampArm + new Vector3(0, StreetGenerator.LampHeadHeight, 0),
            new Vector3(0.42f, 0.3f, 0.42f), Palette.LampGlow, glow: 1f);
        head.AddComponent(new Light { Kind = LightKind.Point, Color = Palette.LampGlow, Intensity = Math.Clamp(1.3f - town.Sun.Intensity, 0.25f, 1f), Range = 11f });

        // The couple, face to face on the near pavement: the player's character and their date.
        var characters = CharacterContent.LoadDefault(scene.App.Log);
        // The profile counts its characters from 1, and 0 is none chosen yet: the first one then.
        int chosen = Math.Clamp(scene.App.Store.GetInt(SaveDataScript.PlayerSelectKey) - 1, 0, Math.Max(0, characters.Count - 1));
        bool female = characters.Count > 0 && characters[chosen].Female;
        var shirt = characters.Count > 0 ? characters[chosen].Shirt : Color.FromHex("e0603a");
        int skin = Math.Clamp(scene.App.Store.GetInt(SaveDataScript.PlayerColorKey), 1, MainMenuBuilder.ColourCount) - 1;
        var cast = new StageCast(scene, null, null);
        var couple = scene.Create("Couple", root, new Vector3(5.2f, 0, -4.4f));
        cast.Extra(couple, "Player", new Placing(new Vector3(-0.55f, 0, 0), 70, ActorPose.Talk), female, shirt, skin);
        cast.Extra(couple, "Partner", new Placing(new Vector3(0.55f, 0, 0.1f), 250, ActorPose.Talk), !female, Color.FromHex("9b3fb5"), 2);

        var sunRotation = Quaternion.CreateFromYawPitchRoll(town.Sun.Yaw * MathF.PI / 180f, town.Sun.Pitch * MathF.PI / 180f, 0);
        camera.AddComponent(new BackdropView
        {
            StageWhile = stageWhile,
            Sun = sun.GetComponent<Light>(),
            StagePlace = (camera.Position, camera.Rotation),
            StageSun = (sun.Rotation, sun.GetComponent<Light>()?.Color ?? Color.White, sun.GetComponent<Light>()?.Intensity ?? 1f),
            StageBackground = stageBackground,
            Backdrop = root,
            Sky = look.Sky,
            BackdropSun = (sunRotation, town.Sun.Color, town.Sun.Intensity),
        });
        return root;
    }

    private static void Shaped(PrimitiveKit kit, GameObject parent, string name, MeshShape shape, Color color, float glow = 0)
    {
        var go = kit.Scene.Create(name, parent);
        go.AddComponent(new MeshRenderer { Shape = shape, SharedMaterial = kit.Mat(color, glow) });
    }
}

/// <summary>
/// Moves the menu's camera between the characters' stage (while the character selection is open)
/// and the street corner behind the main menu, drifting slowly there so the corner lives.
/// </summary>
public sealed class BackdropView : Component
{
    public GameObject StageWhile = null!;
    public Light? Sun;
    public (Vector3 Position, Quaternion Rotation) StagePlace;
    public (Quaternion Rotation, Color Color, float Intensity) StageSun, BackdropSun;
    public Color StageBackground, Sky;
    public GameObject Backdrop = null!;

    /// <summary>Whether the camera looks at the corner now.</summary>
    public bool OnBackdrop { get; private set; }

    protected override void Start() => Place(force: true);

    protected override void LateUpdate() => Place(force: false);

    private void Place(bool force)
    {
        bool backdrop = !StageWhile.ActiveInHierarchy;
        var camera = GameObject.GetComponent<Camera>();
        if (backdrop != OnBackdrop || force)
        {
            OnBackdrop = backdrop;
            Backdrop.SetActive(backdrop);
            var (rotation, color, intensity) = backdrop ? BackdropSun : StageSun;
            if (Sun is not null)
            {
                Sun.GameObject.Rotation = rotation;
                Sun.Color = color;
                Sun.Intensity = intensity;
            }
            if (camera is not null)
            {
                camera.Background = backdrop ? Sky : StageBackground;
                camera.FieldOfView = backdrop ? 42f : 32f;
            }
            if (!backdrop)
            {
                GameObject.Position = StagePlace.Position;
                GameObject.Rotation = StagePlace.Rotation;
            }
        }
        if (!backdrop) return;
        // A slow sway of a metre or so, still when the player asked for less motion.
        float t = App.Services.Display.ReducedMotion ? 0f : (float)Time.PreciseTime;
        var sway = new Vector3(MathF.Sin(t * 0.13f) * 1.2f, MathF.Sin(t * 0.21f) * 0.15f, 0);
        GameObject.Position = MenuBackdrop.Origin + MenuBackdrop.EyeOffset + sway;
        GameObject.LookAt(MenuBackdrop.Origin + MenuBackdrop.LookOffset);
    }
}
