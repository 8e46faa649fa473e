using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Story;

/// <summary>
/// A closing-scene figure that stands for the player (or, with <see cref="PlayerSelectCheck"/> off,
/// for the partner): the body of the stored character, and with <see cref="BodyColorCheck"/> the
/// outfit the player picked at the booth.
/// </summary>
public sealed class AnimatedCharacterScript : LookAlikeFigure
{
    public bool BodyColorCheck;
    public bool PlayerSelectCheck;
    public PlayerCustomScript playerCustomScript = null!;

    protected override void Start()
    {
        int select = Store.GetInt(GameControllerScript.PlayerSelectKey);
        Log.Info(select.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (select == 1)
        {
            BoyBody.SetActive(PlayerSelectCheck);
            GirlBody.SetActive(!PlayerSelectCheck);
        }
        else if (select == 2)
        {
            BoyBody.SetActive(!PlayerSelectCheck);
            GirlBody.SetActive(PlayerSelectCheck);
        }

        if (BodyColorCheck) Dress(playerCustomScript?.ClothChangeValue ?? 0);
    }
}

/// <summary>What both look-alike figures hold: the two bodies and the outfits they can wear.</summary>
public abstract class LookAlikeFigure : Component
{
    public GameObject BoyBody = null!;
    public GameObject GirlBody = null!;
    public Material? BoyClothMaterial;
    public MeshRenderer BoyClothRenderer = null!;
    public Material[] BoyChangeClothMaterial = Array.Empty<Material>();
    public int ClothChangeValue1;
    public GameObject[] GirlBodys = Array.Empty<GameObject>();
    /// <summary>The male body's hair, and a hairstyle for each outfit when the outfit changes it.</summary>
    public MeshRenderer? BoyHair;
    public MeshShape[] BoyHairByOutfit = Array.Empty<MeshShape>();

    /// <summary>
    /// Puts on an outfit: its material on the male body's clothes, and the female body in it on.
    /// An outfit missing from either array would leave the figure half dressed, so it falls back
    /// to the first one, with a warning.
    /// </summary>
    protected void Dress(int outfit)
    {
        if (outfit < 0 || outfit >= BoyChangeClothMaterial.Length || outfit >= GirlBodys.Length)
        {
            Log.Warning($"{this}: no outfit {outfit} among {Math.Min(BoyChangeClothMaterial.Length, GirlBodys.Length)}; wearing the first");
            outfit = 0;
        }
        ClothChangeValue1 = outfit;
        if (BoyClothRenderer is not null && outfit < BoyChangeClothMaterial.Length) BoyClothRenderer.SharedMaterial = BoyChangeClothMaterial[outfit];
        if (outfit < GirlBodys.Length) GirlBodys[outfit].SetActive(true);
        if (BoyHair is not null && outfit < BoyHairByOutfit.Length) BoyHair.Shape = BoyHairByOutfit[outfit];
    }
}
