using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Frontend;

/// <summary>
/// The player's own keys. Each action answers to the key the game was built with (W walks and is
/// the gas, Escape pauses); the player can move it onto another key, and whatever had that key
/// takes the old one, so no action is ever left without a key. Walking and driving share their
/// keys, as they always have, so they move together. The store keeps each moved key by name.
/// </summary>
public static class KeyBindings
{
    public sealed record Binding(string Name, Key Default)
    {
        public string Label => Strings.Get("action." + Name);
    }

    public static readonly Binding[] Actions =
    [
        new("Forward", Key.W),
        new("Back", Key.S),
        new("Left", Key.A),
        new("Right", Key.D),
        new("CameraLeft", Key.Q),
        new("CameraRight", Key.E),
        new("Handbrake", Key.Space),
        new("Clothes", Key.F),
        new("ResetCar", Key.R),
        new("Pause", Key.Escape),
        new("Briefing", Key.Tab),
        new("ReadOn", Key.Enter),
    ];

    public const string StorePrefix = "KeyBinding.";
    /// <summary>1 when walking ahead and back (and the gas and brake) latch on a press instead of holding.</summary>
    public const string ToggleKey = "Controls.ToggleWalk";

    /// <summary>The keys that latch when the player asks for toggling: ahead and back, by letter or arrow.</summary>
    public static readonly Key[] ToggleGroup = [Key.W, Key.S, Key.Up, Key.Down];

    public static bool Toggles(IKeyValueStore store) => store.GetInt(ToggleKey) == 1;

    public static void SetToggles(App app, bool on)
    {
        if (on) app.Store.SetInt(ToggleKey, 1);
        else app.Store.DeleteKey(ToggleKey);
        app.Input.SetToggleGroup(on ? ToggleGroup : []);
    }

    /// <summary>
    /// Keys an action can move onto. The arrows walk and steer beside whatever is bound, the
    /// digits answer the chat and F11 and F12 belong to the window, so those stay as printed.
    /// </summary>
    public static bool Choosable(Key key) => key is not (Key.None or Key.Up or Key.Down or Key.Left or Key.Right
        or Key.Digit1 or Key.Digit2 or Key.Digit3 or Key.F1 or Key.F11 or Key.F12);

    /// <summary>Each action's key as stored; a missing, unknown or doubled key falls back to the defaults, with a warning.</summary>
    public static Key[] Read(IKeyValueStore store, Log log)
    {
        var keys = new Key[Actions.Length];
        for (int i = 0; i < Actions.Length; i++)
        {
            var a = Actions[i];
            string stored = store.GetString(StorePrefix + a.Name, "");
            if (stored.Length == 0) keys[i] = a.Default;
            else if (Enum.TryParse<Key>(stored, out var k) && Enum.IsDefined(k) && Choosable(k) && !int.TryParse(stored, out _)) keys[i] = k;
            else
            {
                log.Warning($"the stored key \"{stored}\" for {a.Label} is not a key the game knows; it is {InputNames.Of(a.Default)} again");
                keys[i] = a.Default;
            }
        }
        if (keys.Distinct().Count() != keys.Length)
        {
            log.Warning("the stored keys give one key to two actions; every action has its usual key again");
            for (int i = 0; i < keys.Length; i++) keys[i] = Actions[i].Default;
        }
        return keys;
    }

    /// <summary>Puts the stored keys into the input, as they are when the game starts.</summary>
    public static void Apply(App app)
    {
        app.Input.SetBindings(Permutation(Read(app.Store, app.Log)));
        app.Input.SetToggleGroup(Toggles(app.Store) ? ToggleGroup : []);
    }

    /// <summary>
    /// Moves one action onto a key. An action that had that key takes the moved action's old one.
    /// Stored and applied at once. Returns false for a key that cannot be chosen.
    /// </summary>
    public static bool Bind(App app, int action, Key key)
    {
        if (!Choosable(key) || action < 0 || action >= Actions.Length) return false;
        var keys = Read(app.Store, app.Log);
        int holder = Array.IndexOf(keys, key);
        if (holder >= 0) keys[holder] = keys[action];
        keys[action] = key;
        Store(app, keys);
        return true;
    }

    public static void ResetAll(App app) => Store(app, Actions.Select(a => a.Default).ToArray());

    private static void Store(App app, Key[] keys)
    {
        for (int i = 0; i < Actions.Length; i++)
        {
            string name = StorePrefix + Actions[i].Name;
            if (keys[i] == Actions[i].Default) app.Store.DeleteKey(name);
            else app.Store.SetString(name, keys[i].ToString());
        }
        app.Input.SetBindings(Permutation(keys));
    }

    /// <summary>
    /// The whole keyboard's reordering for these actions' keys: each action's own key reads the
    /// key the player chose, and a key the player took for an action hands what it did over to
    /// a key the actions left free, so every key is read exactly once.
    /// </summary>
    public static Key[] Permutation(IReadOnlyList<Key> keys)
    {
        var all = Enum.GetValues<Key>();
        var map = (Key[])all.Clone();
        var defaults = Actions.Select(a => a.Default).ToHashSet();
        var taken = keys.ToHashSet();
        for (int i = 0; i < Actions.Length; i++) map[(int)Actions[i].Default] = keys[i];
        var freed = new Queue<Key>(Actions.Select(a => a.Default).Where(d => !taken.Contains(d)));
        foreach (var key in keys)
            if (!defaults.Contains(key)) map[(int)key] = freed.Dequeue();
        return map;
    }

}
