using System.Collections;
using Rendezvous.Platform;

namespace Rendezvous.Frontend;

/// <summary>
/// Loads the next scene in the background behind a filling bar and a percentage, and lets it take
/// over only once the bar has been filled to the end.
/// </summary>
public sealed class Loading : Component
{
    public string sceneToLoad = SceneNames.GamePlay;
    public Image fillImage = null!;
    public Text percentage = null!;
    public bool ShowAds;
    private SceneLoad async = null!;

    protected override void Start()
    {
        async = Scenes.LoadSceneAsync(sceneToLoad);
        async.AllowSceneActivation = false;
        Load();
        if (ShowAds) Ads.AdsSDK.Request(a => a.ShowAdBeforeGamePlay());
    }

    /// <summary>One turn of the progress loop: fill towards the progress, or to the end once the load waits only for its gate.</summary>
    public void Load()
    {
        float p = async.Progress;
        percentage.Content = (int)(p * 100) + "%";
        if (p >= 0.9f) StartCoroutine(Fill(1f, () => async.AllowSceneActivation = true));
        else StartCoroutine(Fill(async.Progress, () => Invoke(Load, 0.5f)));
    }

    private IEnumerator Fill(float target, Action done)
    {
        float from = fillImage.FillAmount;
        for (float t = 0; t < 1f;)
        {
            t = Math.Min(1f, t + Time.DeltaTime / 1.0f);
            fillImage.FillAmount = from + (target - from) * t;
            if (t < 1f) yield return null;
        }
        done();
    }
}
