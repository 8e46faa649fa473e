/*
 * Drives the on-screen keyboard through a headless game: who receives input while it is up, how
 * text is cut to a limit, and how a play script types into it. Each test opens the keyboard from
 * code, sends keys or script commands, and reads the result from the object that Open returned.
 * The last test is about sound instead and follows muted and unmuted audio groups through the
 * history and the live voices.
 */
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

public sealed class OnScreenKeyboardTests
{
    [Fact]
    public void While_the_keyboard_is_up_it_owns_the_keys_and_the_pointer()
    {
        int clicks = 0;
        using var game = TestGame.Start(scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            // The button fills the canvas and also answers to Enter, so a click or an Enter that
            // slipped past the keyboard would raise the count.
            var button = scene.Create("Button", canvas).AddComponent(new Button { Shortcut = Key.Enter });
            button.Fill();
            button.OnClick(() => clicks++);
        });
        var k = game.App.Keyboard.Open("Jo", KeyboardType.Default, characterLimit: 4);
        Assert.True(game.App.Keyboard.Visible);
        game.Click("Canvas/Button");
        // "Jo" leaves room for two of these letters: h and n are taken, the second n and the y are
        // refused.
        game.Type("hnny");
        Assert.Equal("John", k.Text);
        game.Tap(Key.Backspace);
        Assert.Equal("Joh", k.Text);
        game.Tap(Key.Enter);
        Assert.True(k.Done);
        Assert.False(game.App.Keyboard.Visible);
        // The Enter that closed the keyboard must not press the button as well; only the next one
        // does.
        Assert.Equal(0, clicks);
        game.Tap(Key.Enter);
        Assert.Equal(1, clicks);

        var second = game.App.Keyboard.Open("");
        game.Tap(Key.Escape);
        Assert.True(second.WasCanceled);
        Assert.Equal("", second.Text);
    }

    // Built in code, not in attributes: an attribute's string cannot hold half of a surrogate pair.
    private static readonly (string Text, int Limit, string Kept, int Length)[] Openings =
    [
        ("Mira", 16, "Mira", 4),
        ("abcdefghijklmno😀x", 16, "abcdefghijklmno😀", 16),
        ("abc👍🏽", 4, "abc👍🏽", 4),
        ("abcd👍🏽", 4, "abcd", 4),
        ("Jo\uD83D", 16, "Jo", 2),
        ("\uDE00Al\u0000i", 16, "Ali", 3),
        ("e\u0301e\u0301", 1, "e\u0301", 1),
    ];

    /// <summary>
    /// Passes positions in the table, so the test runner handles plain numbers and not the broken
    /// strings.
    /// </summary>
    public static TheoryData<int> OpeningCases => [.. Enumerable.Range(0, Openings.Length)];

    [Theory]
    [MemberData(nameof(OpeningCases))]
    public void An_opening_text_is_kept_to_whole_characters_within_the_limit(int index)
    {
        // The limit counts characters as a reader sees them: the thumb with its skin tone is four
        // UTF-16 units but one character, so it fits as the fourth after "abc" and is dropped
        // whole after "abcd". Lone surrogate halves and the null character are removed.
        var (text, limit, kept, length) = Openings[index];
        using var game = TestGame.Start(scene => scene.Create("Empty"));
        var k = game.App.Keyboard.Open(text, KeyboardType.Default, limit);
        Assert.Equal(kept, k.Text);
        Assert.Equal(length, k.Length);
        game.Tap(Key.Backspace);
        // Backspace takes the whole last character: an e with its combining accent goes in one
        // press.
        Assert.Equal(kept[..TextElements.LastStart(kept)], k.Text);
    }

    [Fact]
    public void A_play_script_types_and_shows()
    {
        using var game = TestGame.Start(scene => scene.Create("Hidden").SetActive(false));
        var k = game.App.Keyboard.Open("");
        var script = PlayScript.Parse("at 0 type Ada Lovelace\nat 1 show Hidden");
        // Each command runs before the frame whose number it names, so two rounds cover "at 0" and
        // "at 1".
        for (int frame = 0; frame < 2; frame++)
        {
            script.BeforeFrame(game.App, frame, _ => { });
            game.Frames();
        }
        Assert.Equal("Ada Lovelace", k.Text);
        Assert.True(game.IsActive("Hidden"));
    }

    [Fact]
    public void Muting_a_group_silences_its_sources_at_once_and_leaves_the_other()
    {
        var clip = new AudioClip("tone", new float[800], 8000, 1);
        AudioSource? music = null, effect = null;
        using var game = TestGame.Start(scene =>
        {
            // Looping keeps this voice alive over the muting below and lets the test pick it out
            // from the effect.
            music = scene.Create("Music").AddComponent(new AudioSource { clip = clip, loop = true, group = AudioGroup.Music });
            effect = scene.Create("Effect").AddComponent(new AudioSource { clip = clip });
        });
        game.Frames();
        music!.Play();
        game.App.Audio.SetMuted(AudioGroup.Effects, true);
        // A sound started in a muted group still enters the history, marked as not audible. This
        // source names no group, so it shows that Effects is the default.
        effect!.PlayOneShot(clip);
        var started = game.App.Audio.History.ToList();
        Assert.True(started[0].Audible);
        Assert.False(started[1].Audible);
        game.App.Audio.SetMuted(AudioGroup.Music, true);
        // Muting sets the volume to zero but keeps the voice, so unmuting can bring it back
        // without another Play.
        Assert.Equal(0f, game.App.Audio.Voices.Single(v => v.Loop).Volume);
        game.App.Audio.SetMuted(AudioGroup.Music, false);
        Assert.Equal(1f, game.App.Audio.Voices.Single(v => v.Loop).Volume);
    }
}
