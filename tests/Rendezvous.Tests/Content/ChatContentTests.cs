/*
 * Covers the chats from file to ending: the rules the shipped conversations keep, the slips the
 * parser refuses, and what each answer button leads to. Small helpers write JSON text for a
 * message, an answer, a level entry and a whole file, so that a broken row states only what
 * differs from a valid file. The last theory plays the shipped chats on a DirectorStage and
 * compares every answer with the same ending started directly.
 */
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Tests.Story;

namespace Rendezvous.Tests.Content;

public sealed class ChatContentTests
{
    /// <summary>
    /// Loaded once for the whole class; if the shipped file did not load, every test here would
    /// fail with it.
    /// </summary>
    private static readonly IReadOnlyList<LevelChat> Shipped = ChatContent.Load(ChatContent.DefaultPath);

    [Fact]
    public void Every_level_has_a_conversation_taken_in_turns_then_a_question_with_one_answer_per_ending()
    {
        Assert.Equal(20, Shipped.Count);
        for (int i = 0; i < Shipped.Count; i++)
        {
            var chat = Shipped[i];
            Assert.Equal(i + 1, chat.Level);
            Assert.InRange(chat.Messages.Count, 4, 8);
            // Neighbours must differ in speaker, so the two take strict turns whoever begins.
            for (int m = 1; m < chat.Messages.Count; m++) Assert.NotEqual(chat.Messages[m - 1].FromPlayer, chat.Messages[m].FromPlayer);
            Assert.False(string.IsNullOrWhiteSpace(chat.Question));
            // Sorted first, so the answers may stand in any order on the screen, but each ending
            // must occur exactly once.
            Assert.Equal(new[] { 1, 2, 3 }, chat.Answers.Select(a => a.Ending).Order());
        }
    }

    [Fact]
    public void The_good_answer_moves_around_the_screen()
    {
        var places = Shipped.Select(c => c.Answers.ToList().FindIndex(a => a.Ending == 1)).ToList();
        // Over all levels the good answer must turn up in each of the three places. A level
        // without one would add -1 and fail here.
        Assert.Equal(new[] { 0, 1, 2 }, places.Distinct().Order());
        // With 20 levels, at most 9 may have the good answer first.
        Assert.True(places.Count(p => p == 0) < Shipped.Count / 2, "the good answer is first too often");
    }

    /// <summary>
    /// The text goes into the JSON as it is, so it must not hold quotes or backslashes.
    /// </summary>
    private static string Message(string from, string text = "Hello.") => $"{{ \"from\": \"{from}\", \"text\": \"{text}\" }}";

    private static readonly string FourMessages =
        $"[{Message("partner")}, {Message("player")}, {Message("partner")}, {Message("player")}]";

    private static string Answer(int ending, string text = "Yes.") => $"{{ \"ending\": {ending}, \"text\": \"{text}\" }}";

    /// <summary>
    /// The endings are out of order on purpose: sorted answers would not show whether the parser
    /// keeps the file's order.
    /// </summary>
    private static readonly string ThreeAnswers = $"[{Answer(2)}, {Answer(1)}, {Answer(3)}]";

    /// <summary>
    /// Title, question, messages and answers are raw JSON, quotes included, so a row can put in a
    /// number or an object where text or a list belongs. The two lists default to null because a
    /// parameter's default must be a compile-time constant.
    /// </summary>
    private static string Entry(int level, string title = "\"Date\"", string? messages = null, string question = "\"Coffee?\"",
        string? answers = null) =>
        $"{{ \"level\": {level}, \"title\": {title}, \"messages\": {messages ?? FourMessages}, \"question\": {question}, \"answers\": {answers ?? ThreeAnswers} }}";

    private static string Chats(int count = 20, Func<int, string>? entry = null) =>
        "{ \"levels\": [" + string.Join(", ", Enumerable.Range(1, count).Select(i => entry?.Invoke(i) ?? Entry(i))) + "] }";

    /// <summary>
    /// A valid file of 20 levels with one entry replaced; the level counts from 1.
    /// </summary>
    private static string At(int level, string broken) => Chats(entry: i => i == level ? broken : Entry(i));

