using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>The five moods a town is drawn in, read from its light and its style (see docs/art-direction.md).</summary>
public enum TownMood { Morning, Noon, Dusk, Night, Seaside }

/// <summary>
/// What a mood adds to a town's own palette: the trim of its houses, how its windows shine, its
/// kerbs and road paint. The walls, roofs, leaves and roads stay the level's own colours.
/// </summary>
public sealed record TownLook(
    TownMood Mood, Color Sky, Color Trim, Color Glass, float GlassGlow, Color Kerb, Color Paint, Color Blossom)
{
    public static TownMood MoodOf(TownLayout town)
    {
        if (town.Style == "seaside") return TownMood.Seaside;
        var sun = town.Sun;
        if (sun.Intensity <= 0.5f) return TownMood.Night;
        // A low, warm sun: the blue is what the evening takes out of the light first.
        if (sun.Intensity < 0.9f || sun.Color.B < 0.7f) return TownMood.Dusk;
        return sun.Pitch >= 55 ? TownMood.Noon : TownMood.Morning;
    }

    public static TownLook For(TownLayout town) => For(MoodOf(town));

    public static TownLook For(TownMood mood) => mood switch
    {
        TownMood.Morning => new(mood, Color.FromHex("a8d0f0"), Color.FromHex("f4efe2"), Color.FromHex("a9cfe0"), 0.12f, Color.FromHex("c9c6bd"), Color.FromHex("f2f0e8"), Color.FromHex("f2b8c6")),
        TownMood.Noon => new(mood, Color.FromHex("8cbff2"), Color.FromHex("fbfaf4"), Color.FromHex("8fc3dd"), 0.1f, Color.FromHex("d4d2cc"), Color.FromHex("ffffff"), Color.FromHex("f6e27a")),
        TownMood.Dusk => new(mood, Color.FromHex("e9a07c"), Color.FromHex("f0dcc0"), Color.FromHex("ffcf80"), 0.55f, Color.FromHex("b8aa98"), Color.FromHex("f3e6cc"), Color.FromHex("e8925a")),
        TownMood.Night => new(mood, Color.FromHex("2a3358"), Color.FromHex("c4cad8"), Color.FromHex("ffdc96"), 0.85f, Color.FromHex("8a8f9c"), Color.FromHex("dfe3ea"), Color.FromHex("9fb4ff")),
        _ => new(mood, Color.FromHex("9fd8f5"), Color.FromHex("ffffff"), Color.FromHex("7fc8e8"), 0.15f, Color.FromHex("e2dccb"), Color.FromHex("ffffff"), Color.FromHex("ff8a70")),
    };
}
