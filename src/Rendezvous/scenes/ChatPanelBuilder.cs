using Rendezvous.Content;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>
/// A chat panel per level, from content/chats.json: the conversation as speech bubbles (the
/// partner's on the left, the player's on the right), a next button, and the question with its
/// three answers. An answer stores the ending choice, closes the panel and starts the closing scene.
/// </summary>
public static class ChatPanelBuilder
{
    public const string NextButtonName = "NextButton";
    public const string QuestionName = "Question";
    public static string AnswerName(int ending) => $"AnswerEnding{ending}";
    public static string PanelName(int level) => $"ChatPanel{level}";

    // Panel units. The panel stands at the right, leaving the couple in view on the left.
    private const float PanelWidth = 600, PanelHeight = 584, TallPanelHeight = 632;
    private const float Margin = 20;
    private const float InnerWidth = PanelWidth - 2 * Margin;
    private const float ButtonHeight = 54, AnswerHeight = 52, AnswerGap = 8, BottomMargin = 16;
    private const float BubbleTop = 66;
    private const float MaxBubbleWidth = 430, MinBubbleWidth = 72;
    private const float TextSize = 20, LabelSize = 16, LabelHeight = 21;
    private const float PadX = 14, PadY = 10;

    private static readonly Color PanelColor = new(0.06f, 0.07f, 0.11f, 1f);
    private static readonly Color TitleColor = Color.FromHex("ffd6e2");
    private static readonly Color PartnerBubble = Color.FromHex("7a2e55");
    private static readonly Color PlayerBubble = Color.FromHex("2c5aa8");
    private static readonly Color PartnerLabelColor = Color.FromHex("ffb3c8");
    private static readonly Color PlayerLabelColor = Color.FromHex("a9c8ff");
    private static readonly Color QuestionOutline = Color.FromHex("ffd23f");
    private static readonly Color AnswerColor = Color.FromHex("3f5fb5");
    private static readonly Color HintColor = Color.FromHex("9aa3b8");
    private static readonly Key[] Shortcuts = [Key.Digit1, Key.Digit2, Key.Digit3];

    /// <summary>
    /// Builds the panels from the shipped file. A level whose chat is broken is logged and left
    /// without one (an empty panel), so it ends on its timer; the other levels keep theirs.
    /// </summary>
    public static GameObject[] Build(Scene scene, GameObject canvas, Log log) => Build(scene, canvas, ChatContent.DefaultPath, log);

    public static GameObject[] Build(Scene scene, GameObject canvas, string path, Log log)
    {
        var chats = ChatContent.LoadEach(path, log);
        // The chosen language's chats stand over the English ones level by level; a level its file
        // gets wrong keeps the English chat rather than none.
        string translated = Strings.Localized(path);
        if (translated != path)
        {
            var own = ChatContent.LoadEach(translated, log);
            var english = new List<int>();
            for (int i = 0; i < Math.Min(chats.Length, own.Length); i++)
            {
                if (own[i] is { } chat) chats[i] = chat;
                else if (chats[i] is not null) english.Add(i + 1);
            }
            if (english.Count > 0) log.Warning($"{Path.GetFileName(translated)}: the chat of level {string.Join(", ", english)} shows in English");
        }
        var panels = new GameObject[chats.Length];
        for (int i = 0; i < chats.Length; i++)
        {
            if (chats[i] is { } chat) panels[i] = BuildPanel(scene, canvas, chat);
            else
            {
                // An empty stand-in keeps the panels indexed by level; opening it shows nothing.
                panels[i] = scene.Create(PanelName(i + 1), canvas);
                panels[i].SetActive(false);
            }
        }
        return panels;
    }

    /// <summary>One inactive panel per chat, named ChatPanel1, ChatPanel2... in order.</summary>
    public static GameObject[] Build(Scene scene, GameObject canvas, IReadOnlyList<LevelChat> chats)
    {
        var panels = new GameObject[chats.Count];
        for (int i = 0; i < chats.Count; i++) panels[i] = BuildPanel(scene, canvas, chats[i]);
        return panels;
    }

    /// <summary>
    /// The scene's part of an answer: after the chat has stored the choice, close the panel, and
    /// only then start the closing scene, which reads the choice at its first step.
    /// </summary>
    public static void Wire(IEnumerable<GameObject> panels, FadePanelScript director)
    {
        foreach (var panel in panels)
            for (int ending = 1; ending <= ChatContent.AnswerCount; ending++)
            {
                var button = panel.FindChild(AnswerName(ending))?.GetComponent<Button>();
                button?.OnClick(() =>
                {
                    panel.SetActive(false);
                    director.FadePanelEndFunction();
                });
            }
    }

