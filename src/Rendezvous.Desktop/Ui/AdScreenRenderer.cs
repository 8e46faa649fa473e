/*
 * Paints the banner and full-screen ads that the app's ad screen currently holds, reading their
 * state without changing it. Draw is the entry point for a frame: it stores the interface scale,
 * drops cached words when the language changes, then draws the banners and lastly the full-screen
 * ad. The drawing helpers rely on the scale and badge text that Draw has set, so they must run
 * beneath it. Shapes go to Paint and text goes through the font, with layout numbers multiplied by
 * the scale.
 */
using System.Numerics;
using Raylib_cs;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Color = Raylib_cs.Color;

namespace Rendezvous.Desktop;

/// <summary>
/// Draws the test ads over everything else: banner strips, and the interstitial or video that
/// covers the window. Every one carries a "Test ad" badge, so nobody takes it for a real advert.
/// </summary>
public sealed class AdScreenRenderer
{
    private static readonly Color BannerBack = new(255, 244, 214, 255);
    private static readonly Color BannerLine = new(214, 168, 60, 255);
    private static readonly Color BadgeBack = new(255, 204, 0, 255);
    private static readonly Color Ink = new(34, 30, 44, 255);
    private static readonly Color Cover = new(14, 14, 22, 255);
    private static readonly Color Card = new(40, 46, 70, 255);
    private static readonly Color Light = new(244, 241, 238, 255);
    private static readonly Color Dim = new(170, 172, 190, 255);
    private static readonly Color ButtonBack = new(232, 87, 122, 255);
    private static readonly Color ButtonOff = new(85, 96, 122, 255);

    private readonly FontAtlas _font;
    private float _scale = 1f;
    // Countdown texts change once a second; keeping the last one spares a string every frame.
    private int _shownLeft = -1, _shownSkip = -1;
    private string _leftText = "", _skipText = "";
    // The words in the chosen language, made again only when the language or the ad changes.
    private string? _code;
    /// <summary>
    /// Each text is kept beside the key it was made for: the banner text with its network, the
    /// caption and note with the ad in _wordsFor, and the badge with the language code.
    /// </summary>
    private string _badge = "", _bannerNetwork = "", _bannerText = "", _caption = "", _note = "";
    private FullScreenAd? _wordsFor;

    /// <summary>
    /// The table holds its keys weakly, so a renderer lasts as long as its font is reachable and
    /// the table itself keeps neither alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<FontAtlas, AdScreenRenderer> ByFont = new();

    public AdScreenRenderer(FontAtlas font) => _font = font;

    /// <summary>Where the ads are drawn: the interface's frame list.</summary>
    public UiPaint Paint { get; set; } = new();

    /// <summary>The renderer that draws with this font, made on first use and kept with the font.</summary>
    public static AdScreenRenderer For(FontAtlas font) => ByFont.GetValue(font, f => new AdScreenRenderer(f));

    public void Draw(App app)
    {
        var screen = app.AdNetworks.Screen;
        if (screen.Banners.Count == 0 && screen.FullScreen is null) return;
        _scale = app.Ui.Scale;
        // Comparing references is enough: another string instance with the same code would just
        // cause the words to be made again. Apart from the badge, the keys are reset rather than
        // the texts, so each text is rebuilt when next needed; -1 differs from any count of zero
        // or more.
        if (!ReferenceEquals(Strings.Code, _code))
        {
            _code = Strings.Code;
            _badge = AdWords.Badge;
            _bannerNetwork = "";
            _wordsFor = null;
            _shownLeft = _shownSkip = -1;
        }
        var banners = screen.Banners;
        for (int i = 0; i < banners.Count; i++) DrawBanner(screen, banners[i]);
        // Comes after the banners so that its cover lies over them.
        if (screen.FullScreen is { } ad) DrawFullScreen(screen, ad);
    }

    private void DrawBanner(AdScreen screen, AdBanner banner)
    {
        var r = Pixels(screen.BannerRect(banner));
        Paint.Rect(r, BannerBack);
        Paint.Lines(r, MathF.Max(1f, 2f * _scale), BannerLine);
        float size = 20f * _scale;
        // The badge is 1.5 times its text size high, and half the leftover height centres it: at
        // scale 1 a strip 50 high puts the badge of 30 at 10 down. The returned rectangle tells
        // where the banner's own text can start.
        var badge = DrawBadge(new Vector2(r.X + 10 * _scale, r.Y + (r.Height - size * 1.5f) / 2), size);
        float x = badge.X + badge.Width + 14 * _scale;
        if (banner.Network != _bannerNetwork) (_bannerNetwork, _bannerText) = (banner.Network, AdWords.Banner(banner));
        Text(_bannerText, new Vector2(x, r.Y + (r.Height - size) / 2), size, Ink);
    }

