using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Story;

/// <summary>A closing-scene figure of the partner: the other body than the player's, in the outfit drawn at the level's start.</summary>
public sealed class AnimatedCharacterScript2 : Component
{
    public GameControllerScript gameControllerScript = null!;
    public GameObject BoyBody = null!;
    public GameObject GirlBody = null!;
    public Material? BoyClothMaterial;
    public MeshRenderer BoyClothRenderer = null!;
    public Material[] BoyChangeClothMaterial = Array.Empty<Material>();
    public int ClothChangeValue1;
    public GameObject[] GirlBodys = Array.Empty<GameObject>();

    protected override void Start()
    {
        int select = Store.GetInt(GameControllerScript.PlayerSelectKey);
        if (select == 2)
        {
            BoyBody.SetActive(true);
            GirlBody.SetActive(false);
        }
        else if (select == 1)
        {
            BoyBody.SetActive(false);
            GirlBody.SetActive(true);
        }

        ClothChangeValue1 = Outfits.Checked(gameControllerScript?.PartnerClothChoseValue ?? 0, BoyChangeClothMaterial.Length, GirlBodys.Length, Log, this);
        Outfits.Dress(ClothChangeValue1, BoyClothRenderer, BoyChangeClothMaterial, GirlBodys);
    }
}

/// <summary>What both look-alike figures do with an outfit index.</summary>
internal static class Outfits
{
    /// <summary>
    /// The index as given when both outfit arrays have it. A scene missing an outfit would
    /// otherwise stop the figure half dressed, so it falls back to the first one, with a warning.
    /// </summary>
    public static int Checked(int value, int materials, int bodies, Log log, Component who)
    {
        if (value >= 0 && value < materials && value < bodies) return value;
        log.Warning($"{who}: no outfit {value} among {Math.Min(materials, bodies)}; wearing the first");
        return 0;
    }

    public static void Dress(int value, MeshRenderer? clothes, Material[] materials, GameObject[] bodies)
    {
        if (clothes is not null && value < materials.Length) clothes.SharedMaterial = materials[value];
        if (value < bodies.Length) bodies[value].SetActive(true);
    }
}
