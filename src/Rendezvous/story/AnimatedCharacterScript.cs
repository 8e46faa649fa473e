using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Story;

/// <summary>
/// A closing-scene figure that stands for the player (or, with <see cref="PlayerSelectCheck"/> off,
/// for the partner): the body of the stored character, and with <see cref="BodyColorCheck"/> the
/// outfit the player picked at the booth.
/// </summary>
public sealed class AnimatedCharacterScript : Component
{
    public bool BodyColorCheck;
    public bool PlayerSelectCheck;
    public PlayerCustomScript playerCustomScript = null!;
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

        if (BodyColorCheck)
        {
            ClothChangeValue1 = Outfits.Checked(playerCustomScript?.ClothChangeValue ?? 0, BoyChangeClothMaterial.Length, GirlBodys.Length, Log, this);
            Outfits.Dress(ClothChangeValue1, BoyClothRenderer, BoyChangeClothMaterial, GirlBodys);
        }
    }
}
