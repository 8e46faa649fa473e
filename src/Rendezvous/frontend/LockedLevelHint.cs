using Rendezvous.Platform;

namespace Rendezvous.Frontend;

/// <summary>
/// A locked level's button does not react, so pointing at one (or clicking it) says why instead:
/// which level opens it. The hint fades a moment after the pointer leaves.
/// </summary>
public sealed class LockedLevelHint : Component
{
    public Button[] LevelButtons = Array.Empty<Button>();
    public Text Hint = null!;
    /// <summary>The highest level open now; the next one opens when it is won.</summary>
    public int Unlocked = 1;
    public float Linger = 1.5f;

    private float _shownFor = float.MaxValue;

    protected override void Update()
    {
        for (int i = 0; i < LevelButtons.Length; i++)
        {
            var b = LevelButtons[i];
            if (b.Interactable || !b.IsHovered) continue;
            Hint.Content = $"Level {i + 1} is locked: win level {Unlocked} to open the next one.";
            _shownFor = 0;
        }
        _shownFor += Time.DeltaTime;
        bool show = _shownFor < Linger;
        if (Hint.GameObject.ActiveSelf != show) Hint.GameObject.SetActive(show);
    }
}
