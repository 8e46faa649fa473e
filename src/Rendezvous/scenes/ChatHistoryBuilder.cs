using Rendezvous.Content;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>
/// The conversation panel of a level's chat: every line of the chat as a transcript, shown only as
/// far as the chat has got, over the whole screen so nothing behind it takes a key or a click.
/// </summary>
public static class ChatHistoryBuilder
{
    public const string OpenButtonName = "HistoryButton";
    public const string CloseButtonName = "CloseButton";
    public static string PanelName(int level) => $"ChatHistory{level}";

    private const float BoxWidth = 860, BoxHeight = 660, Margin = 30;
    private const float InnerWidth = BoxWidth - 2 * Margin;
    private const float Top = 84, Bottom = BoxHeight - 100;
    private const float TextSize = 20, NameSize = 17, NameHeight = 24;

    private static readonly Color BoxColor = Color.FromHex("141826");
    private static readonly Color PartnerNameColor = Color.FromHex("ffb3c8");
    private static readonly Color PlayerNameColor = Color.FromHex("a9c8ff");
    private static readonly Color QuestionColor = Color.FromHex("ffd23f");
    private static readonly Color HintColor = Color.FromHex("9aa3b8");

    private static string OpenLabel => Strings.Get("history.open");
    private const float OpenLabelSize = 17;

    /// <summary>The width of the chat's History button at the player's text size; the chat's title leaves it the room.</summary>
    public static float OpenButtonWidth(Scene scene) => MathF.Max(150, scene.App.Services.Display.TextScale > 1f ? UiKit.LabelWidth(scene, OpenLabel, OpenLabelSize) : 0);

    /// <summary>
    /// Builds the closed panel; its name labels take the chat's own when it opens. The chat panel
    /// gets the button that opens it.
    /// </summary>
    public static GameObject Build(Scene scene, GameObject canvas, GameObject chatPanel, LevelChat chat, ChatScript chatScript)
    {
        var playerLabels = new List<Text>();
        var partnerLabels = new List<Text>();
        var panel = UiKit.Screen(scene, canvas, PanelName(chat.Level), new Color(0, 0, 0, 0.6f));
        var box = UiKit.Box(scene, panel, "Window", 0.5f, 0.5f, 0, 0, BoxWidth, BoxHeight, BoxColor, 20).GameObject;
        UiKit.Label(scene, box, "Title", chat.Title, 0f, 0f, Margin, 18, InnerWidth, 40, size: 24, align: TextAlign.Left,
            color: Color.FromHex("ffd6e2"), bold: true);
        scene.Create("Divider", box).AddComponent(new Image { Color = new Color(1, 1, 1, 0.12f) }).At(0f, 0f, Margin, 66, InnerWidth, 2);

        float scale = scene.App.Services.Display.TextScale;
        var lines = scene.Create("Lines", box);
        lines.AddComponent<Widget>().Fill();
        var entries = new List<ChatBubble>();
        for (int i = 0; i < chat.Messages.Count; i++)
        {
            var line = chat.Messages[i];
            entries.Add(Entry(scene, lines, $"Line{i + 1}", line.Text, scale, line.FromPlayer ? PlayerNameColor : PartnerNameColor,
                line.FromPlayer ? playerLabels : partnerLabels, UiKit.TextColor));
        }
        entries.Add(Entry(scene, lines, "QuestionLine", chat.Question, scale, PartnerNameColor, partnerLabels, QuestionColor));

        // The hints grow with the text, and the reading area gives them the room.
        float hint = 16 * scale, top = Top + hint - 16, bottom = Bottom - (hint - 16);
        var above = UiKit.Label(scene, box, "MoreAbove", Strings.Get("history.earlier"), 0.5f, 0f, 0, top - hint, InnerWidth, hint, size: 14, color: HintColor).GameObject;
        var below = UiKit.Label(scene, box, "MoreBelow", Strings.Get("history.later"), 0.5f, 0f, 0, bottom + 2, InnerWidth, hint, size: 14, color: HintColor).GameObject;
        var history = panel.AddComponent(new ChatHistory
        {
            Chat = chatScript,
            ChatPanel = chatPanel,
            PlayerNames = playerLabels.ToArray(),
            PartnerNames = partnerLabels.ToArray(),
            Entries = entries.ToArray(),
            Top = top,
            Bottom = bottom,
            Left = Margin,
            MoreAbove = above,
            MoreBelow = below,
        });
        var close = UiKit.Button(scene, box, CloseButtonName, Strings.Get("history.close"), 0.5f, 1f, 0, -22, 240, 54, history.Close, UiKit.Accent, Key.H, 22);
        close.PadShortcut = PadButton.B;

        var open = UiKit.Button(scene, chatPanel, OpenButtonName, OpenLabel, 1f, 0f, -20, 14, OpenButtonWidth(scene), 38,
            () => panel.SetActive(true), UiKit.AccentDark, Key.H, OpenLabelSize);
        open.PadShortcut = PadButton.Y;
        return panel;
    }

    /// <summary>One line of the transcript: who said it, and what, wrapped to the panel's width at the player's text size.</summary>
    private static ChatBubble Entry(Scene scene, GameObject parent, string name, string text, float scale, Color nameColor, List<Text> labels,
        Color textColor)
    {
        var holder = scene.Create(name, parent);
        var frame = holder.AddComponent<Widget>();
        float nameHeight = NameHeight * scale, size = TextSize * scale;
        int count = TextEstimate.Lines(text, size, InnerWidth - 4, out _);
        float textHeight = size * 1.2f * (count - 1) + size + 6;
        var label = UiKit.Label(scene, holder, "Name", "", 0f, 0f, 0, 0, InnerWidth, nameHeight, size: NameSize, align: TextAlign.Left,
            color: nameColor, bold: true);
        labels.Add(label);
        var body = UiKit.Label(scene, holder, "Text", text, 0f, 0f, 0, nameHeight + 2, InnerWidth, textHeight, size: TextSize,
            align: TextAlign.Left, color: textColor);
        holder.SetActive(false);
        return new ChatBubble { Holder = holder, Frame = frame, Width = InnerWidth, Height = nameHeight + 2 + textHeight, Parts = [label, body] };
    }
}
