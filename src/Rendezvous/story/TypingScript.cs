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
        // Every stage of the text is made once, up front, and one wait serves every character, so
        // the frames that type allocate nothing. Should something else write to the text meanwhile,
        // the next character is added to what it wrote, as always.
        var stages = new string[text.Length];
        for (int i = 0; i < text.Length; i++) stages[i] = text[..(i + 1)];
        var wait = new WaitForSeconds(CharacterDelay);
        for (int i = 0; i < text.Length; i++)
        {
            yield return wait;
            string shown = textUI.Content;
            string before = i == 0 ? "" : stages[i - 1];
            textUI.Content = shown == before ? stages[i] : shown + text[i];
        }
    }
}
