using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// Dresses the level: the chosen character's body in the chosen colour, the partner's outfit, and
/// the sleeping figure at a random spot, which the alarm button wakes.
/// </summary>
public sealed class GameControllerScript : Component
{
    public const string PlayerSelectKey = "PlayerSelect";
    public const string PlayerColorKey = "PlayerColor";
    public const string AfterSleep = "AfterSleep";

    public Material[] BoyBodyColor = Array.Empty<Material>();
    public Material[] Girl1_3BodyColor = Array.Empty<Material>();
    public Material[] Girl2BodyColor = Array.Empty<Material>();
    public MeshRenderer Boyrenderer = null!;
    public MeshRenderer[] Girl1_3renderer = Array.Empty<MeshRenderer>();
    public MeshRenderer[] Girl2renderer = Array.Empty<MeshRenderer>();
    public GameObject[] PlayerBody = Array.Empty<GameObject>();
    public GameObject PlayerObjectsThings = null!;
    public GameObject[] SleepingObject = Array.Empty<GameObject>();
    public Animator[] Anim = Array.Empty<Animator>();
    public GameObject[] SleepingObjectTransform = Array.Empty<GameObject>();
    private int value;
    public int PartnerClothChoseValue;
    private readonly HashSet<string> _warned = new();

    /// <summary>The sleeping figure in use.</summary>
    public GameObject Sleeper => SleepingObject[value];

    protected override void Start()
    {
        PartnerClothChoseValue = Random.Range(0, 3);

        int p = Store.GetInt(PlayerSelectKey);
        PlayerBody[OrFirst(p, PlayerBody.Length, "character", PlayerSelectKey)].SetActive(true);

        PlayerObjectsThings.SetActive(false);

        value = Random.Range(0, SleepingObject.Length);
        SleepingObject[value].SetActive(true);

        int c = Random.Range(0, SleepingObjectTransform.Length);
        SleepingObject[value].Position = SleepingObjectTransform[c].Position;
        SleepingObject[value].Rotation = SleepingObjectTransform[c].Rotation;

        int k = Store.GetInt(PlayerColorKey);
        Boyrenderer.SharedMaterial = BoyBodyColor[OrFirst(k, BoyBodyColor.Length, "body colour", PlayerColorKey)];
        foreach (var r in Girl1_3renderer) r.SharedMaterial = Girl1_3BodyColor[OrFirst(k, Girl1_3BodyColor.Length, "body colour", PlayerColorKey)];
        foreach (var r in Girl2renderer) r.SharedMaterial = Girl2BodyColor[OrFirst(k, Girl2BodyColor.Length, "body colour", PlayerColorKey)];
    }

    /// <summary>
    /// The 0-based index of a 1-based stored choice. None chosen yet (0, as on a fresh install), or
    /// a number past the end of the choices, falls back to the first choice rather than failing the
    /// level's set-up; only the second is odd enough to report.
    /// </summary>
    private int OrFirst(int stored, int count, string what, string key)
    {
        if (stored >= 1 && stored <= count) return stored - 1;
        if (stored != 0 && _warned.Add(key)) Log.Warning($"stored {what} {stored} (\"{key}\") is not one of the {count} choices; using the first");
        return 0;
    }

    public void AlarmButtonFunction() => Anim[value].SetBool(AfterSleep, true);
}
