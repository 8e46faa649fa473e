using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Story;

/// <summary>
/// The whole conversation of this visit on one panel, for a player who wants to read back over it:
/// every message revealed so far, and the question once it is asked, in order. It opens from the
/// chat's History button (H, or Y on the pad) and closes with H, Escape, B or Y; the wheel, the up
/// and down keys and the d-pad scroll it when the conversation is longer than the panel.
/// </summary>
public sealed class ChatHistory : Component
{
    public ChatScript Chat = null!;
    /// <summary>The chat panel it belongs to: the history goes when the chat does (a level that ends mid-chat closes it).</summary>
    public GameObject? ChatPanel;
    /// <summary>The chat's messages in order, then the question, each laid out as a whole.</summary>
    public ChatBubble[] Entries = Array.Empty<ChatBubble>();
    /// <summary>Panel units: the top and the bottom of the reading area, and its left edge.</summary>
    public float Top, Bottom, Left;
    /// <summary>The transcript's speaker labels, written from the chat's own as it opens.</summary>
    public Text[] PlayerNames = Array.Empty<Text>();
    public Text[] PartnerNames = Array.Empty<Text>();
    public float Gap = 14f;
    public GameObject? MoreAbove;
    public GameObject? MoreBelow;

    private int _openedFrame = -1;
    private int _first;
    private int _shown;

    /// <summary>The first entry in view.</summary>
    public int First => _first;

    /// <summary>How many entries the visit has shown so far.</summary>
    public int Shown => _shown;

    protected override void OnEnable()
    {
        _openedFrame = Time.FrameCount;
        string player = Chat.PlayerNameText.Length > 0 ? Chat.PlayerNameText[0].Content : "";
        // The chat leaves a nameless player's label empty; a transcript still says who spoke.
        if (player.Length == 0) player = Strings.Get("history.you");
        string partner = Chat.PartnerNameText.Length > 0 ? Chat.PartnerNameText[0].Content : "";
        foreach (var label in PlayerNames) label.Content = player;
        foreach (var label in PartnerNames) label.Content = partner;
        _shown = Math.Clamp(Chat.MessageValue, 0, Entries.Length - 1);
        if (Chat.AskQuestionObject is { ActiveSelf: true }) _shown = Entries.Length;
        // Opened at the newest lines, as the chat is; the start is a scroll away.
        _first = LastFirst();
        Arrange();
    }

    protected override void Update()
    {
        if (ChatPanel is { ActiveInHierarchy: false })
        {
            GameObject.SetActive(false);
            return;
        }
        if (Time.FrameCount == _openedFrame) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.H) || Input.GetPadButtonDown(PadButton.Y) || Input.GetPadButtonDown(PadButton.B))
        {
            Close();
            return;
        }
        int step = 0;
        if (Input.MouseWheel > 0 || Input.GetKeyDown(Key.Up) || Input.GetPadButtonDown(PadButton.DpadUp)) step = -1;
        else if (Input.MouseWheel < 0 || Input.GetKeyDown(Key.Down) || Input.GetPadButtonDown(PadButton.DpadDown)) step = 1;
        if (step == 0) return;
        int first = Math.Clamp(_first + step, 0, LastFirst());
        if (first == _first) return;
        _first = first;
        Arrange();
    }

    public void Close()
    {
        // The same press must not go on to pause the game or read the chat on.
        Input.Consume(Key.Escape);
        Input.Consume(Key.H);
        Input.Consume(PadButton.B);
        Input.Consume(PadButton.Y);
        GameObject.SetActive(false);
    }

    /// <summary>The first entry from which the newest still fits.</summary>
    private int LastFirst()
    {
        float room = Bottom - Top;
        int first = _shown;
        while (first > 0 && room - Entries[first - 1].Height >= 0)
        {
            room -= Entries[first - 1].Height + Gap;
            first--;
        }
        return Math.Min(first, Math.Max(0, _shown - 1));
    }

    private void Arrange()
    {
        float y = Top;
        bool below = false;
        for (int i = 0; i < Entries.Length; i++)
        {
            var entry = Entries[i];
            bool fits = i >= _first && i < _shown && !below && y + entry.Height <= Bottom + 0.5f;
            if (i >= _first && i < _shown && !fits) below = true;
            entry.Holder.SetActive(fits);
            if (!fits) continue;
            entry.Frame.At(0f, 0f, Left, y, entry.Width, entry.Height);
            y += entry.Height + Gap;
        }
        MoreAbove?.SetActive(_first > 0);
        MoreBelow?.SetActive(below);
    }
}
