using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>What a figure of a closing scene is: where it stands, how it holds itself, and whether it dances or walks.</summary>
public sealed record Placing(Vector3 At, float Yaw, ActorPose Pose, bool Dance = false, float Speed = 0)
{
    /// <summary>The face between words; a dancer always smiles.</summary>
    public Mouth Mood { get; init; } = Mouth.Rest;
}

/// <summary>
/// The people of the closing scenes. The player's and the partner's figures carry both bodies and
/// every outfit, and the look-alike components pick what shows when the shot first comes on: the
/// player's character, booth outfit and body colour, and for the partner the other body in the
/// outfit drawn at the level's start. Friends and staff are plain figures.
/// </summary>
public sealed class StageCast
{
    public const string PlayerName = "Player";
    public const string PartnerName = "Partner";

    private readonly Scene _scene;
    private readonly PlayerCustomScript? _chain;
    private readonly GameControllerScript? _controller;
    private readonly Material[] _outfits = Palette.Outfits();
    private readonly Material[] _partnerOutfits = Palette.PartnerOutfits();
    private readonly Material[] _boySkins = Palette.SkinTones("CastBoy");
    private readonly Material[] _girlSkins = Palette.SkinTones("CastGirl");
    private readonly Material[] _partnerSkins = Palette.SkinTones("CastPartner");
    private readonly Material[] _extraSkins = Palette.SkinTones("CastExtra");

    public StageCast(Scene scene, PlayerCustomScript? chain, GameControllerScript? controller)
    {
        _scene = scene;
        _chain = chain;
        _controller = controller;
    }

    public GameObject Player(GameObject parent, Placing p, string name = PlayerName)
    {
        var (root, boy, girl, girls, rigs) = LookAlike(parent, name, p, _boySkins[0], _girlSkins[0], partner: false);
        root.AddComponent(new AnimatedCharacterScript
        {
            BodyColorCheck = true,
            PlayerSelectCheck = true,
            playerCustomScript = _chain!,
            BoyBody = boy.Root.Parent!,
            GirlBody = girl,
            BoyClothRenderer = boy.Shirt,
            BoyChangeClothMaterial = _outfits,
            GirlBodys = girls.Select(g => g.Root).ToArray(),
        });
        root.AddComponent(new CharacterBodyColorScript
        {
            BoyBodyColor = _boySkins,
            Girl1_3BodyColor = _girlSkins,
            Girl2BodyColor = _girlSkins,
            Boyrenderer = boy.Skin,
            Girl1_3renderer = [girls[0].Skin, girls[2].Skin],
            Girl2renderer = [girls[1].Skin],
        });
        var items = Outfit(boy);
        root.AddComponent(new WearOutfitItem { Items = items, Outfit = () => root.GetComponent<AnimatedCharacterScript>()!.ClothChangeValue1 });
        root.AddComponent(new CharacterLooks { Characters = Characters, Bodies = [boy.Parts], OutfitCap = items[0] });
        for (int i = 0; i < girls.Length; i++)
            girls[i].Root.AddComponent(new CharacterLooks { Characters = Characters, Bodies = [girls[i].Parts], OutfitCap = _girlCaps[i] });
        Finish(root, rigs, p);
        return root;
    }

    public GameObject Partner(GameObject parent, Placing p, string name = PartnerName)
    {
        var (root, boy, girl, girls, rigs) = LookAlike(parent, name, p, _partnerSkins[2], _partnerSkins[1], partner: true);
        // The partner shows the female body until told otherwise, the player the male one, so a
        // character the figures do not know still gives a couple.
        boy.Root.Parent!.SetActive(false);
        girl.SetActive(true);
        root.AddComponent(new AnimatedCharacterScript2
        {
            gameControllerScript = _controller!,
            BoyBody = boy.Root.Parent!,
            GirlBody = girl,
            BoyClothRenderer = boy.Shirt,
            BoyChangeClothMaterial = _partnerOutfits,
            GirlBodys = girls.Select(g => g.Root).ToArray(),
            BoyHair = boy.Parts.HairStyle,
            BoyHairByOutfit = [.. Enumerable.Range(0, _outfits.Length).Select(o => Figures.Looks.Partner(false, o)).Select(l => HairMaker.Build(l.Hair, l.FaceSeed))],
        });
        Finish(root, rigs, p);
        return root;
    }

