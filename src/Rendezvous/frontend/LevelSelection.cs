using Rendezvous.Ads;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Frontend;

/// <summary>The level buttons, locked beyond the player's progress, and the coins-for-a-video button.</summary>
public sealed class LevelSelection : Component
{
    public const string LockName = "lock";

    public Button[] Levels = Array.Empty<Button>();
    /// <summary>Says why a rewarded video paid nothing; optional.</summary>
    public GameObject? NoRewardPanel;
    public Text? NoRewardText;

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
        AdsSDK.Request(a =>
        {
            // Once, however many videos are asked for: the ad manager outlives this screen.
            a.RewardWithheld -= OnRewardWithheld;
            a.RewardWithheld += OnRewardWithheld;
            a.ShowRewardedVideoAd();
        });
    }

    private void OnRewardWithheld(string reason)
    {
        if (NoRewardPanel is null || !IsAlive(this)) return;
        if (NoRewardText is not null) NoRewardText.Content = reason;
        NoRewardPanel.SetActive(true);
    }

    protected override void OnDestroy() => AdsSDK.Request(a => a.RewardWithheld -= OnRewardWithheld);
}
