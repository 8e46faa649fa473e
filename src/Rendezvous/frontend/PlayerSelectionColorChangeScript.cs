using Rendezvous.Platform;

namespace Rendezvous.Frontend;

/// <summary>Previews a body colour on the characters of the selection.</summary>
public sealed class PlayerSelectionColorChangeScript : Component
{
    public Material[] BoyBodyColor = Array.Empty<Material>();
    public Material[] GirlBodyColor = Array.Empty<Material>();
    public MeshRenderer Boyrend = null!;
    public MeshRenderer Girlrend = null!;
    public MeshRenderer GirlLegRend = null!;

    public void BodyColorChangeFunction(int value)
    {
        if (value < 0 || value >= BoyBodyColor.Length || value >= GirlBodyColor.Length)
        {
            Log.Warning($"body colour {value} has no material; the preview stays as it is");
            return;
        }
        Boyrend.SharedMaterial = BoyBodyColor[value];
        Girlrend.SharedMaterial = GirlBodyColor[value];
        GirlLegRend.SharedMaterial = GirlBodyColor[value];
    }
}
