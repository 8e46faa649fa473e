using System.Collections;
using Rendezvous.Ads;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Play;

/// <summary>
/// Runs one level: the countdown and its text, the briefing, pause and resume, and the end of the
/// level with its panel (and an ad one second later). The next level, replay and main menu buttons
/// leave the scene.
/// </summary>
public sealed class GameManager : Component
{
    public GameObject PausePanel = null!;
    public GameObject GamePlayPanel = null!;
    public GameObject GameOverPanel = null!;
    public GameObject LevelCompletePanel = null!;
    public GameObject WaitPanel = null!;
    public GameObject NextLevelButton = null!;
    public GameObject messagePanel = null!;
    public Text LevelsMessagesText = null!;
    public string[] Messages = Array.Empty<string>();
    public Text TimerText = null!;
    public float[] LevelTime = Array.Empty<float>();
    private int Minutes;
    private int Seconds;
    public static bool isLevelCompleted;
    private bool isGamePaused;
    public static GameManager? instance;
    /// <summary>The loss panel's line saying why the level was lost; optional.</summary>
    public Text? LossReasonText;

    public static string TimeUpReason => Strings.Get("end.timeUp");
    public static string BadAnswerReason => Strings.Get("end.badAnswer");

    // The first outcome of a play stands: a loss is never turned into a win (and an unlock) by a
    // closing scene that finishes after it, and neither outcome comes twice, so the player gets one
    // panel, one after-play video and one count of it. Either outcome holds the clock.
    private bool _lost;

    // The text only changes when a whole second passes; rebuilding it then keeps frames garbage-free.
    private int _shownMinutes = int.MinValue;
    private int _shownSeconds = int.MinValue;
    private bool _warnedLevel;

    public bool IsGamePaused => isGamePaused;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        isLevelCompleted = false;
        isGamePaused = false;
        AdsSDK.Request(a => a.HideBanner());
        GamePlayPanel.SetActive(true);
    }

    protected override void Update()
    {
        // The store is read once a frame: nothing in between can change the level.
        int level = Preferences.StoredLevel(Store);
        if (!HasEntry(LevelTime, level)) return;
        float t = LevelTime[level - 1];
        if (t <= 0 || isLevelCompleted || isGamePaused || _lost) return;
        // Nothing can be done under a full-screen ad (it takes every key), so it takes no time either.
        if (App.AdNetworks.Screen.FullScreen is not null) return;
        LevelTime[level - 1] = t - Time.DeltaTime;
        Minutes = GetLeftMinutes(level);
        Seconds = GetLeftSeconds(level);
        if (LevelTime[level - 1] <= 0)
        {
            if (LossReasonText is not null) LossReasonText.Content = TimeUpReason;
            GameOver();
            return;
        }
        if (Minutes != _shownMinutes || Seconds != _shownSeconds)
        {
            _shownMinutes = Minutes;
            _shownSeconds = Seconds;
            TimerText.Content = FormatTime(Minutes, Seconds);
        }
    }

    /// <summary>Minutes as a plain number, seconds always with two digits: 2:05, 10:00, 0:09.</summary>
    public static string FormatTime(int minutes, int seconds) => ClockTexts.Of(minutes, seconds);

    private int GetLeftMinutes(int level) => (int)MathF.Floor(LevelTime[level - 1] / 60f);

    // C#'s % on floats is the remainder with the sign of the dividend, as wanted here.
    private int GetLeftSeconds(int level) => (int)MathF.Floor(LevelTime[level - 1] % 60f);

    /// <summary>Guards every per-level array: a stored level outside the arrays shows no level instead of failing each frame.</summary>
    private bool HasEntry<T>(T[] perLevel, int level)
    {
        if (level >= 1 && level <= perLevel.Length) return true;
        if (!_warnedLevel)
        {
            _warnedLevel = true;
            Log.Warning($"level {level} has no time limit or briefing; the countdown does not run");
        }
        return false;
    }

    public void ShowMessagePanel()
    {
        messagePanel.SetActive(true);
        int level = Preferences.Instance.Level;
        if (HasEntry(Messages, level)) LevelsMessagesText.Content = Messages[level - 1];
        StartCoroutine(HideMessagePanel());
    }

    public void HideMsnBriefingNow() => messagePanel.SetActive(false);

    private IEnumerator HideMessagePanel()
    {
        yield return new WaitForSeconds(0.1f);
        messagePanel.SetActive(false);
    }

    public void OnClickPauseButton()
    {
        isGamePaused = true;
        PausePanel.SetActive(true);
        GamePlayPanel.SetActive(false);
        AdsSDK.Request(a => a.ShowBanner());
        AdsSDK.Request(a => a.ShowAdAfterGamePlay());
    }

    public void OnClickResumeButton()
    {
        isGamePaused = false;
        GamePlayPanel.SetActive(true);
        PausePanel.SetActive(false);
        AdsSDK.Request(a => a.HideBanner());
    }

    public void LevelComplete()
    {
        if (_lost)
        {
            Log.Info("the level was already lost; the closing scene's win does not count");
            return;
        }
        if (isLevelCompleted) return;
        GamePlayPanel.SetActive(false);
        LevelCompletePanel.SetActive(true);
        isLevelCompleted = true;

        int n = GameObject.Scene.FindObjectOfType<LevelManager>()?.Levels.Length ?? 0;
        var prefs = Preferences.Instance;
        // The unlock and the stars go to the disk together: a kill between them would leave a won level starless for good.
        using (Store.WritesTogether())
        {
            if (prefs.UnlockLevel < n && prefs.Level == prefs.UnlockLevel + 1)
            {
                prefs.UnlockLevel = prefs.UnlockLevel + 1;
                Log.Info($"level {prefs.Level} won; levels up to {prefs.UnlockLevel + 1} are open");
            }
            GetComponent<LevelStarsRecorder>()?.RecordWin();
        }
        if (prefs.Level >= n) NextLevelButton.SetActive(false);
        StartCoroutine(WaitToShowAd());
    }

    public void GameOver()
    {
        if (isLevelCompleted || _lost) return;
        if (LossReasonText is not null && LossReasonText.Content != TimeUpReason) LossReasonText.Content = BadAnswerReason;
        _lost = true;
        GamePlayPanel.SetActive(false);
        GameOverPanel.SetActive(true);
        StartCoroutine(WaitToShowAd());
    }

    private IEnumerator WaitToShowAd()
    {
        yield return new WaitForSeconds(1.0f);
        AdsSDK.Request(a => a.ShowBanner());
        AdsSDK.Request(a => a.ShowAdAfterGamePlay());
    }

    public void OnClickNextLevelButton()
    {
        var prefs = Preferences.Instance;
        prefs.Level = prefs.Level + 1;
        WaitPanel.SetActive(true);
        Scenes.LoadScene(SceneNames.Loading);
    }

    public void OnClickReplayButton()
    {
        WaitPanel.SetActive(true);
        Scenes.LoadScene(SceneNames.GamePlay);
    }

    public void OnClickMainMenuButton()
    {
        WaitPanel.SetActive(true);
        Scenes.LoadScene(SceneNames.MainMenu);
    }

    internal static void ResetStatics()
    {
        isLevelCompleted = false;
        instance = null;
    }
}
