using System.Collections;

namespace Vantrel.Engine.Core;

/// <summary>Something a resumable sequence can yield to wait on.</summary>
public abstract class YieldInstruction;

/// <summary>Waits the given seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>Seconds of game time to wait (0 or less: the next frame).</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    /// <summary>Seconds of real time to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    /// <summary>The one instance (it holds nothing).</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until a condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    /// <summary>Checked once a frame; the sequence goes on in the first frame it is true.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while a condition holds (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    /// <summary>Checked once a frame; the sequence goes on in the first frame it is false.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A yield instruction whose waiting is decided by the instruction itself.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    /// <summary>True while the sequence must still wait (asked once a frame).</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>A running resumable sequence.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind { NextFrame, Seconds, Realtime, EndOfFrame, Until, While, Child, Custom }

    internal readonly IEnumerator Routine;
    internal readonly Behaviour Owner;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int WaitFrame;
    internal Func<bool>? Condition;
    internal CustomYieldInstruction? Custom;
    internal Coroutine? Child;
    internal bool ChildOwned;
    internal readonly List<Coroutine> Waiters = new(0);

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>The sequence has ended (run to its end, or stopped).</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Runs the resumable sequences of all components, in the frame order of the engine.</summary>
public sealed class CoroutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private int _doneCount;

    internal CoroutineScheduler(GameEngine engine) => _engine = engine;

    /// <summary>Sequences still running.</summary>
    public int Count => _running.Count - _doneCount;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        (owner.RunningCoroutines ??= new List<Coroutine>()).Add(c);
        _running.Add(c);
        Advance(c);
        return c;
    }

    internal void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        Finish(c, notifyWaiters: false);
        if (c.Child is { } child && c.ChildOwned) Stop(child);
    }

    private void Finish(Coroutine c, bool notifyWaiters)
    {
        c.IsDone = true;
        _doneCount++;
        c.Owner.RunningCoroutines?.Remove(c);
        if (!notifyWaiters) { c.Waiters.Clear(); return; }
        if (c.Waiters.Count == 0) return;
        var waiters = c.Waiters.ToArray();
        c.Waiters.Clear();
        foreach (var w in waiters)
            if (!w.IsDone) Advance(w);
    }

    /// <summary>Runs the sequence to its next wait.</summary>
    private void Advance(Coroutine c)
    {
        bool more;
        try
        {
            more = c.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"sequence on {c.Owner.Name} failed: {e}");
            more = false;
        }
        if (c.IsDone) return; // stopped from inside
        if (!more) { Finish(c, notifyWaiters: true); return; }
        SetWait(c, c.Routine.Current);
    }

    private void SetWait(Coroutine c, object? y)
    {
        var time = _engine.Time;
        c.WaitFrame = time.FrameCount;
        c.Condition = null;
        c.Custom = null;
        c.Child = null;
        c.ChildOwned = false;
        switch (y)
        {
            case null:
                c.Kind = Coroutine.WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                c.Kind = Coroutine.WaitKind.Seconds;
                c.ResumeAt = time.TimeD + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                c.Kind = Coroutine.WaitKind.Realtime;
                c.ResumeAt = time.UnscaledTimeD + w.Seconds;
                break;
            case WaitForEndOfFrame:
                c.Kind = Coroutine.WaitKind.EndOfFrame;
                _endOfFrame.Add(c);
                break;
            case WaitUntil u:
                c.Kind = Coroutine.WaitKind.Until;
                c.Condition = u.Condition;
                break;
            case WaitWhile w:
                c.Kind = Coroutine.WaitKind.While;
                c.Condition = w.Condition;
                break;
            case CustomYieldInstruction cy:
                c.Kind = Coroutine.WaitKind.Custom;
                c.Custom = cy;
                break;
            case Coroutine other:
                WaitOn(c, other, owned: false);
                break;
            case IEnumerator nested:
                var child = new Coroutine(c.Owner, nested);
                (c.Owner.RunningCoroutines ??= new List<Coroutine>()).Add(child);
                _running.Add(child);
                child.Waiters.Add(c);
                c.Kind = Coroutine.WaitKind.Child;
                c.Child = child;
                c.ChildOwned = true;
                Advance(child);
                break;
            default:
                c.Kind = Coroutine.WaitKind.NextFrame;
                break;
        }
    }

    private static void WaitOn(Coroutine c, Coroutine other, bool owned)
    {
        if (other.IsDone)
        {
            c.Kind = Coroutine.WaitKind.NextFrame;
            return;
        }
        c.Kind = Coroutine.WaitKind.Child;
        c.Child = other;
        c.ChildOwned = owned;
        other.Waiters.Add(c);
    }

    /// <summary>Frame step 5: sequences waiting on the next frame, an elapsed wait or a condition resume.</summary>
    internal void RunFrame()
    {
        var time = _engine.Time;
        var frame = time.FrameCount;
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c.IsDone || c.WaitFrame >= frame) continue;
            bool ready;
            switch (c.Kind)
            {
                case Coroutine.WaitKind.NextFrame: ready = true; break;
                case Coroutine.WaitKind.Seconds: ready = time.TimeD >= c.ResumeAt - 1e-9; break;
                case Coroutine.WaitKind.Realtime: ready = time.UnscaledTimeD >= c.ResumeAt - 1e-9; break;
                case Coroutine.WaitKind.Until: ready = Eval(c, false); break;
                case Coroutine.WaitKind.While: ready = !Eval(c, true); break;
                case Coroutine.WaitKind.Custom: ready = !Keep(c); break;
                default: ready = false; break;
            }
            if (ready) Advance(c);
        }
        Compact();
    }

    private static bool Eval(Coroutine c, bool onError)
    {
        try { return c.Condition!(); }
        catch (Exception e) { Log.Error($"sequence condition on {c.Owner.Name} failed: {e.Message}"); return onError; }
    }

    private static bool Keep(Coroutine c)
    {
        try { return c.Custom!.KeepWaiting; }
        catch (Exception e) { Log.Error($"sequence wait on {c.Owner.Name} failed: {e.Message}"); return false; }
    }

    /// <summary>Frame step 9: sequences waiting for the end of the frame resume.</summary>
    internal void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var list = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var c in list)
            if (!c.IsDone && c.Kind == Coroutine.WaitKind.EndOfFrame) Advance(c);
        Compact();
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var comp in go.Components)
            if (comp is Behaviour b && b.RunningCoroutines is { Count: > 0 }) b.StopAllCoroutines();
    }

    private void Compact()
    {
        if (_doneCount < 32 && _doneCount * 2 < _running.Count) return;
        _running.RemoveAll(static c => c.IsDone);
        _doneCount = 0;
    }
}
