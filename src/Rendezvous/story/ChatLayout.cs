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
    private Color[]? _colors;

    /// <summary>Fades the bubble's parts towards their own colours; 1 shows them as built.</summary>
    public void SetOpacity(float amount)
    {
        _colors ??= Array.ConvertAll(Parts, ColorOf);
        for (int i = 0; i < Parts.Length; i++)
        {
            var faded = _colors[i].WithAlpha(_colors[i].A * amount);
            if (Parts[i] is Image image) image.Color = faded;
            else if (Parts[i] is Text text) text.Color = faded;
        }
    }

    private static Color ColorOf(Widget part) => part switch
    {
        Image image => image.Color,
        Text text => text.Color,
        _ => Color.White,
    };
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

    /// <summary>Seconds a new bubble takes to fade in, so each line arrives rather than blinks on.</summary>
    public float FadeIn = 0.18f;

    // The last press brings the last line and the question together, so two can arrive at once.
    private readonly ChatBubble?[] _arriving = new ChatBubble?[2];
    private float _arrivingFor;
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
        if (count != _lastShown)
        {
            if (count > _lastShown && _lastShown >= 0)
                Arrive(shown > 0 ? Messages[shown - 1] : null, asking ? Question : null);
            _scrollBack = 0;
            _lastShown = count;
        }
        if (_arriving[0] is not null || _arriving[1] is not null) FadeArriving();
        _scrollBack = Math.Clamp(_scrollBack, 0, Math.Max(0, count - 1));
        int key = (count * 2 + (asking ? 1 : 0)) * 1024 + _scrollBack;
        if (key == _lastKey) return;
        _lastKey = key;
        Arrange(asking ? AskingBottom : ReadingBottom);
    }

    private void Arrive(ChatBubble? line, ChatBubble? question)
    {
        foreach (var earlier in _arriving) earlier?.SetOpacity(1f);
        _arriving[0] = line;
        _arriving[1] = question;
        _arrivingFor = 0f;
        foreach (var bubble in _arriving) bubble?.SetOpacity(0f);
    }

    private void FadeArriving()
    {
        _arrivingFor += Time.DeltaTime;
        float amount = FadeIn <= 0 ? 1f : Math.Clamp(_arrivingFor / FadeIn, 0f, 1f);
        foreach (var bubble in _arriving) bubble?.SetOpacity(amount);
        if (amount >= 1f) _arriving[0] = _arriving[1] = null;
    }

    private void Arrange(float bottom)
    {
        // Scrolled back, the newer-messages hint takes the foot of the bubble area, above the
        // buttons (the answers reach higher than the next button), never squeezed between them.
        float y = bottom;
        if (_scrollBack > 0 && MoreBelow?.GetComponent<Widget>() is { } hint)
        {
            float height = hint.OffsetMax.Y - hint.OffsetMin.Y;
            hint.OffsetMin = hint.OffsetMin with { Y = bottom - height };
            hint.OffsetMax = hint.OffsetMax with { Y = bottom };
            y -= height + Gap / 2;
        }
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
