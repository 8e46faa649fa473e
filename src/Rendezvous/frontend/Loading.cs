using Rendezvous.Platform;

namespace Rendezvous.Frontend;

/// <summary>
/// Loads the next scene in the background behind a filling bar, and lets it take over only once
/// the bar is full.
/// </summary>
public sealed class Loading : Component
{
    public string sceneToLoad = SceneNames.GamePlay;
    public Image fillImage = null!;
    public Text percentage = null!;
    private SceneLoad? async;
    private float _from;
    private float _to;
    private float _t = 1;
    private bool _finishing;

    protected override void Start()
    {
        async = Scenes.LoadSceneAsync(sceneToLoad);
        async.AllowSceneActivation = false;
        _from = fillImage.FillAmount;
    }

    protected override void Update()
    {
        if (async is null) return;
        percentage.Content = (int)(async.Progress * 100) + "%";
        if (_t < 1)
        {
            _t = Math.Min(1, _t + Time.DeltaTime / 1.0f);
            fillImage.FillAmount = _from + (_to - _from) * _t;
            if (_t >= 1 && _finishing) async.AllowSceneActivation = true;
            return;
        }
        _from = fillImage.FillAmount;
        _finishing = async.Progress >= 0.9f;
        _to = _finishing ? 1f : async.Progress;
        _t = 0;
    }
}
