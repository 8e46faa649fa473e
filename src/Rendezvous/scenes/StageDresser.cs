using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>
/// Makes the director's groups and markers, then dresses them from the shots of stages.json. Each
/// shot that stands on its own ground gets a set of its own, far enough from the next one that no
/// camera sees another set; a shot "with" another shares that shot's set and adds to its picture.
/// </summary>
internal sealed class StageDresser
{
    /// <summary>Metres between two sets of a level's stage: wider than any set's ground.</summary>
    public const float SetSpacing = 250f;

    private readonly Scene _scene;
    private readonly GameObject _root;
    private readonly Func<int, Vector3> _levelStage;
    private readonly Func<int, int> _meetPointCount;
    private readonly int _playing;
    private readonly PropKit _kit;
    private readonly StageCast _cast;

    private sealed record Entry(string Shot, GameObject Group, int Level, int Meet);
    private readonly List<Entry> _entries = new();
    private readonly List<(GameObject Marker, int Level, string Shared)> _markers = new();
    private int _sets;

    public StageDresser(Scene scene, GameObject root, Func<int, Vector3> levelStage, Func<int, int> meetPointCount, int playing,
        PlayerCustomScript? chain, GameControllerScript? controller)
    {
        _scene = scene;
        _root = root;
        _levelStage = levelStage;
        _meetPointCount = meetPointCount;
        _playing = playing;
        _kit = new PropKit(scene);
        _cast = new StageCast(scene, chain, controller);
    }

    // ---- the director's objects ----

    /// <summary>A group that several levels bring to their markers; level 0 stands for "every level".</summary>
    public GameObject Shared(string name) => NewGroup(name, _root, name, 0, -1);

    public GameObject Group(string name, int level) => NewGroup(name, _root, name, level, -1);

    /// <summary>
    /// One group per meeting point, as children "Name0", "Name1"... of a folder "Name", as many as
    /// the most meeting places any of the levels has. They belong to the played level when it uses them.
    /// </summary>
    public GameObject[] PerMeet(string name, int[] levels)
    {
        int count = 4;
        foreach (int level in levels) count = Math.Max(count, _meetPointCount(level));
        int home = Array.IndexOf(levels, _playing) >= 0 ? _playing : levels[0];
        var folder = _scene.Create(name, _root);
        var groups = new GameObject[count];
        for (int m = 0; m < count; m++) groups[m] = NewGroup(name + m, folder, name, home, m);
        return groups;
    }

    /// <summary>Where a level shows a shared group; it gets a set of its own when the level is dressed.</summary>
    public GameObject Marker(string name, int level, string shared)
    {
        var marker = _scene.Create(name, _root);
        marker.Position = _levelStage(level);
        _markers.Add((marker, level, shared));
        return marker;
    }

    /// <summary>
    /// The sun of level 9's evening. In that level it stands in for the town's own sun, so that an
    /// ending can switch the daylight off; elsewhere it is an empty object.
    /// </summary>
    public GameObject Sun(string name, int level)
    {
        var sun = _scene.Create(name, _root);
        if (_playing == level)
        {
            sun.AddComponent(new Light { Kind = LightKind.Directional, Color = Color.FromHex("fff1d6"), Intensity = 1f });
            sun.AddComponent<TownSunStandIn>();
        }
        return sun;
    }

    private GameObject NewGroup(string name, GameObject parent, string shot, int level, int meet)
    {
        var group = _scene.Create(name, parent);
        // Off before anything is added, so no camera inside ever counts as switched on.
        group.SetActive(false);
        _entries.Add(new Entry(shot, group, level, meet));
        return group;
    }

    // ---- dressing ----