    private static GameObject BuildPanel(Scene scene, GameObject canvas, LevelChat chat)
    {
        var panel = scene.Create(PanelName(chat.Level), canvas);
        var frame = panel.AddComponent(new Image { Color = PanelColor, CornerRadius = 18, BlocksPointer = true });
        // At a larger text size the answers take two lines each, so the panel reaches up to just under the pause button to keep the question in view.
        float panelHeight = scene.App.Services.Display.TextScale > 1.5f ? TallPanelHeight : PanelHeight;
        frame.At(1f, 1f, -16, -12, PanelWidth, panelHeight);
        panel.SetActive(false);

        UiKit.Label(scene, panel, "Title", chat.Title, 0f, 0f, Margin + 4, 14, InnerWidth - 8 - ChatHistoryBuilder.OpenButtonWidth(scene) - 10, 36, size: 22, align: TextAlign.Left,
            color: TitleColor, bold: true);
        var divider = scene.Create("Divider", panel).AddComponent(new Image { Color = new Color(1, 1, 1, 0.12f) });
        divider.At(0f, 0f, Margin, 56, InnerWidth, 2);

        var chatScript = panel.AddComponent(new ChatScript());
        var playerLabels = new List<Text>();
        var partnerLabels = new List<Text>();

        var messagesRoot = UiKit.Group(scene, panel, "Messages");
        var messages = new GameObject[chat.Messages.Count];
        var bubbles = new ChatBubble[chat.Messages.Count];
        for (int i = 0; i < chat.Messages.Count; i++)
        {
            var line = chat.Messages[i];
            var holder = scene.Create($"Message{i + 1}", messagesRoot);
            bubbles[i] = Bubble(scene, holder, holder, line.Text, line.FromPlayer, question: false, line.FromPlayer ? playerLabels : partnerLabels);
            holder.SetActive(false);
            messages[i] = holder;
        }

        var question = UiKit.Group(scene, panel, QuestionName, active: false);
        var questionFrame = scene.Create("Bubble", question);
        var questionBubble = Bubble(scene, question, questionFrame, chat.Question, fromPlayer: false, question: true, partnerLabels);

        // The scroll hints grow with the text, and the bubbles start below them.
        float hintHeight = 18 * Math.Max(1f, scene.App.Services.Display.TextScale * 0.75f);
        var moreAbove = UiKit.Label(scene, panel, "MoreAbove", Strings.Get("chat.earlier"), 0.5f, 0f, 0, BubbleTop - 4, InnerWidth, hintHeight,
            size: 15, color: HintColor).GameObject;
        moreAbove.SetActive(false);

        float readingBottom = panelHeight - BottomMargin - ButtonHeight - 12;
        // At a larger text size a long answer takes two lines, and every answer button is as tall as the tallest needs.
        float answerHeight = AnswerHeight;
        float answerSize = TextSize * scene.App.Services.Display.TextScale;
        for (int place = 0; place < chat.Answers.Count; place++)
        {
            int lines = TextEstimate.Lines($"{place + 1}    {chat.Answers[place].Text}", answerSize * 1.04f, InnerWidth - answerSize * 0.5f - 8, out _);
            answerHeight = MathF.Max(answerHeight, answerSize * 1.2f * (lines - 1) + answerSize + 8);
        }
        float answersTop = panelHeight - BottomMargin - ChatContent.AnswerCount * answerHeight - (ChatContent.AnswerCount - 1) * AnswerGap;
        float askingBottom = answersTop - 12;
        var moreBelow = UiKit.Label(scene, panel, "MoreBelow", Strings.Get("chat.newer"), 0.5f, 0f, 0, readingBottom + 2, InnerWidth, hintHeight,
            size: 15, color: HintColor).GameObject;
        moreBelow.SetActive(false);

        var next = UiKit.Button(scene, panel, NextButtonName, Strings.Get("chat.next"), 0.5f, 1f, 0, -BottomMargin, InnerWidth, ButtonHeight,
            chatScript.ChatMessageFunction, UiKit.Accent, Key.Space, 22);

        // The buttons go in their order on screen; each is named for the ending it leads to.
        var answerButtons = new GameObject[chat.Answers.Count];
        var buttons = new List<Button> { next };
        for (int place = 0; place < chat.Answers.Count; place++)
        {
            var answer = chat.Answers[place];
            Action choose = answer.Ending switch
            {
                1 => chatScript.LevelCompleteCheckFunction,
                2 => chatScript.LevelFailed1CheckFunction,
                _ => chatScript.LevelFailed2CheckFunction,
            };
            var button = UiKit.Button(scene, panel, AnswerName(answer.Ending), $"{place + 1}    {answer.Text}", 0.5f, 0f, 0,
                answersTop + place * (answerHeight + AnswerGap), InnerWidth, answerHeight, choose, AnswerColor, Shortcuts[place], TextSize, grow: false);
            button.CornerRadius = 14;
            button.WrapLabel = true;
            button.GameObject.SetActive(false);
            answerButtons[place] = button.GameObject;
            buttons.Add(button);
        }
        question.AddComponent(new AnswerButtons { Buttons = answerButtons });

        var history = ChatHistoryBuilder.Build(scene, canvas, panel, chat, chatScript);
        chatScript.PlayerNameText = playerLabels.ToArray();
        chatScript.PartnerNameText = partnerLabels.ToArray();
        chatScript.ChatMessages = messages;
        chatScript.AskQuestionObject = question;
        chatScript.NextMessageButton = next.GameObject;

        panel.AddComponent(new ChatLayout
        {
            Chat = chatScript,
            Messages = bubbles,
            Question = questionBubble,
            Panel = frame,
            Top = BubbleTop - 2 + hintHeight,
            ReadingBottom = readingBottom,
            AskingBottom = askingBottom,
            Left = Margin,
            MoreAbove = moreAbove,
            MoreBelow = moreBelow,
        });
        panel.AddComponent(new ChatKeys { Chat = chatScript, NextButton = next, History = history });
        panel.AddComponent(new ChatAutoRead
        {
            Chat = chatScript,
            NextButton = next,
            Lines = chat.Messages.Select(m => m.Text).ToArray(),
            History = history,
        });
        panel.AddComponent(new ChatEndsWithLevel { Buttons = buttons.ToArray() });
        return panel;
    }

