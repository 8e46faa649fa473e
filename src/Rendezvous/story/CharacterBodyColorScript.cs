/*
 * Reads the stored colour number once at start and looks it up separately in each material list,
 * so all three lists must keep the same colour order.
 */
using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Story;

/// <summary>Gives a look-alike figure's male body and both groups of female bodies the player's body colour.</summary>
public sealed class CharacterBodyColorScript : Component
{
    public Material[] BoyBodyColor = Array.Empty<Material>();
    public Material[] Girl1_3BodyColor = Array.Empty<Material>();
    public Material[] Girl2BodyColor = Array.Empty<Material>();
    public MeshRenderer? Boyrenderer;
    public MeshRenderer[] Girl1_3renderer = Array.Empty<MeshRenderer>();
    public MeshRenderer[] Girl2renderer = Array.Empty<MeshRenderer>();

    protected override void Start()
    {
        // With five materials, a stored 3 takes index 2; 0 and 6 both take index 0, and 6 also
        // logs a warning.
        int c = Store.GetInt(GameControllerScript.PlayerColorKey);
        // The length check matters because Index returns 0 even for an empty list.
        if (Boyrenderer is not null && BoyBodyColor.Length > 0)
            Boyrenderer.SharedMaterial = BoyBodyColor[BodyColors.Index(c, BoyBodyColor.Length, Log, this)];
        if (Girl1_3BodyColor.Length > 0)
            foreach (var r in Girl1_3renderer) r.SharedMaterial = Girl1_3BodyColor[BodyColors.Index(c, Girl1_3BodyColor.Length, Log, this)];
        // Index runs per renderer, so an out-of-range colour warns once for each.
        if (Girl2BodyColor.Length > 0)
            foreach (var r in Girl2renderer) r.SharedMaterial = Girl2BodyColor[BodyColors.Index(c, Girl2BodyColor.Length, Log, this)];
    }
}