    /// <summary>Dresses every group from its shot; <paramref name="shots"/> are the shots already read, when the caller has them.</summary>
    public void Dress(Log log, IReadOnlyDictionary<string, StageShot>? shots = null)
    {
        shots ??= StageContent.LoadDefault(log, _entries.Select(e => e.Shot).Distinct(), _kit.Kinds);
        var stage = _levelStage(_playing);

        // Sets first, so a shot "with" another can stand where that one stands.
        foreach (var (marker, level, shared) in _markers)
            if (level == _playing) marker.Position = NextSet(stage);
        foreach (var e in _entries)
        {
            if (!Dressed(e) || e.Level == 0) continue;
            bool own = !shots.TryGetValue(e.Shot, out var shot) || shot.With is null;
            if (own) e.Group.Position = NextSet(stage);
        }
        foreach (var e in _entries)
        {
            if (!Dressed(e))
            {
                // Another level's group: only its camera and caption, so it still reads as a shot.
                Frame(e.Group, shots.TryGetValue(e.Shot, out var other) ? Strings.CaptionOf(other) : e.Shot, new Vector3(0, 2f, -5.5f), new Vector3(0, 1f, 0), 50f, SkyBlue);
                continue;
            }
            if (shots.TryGetValue(e.Shot, out var shot))
            {
                if (shot.With is not null) StandWith(e, shot.With);
                DressShot(e.Group, shot);
            }
            else PlainShot(e.Group, e.Shot);
        }
    }

    /// <summary>The shared groups, and the played level's groups for the meeting places it has.</summary>
    private bool Dressed(Entry e) =>
        e.Level == 0 || (e.Level == _playing && _playing != 0 && (e.Meet < 0 || e.Meet < _meetPointCount(_playing)));

    private Vector3 NextSet(Vector3 stage) => stage + new Vector3(SetSpacing * ++_sets, 0, 0);

    /// <summary>A shot that adds to another stands where that one is shown: its group, the same meeting point's, or this level's marker.</summary>
    private void StandWith(Entry e, string other)
    {
        var marker = _markers.FirstOrDefault(m => m.Level == _playing && m.Shared == other).Marker;
        var target = marker ?? _entries.FirstOrDefault(o => o.Shot == other && o.Meet == e.Meet && Dressed(o))?.Group;
        if (target is null) return;
        e.Group.Position = target.Position;
        e.Group.Rotation = target.Rotation;
    }

    private void DressShot(GameObject group, StageShot shot)
    {
        if (shot.With is null)
        {
            var ground = _kit.Kit.Part(group, "Ground", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(shot.GroundSize, 1, shot.GroundSize), shot.Ground);
            ground.GetComponent<MeshRenderer>()!.CastsShadow = false;
        }

        var props = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        for (int i = 0; i < shot.Props.Count; i++)
        {
            var prop = shot.Props[i];
            var built = _kit.Build(group, prop, prop.Id ?? $"{prop.Kind}{i + 1}");
            if (prop.Id is not null) props[prop.Id] = built;
        }

        var figures = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        for (int i = 0; i < shot.Figures.Count; i++)
        {
            var f = shot.Figures[i];
            var parent = f.In is not null ? props[f.In] : group;
            if (f.Seat is not null) _kit.Build(parent, new ShotProp(f.Seat, f.At, f.Yaw, Vector3.One, null, 0, null, null), "Seat" + (i + 1));
            var placing = new Placing(f.At, f.Yaw, PoseOf(f.Pose), f.Dance, f.Speed)
            {
                Mood = f.Mood switch { "rest" => Mouth.Rest, "sad" => Mouth.Sad, _ => Mouth.Smile },
            };
            var figure = f.Who switch
            {
                "player" => _cast.Player(parent, placing),
                "partner" => _cast.Partner(parent, placing),
                _ => _cast.Extra(parent, $"{char.ToUpperInvariant(f.Who[0])}{f.Who[1..]}{i + 1}", placing, f.Female, f.Shirt, i),
            };
            figures.TryAdd(f.Who, figure);
        }

        if (shot.HandOver is { } h) HandOver(group, h, figures[h.From], figures["player"]);
        if (shot.Night) group.AddComponent<Nightfall>();
        if (shot.Sun is { } sun)
        {
            var light = _scene.Create("ShotSun", group);
            light.LocalRotation = Quaternion.CreateFromYawPitchRoll(sun.Yaw * MathF.PI / 180f, sun.Pitch * MathF.PI / 180f, 0);
            light.AddComponent(new ShotSunlight { Sun = light.AddComponent(new Light { Kind = LightKind.Directional, Color = sun.Color, Intensity = sun.Intensity }) });
        }

        var camera = Frame(group, Strings.CaptionOf(shot), shot.Camera.Eye, shot.Camera.Look, shot.Camera.FieldOfView, shot.Sky);
        // A shot that adds to another is the closer look at that set, so its view wins whichever of the two came on last.
        if (shot.With is not null) camera.GetComponent<Camera>()!.Priority = 1;
        if (shot.Camera.Follow is { } follow) camera.SetParent(props[follow], keepWorldPlacement: true);
    }