    private void DrawFullScreen(AdScreen screen, FullScreenAd ad)
    {
        var area = Pixels(screen.Area);
        Paint.Rect(area, Cover);
        DrawBadge(new Vector2(area.X + 24 * _scale, area.Y + 24 * _scale), 28f * _scale);

        float titleSize = 40f * _scale;
        // Keyed by the ad object, so the words stay while the same ad is shown. The countdown
        // texts need no reset here, as they depend on nothing but the number and the language.
        if (!ReferenceEquals(ad, _wordsFor)) (_wordsFor, _caption, _note) = (ad, AdWords.Caption(ad), AdWords.Note(ad));
        Centred(_caption, area.Y + 110 * _scale, area, titleSize, Light);
        Centred(_note, area.Y + 160 * _scale, area, 22f * _scale, Dim);

        // The picture: a card, with moving stripes standing in for a video.
        float cardW = MathF.Min(area.Width * 0.62f, (area.Height - 330 * _scale) * 16f / 9f);
        float cardH = cardW * 9f / 16f;
        // At scale 1 an area of 1280 by 720 gives the smaller of 793.6 and 693.3, so the height
        // decides and the card is 693.3 by 390. It runs from 205 to 595 down the area, and the 125
        // left below hold the progress bar and the line under it.
        var card = new Rectangle(area.X + (area.Width - cardW) / 2, area.Y + 205 * _scale, cardW, cardH);
        Paint.Rect(card, Card);
        // An ended video passes 0, which rests the stripes at their starting place.
        if (ad.IsVideo) DrawStripes(card, ad.HasEnded ? 0 : (float)ad.Elapsed);
        string line = ad.IsVideo
            ? ad.HasEnded ? Strings.Get("ad.thanks") : Strings.Get("ad.playing")
            : Strings.Get("ad.interstitial");
        Centred(line, card.Y + card.Height / 2 - 14 * _scale, card, 28f * _scale, Light);

        if (ad.IsVideo)
        {
            float barY = card.Y + card.Height + 18 * _scale;
            var bar = new Rectangle(card.X, barY, card.Width, 10 * _scale);
            Paint.Rect(bar, ButtonOff);
            // A length of zero counts as finished, which avoids the division and fills the bar.
            // Otherwise 5 seconds of 20 fill a quarter, and the clamp keeps an overrun inside the
            // bar.
            float done = ad.Length > 0 ? (float)Math.Clamp(ad.Elapsed / ad.Length, 0, 1) : 1;
            Paint.Rect(bar with { Width = bar.Width * done }, BadgeBack);
            if (!ad.HasEnded)
            {
                if (ad.SecondsLeft != _shownLeft) { _shownLeft = ad.SecondsLeft; _leftText = Strings.Format("ad.endsIn", _shownLeft); }
                Centred(_leftText, barY + 22 * _scale, area, 24f * _scale, Light);
            }
            else Centred(Strings.Get("ad.finished"), barY + 22 * _scale, area, 24f * _scale, Light);

            if (!ad.HasEnded)
            {
                bool canSkip = ad.CanSkip;
                // The countdown label is needed just while skipping is locked; after that the
                // button changes both label and colour.
                if (!canSkip && ad.SecondsToSkip != _shownSkip) { _shownSkip = ad.SecondsToSkip; _skipText = Strings.Format("ad.skipIn", _shownSkip); }
                DrawButton(Pixels(screen.SkipButtonRect), canSkip ? Strings.Get("ad.skip") : _skipText, canSkip);
            }
        }
        // Stands outside the video branch because an interstitial is closed through the same
        // button.
        if (ad.CanClose) DrawButton(Pixels(screen.CloseButtonRect), Strings.Get("ad.close"), true);
    }

    private void DrawStripes(Rectangle card, float t)
    {
        // Diagonal bands sliding sideways, clipped to the card.
        Paint.Scissor((int)card.X, (int)card.Y, (int)card.Width, (int)card.Height);
        float band = 60 * _scale;
        // The pattern repeats every two bands, so the shift can wrap there unseen. At scale 1 that
        // is 120 pixels at 80 a second: after 2 seconds, 160 wraps to 40.
        float offset = (t * 80 * _scale) % (band * 2);
        var colour = new Color(58, 66, 98, 255);
        // Each band leans right by the card's height, so the first must start that far left of the
        // card, plus one full repeat, or the top left corner would be bare.
        for (float x = card.X - card.Height - band * 2 + offset; x < card.X + card.Width; x += band * 2)
        {
            var a = new Vector2(x, card.Y + card.Height);
            var b = new Vector2(x + card.Height, card.Y);
            Paint.Line(a, b, band, colour);
        }
        // Must close the clip opened above, or the text and bar drawn next would be cut to the
        // card.
        Paint.EndScissor();
    }

    private Rectangle DrawBadge(Vector2 at, float size)
    {
        float pad = size * 0.35f;
        var r = new Rectangle(at.X, at.Y, _font.Measure(_badge, size) + pad * 2, size * 1.5f);
        Paint.Rounded(r, 0.4f, 6, BadgeBack);
        Text(_badge, new Vector2(r.X + pad, r.Y + (r.Height - size) / 2), size, Ink);
        return r;
    }

    private void DrawButton(Rectangle r, string label, bool on)
    {
        // The flag picks the colour alone; whether a press counts is not decided here.
        Paint.Rounded(r, 0.4f, 8, on ? ButtonBack : ButtonOff);
        float size = 26f * _scale;
        Centred(label, r.Y + (r.Height - size) / 2, r, size, Light);
    }

    private void Centred(string text, float y, Rectangle within, float size, Color color)
    {
        // Text wider than the box is neither shrunk nor cut: it sticks out equally on both sides.
        float w = _font.Measure(text, size);
        Text(text, new Vector2(within.X + (within.Width - w) / 2, y), size, color);
    }

    /// <summary>
    /// Centring gives fractional positions, so they are rounded to start the text on a whole pixel.
    /// </summary>
    private void Text(string text, Vector2 at, float size, Color color) =>
        _font.Draw(text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, color);

    /// <summary>
    /// Turns the ad screen's unscaled rectangles into pixels with the scale stored by Draw.
    /// </summary>
    private Rectangle Pixels(UiRect r) => new(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);
}
