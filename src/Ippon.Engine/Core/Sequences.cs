using System.Collections;

namespace Ippon.Engine;

/// <summary>Waits a timed sequence can yield. Wait objects are reusable: the due time is taken when yielded.</summary>
public sealed class WaitSeconds
{
    public float Seconds;
    public WaitSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits real seconds, also while time is scaled to 0 or the world is suspended.</summary>
public sealed class WaitRealSeconds
{
    public float Seconds;
    public WaitRealSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits until the condition holds (checked once per frame, after Tick).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

public static class Wait
{
    /// <summary>Yield this (or null) to resume on the next frame.</summary>
    public static readonly object NextFrame = new();
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> c) => new(c);
}

/// <summary>A running timed sequence (a C# iterator) owned by a component.</summary>
public sealed class Sequence
{
    internal IEnumerator Routine;
    internal long StartOrder;
    internal long RegisteredFrame;
    internal double Due;          // scaled or real seconds, by kind
    internal WaitKind Kind;
    internal Func<bool> Condition;
    internal Sequence Inner;
    public Component Owner { get; internal set; }
    public bool IsDone { get; internal set; }

    internal enum WaitKind { NextFrame, Scaled, Real, Condition, Inner }
}

/// <summary>
/// Runs the timed sequences of one scene. Sequences whose waits are over resume once per frame, after
/// Tick, ordered by due time and then by the order in which they were started.
/// </summary>
public sealed class Scheduler
{
    const double Epsilon = 1e-6;
    readonly Scene _scene;
    readonly List<Sequence> _running = new();
    readonly List<Sequence> _ready = new();
    long _nextOrder;

    internal Scheduler(Scene scene) => _scene = scene;

    public int RunningCount => _running.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence { Owner = owner, Routine = routine, StartOrder = ++_nextOrder };
        if (routine == null) { s.IsDone = true; return s; }
        if (owner != null && !owner.Object.ActiveInHierarchy && owner.Object.Scene != null && _scene.IsAwake)
        {
            _scene.Game?.Log.Warning($"Sequence could not be started because '{owner.Object.Name}' is inactive.");
            s.IsDone = true;
            return s;
        }
        _running.Add(s);
        Step(s);
        return s;
    }

    public void Stop(Sequence s)
    {
        if (s == null || s.IsDone) return;
        s.IsDone = true;
        if (s.Inner != null) Stop(s.Inner);
        _running.Remove(s);
    }

    public void StopAll(Component owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var s = _running[i];
            if (s.Owner == owner) { s.IsDone = true; _running.RemoveAt(i); }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var s = _running[i];
            if (s.Owner != null && s.Owner.Object == obj) { s.IsDone = true; _running.RemoveAt(i); }
        }
    }

    internal void Clear() { foreach (var s in _running) s.IsDone = true; _running.Clear(); }

    void Step(Sequence s)
    {
        var time = _scene.Game.Time;
        bool more;
        try { more = s.Routine.MoveNext(); }
        catch (Exception e)
        {
            // The sequence ends; the fault is reported like any component's (tests can make it throw).
            s.IsDone = true;
            _running.Remove(s);
            if (s.Owner != null) _scene.Game.ReportComponentFailure(s.Owner, "a timed sequence", e);
            else _scene.Game.Log.Warning($"A timed sequence failed: {e.GetType().Name}: {e.Message}");
            return;
        }
        if (!more || s.IsDone)
        {
            s.IsDone = true;
            _running.Remove(s);
            return;
        }
        s.RegisteredFrame = time.FrameCount;
        s.Inner = null; s.Condition = null;
        switch (s.Routine.Current)
        {
            // A wait computed as NaN (a division by zero upstream) resumes next frame instead of never.
            case WaitSeconds w:
                s.Kind = Sequence.WaitKind.Scaled; s.Due = time.TimeDouble + (float.IsNaN(w.Seconds) ? 0 : w.Seconds); break;
            case WaitRealSeconds r:
                s.Kind = Sequence.WaitKind.Real; s.Due = time.UnscaledTimeDouble + (float.IsNaN(r.Seconds) ? 0 : r.Seconds); break;
            case WaitUntil u:
                s.Kind = Sequence.WaitKind.Condition; s.Condition = u.Condition; s.Due = time.TimeDouble; break;
            case Sequence inner:
                s.Kind = Sequence.WaitKind.Inner; s.Inner = inner; s.Due = time.TimeDouble; break;
            case IEnumerator nested:
                s.Kind = Sequence.WaitKind.Inner; s.Due = time.TimeDouble;
                s.Inner = Start(s.Owner, nested);
                break;
            default:
                s.Kind = Sequence.WaitKind.NextFrame; s.Due = time.TimeDouble; break;
        }
    }

    bool IsReady(Sequence s, GameTime time, SceneObject modalRoot)
    {
        if (s.RegisteredFrame >= time.FrameCount) return false;
        if (modalRoot != null && (s.Owner == null || !Scene.IsUnder(s.Owner.Object, modalRoot))) return false;
        return s.Kind switch
        {
            Sequence.WaitKind.Scaled => time.TimeDouble + Epsilon >= s.Due,
            Sequence.WaitKind.Real => time.UnscaledTimeDouble + Epsilon >= s.Due,
            Sequence.WaitKind.Condition => SafeCondition(s),
            Sequence.WaitKind.Inner => s.Inner == null || s.Inner.IsDone,
            _ => true,
        };
    }

    bool SafeCondition(Sequence s)
    {
        try { return s.Condition(); }
        catch (Exception e)
        {
            if (s.Owner != null) _scene.Game.ReportComponentFailure(s.Owner, "a wait condition", e);
            else _scene.Game.Log.Warning($"A wait condition failed: {e.GetType().Name}: {e.Message}");
            return true;
        }
    }

    /// <summary>Step 5 of the frame: resume every sequence whose wait is over.</summary>
    internal void ResumeDue(SceneObject modalRoot)
    {
        var time = _scene.Game.Time;
        _ready.Clear();
        for (int i = 0; i < _running.Count; i++)
            if (IsReady(_running[i], time, modalRoot)) _ready.Add(_running[i]);
        if (_ready.Count == 0) return;
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < _ready.Count; i++)
        {
            var x = _ready[i]; int j = i - 1;
            while (j >= 0 && Compare(_ready[j], x) > 0) { _ready[j + 1] = _ready[j]; j--; }
            _ready[j + 1] = x;
        }
        for (int i = 0; i < _ready.Count; i++)
        {
            var s = _ready[i];
            if (s.IsDone) continue;
            Step(s);
        }
        _ready.Clear();
    }

    static int Compare(Sequence a, Sequence b)
    {
        int c = a.Due.CompareTo(b.Due);
        return c != 0 ? c : a.StartOrder.CompareTo(b.StartOrder);
    }
}