    private static readonly Color SkyBlue = Color.FromHex("8cbff0");

    /// <summary>The shot's camera, looking from the eye at the point (both in the group's axes), and its caption.</summary>
    private GameObject Frame(GameObject group, string caption, Vector3 eye, Vector3 look, float fieldOfView, Color sky)
    {
        var camera = _scene.Create(EndingStageBuilder.ShotCameraName, group, eye);
        camera.LookAt(group.TransformPoint(look));
        var view = camera.AddComponent(new Camera { FieldOfView = fieldOfView, Background = sky, Far = 220f });
        var sign = _scene.Create("Sign", group);
        var label = sign.AddComponent(new WorldLabel { Text = caption, Size = 22f, Color = Color.White, MaxDistance = 40f });
        sign.AddComponent(new ShotCaption { View = view, Label = label });
        return camera;
    }

    /// <summary>The thing sits in the giver's hands; a twin waits, hidden, in the player's, and the cue swaps them.</summary>
    private void HandOver(GameObject group, ShotHandOver h, GameObject giver, GameObject player)
    {
        var given = Item(giver, h);
        var taken = Item(player, h);
        taken.SetActive(false);
        var script = group.AddComponent(new ObjectActiveDisactiveScript { playerObjectinHand = taken, FriendObjectInHand = given });
        group.AddComponent(new HandOverCue { HandOver = script, Give = h.Give, Take = h.Take });
    }

