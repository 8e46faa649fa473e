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
    /// <summary>One ring per colour button; the chosen colour's ring shows, so the choice reads at a glance.</summary>
    public GameObject[] Rings = Array.Empty<GameObject>();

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
        for (int i = 0; i < Rings.Length; i++) Rings[i].SetActive(i == value);
    }
}
