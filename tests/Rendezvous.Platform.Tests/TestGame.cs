using System.Collections;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

/// <summary>A game made only of the scenes a test builds, run headless on a manual clock.</summary>
internal static class TestGame
{
    public const string Main = "Main";
    public const float Step = 1f / 60f;

    public static HeadlessGame Start(Action<Scene> build, float step = Step) => Start(step, (Main, build));

    public static HeadlessGame Start(params (string Name, Action<Scene> Build)[] scenes) => Start(Step, scenes);

    public static HeadlessGame Start(float step, params (string Name, Action<Scene> Build)[] scenes)
    {
        var definition = new GameDefinition
        {
            Title = "Platform test",
            FirstScene = scenes[0].Name,
            RegisterScenes = manager =>
            {
                foreach (var (name, build) in scenes) manager.Register(name, build);
            },
        };
        return HeadlessGame.Start(definition, seed: 7, step: step);
    }

    /// <summary>Adds an object with a probe writing to the journal; the probe's label is the object's name.</summary>
    public static Probe Probe(this Scene scene, Journal journal, string name, GameObject? parent = null)
    {
        var go = scene.Create(name, parent);
        return go.AddComponent(new Probe { Journal = journal });
    }
}

/// <summary>What the probes of one test saw, in order, as "Name.Callback@frame".</summary>
internal sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    /// <summary>The entries of one probe; without frames, only the names of its callbacks.</summary>
    public List<string> Of(string name, bool withFrames = true) =>
        Entries.Where(e => e.StartsWith(name + ".", StringComparison.Ordinal))
            .Select(e => withFrames ? e : e[(name.Length + 1)..e.IndexOf('@')])
            .ToList();

    /// <summary>The frames in which a probe got a callback.</summary>
    public List<int> Frames(string name, string callback) =>
        Entries.Where(e => e.StartsWith($"{name}.{callback}@", StringComparison.Ordinal))
            .Select(e => int.Parse(e[(e.IndexOf('@') + 1)..]))
            .ToList();

    public int IndexOf(string name, string callback) =>
        Entries.FindIndex(e => e.StartsWith($"{name}.{callback}@", StringComparison.Ordinal));

    public void Clear() => Entries.Clear();
}

/// <summary>A component that writes every callback it gets to a journal and runs optional hooks.</summary>
internal sealed class Probe : Component
{
    public Journal Journal { get; init; } = null!;
    /// <summary>Update and LateUpdate are written only when asked, to keep journals short.</summary>
    public bool RecordUpdates { get; set; } = true;
    public Action<Probe>? OnAwake { get; set; }
    public Action<Probe>? OnStart { get; set; }
    public Action<Probe>? OnUpdate { get; set; }
    public Action<Probe>? OnEnd { get; set; }
    public int Updates { get; private set; }

    private void Record(string callback) => Journal.Add($"{Name}.{callback}@{Time.FrameCount}");

    protected override void Awake() { Record("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Record("OnEnable");
    protected override void Start() { Record("Start"); OnStart?.Invoke(this); }

    protected override void Update()
    {
        Updates++;
        if (RecordUpdates) Record("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnTriggerEnter(Collider other) => Record("OnTriggerEnter");
    protected override void OnTriggerExit(Collider other) => Record("OnTriggerExit");
    protected override void OnDisable() => Record("OnDisable");
    protected override void OnDestroy() { Record("OnDestroy"); OnEnd?.Invoke(this); }
    protected override void OnApplicationQuit() => Record("OnApplicationQuit");
}

/// <summary>Runs one timed sequence from its Start and writes down the frame and game time of every step.</summary>
internal sealed class Sequencer : Component
{
    public Func<Sequencer, IEnumerator> Routine { get; init; } = null!;
    public bool StartOnStart { get; init; } = true;
    public List<(int Frame, double Time)> Steps { get; } = new();
    public Coroutine? Running { get; private set; }
    public int StartFrame { get; private set; }
    public double StartTime { get; private set; }

    protected override void Start()
    {
        if (StartOnStart) Begin();
    }

    public void Begin()
    {
        StartFrame = Time.FrameCount;
        StartTime = Time.PreciseTime;
        Running = StartCoroutine(Routine(this));
    }

    public void Mark() => Steps.Add((Time.FrameCount, Time.PreciseTime));

    /// <summary>Frames from the start of the sequence to each step.</summary>
    public List<int> StepFrames => Steps.Select(s => s.Frame - StartFrame).ToList();
}
