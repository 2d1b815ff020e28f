/*
 * Drives behaviours through their lifecycle calls. ComponentAdded and ObjectActivated wake a
 * behaviour and pass it to Enable, which puts it in the PhaseList of each phase its flags name and
 * queues it for Start. RunStarts drains that queue, and RunPhase then walks a list, skipping holes
 * and behaviours not yet started. Both classes rely on state kept on the behaviour itself: its
 * flags, and PhaseIndex, which holds its slot in each list or a negative number when absent.
 */
namespace Vantrel.Engine.Core;

/// <summary>An ordered list of behaviours for one per-frame call; removal leaves a hole that is compacted later,
/// so the list can change while it is walked.</summary>
internal sealed class PhaseList(int phase)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    /// <summary>
    /// Null slots below _count; Remove raises it and only compaction resets it.
    /// </summary>
    private int _holes;

    /// <summary>
    /// Includes holes, so it bounds a walk and may exceed the number of live entries.
    /// </summary>
    public int Count => _count;
    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b)
    {
        if (b.PhaseIndex[phase] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.PhaseIndex[phase] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var i = b.PhaseIndex[phase];
        if (i < 0) return;
        // Later entries keep their slots, so a walk in progress neither skips nor repeats one.
        _items[i] = null;
        b.PhaseIndex[phase] = -1;
        _holes++;
    }

    public void CompactIfNeeded()
    {
        // Compacts once holes reach a quarter of the slots, or 64. With 100 slots, 24 holes stay
        // (96 < 100) and 25 trigger it. Entries shift down here, so it must not run during a walk.
        if (_holes == 0 || (_holes < 64 && _holes * 4 < _count)) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            b.PhaseIndex[phase] = w;
            _items[w++] = b;
        }
        // Drops the stale references left above the last kept entry.
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

/// <summary>The calls when created, enabled, started, every frame, after every frame, disabled and destroyed.</summary>
public sealed class Lifecycle
{
    internal const int FixedPhase = 0, UpdatePhase = 1, LatePhase = 2;
    private readonly GameEngine _engine;
    internal readonly PhaseList FixedList = new(FixedPhase);
    internal readonly PhaseList UpdateList = new(UpdatePhase);
    internal readonly PhaseList LateList = new(LatePhase);
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();

    internal Lifecycle(GameEngine engine) => _engine = engine;

    /// <summary>Number of behaviours whose per-frame call runs.</summary>
    public int UpdateCount => UpdateList.Count;

    internal void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        Awake(b);
        // Tested after Awake, which may itself have disabled or destroyed the behaviour or
        // deactivated its object.
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Enable(b);
    }

    internal void ObjectActivated(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            if (!b.Awoken) Awake(b);
            if (!go.ActiveInHierarchy) return; // deactivated by a call above
            if (b.Enabled && !b.EnabledState) Enable(b);
        }
    }

    internal void ObjectDeactivated(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { EnabledState: true } b) Disable(b);
        _engine.Coroutines.StopAllOn(go);
    }

    private void Awake(Behaviour b)
    {
        if (b.Awoken) return;
        b.Awoken = true;
        Call(b, static x => x.Awake(), "Awake");
    }

    internal void Enable(Behaviour b)
    {
        if (b.EnabledState || b.IsDestroyed) return;
        // State and lists are settled before OnEnable runs, so a Disable from inside that call
        // undoes them properly.
        b.EnabledState = true;
        var ph = b.Phases;
        if ((ph & PhaseFlags.Fixed) != 0) FixedList.Add(b);
        if ((ph & PhaseFlags.Update) != 0) UpdateList.Add(b);
        if ((ph & PhaseFlags.Late) != 0) LateList.Add(b);
        // InPendingStart stops a second entry when a behaviour is disabled and enabled again
        // before its Start.
        if (!b.Started && !b.InPendingStart)
        {
            b.InPendingStart = true;
            _pendingStart.Add(b);
        }
        Call(b, static x => x.OnEnable(), "OnEnable");
    }

    internal void Disable(Behaviour b)
    {
        if (!b.EnabledState) return;
        b.EnabledState = false;
        FixedList.Remove(b);
        UpdateList.Remove(b);
        LateList.Remove(b);
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>Frame step 4: Start for enabled behaviours that have not started.</summary>
    internal void RunStarts()
    {
        // Start may enable further behaviours, which land in _pendingStart; looping starts them in
        // this same call, while the separate batch keeps the foreach valid.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                b.InPendingStart = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.EnabledState) continue; // started when enabled again
                // Set before the call, so a Start that throws is logged and not retried.
                b.Started = true;
                Call(b, static x => x.Start(), "Start");
            }
        }
        _startBatch.Clear();
    }

    internal void RunPhase(PhaseList list, int phase)
    {
        // Fixed up front: behaviours added during the walk, including one removed and re-added,
        // sit at or beyond n and wait for the next walk.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.Started) continue;
            try
            {
                switch (phase)
                {
                    case FixedPhase: b.FixedUpdate(); break;
                    case UpdatePhase: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                // A throwing behaviour stays listed and is called again next time; the others
                // still run.
                Log.Error($"{b.GetType().Name} on {b.Name}: {e}");
            }
        }
        list.CompactIfNeeded();
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        // OnDisable comes before OnDestroy, and one that never woke gets no OnDestroy.
        if (b.EnabledState) Disable(b);
        b.StopAllCoroutines();
        if (b.Awoken) Call(b, static x => x.OnDestroy(), "OnDestroy");
    }

    private static void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Error($"{what} of {b.GetType().Name} on {b.Name}: {e}");
        }
    }
}
