using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>
/// The game's named colours, one colour to a name, for everything built from primitives: towns,
/// the home, the meeting places, the closing scenes' props and the figures. A colour a level or a
/// shot gives in its content wins over these; these are what a piece wears when nothing says.
/// </summary>
public static class Palette
{
    public static readonly Color White = new(0.95f, 0.95f, 0.92f);
    public static readonly Color Paper = Color.FromHex("f5f0e6");
    public static readonly Color Dark = new(0.18f, 0.18f, 0.2f);
    public static readonly Color Wood = new(0.55f, 0.38f, 0.22f);
    public static readonly Color DarkWood = new(0.36f, 0.24f, 0.15f);
    public static readonly Color Bark = new(0.42f, 0.3f, 0.2f);
    public static readonly Color Planks = Color.FromHex("b08a5a");
    /// <summary>Window glass: a pale blue that still reads as glass when it glows a little.</summary>
    public static readonly Color Glass = Color.FromHex("9fc7dc");
    /// <summary>Glass that lets what is behind it show, for an open car's windscreen.</summary>
    public static readonly Color ClearGlass = Color.FromHex("9fc7dc55");
    /// <summary>Light steel: lamp posts, rails and fence posts out in the sun.</summary>
    public static readonly Color Metal = new(0.55f, 0.57f, 0.6f);
    /// <summary>Gunmetal: table legs, stands and fittings indoors.</summary>
    public static readonly Color DarkMetal = Color.FromHex("5b6470");
    public static readonly Color Pavement = new(0.72f, 0.71f, 0.68f);
    public static readonly Color Tarmac = Color.FromHex("3d4046");
    public static readonly Color Grass = new(0.38f, 0.62f, 0.3f);
    public static readonly Color Leaf = Color.FromHex("3f8f3a");
    public static readonly Color WallPaint = Color.FromHex("e6ddd0");
    /// <summary>A street lamp's warm light.</summary>
    public static readonly Color LampGlow = new(1f, 0.9f, 0.62f);
    /// <summary>A bulb's paler light, indoors and at night in the closing scenes.</summary>
    public static readonly Color BulbGlow = Color.FromHex("fff3c4");
    public static readonly Color Tyre = Color.FromHex("1e1e1e");

    // ---- the shared materials of people and cars ----

    public static readonly Material HairBrown = new("HairBrown", Color.FromHex("5a3a22"));
    public static readonly Material HairDark = new("HairDark", Color.FromHex("2b1d16"));
    /// <summary>The partner's hair, a colour neither character to play has: auburn for her, black for him.</summary>
    public static readonly Material HairAuburn = new("HairAuburn", Color.FromHex("8a3a1c"));
    public static readonly Material HairBlack = new("HairBlack", Color.FromHex("17130f"));
    /// <summary>The hair of friends, staff and walkers: grey, sandy, fair and ash, none near the partner's auburn or black.</summary>
    public static readonly Material[] ExtraHair =
    [
        new("HairGrey", Color.FromHex("8c8a86")), new("HairSandy", Color.FromHex("b08a5a")), new("HairFair", Color.FromHex("dcc58c")),
        new("HairAsh", Color.FromHex("4a4440")),
    ];
    /// <summary>Eyes, brows and mouth.</summary>
    public static readonly Material FaceInk = new("FaceInk", Color.FromHex("1d1410"));
    public static readonly Material CarGlass = new("Glass", Glass, glow: 0.15f);
    public static readonly Material CarTyre = new("Tyre", Tyre);
    public static readonly Material HeadLamp = new("HeadLamp", Color.FromHex("fff6c8"), glow: 0.9f);
    public static readonly Material TailLamp = new("TailLamp", Color.FromHex("d02020"), glow: 0.7f);
    public static readonly Material Trousers = new("Trousers", Color.FromHex("34445e"));
    public static readonly Material Blanket = new("Blanket", Color.FromHex("6f8fd0"));

    /// <summary>Body colours, in the order the profile counts them from 1.</summary>
    public static Material[] SkinTones(string prefix) => new[]
    {
        new Material(prefix + "Skin1", Color.FromHex("f1c9a5")),
        new Material(prefix + "Skin2", Color.FromHex("d9a37c")),
        new Material(prefix + "Skin3", Color.FromHex("a86f4c")),
        new Material(prefix + "Skin4", Color.FromHex("6e4630")),
        new Material(prefix + "Skin5", Color.FromHex("e8b896")),
    };

    /// <summary>
    /// The partner's three outfits, in colours no outfit or character of the player's wears, so
    /// the two never stand side by side in one colour.
    /// </summary>
    public static Material[] PartnerOutfits() => new[]
    {
        new Material("PartnerCasual", Color.FromHex("e3b23c")),
        new Material("PartnerSmart", Color.FromHex("d65d8f")),
        new Material("PartnerParty", Color.FromHex("efe9df")),
    };

    /// <summary>The three outfits' shirt colours.</summary>
    public static Material[] Outfits() => new[]
    {
        new Material("OutfitCasual", Color.FromHex("e0603a")),
        new Material("OutfitSmart", Color.FromHex("2f6fb3")),
        new Material("OutfitParty", Color.FromHex("9b3fb5")),
    };
}
