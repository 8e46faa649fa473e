using Rendezvous.Platform;

namespace Rendezvous.Story;

/// <summary>One speech bubble as the layout moves it: its holder, its height, and the parts it hides when scrolled out.</summary>
public sealed class ChatBubble
{
    public GameObject Holder = null!;
    public Widget Frame = null!;
    public float Width;
    public float Height;
    public Widget[] Parts = Array.Empty<Widget>();
}

/// <summary>
/// Stacks the revealed speech bubbles upwards from the bottom of the chat, so the newest line is
/// always in view; older ones that no longer fit are hidden until the wheel scrolls back to them.
/// It only moves and hides what the chat has revealed: it never reveals anything itself.
/// </summary>
public sealed class ChatLayout : Component
{
    public ChatScript Chat = null!;
    public ChatBubble[] Messages = Array.Empty<ChatBubble>();
    public ChatBubble Question = null!;
    public Widget Panel = null!;
    /// <summary>Panel units: the top of the bubble area, and its bottom while reading and while asking.</summary>
    public float Top, ReadingBottom, AskingBottom;
    public float Gap = 10f;
    public float Left = 20f;
    public GameObject? MoreAbove;
    public GameObject? MoreBelow;

    private int _lastKey = -1;
    private int _lastShown = -1;
    private int _scrollBack;

    /// <summary>How many of the newest bubbles the player has scrolled past, back towards the start.</summary>
    public int ScrollBack => _scrollBack;

    protected override void Update()
    {
        float wheel = Input.MouseWheel;
        if (wheel == 0 || !Panel.Rect.Contains(App.Ui.ToCanvas(Input.MousePosition))) return;
        _scrollBack = Math.Max(0, _scrollBack + (wheel > 0 ? 1 : -1));
    }

    protected override void LateUpdate()
    {
        int shown = 0;
        for (int i = 0; i < Messages.Length; i++) if (Messages[i].Holder.ActiveSelf) shown++;
        bool asking = Question.Holder.ActiveSelf;
        int count = shown + (asking ? 1 : 0);
        // Anything new brings the view back to the newest line.
        if (count != _lastShown) { _scrollBack = 0; _lastShown = count; }
        _scrollBack = Math.Clamp(_scrollBack, 0, Math.Max(0, count - 1));
        int key = (count * 2 + (asking ? 1 : 0)) * 1024 + _scrollBack;
        if (key == _lastKey) return;
        _lastKey = key;
        Arrange(asking ? AskingBottom : ReadingBottom);
    }

    private void Arrange(float bottom)
    {
        float y = bottom;
        int skip = _scrollBack;
        bool olderHidden = false, newerHidden = false;
        // Newest first: the question, then the messages from the last revealed back to the first.
        for (int i = Messages.Length; i >= 0; i--)
        {
            var bubble = i == Messages.Length ? Question : Messages[i];
            if (!bubble.Holder.ActiveSelf) continue;
            bool fits;
            if (skip > 0) { skip--; fits = false; newerHidden = true; }
            else if (olderHidden || y - bubble.Height < Top) { fits = false; olderHidden = true; }
            else
            {
                fits = true;
                y -= bubble.Height;
                bubble.Frame.At(0f, 0f, Left, y, bubble.Width, bubble.Height);
                y -= Gap;
            }
            foreach (var part in bubble.Parts) part.Enabled = fits;
        }
        MoreAbove?.SetActive(olderHidden);
        MoreBelow?.SetActive(newerHidden);
    }
}
