using Rendezvous.Platform;
using Rendezvous.Scenes;

namespace Rendezvous.Tests.Play;

/// <summary>
/// Every text of the in-play screen can be read over any town: what is drawn under it, over the
/// brightest or the darkest picture the town could show, stands off from its colour.
/// </summary>
public sealed class HudLegibilityTests
{
    // The contrast ratios asked of text, and of the symbols on controls, in the usual accessibility guidance.
    private const double Needed = 4.5;
    private const double NeededOfSymbols = 3.0;

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_text_in_play_stands_off_from_the_brightest_and_the_darkest_town(int level)
    {
        using var play = new LevelPlay(level);
        var faults = new List<string>();
        Check(play, "asleep", faults);
        play.WakeUp();
        play.Game.Seconds(3);
        Check(play, "walking", faults);
        if (play.Car is not null)
        {
            play.ChangeClothes();
            play.GetIntoCar();
            play.Game.Frames(2);
            Assert.True(play.Driving);
            Check(play, "driving", faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void Check(LevelPlay play, string moment, List<string> faults)
    {
        var drawn = new List<Widget>();
        Walk(play.Game.Find("Canvas"), drawn);
        for (int i = 0; i < drawn.Count; i++)
        {
            if (!drawn[i].GameObject.Path.Contains("/GamePlayPanel/")) continue;
            // A symbol on a control (the walking and driving pads) sits on the control's own fill.
            var (what, colour, extent, needed, last) = drawn[i] switch
            {
                Text { Content.Length: > 0 } t => (t.Content, t.Color, Extent(t), Needed, i - 1),
                Image { Icon.Length: > 0 } icon => (icon.Icon!, icon.IconColor, icon.Rect, NeededOfSymbols, i),
                _ => ("", default(Color), default(UiRect), 0.0, -1),
            };
            if (last < 0) continue;
            double worst = double.MaxValue;
            foreach (var under in new[] { Color.White, Color.Black })
            {
                var back = under;
                for (int k = 0; k <= last; k++)
                    if (drawn[k] is Image image && Covers(image.Rect, extent))
                        back = Color.Lerp(back, image.Color.WithAlpha(1), image.Color.A);
                var ink = Color.Lerp(back, colour.WithAlpha(1), colour.A);
                worst = Math.Min(worst, Contrast(ink, back));
            }
            if (worst < needed)
                faults.Add($"level {play.Level}, {moment}: \"{what}\" ({drawn[i].GameObject.Path}) stands off only {worst:0.0}:1 from what may lie under it");
        }
    }

    /// <summary>The widgets in the order the window draws them: parents before children, siblings in order.</summary>
    private static void Walk(GameObject go, List<Widget> into)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.Components)
            if (c is Widget { Enabled: true } w) into.Add(w);
        foreach (var child in go.Children) Walk(child, into);
    }

    /// <summary>Where the letters fall: the text's own width as the font sets it, aligned in its rectangle.</summary>
    private static UiRect Extent(Text text)
    {
        var r = text.Rect;
        int lines = TextEstimate.Lines(text.Content, text.FontSize, r.Width, out float widest);
        float w = Math.Min(r.Width, widest), h = Math.Min(r.Height, text.FontSize * 1.2f * lines);
        float x = text.Align switch { TextAlign.Left => r.X, TextAlign.Right => r.Right - w, _ => r.X + (r.Width - w) / 2 };
        return new UiRect(x, r.Y + (r.Height - h) / 2, w, h);
    }

    private static bool Covers(UiRect plate, UiRect letters) =>
        plate.X <= letters.X + 0.5f && plate.Y <= letters.Y + 0.5f && plate.Right >= letters.Right - 0.5f && plate.Bottom >= letters.Bottom - 0.5f;

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }
}
