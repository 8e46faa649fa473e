using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Story;

/// <summary>Gives the renderer on its own object the player's body colour, the shared material itself.</summary>
public sealed class ChangeBodyColorScript : Component
{
    public GameObject[] Cloths = Array.Empty<GameObject>();
    public Material[] BodyColor = Array.Empty<Material>();
    public MeshRenderer? rend;

    protected override void Start()
    {
        rend = GetComponent<MeshRenderer>();
        int colour = Store.GetInt(GameControllerScript.PlayerColorKey);
        if (rend is not null && BodyColor.Length > 0) rend.SharedMaterial = BodyColor[BodyColors.Index(colour, BodyColor.Length, Log, this)];
    }
}

/// <summary>Body colours are counted from 1 in the profile.</summary>
internal static class BodyColors
{
    /// <summary>
    /// The material index of a stored colour. No colour is stored until the player confirms one,
    /// and a colour may be out of range after an update: both show the first colour.
    /// </summary>
    public static int Index(int stored, int count, Log log, Component who)
    {
        if (stored >= 1 && stored <= count) return stored - 1;
        if (stored != 0) log.Warning($"{who}: stored body colour {stored} is not one of {count}; showing the first");
        return 0;
    }
}