    /// <summary>The characters of the front end, read the first time a player's figure needs them.</summary>
    private IReadOnlyList<CharacterData> Characters => _characters ??= CharacterContent.LoadDefault(_scene.App.Log);
    private IReadOnlyList<CharacterData>? _characters;
    private readonly List<GameObject?> _girlCaps = new();

    /// <summary>A friend, a waiter, a guest: one body in its own shirt.</summary>
    public GameObject Extra(GameObject parent, string name, Placing p, bool female, Color shirt, int skin)
    {
        var root = _scene.Create(name, parent, p.At, p.Yaw);
        var rig = Figures.BuildRig(_scene, root, "Body", female, _extraSkins[Math.Abs(skin) % _extraSkins.Length],
            new Material(name + "Shirt", shirt), Palette.Trousers, Figures.Looks.Extra(female, skin));
        Finish(root, [rig], p);
        return root;
    }

    private (GameObject Root, Rig Boy, GameObject Girl, Rig[] Girls, Rig[] All) LookAlike(GameObject parent, string name, Placing p,
        Material boySkin, Material girlSkin, bool partner)
    {
        var root = _scene.Create(name, parent, p.At, p.Yaw);
        var boyBody = _scene.Create("Boy", root);
        var outfits = partner ? _partnerOutfits : _outfits;
        var boy = Figures.BuildRig(_scene, boyBody, "Body", female: false, boySkin, outfits[0], Palette.Trousers,
            partner ? Figures.Looks.Partner(false, 0) : null);
        _girlCaps.Clear();
        boy.Parts.MatchParts(sleevesToo: true);
        var girl = _scene.Create("Girl", root);
        girl.SetActive(false);
        var girls = new Rig[_outfits.Length];
        for (int i = 0; i < girls.Length; i++)
        {
            girls[i] = Figures.BuildRig(_scene, girl, "Girl" + (i + 1), female: true, girlSkin, outfits[i], Palette.Trousers,
                partner ? Figures.Looks.Partner(true, i) : null);
            girls[i].Parts.MatchParts(sleevesToo: false);
            if (!partner)
            {
                var items = Outfit(girls[i]);
                items[i].SetActive(true);
                _girlCaps.Add(i == 0 ? items[0] : null);
            }
            girls[i].Root.SetActive(false);
        }
        return (root, boy, girl, girls, [boy, .. girls]);
    }

    /// <summary>The cap, scarf and flower of the three outfits, worn on the body's torso as in play; all off.</summary>
    private GameObject[] Outfit(Rig rig)
    {
        var items = GamePlayScene.BuildOutfitItems(_scene, rig.Torso);
        items[0].Parent!.LocalPosition = new Vector3(0, -Rig.HipHeight, 0);
        return items;
    }

    private static void Finish(GameObject root, Rig[] rigs, Placing p)
    {
        foreach (var rig in rigs)
        {
            rig.Parts.Face.Mood = p.Dance ? Mouth.Smile : p.Mood;
            rig.Parts.Face.Talking = p.Pose is ActorPose.Talk or ActorPose.SitTalk;
        }
        var animator = Actors.Animate(root, rigs, p.Pose);
        if (p.Dance) root.AddComponent(new DanceRandomScript { anim = animator });
        if (p.Speed > 0) root.AddComponent(new CharacterMovementScript { Speed = p.Speed });
    }

    /// <summary>Puts on the item of the outfit the look-alike component chose, once it has chosen.</summary>
    private sealed class WearOutfitItem : Component
    {
        public GameObject[] Items = [];
        public Func<int> Outfit = () => 0;

        protected override void Start()
        {
            int v = Outfit();
            for (int i = 0; i < Items.Length; i++) Items[i].SetActive(i == v);
        }
    }
}
