using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Rendezvous.Platform;

/// <summary>
/// The components of a scene that one per-frame pass must call (waiting to start, or live with an
/// Update, LateUpdate or OnGUI of their own), kept in the scene's creation order. It may hold a few
/// that no longer qualify: the pass checks each as it reaches it, exactly as a walk over every
/// component would, and drops the ones that fail. Whatever makes a component qualify again puts it
/// back, so the frame touches only what lives and still calls the same callbacks in the same order.
/// </summary>
internal sealed class FrameList
{
    private readonly List<Component> _items = new();
    private readonly FrameLists _bit;

    public FrameList(FrameLists bit) => _bit = bit;

    /// <summary>Changes whenever an entry comes or goes, so a pass knows to find its place again.</summary>
    public int Version { get; private set; }
    public int Count => _items.Count;
    public Component this[int index] => _items[index];

    public void Add(Component c)
    {
        if ((c.Lists & _bit) != 0) return;
        c.Lists |= _bit;
        int n = _items.Count;
        if (n == 0 || _items[n - 1].Order < c.Order) _items.Add(c);
        else _items.Insert(FirstAfter(c.Order), c);
        Version++;
    }

    public void RemoveAt(int index)
    {
        _items[index].Lists &= ~_bit;
        _items.RemoveAt(index);
        Version++;
    }

    public void Remove(Component c)
    {
        if ((c.Lists & _bit) == 0) return;
        int i = FirstAfter(c.Order - 1);
        if (i < _items.Count && _items[i] == c) RemoveAt(i);
        else
        {
            // Not where its order says: it was renumbered on a move between scenes.
            int at = _items.IndexOf(c);
            if (at >= 0) RemoveAt(at);
            else c.Lists &= ~_bit;
        }
    }

    public void Clear()
    {
        foreach (var c in _items) c.Lists &= ~_bit;
        _items.Clear();
        Version++;
    }

    /// <summary>The index of the first entry created after the given order.</summary>
    public int FirstAfter(long order)
    {
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_items[mid].Order <= order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}

[Flags]
internal enum FrameLists : byte
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    Gui = 8,
    Collider = 16,
}

/// <summary>Which per-frame callbacks a component type really has; worked out once per type.</summary>
internal static class Callbacks
{
    private static readonly ConcurrentDictionary<Type, FrameLists> Known = new();

    // What the lookup reads of a component type; the type of every component says the trimmer must keep it.
    internal const DynamicallyAccessedMemberTypes Read = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static FrameLists Of([DynamicallyAccessedMembers(Read)] Type type)
    {
        if (Known.TryGetValue(type, out var known)) return known;
        var lists = Work(type);
        Known.TryAdd(type, lists);
        return lists;
    }

    private static FrameLists Work([DynamicallyAccessedMembers(Read)] Type t)
    {
        var lists = FrameLists.None;
        if (Overrides(t, "Update", Type.EmptyTypes)) lists |= FrameLists.Update;
        if (Overrides(t, "LateUpdate", Type.EmptyTypes)) lists |= FrameLists.LateUpdate;
        if (Overrides(t, "OnGUI", [typeof(ImmediateGui)])) lists |= FrameLists.Gui;
        return lists;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Read)] Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
