using Rendezvous.Platform;

namespace Rendezvous.Story;

/// <summary>
/// Sits on the question and brings its answer buttons with it. The buttons stand in the panel
/// itself, where every level's buttons are found by the same names, so they follow the question
/// instead of being its children.
/// </summary>
public sealed class AnswerButtons : Component
{
    public GameObject[] Buttons = Array.Empty<GameObject>();

    protected override void OnEnable()
    {
        foreach (var button in Buttons) button.SetActive(true);
    }

    protected override void OnDisable()
    {
        foreach (var button in Buttons) button.SetActive(false);
    }
}
