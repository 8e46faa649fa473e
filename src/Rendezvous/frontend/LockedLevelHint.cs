using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Frontend;

/// <summary>
/// A locked level's button does not react, so pointing at one (or clicking it) says why instead:
/// which day opens it. The hint fades a moment after the pointer leaves.
/// </summary>
public sealed class LockedLevelHint : Component
{
    public Button[] LevelButtons = Array.Empty<Button>();
    public Text Hint = null!;
    public float Linger = 1.5f;

    private float _shownFor = float.MaxValue;
    private int _hintFor = -1;

    protected override void Update()
    {
        for (int i = 0; i < LevelButtons.Length; i++)
        {
            var b = LevelButtons[i];
            if (b.Interactable || !b.IsHovered) continue;
            // Days open one after another, so the day before the pointed one is always the one to win.
            // Made when the pointer moves to another day, not every frame it rests on one.
            if (i != _hintFor) Hint.Content = Strings.Format("days.locked", i + 1, i);
            _hintFor = i;
            _shownFor = 0;
        }
        _shownFor += Time.DeltaTime;
        bool show = _shownFor < Linger;
        if (Hint.GameObject.ActiveSelf != show) Hint.GameObject.SetActive(show);
    }
}
