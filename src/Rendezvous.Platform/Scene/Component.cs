using System.Collections;

namespace Rendezvous.Platform;

/// <summary>
/// Behaviour attached to a scene object. Override the callbacks you need; the scene calls them in
/// this order: Awake (all of a load before any Start), OnEnable, Start (once, before the first
/// Update, only while active), Update and LateUpdate every frame, trigger callbacks, OnGUI,
/// OnDisable, OnDestroy.
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Callbacks.Read)]
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public App App => GameObject.App;
    public GameTime Time => App.Time;
    public Chance Random => App.Random;
    public IKeyValueStore Store => App.Store;
    public Log Log => App.Log;
    public InputState Input => App.Input;
    public SceneManager Scenes => App.Scenes;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCallbackSent { get; set; }
    /// <summary>Place in its scene's creation order; the frame lists keep to it.</summary>
    internal long Order { get; set; }
    /// <summary>The frame lists of its scene that hold it now.</summary>
    internal FrameLists Lists { get; set; }
    /// <summary>The per-frame callbacks its type has, so a pass never calls an empty one.</summary>
    internal FrameLists Overridden { get; private set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the platform counts this component as alive: attached to an object that has not been destroyed.</summary>
    public static bool IsAlive(Component? component) =>
        component is not null && component.GameObject is not null && !component.IsDestroyed && !component.GameObject.IsDestroyed;

    /// <summary>Whether this component gets per-frame calls: enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject is not null && GameObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Scene.OnComponentEnabledChanged(this);
        }
    }

    internal void Attach(GameObject gameObject)
    {
        GameObject = gameObject;
        Overridden = WantsUpdate ? Callbacks.Of(GetType()) : Callbacks.Of(GetType()) & FrameLists.Gui;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnGUI(ImmediateGui gui) { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Marks the flags the engine overrides, so the per-frame lists only hold components that need them.</summary>
    internal virtual bool WantsUpdate => true;

    // ---- timed sequences ----

    /// <summary>Starts a resumable routine owned by this component. It runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => App.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine coroutine) => coroutine.Stop();

    public void StopAllCoroutines() => App.Coroutines.StopAll(this);

    /// <summary>Runs the operation once after a delay in game seconds.</summary>
    public void Invoke(Action operation, float delaySeconds) => App.Coroutines.Invoke(this, operation, delaySeconds, -1f);

    /// <summary>Runs the operation after a delay and then every rate seconds, while this component lives.</summary>
    public void InvokeRepeating(Action operation, float delaySeconds, float rateSeconds) =>
        App.Coroutines.Invoke(this, operation, delaySeconds, rateSeconds);

    public void CancelInvoke() => App.Coroutines.CancelInvokes(this);

    // ---- conveniences that read like the scene vocabulary ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public static void Destroy(GameObject gameObject) => gameObject.Scene.Destroy(gameObject);

    /// <summary>Removes one component from its object at the end of the frame; the object and its other components stay.</summary>
    public static void Destroy(Component component)
    {
        if (IsAlive(component)) component.GameObject.Scene.Destroy(component);
    }

    public override string ToString() => $"{GetType().Name} on {GameObject?.Path}";
}
