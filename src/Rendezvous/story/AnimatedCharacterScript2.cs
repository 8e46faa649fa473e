using Rendezvous.Play;

namespace Rendezvous.Story;

/// <summary>A closing-scene figure of the partner: the other body than the player's, in the outfit drawn at the level's start.</summary>
public sealed class AnimatedCharacterScript2 : LookAlikeFigure
{
    public GameControllerScript gameControllerScript = null!;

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

        Dress(gameControllerScript?.PartnerClothChoseValue ?? 0);
    }
}
