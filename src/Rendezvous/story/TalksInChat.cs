using Rendezvous.Platform;

namespace Rendezvous.Story;

/// <summary>
/// The partner waiting at the meeting point speaks their own lines: while the chat shows a line
/// of theirs or their question, the mouth moves for about as long as the line takes to say.
/// </summary>
public sealed class TalksInChat : Component
{
    // About how long a word takes to say, counted in letters, and the longest a line goes on.
    private const float SecondsPerLetter = 0.045f, Longest = 2.6f;

    private readonly List<ChatScript> _chats = new();
    private readonly List<FaceScript> _faces = new();
    private readonly List<Text> _texts = new();
    private ChatScript? _shown;
    private int _read = -1;
    private bool _asked;
    private float _talking;

    protected override void Start()
    {
        _chats.AddRange(GameObject.Scene.FindObjectsOfType<ChatScript>(includeInactive: true));
        GameObject.GetComponentsInChildren(_faces);
    }

    protected override void Update()
    {
        var chat = Open();
        if (chat != _shown)
        {
            _shown = chat;
            // A chat opens on its first line already showing: that one is said too.
            _read = 0;
            _asked = chat?.AskQuestionObject.ActiveSelf ?? false;
            _talking = 0;
        }
        if (chat is not null)
        {
            if (chat.MessageValue != _read)
            {
                _read = chat.MessageValue;
                // The next line cuts the last one short: the player does not speak over a moving mouth.
                _talking = _read >= 1 && _read <= chat.ChatMessages.Length && Partners(chat.ChatMessages[_read - 1], out int letters)
                    ? Math.Min(Longest, letters * SecondsPerLetter) : 0;
            }
            if (!_asked && chat.AskQuestionObject.ActiveSelf)
            {
                _asked = true;
                if (Partners(chat.AskQuestionObject, out int letters)) _talking = Math.Min(Longest, letters * SecondsPerLetter);
            }
        }
        _talking = MathF.Max(0, _talking - Time.DeltaTime);
        foreach (var face in _faces) face.Talking = _talking > 0;
    }

    private ChatScript? Open()
    {
        foreach (var chat in _chats)
            if (chat.GameObject.ActiveInHierarchy) return chat;
        return null;
    }

    // A line is the partner's when its speaker's label stands on the left; its words are its longest text.
    private bool Partners(GameObject line, out int letters)
    {
        letters = 0;
        bool partner = false;
        _texts.Clear();
        line.GetComponentsInChildren(_texts);
        foreach (var text in _texts)
        {
            if (text.GameObject.Name == "Name") partner |= text.Align == TextAlign.Left;
            else letters = Math.Max(letters, text.Content.Length);
        }
        return partner;
    }
}
