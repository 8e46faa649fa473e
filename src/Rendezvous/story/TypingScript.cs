using System.Collections;
using Rendezvous.Platform;

namespace Rendezvous.Story;

/// <summary>
/// Types a fixed text into a UI text, one character at a time, once per start. Switching its
/// object off (a pause hides the panel it sits on) ends the typing there; switched on again, it
/// types on from where it stopped, so a goal is never left cut short. The player's typing speed
/// sets the pause between characters; instant puts the whole text up at once.
/// </summary>
public sealed class TypingScript : Component
{
    public const float StartDelay = 0.4f;
    public const float CharacterDelay = 0.05f;

    public string TypingString = "";
    public Text MyText = null!;

    // How far the typing got: -1 before the text was emptied, then the characters typed.
    private int _typed = -1;
    private bool _begun;
    private bool _done;
    private Coroutine? _typing;
    private float _delay = CharacterDelay;

    /// <summary>The whole text has been typed.</summary>
    public bool Done => _done;

    protected override void Start()
    {
        _begun = true;
        _delay = Progress.StoredChat.CharacterDelay(Progress.StoredChat.TypingSpeed(App));
        _typing = StartCoroutine(ObjectiveInstructionAnim(TypingString, MyText));
    }

    protected override void OnEnable()
    {
        // Start types the first time; this only takes up a typing that a switch-off cut short.
        if (!_begun || _done || _typing is { IsRunning: true }) return;
        _typing = StartCoroutine(ObjectiveInstructionAnim(TypingString, MyText));
    }

    public IEnumerator ObjectiveInstructionAnim(string text, Text textUI)
    {
        if (_delay <= 0)
        {
            textUI.Content = text;
            _typed = text.Length;
            _done = true;
            yield break;
        }
        if (_typed < 0)
        {
            yield return new WaitForSeconds(StartDelay);
            textUI.Content = "";
            _typed = 0;
        }
        // Every stage of the text is made once, up front, and one wait serves every character, so
        // the frames that type allocate nothing. Should something else write to the text meanwhile,
        // the next character is added to what it wrote, as always.
        var stages = new string[text.Length];
        for (int i = 0; i < text.Length; i++) stages[i] = text[..(i + 1)];
        var wait = new WaitForSeconds(_delay);
        for (int i = _typed; i < text.Length; i++)
        {
            yield return wait;
            string shown = textUI.Content;
            string before = i == 0 ? "" : stages[i - 1];
            textUI.Content = shown == before ? stages[i] : shown + text[i];
            _typed = i + 1;
        }
        _done = true;
    }
}
