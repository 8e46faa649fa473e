using System.Collections;

namespace Rendezvous.Platform;

/// <summary>What a timed sequence yields to wait. Yielding null waits for the next frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when the routine yields this; the clock's time is "now".</summary>
    internal virtual void Begin(GameTime time) { }
    internal abstract bool IsDone(GameTime time);
}

/// <summary>Waits a number of seconds of game time; the routine goes on in the first frame after they have passed.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly double _seconds;
    private double _until;
    public WaitForSeconds(float seconds) => _seconds = seconds;
    internal override void Begin(GameTime time) => _until = time.PreciseTime + _seconds;
    internal override bool IsDone(GameTime time) => time.HasReached(_until, _seconds);
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override bool IsDone(GameTime time) => _condition();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    internal override bool IsDone(GameTime time) => !_condition();
}

/// <summary>An operation that finishes some frames later, such as a background scene load.</summary>
public interface IOperation
{
    bool IsDone { get; }
}

internal sealed class WaitForOperation : YieldInstruction
{
    private readonly IOperation _operation;
    public WaitForOperation(IOperation operation) => _operation = operation;
    internal override bool IsDone(GameTime time) => _operation.IsDone;
}

internal sealed class WaitForCoroutine(Coroutine target) : YieldInstruction
{
    public Coroutine Target { get; } = target;
    internal override bool IsDone(GameTime time) => !Target.IsRunning;
}

/// <summary>Each sequence keeps one of these and reuses it, so yielding null every frame allocates nothing.</summary>
internal sealed class WaitForNextFrame : YieldInstruction
{
    private int _frame;
    internal override void Begin(GameTime time) => _frame = time.FrameCount;
    internal override bool IsDone(GameTime time) => time.FrameCount > _frame;
}

/// <summary>A running timed sequence. It ends when its routine finishes, when stopped, or when its owner is switched off.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal YieldInstruction? Waiting { get; set; }
    internal WaitForNextFrame NextFrame { get; } = new();
    /// <summary>The sequence that yielded this one and goes on the moment it ends.</summary>
    internal Coroutine? Waiter { get; set; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Drives every timed sequence and delayed invocation of an app, once per frame, after the per-frame callbacks.</summary>
public sealed class CoroutineRunner
{
    private readonly App _app;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();
    private readonly List<Invocation> _invocations = new();
    private readonly List<Invocation> _invocationsAdded = new();

    internal CoroutineRunner(App app) => _app = app;

    public int RunningCount => _running.Count(c => c.IsRunning) + _added.Count(c => c.IsRunning);

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.IsActiveAndEnabled)
        {
            // As in any engine of this kind, an inactive object cannot start a sequence.
            _app.Log.Warning($"timed sequence not started: {owner} is inactive");
            co.IsRunning = false;
            return co;
        }
        Step(co);
        if (co.IsRunning) _added.Add(co);
        return co;
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in _running) if (c.Owner == owner) c.IsRunning = false;
        foreach (var c in _added) if (c.Owner == owner) c.IsRunning = false;
    }

    internal void StopAllOf(GameObject gameObject)
    {
        foreach (var c in _running) if (IsOn(c.Owner, gameObject)) c.IsRunning = false;
        foreach (var c in _added) if (IsOn(c.Owner, gameObject)) c.IsRunning = false;
    }

    internal void StopAllIn(Scene scene)
    {
        foreach (var c in _running) if (c.Owner.GameObject.Scene == scene) c.IsRunning = false;
        foreach (var c in _added) if (c.Owner.GameObject.Scene == scene) c.IsRunning = false;
        foreach (var i in _invocations) if (i.Owner.GameObject.Scene == scene) i.Cancelled = true;
        foreach (var i in _invocationsAdded) if (i.Owner.GameObject.Scene == scene) i.Cancelled = true;
    }

    private static bool IsOn(Component owner, GameObject ancestor)
    {
        for (var node = owner.GameObject; node is not null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }

    /// <summary>Advances every sequence whose wait is over. Sequences started during this pass wait for the next frame.</summary>
    internal void Tick()
    {
        _running.AddRange(_added);
        _added.Clear();
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning) continue;
            if (!Component.IsAlive(co.Owner) || !co.Owner.GameObject.ActiveInHierarchy) { co.IsRunning = false; continue; }
            if (co.Waiting is not null && !co.Waiting.IsDone(_app.Time)) continue;
            Step(co);
        }
        _running.RemoveAll(c => !c.IsRunning);

        _invocations.AddRange(_invocationsAdded);
        _invocationsAdded.Clear();
        for (int i = 0; i < _invocations.Count; i++)
        {
            var inv = _invocations[i];
            if (inv.Cancelled) continue;
            if (!Component.IsAlive(inv.Owner)) { inv.Cancelled = true; continue; }
            if (!_app.Time.HasReached(inv.Due, inv.Due - inv.Since)) continue;
            if (inv.Rate < 0) inv.Cancelled = true;
            else inv.Due += Math.Max(inv.Rate, 1e-4);
            // One failing call must not cut the frame short for everything after it.
            try { inv.Operation(); }
            catch (Exception e) { _app.Log.Error($"delayed call of {inv.Owner} failed: {e}"); }
        }
        _invocations.RemoveAll(i => i.Cancelled);
    }

    private void Step(Coroutine co)
    {
        co.Waiting = null;
        while (co.IsRunning && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _app.Log.Error($"timed sequence of {co.Owner} failed: {e}");
                co.IsRunning = false;
                return;
            }
            if (!co.IsRunning) return;
            if (!more) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    co.Waiting = co.NextFrame;
                    break;
                case YieldInstruction wait:
                    co.Waiting = wait;
                    break;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsRunning) other.Waiter = co;
                    co.Waiting = new WaitForCoroutine(other);
                    break;
                case IOperation op:
                    co.Waiting = new WaitForOperation(op);
                    break;
                default:
                    co.Waiting = co.NextFrame;
                    break;
            }
            co.Waiting.Begin(_app.Time);
            return;
        }
        co.IsRunning = false;
        // A sequence waiting on this one goes on in the same frame, not one frame later.
        if (co.Waiter is { IsRunning: true } waiter && waiter.Waiting is WaitForCoroutine w && w.Target == co
            && Component.IsAlive(waiter.Owner) && waiter.Owner.GameObject.ActiveInHierarchy)
            Step(waiter);
    }

    internal void Invoke(Component owner, Action operation, float delay, float rate)
    {
        double now = _app.Time.PreciseTime;
        _invocationsAdded.Add(new Invocation(owner, operation, now, now + delay, rate));
    }

    internal void CancelInvokes(Component owner)
    {
        foreach (var i in _invocations) if (i.Owner == owner) i.Cancelled = true;
        foreach (var i in _invocationsAdded) if (i.Owner == owner) i.Cancelled = true;
    }

    private sealed class Invocation(Component owner, Action operation, double since, double due, float rate)
    {
        public Component Owner { get; } = owner;
        public Action Operation { get; } = operation;
        public double Since { get; } = since;
        public double Due { get; set; } = due;
        public float Rate { get; } = rate;
        public bool Cancelled { get; set; }
    }
}
