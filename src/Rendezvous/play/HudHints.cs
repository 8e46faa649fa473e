using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Story;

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
    // At the marker with the chat open, the goal is the conversation itself.
    private const int Chatting = 30;

    protected override void Update()
    {
        int stage = -1;
        var markers = Chain.ReachPoints;
        for (int i = markers.Length - 1; i >= 0; i--)
            if (markers[i].ActiveSelf) { stage = i; break; }
        if (stage == 2 && !BusStopLevel && Chain.GameObject.ActiveSelf && Chain.GameObject.Parent is null) stage = GetIn;
        if (stage == 3 && ChatOpen()) stage = Chatting;
        if (stage == _shown) return;
        _shown = stage;
        Type(stage switch
        {
            0 => Strings.Get("goal.clothes"),
            1 => BusStopLevel ? Strings.Get("goal.busStop") : Strings.Get("goal.car"),
            GetIn => Strings.Get("goal.getIn"),
            2 => BusStopLevel ? Strings.Get("goal.walkCarPark") : Strings.Get("goal.driveCarPark"),
            3 => Strings.Get("goal.meet"),
            Chatting => Strings.Get("goal.talk"),
            _ => "",
        });
    }

    private bool ChatOpen()
    {
        foreach (var panel in Chain.ChatPanel)
            if (panel.ActiveSelf) return true;
        return false;
    }

    private GameObject? _typing;

    /// <summary>Types the new goal afresh: typing runs once per start of its component, so each goal gets a new one.</summary>
    private void Type(string goal)
    {
        if (_typing is not null)
        {
            // Switched off first, so the old typing stops this frame rather than when it is destroyed.
            _typing.SetActive(false);
            Destroy(_typing);
        }
        _typing = GameObject.Scene.Create("ObjectiveTyping", Target.GameObject);
        _typing.AddComponent(new TypingScript { TypingString = goal, MyText = Target });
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

    /// <summary>Brings the banner back for another full read, as the briefing key asks.</summary>
    public void Show()
    {
        _t = 0;
        GameObject.SetActive(true);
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

/// <summary>Hides the route arrow over the player's head while the camera is squeezed right up to it, where it would fill the view.</summary>
public sealed class ArrowOutOfTheWay : Component
{
    public GameObject Arrows = null!;
    public float Closest = 1.4f;

    protected override void LateUpdate()
    {
        var camera = App.Cameras.Current;
        bool show = camera is null || System.Numerics.Vector3.Distance(camera.GameObject.Position, Arrows.Position) >= Closest;
        if (Arrows.ActiveSelf != show) Arrows.SetActive(show);
    }
}