    private GameObject Item(GameObject holder, ShotHandOver h)
    {
        var item = _scene.Create("InHand", holder, new Vector3(0, 1.02f, 0.52f));
        switch (h.Item)
        {
            case "gift": _kit.Gift(item, h.Color, Vector3.Zero, 0.3f); break;
            case "bag": _kit.Bag(item, h.Color, new Vector3(0, -0.3f, 0)); break;
            case "card":
                // Held up and turned out, the way one shows an invitation, so a camera beside the pair sees its face and not its edge.
                var card = _scene.Create("Card", item, new Vector3(0, 0.16f, 0));
                card.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.4f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f);
                _kit.Kit.Part(card, "Face", PrimitiveMesh.Box, Vector3.Zero, new Vector3(0.42f, 0.3f, 0.02f), h.Color, glow: 0.3f);
                _kit.Kit.Part(card, "Band", PrimitiveMesh.Box, new Vector3(0, 0.06f, 0.012f), new Vector3(0.42f, 0.08f, 0.005f), Color.FromHex("7e57c2"), glow: 0.3f);
                _kit.Kit.Part(card, "Lines", PrimitiveMesh.Box, new Vector3(0, -0.06f, 0.012f), new Vector3(0.28f, 0.03f, 0.005f), Color.FromHex("5d4037"));
                break;
            default: _kit.Kit.Part(item, "Phone", PrimitiveMesh.Box, new Vector3(0, 0.06f, 0), new Vector3(0.08f, 0.15f, 0.02f), h.Color); break;
        }
        return item;
    }

    /// <summary>What a group shows when its shot cannot be read: the couple and its name.</summary>
    private void PlainShot(GameObject group, string name)
    {
        _kit.Kit.Part(group, "Ground", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(30, 1, 30), Color.FromHex("7fae5f"));
        _cast.Player(group, new Placing(new Vector3(-0.6f, 0, 0), 90, ActorPose.Talk));
        _cast.Partner(group, new Placing(new Vector3(0.6f, 0, 0), -90, ActorPose.Talk));
        Frame(group, name, new Vector3(0, 2f, -5.5f), new Vector3(0, 1f, 0), 50f, SkyBlue);
    }

    private static ActorPose PoseOf(string pose) => pose switch
    {
        "walk" => ActorPose.Walk,
        "sit" => ActorPose.Sit,
        "sitFloor" => ActorPose.SitFloor,
        "talk" => ActorPose.Talk,
        "sitTalk" => ActorPose.SitTalk,
        "sitHold" => ActorPose.SitHold,
        "hold" => ActorPose.Hold,
        "wave" => ActorPose.Wave,
        _ => ActorPose.Stand,
    };

    /// <summary>Calls the two halves of a hand-over at their moments after the shot comes on.</summary>
    private sealed class HandOverCue : Component
    {
        public ObjectActiveDisactiveScript HandOver = null!;
        public float Give;
        public float Take;

        protected override void Start()
        {
            Invoke(HandOver.ObjectActiveFunction, Give);
            Invoke(HandOver.ObjectDisableFunction, Take);
        }
    }
}

/// <summary>
/// A shot's one-line caption along the bottom of the picture. Shots shown together each have one,
/// so only the caption of the camera in use shows.
/// </summary>
public sealed class ShotCaption : Component
{
    public Camera View = null!;
    public WorldLabel Label = null!;

    protected override void LateUpdate()
    {
        bool live = App.Cameras.Current == View;
        Label.Enabled = live;
        if (live) GameObject.Position = View.GameObject.TransformPoint(new Vector3(0, -0.38f, 1f));
    }
}

/// <summary>Night over a shot: while it is on, the sun is off, so only lamps and the moon light it.</summary>
public sealed class Nightfall : SunsOut;

/// <summary>A shot's own sun: while the shot is on, the other suns are off and this one lights it.</summary>
public sealed class ShotSunlight : SunsOut
{
    public Light Sun = null!;

    protected override Light? Kept => Sun;
}

/// <summary>While its object is on, every sun but the one it keeps is off; they come back as it goes off.</summary>
public abstract class SunsOut : Component
{
    private readonly List<Light> _dimmed = new();

    protected virtual Light? Kept => null;

    protected override void OnEnable()
    {
        foreach (var light in GameObject.Scene.FindObjectsOfType<Light>())
        {
            if (light == Kept || light.Kind != LightKind.Directional || !light.Enabled) continue;
            light.Enabled = false;
            _dimmed.Add(light);
        }
    }

    protected override void OnDisable()
    {
        foreach (var light in _dimmed) if (!light.IsDestroyed) light.Enabled = true;
        _dimmed.Clear();
    }
}

/// <summary>Takes over the town's sun: the same light, from its own object, so switching this object off brings the dark.</summary>
public sealed class TownSunStandIn : Component
{
    protected override void Update()
    {
        var own = GetComponent<Light>();
        foreach (var light in GameObject.Scene.FindObjectsOfType<Light>())
        {
            if (light == own || light.Kind != LightKind.Directional || !light.Enabled) continue;
            if (own is not null)
            {
                own.Color = light.Color;
                own.Intensity = light.Intensity;
                GameObject.Rotation = light.GameObject.Rotation;
            }
            light.Enabled = false;
        }
        // The town is made when the level manager starts, so the first frame has found it.
        Enabled = false;
    }
}
