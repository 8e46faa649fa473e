using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Scenes;

namespace Rendezvous.Story;

/// <summary>
/// Gives a figure of the player the hair of the character chosen on the front end: its style, its
/// colour and its cap, so the person picked there is the one in play and in the closing scenes.
/// The character's own cap makes way while the outfit's cap is on.
/// </summary>
public sealed class CharacterLooks : Component
{
    public IReadOnlyList<CharacterData> Characters = [];
    /// <summary>The figure's bodies, male and female, each with its hair.</summary>
    public Figures.Person[] Bodies = [];
    /// <summary>The outfit's cap, when the figure can wear one.</summary>
    public GameObject? OutfitCap;
    /// <summary>Off for a sleeper: nobody sleeps in a cap.</summary>
    public bool WearsCap = true;

    private readonly List<GameObject> _caps = new();

    protected override void Start()
    {
        int select = Store.GetInt(GameControllerScript.PlayerSelectKey);
        // None chosen yet plays the first character, as the levels do.
        int index = select >= 1 && select <= Characters.Count ? select - 1 : 0;
        if (index >= Characters.Count) return;
        var c = Characters[index];
        var hair = new Material("Hair " + c.Name, c.Hair);
        foreach (var body in Bodies)
        {
            body.HairStyle.Shape = HairMaker.Build(c.Style, index + 1);
            body.HairStyle.SharedMaterial = hair;
            body.Face.Restyle(FaceStyle.FromSeed(index + 1, c.Female));
            if (WearsCap && c.Cap is { } cap) _caps.Add(Figures.Cap(GameObject.Scene, body.Hair, "CharacterCap", new Material("Cap " + c.Name, cap)));
        }
    }

    protected override void Update()
    {
        if (_caps.Count == 0 || OutfitCap is null) return;
        bool show = !OutfitCap.ActiveSelf;
        foreach (var cap in _caps)
            if (cap.ActiveSelf != show) cap.SetActive(show);
    }
}
