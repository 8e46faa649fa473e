using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>Writes what to do next from which goal marker is lit, so the player never wonders where to go.</summary>
public sealed class ObjectiveHint : Component
{
    public Text Target = null!;
    public PlayerCustomScript Chain = null!;
    public bool BusStopLevel;
    private int _shown = -2;

    // Stage 2 in a car level reads differently before the player is in the car; it counts as its own stage here.
    private const int GetIn = 20;

    protected override void Update()
    {
        int stage = -1;
        var markers = Chain.ReachPoints;
        for (int i = markers.Length - 1; i >= 0; i--)
            if (markers[i].ActiveSelf) { stage = i; break; }
        if (stage == 2 && !BusStopLevel && Chain.GameObject.ActiveSelf && Chain.GameObject.Parent is null) stage = GetIn;
        if (stage == _shown) return;
        _shown = stage;
        Target.Content = stage switch
        {
            0 => "Change your clothes at the dressing booth",
            1 => BusStopLevel ? "Walk to the bus stop" : "Walk to your car",
            GetIn => "Walk up to the car's door to get in",
            2 => BusStopLevel ? "Walk on to the car park" : "Drive to the car park",
            3 => "Find your date at the glowing marker",
            _ => "",
        };
    }
}

/// <summary>Shows the level's briefing across the top of the screen for a while once the player is up.</summary>
public sealed class BriefingBanner : Component
{
    public Text Target = null!;
    public Image Backing = null!;
    public float Hold = 7f;
    public float FadeTime = 1f;
    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        float alpha = Math.Clamp((Hold + FadeTime - _t) / FadeTime, 0f, 1f);
        Target.Color = Target.Color.WithAlpha(alpha);
        Backing.Color = Backing.Color.WithAlpha(0.85f * alpha);
        if (alpha <= 0f) GameObject.SetActive(false);
    }
}

/// <summary>Shows the car's speed on the dashboard; the text changes only when the whole number does.</summary>
public sealed class Speedometer : Component
{
    public Text Target = null!;
    public Rigidbody? Car;
    private int _shown = -1;

    // Made once, so the needle moving allocates nothing while driving.
    private static readonly string[] Texts = Enumerable.Range(0, 301).Select(k => k + " km/h").ToArray();

    protected override void Update()
    {
        if (Car is null) return;
        int kmh = (int)MathF.Round(Car.Velocity.Length() * 3.6f);
        if (kmh == _shown) return;
        _shown = kmh;
        Target.Content = kmh >= 0 && kmh < Texts.Length ? Texts[kmh] : kmh + " km/h";
    }
}

/// <summary>Fades a full-screen image out when the level opens.</summary>
public sealed class FadeIn : Component
{
    public Image Target = null!;
    public float Duration = 1.2f;
    private float _t;

    protected override void Update()
    {
        if (_t >= Duration) return;
        _t += Time.DeltaTime;
        Target.Color = Target.Color.WithAlpha(Math.Clamp(1f - _t / Duration, 0f, 1f));
    }
}

/// <summary>Keeps a renderer dressed like another one, for parts that must match the figure the game colours.</summary>
public sealed class MatchMaterial : Component
{
    public MeshRenderer Source = null!;
    public MeshRenderer[] Targets = Array.Empty<MeshRenderer>();

    protected override void LateUpdate()
    {
        var m = Source.SharedMaterial;
        foreach (var t in Targets)
            if (!ReferenceEquals(t.SharedMaterial, m)) t.SharedMaterial = m;
    }
}