    /// <summary>A speaker's label over a bubble sized to its words, on the speaker's side of the panel.</summary>
    private static ChatBubble Bubble(Scene scene, GameObject holder, GameObject frameObject, string text, bool fromPlayer, bool question,
        List<Text> labels)
    {
        var frame = frameObject.GetComponent<Widget>() ?? frameObject.AddComponent<Widget>();
        // Sized to the words at the player's text size, so the window need not shrink them.
        float scale = scene.App.Services.Display.TextScale, textSize = TextSize * scale, labelHeight = LabelHeight * scale;
        // Larger words get wider bubbles, up to the panel's width, so a line holds about as many words.
        float maxWidth = Math.Min(InnerWidth, MaxBubbleWidth * scale);
        int lines = TextEstimate.Lines(text, textSize, maxWidth - 2 * PadX, out float widest);
        float width = Math.Clamp(widest + 2 * PadX + 2, MinBubbleWidth, maxWidth);
        // The window sets lines 1.2 sizes apart and centres the block in its box.
        float textHeight = textSize * 1.2f * (lines - 1) + textSize;
        float bubbleHeight = textHeight + 2 * PadY + 2;
        float side = fromPlayer ? 1f : 0f;

        var label = UiKit.Label(scene, frameObject, "Name", "", side, 0f, 0, 0, InnerWidth, labelHeight, size: LabelSize,
            align: fromPlayer ? TextAlign.Right : TextAlign.Left, color: fromPlayer ? PlayerLabelColor : PartnerLabelColor, bold: true);
        labels.Add(label);

        var bubble = scene.Create("Bubble", frameObject).AddComponent(new Image
        {
            Color = fromPlayer ? PlayerBubble : PartnerBubble,
            CornerRadius = 14,
            Outline = question ? QuestionOutline : null,
        });
        bubble.At(side, 0f, 0, labelHeight + 2, width, bubbleHeight);
        var body = UiKit.Label(scene, bubble.GameObject, "Text", text, 0f, 0f, PadX, PadY, width - 2 * PadX, bubbleHeight - 2 * PadY,
            size: TextSize, align: TextAlign.Left);

        return new ChatBubble
        {
            Holder = holder,
            Frame = frame,
            Width = InnerWidth,
            Height = labelHeight + 2 + bubbleHeight,
            Parts = [label, bubble, body],
        };
    }
}