    /// <summary>
    /// The expected paths count from zero, one below the level: At(4, Entry(6)) puts level 6 in the
    /// fourth slot and gives "levels[3].level is 6". The row with nine messages still alternates
    /// the speakers, so that their number is its only slip.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "levels: [", "is not valid JSON" },
        { "{}", "levels is missing" },
        { "{ \"levels\": 3 }", "levels must be a list" },
        { Chats(count: 19), "levels has 19 entries" },
        { At(4, Entry(6)), "levels[3].level is 6" },
        { At(4, Entry(4, question: "\" \"")), "levels[3].question" },
        { At(5, Entry(5, title: "3")), "levels[4].title" },
        { At(2, Entry(2, messages: "{}")), "levels[1].messages must be a list" },
        { At(2, Entry(2, messages: $"[{Message("partner")}, {Message("player")}, {Message("partner")}]")), "levels[1].messages has 3 entries" },
        { At(2, Entry(2, messages: "[" + string.Join(", ", Enumerable.Range(0, 9).Select(k => Message(k % 2 == 0 ? "partner" : "player"))) + "]")),
            "levels[1].messages has 9 entries" },
        { At(9, Entry(9, messages: $"[{Message("partner")}, {Message("player")}, {Message("waiter")}, {Message("player")}]")),
            "levels[8].messages[2].from is \"waiter\"" },
        { At(9, Entry(9, messages: $"[{Message("partner")}, {Message("player")}, {Message("player")}, {Message("partner")}]")),
            "levels[8].messages[2].from is the same speaker" },
        { At(9, Entry(9, messages: $"[{Message("partner")}, {Message("player", " ")}, {Message("partner")}, {Message("player")}]")),
            "levels[8].messages[1].text" },
        { At(7, Entry(7, answers: $"[{Answer(1)}, {Answer(2)}]")), "levels[6].answers has 2 entries" },
        { At(20, Entry(20, answers: $"[{Answer(1)}, {Answer(2, "")}, {Answer(3)}]")), "levels[19].answers[1].text" },
        { At(20, Entry(20, answers: $"[{Answer(1)}, {Answer(1)}, {Answer(3)}]")), "levels[19].answers[1].ending is 1 again" },
        { At(20, Entry(20, answers: $"[{Answer(1)}, {Answer(4)}, {Answer(3)}]")), "levels[19].answers[1].ending must be 1, 2 or 3" },
        { At(20, Entry(20, answers: $"[{Answer(1, new string('a', 49))}, {Answer(2)}, {Answer(3)}]")), "levels[19].answers[0].text has 49 characters" },
        { At(2, "{ \"level\": 2, \"title\": \"Date\", \"messages\": " + FourMessages + ", \"answers\": " + ThreeAnswers + " }"), "levels[1].question" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_chats_file_is_refused_naming_the_file_and_the_field(string json, string expected)
    {
        var error = Assert.Throws<ContentException>(() => ChatContent.Parse(json));
        Assert.StartsWith("content/chats.json: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_well_formed_file_parses_with_the_answers_in_screen_order()
    {
        var chats = ChatContent.Parse(Chats());
        Assert.Equal(20, chats.Count);
        // The last level is looked at, so the order must hold to the end of the file.
        Assert.Equal(new[] { 2, 1, 3 }, chats[19].Answers.Select(a => a.Ending));
        Assert.False(chats[0].Messages[0].FromPlayer);
        Assert.True(chats[0].Messages[1].FromPlayer);
    }

    public static TheoryData<int, int> EveryAnswer()
    {
        var data = new TheoryData<int, int>();
        // Gives 20 * 3 = 60 rows, one for each answer button.
        for (int level = 1; level <= 20; level++)
            for (int ending = 1; ending <= 3; ending++) data.Add(level, ending);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryAnswer))]
    public void Every_answer_of_every_level_plays_its_own_ending(int level, int ending)
    {
        // The shots the director opens that ending with, when told the choice directly.
        List<string> opening;
        // The block disposes the first stage before the second one starts, so the two games do not
        // run side by side.
        using (var direct = new DirectorStage(level))
        {
            direct.Play(ending);
            opening = direct.ShownShots();
        }

        using var stage = new DirectorStage(level);
        string panel = $"Canvas/ChatPanel{level}";
        stage.Game.Find(panel).SetActive(true);
        stage.Game.Frames(1);
        // Shipped chats have at most 8 messages, so 10 presses are enough, and a button that never
        // went away could not hang the test.
        for (int i = 0; i < 10 && stage.Game.IsActive(panel + "/NextButton"); i++) stage.Game.Press(panel + "/NextButton");
        // Shows that the presses went through the whole conversation before an answer is picked.
        Assert.Equal(Shipped[level - 1].Messages.Count, stage.Game.Get<Rendezvous.Story.ChatScript>(panel).MessageValue);

        stage.Game.Press($"{panel}/AnswerEnding{ending}");

        Assert.Equal(ending, Rendezvous.Story.FadePanelScript.LevelCompleteValueCheck);
        Assert.False(stage.Game.IsActive(panel));
        Assert.False(stage.Game.IsActive("Canvas/GamePlayPanel"));
        Assert.Equal(opening, stage.ShownShots());
        stage.Game.Frames(DirectorStage.FramesIn(12));
        // Both screens are checked, so a run showing win and loss together fails, and so does one
        // showing neither. Endings 2 and 3 both count as a loss.
        Assert.Equal(ending == 1, stage.WinShown);
        Assert.Equal(ending != 1, stage.LossShown);
    }
}
