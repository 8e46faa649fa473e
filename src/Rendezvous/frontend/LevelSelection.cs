using Rendezvous.Ads;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Frontend;

/// <summary>The level buttons, locked beyond the player's progress, and the coins-for-a-video button.</summary>
public sealed class LevelSelection : Component
{
    public const string LockName = "lock";

    public Button[] Levels = Array.Empty<Button>();

    protected override void Start()
    {
        int unlocked = Preferences.Instance.UnlockLevel;
        for (int i = 0; i < Levels.Length; i++)
        {
            var lockMark = Levels[i].GameObject.FindChild(LockName);
            bool locked = i > unlocked;
            lockMark?.SetActive(locked);
            Levels[i].Interactable = !locked;
        }
    }

    public void OnSelectLevel(int levelNo)
    {
        MenuManager.instance?.ButtonClickSound();
        Preferences.Instance.Level = levelNo;
        Scenes.LoadScene(SceneNames.Loading);
    }

    public void OnClickGetCoins()
    {
        MenuManager.instance?.ButtonClickSound();
        AdsSDK.Request(a => a.ShowRewardedVideoAd());
    }
}
