using System.Collections;
using Rendezvous.Platform;

namespace Rendezvous.Story;

/// <summary>Types a fixed text into a UI text, one character at a time, once per start.</summary>
public sealed class TypingScript : Component
{
    public const float StartDelay = 0.4f;
    public const float CharacterDelay = 0.05f;

    public string TypingString = "";
    public Text MyText = null!;

    protected override void Start() => StartCoroutine(ObjectiveInstructionAnim(TypingString, MyText));

    public IEnumerator ObjectiveInstructionAnim(string text, Text textUI)
    {
        yield return new WaitForSeconds(StartDelay);
        textUI.Content = "";
        for (int i = 0; i < text.Length; i++)
        {
            yield return new WaitForSeconds(CharacterDelay);
            textUI.Content += text[i];
        }
    }
}
