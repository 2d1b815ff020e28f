using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tweening;

internal enum TweenKind : byte
{
    Position,
    LocalPosition,
    Scale,
    Rotation,
    LocalRotation,
    Color,
    Value,
}

/// <summary>A callback of a tween: a delegate, or a method name called on an object by message.</summary>
internal struct TweenCallback
{
    public Action? Plain;
    public Action<float>? WithValue;
    public Action<object?>? WithParam;
    public string? Method;
    public GameObject? Target;
    public object? Param;

    public readonly bool IsSet => Plain is not null || WithValue is not null || WithParam is not null || Method is not null;

    /// <summary>Runs the callback; <paramref name="value"/> is passed to value callbacks (and, for value tweens,
    /// to a method called by name).</summary>
    public readonly void Invoke(GameObject? self, bool passValue, float value)
    {
        try
        {
            Plain?.Invoke();
            WithValue?.Invoke(value);
            WithParam?.Invoke(Param);
            if (Method is not null)
            {
                var to = Target ?? self;
                if (to.Alive()) to.SendMessage(Method, passValue ? value : Param);
            }
        }
        catch (Exception e)
        {
            Log.Error($"tween callback on {self?.Name ?? "(no object)"}: {e}");
        }
    }
}

/// <summary>One running tween of either package. Records are pooled; a handle names one use of a record.</summary>
internal sealed class TweenRecord
{
    public int Id;
    public bool Live;
    public bool Chained;
    public TweenKind Kind;
    public GameObject? Target;
    public Transform? FollowTarget;
    public Vector4 From, To;
    public byte Mask;      // which components are tweened: 1 x/r, 2 y/g, 4 z/b, 8 a
    public byte FromMask;  // components whose start the caller gave
    public EaseType Ease;
    public float Duration;
    public float Speed;    // units per second, turned into a duration at the start (0: use Duration)
    public float DelayLeft;
    public float LegTime;
    public LoopType Loop;
    public bool IgnoreTimeScale;
    public bool IncludeChildren;
    public bool Started;
    public bool Reverse;
    public int CreatedFrame;
    public TweenCallback OnStart, OnUpdate, OnComplete;
    public readonly List<IColorTarget> ColorTargets = new(2);
    public readonly List<Color> ColorFrom = new(2);

    public void Reset()
    {
        Live = false;
        Chained = false;
        Target = null;
        FollowTarget = null;
        From = To = default;
        Mask = FromMask = 0;
        Ease = EaseType.Linear;
        Duration = 1f;
        Speed = 0f;
        DelayLeft = 0f;
        LegTime = 0f;
        Loop = LoopType.None;
        IgnoreTimeScale = false;
        IncludeChildren = false;
        Started = false;
        Reverse = false;
        OnStart = OnUpdate = OnComplete = default;
        ColorTargets.Clear();
        ColorFrom.Clear();
    }
}

/// <summary>A running tween of either package, as returned when it is started. A handle stays safe to use after
/// its tween has ended: its setters then do nothing and <see cref="IsActive"/> is false. Setters return the
/// handle, so they chain: <c>ChainTween.MoveLocalY(go, 0f, 1f).SetEase(EaseType.EaseOutBounce).SetDelay(0.5f)</c>.
/// Set everything in the frame the tween is started, before it first advances.</summary>
public readonly struct TweenHandle
{
    private readonly TweenRecord? _record;
    private readonly int _id;

    internal TweenHandle(TweenRecord record)
    {
        _record = record;
        _id = record.Id;
    }

    private TweenRecord? R => _record is not null && _record.Live && _record.Id == _id ? _record : null;

    /// <summary>True while the tween is waiting out its delay or running.</summary>
    public bool IsActive => R is not null;

    /// <summary>A number unique to this tween (0 for a tween that was never started).</summary>
    public int Id => _record is null ? 0 : _id;

    /// <summary>Ends the tween where it is, without its completion callback.</summary>
    public void Cancel()
    {
        if (R is { } r) r.Live = false;
    }

    /// <summary>The easing curve of the tween (returns the handle, for chaining).</summary>
    public TweenHandle SetEase(EaseType ease)
    {
        if (R is { } r) r.Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts (on the same clock as the tween).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (R is { } r) r.DelayLeft = TweenSystem.SafeTime(seconds);
        return this;
    }

    /// <summary>Seconds the tween lasts (one leg of a loop).</summary>
    public TweenHandle SetTime(float seconds)
    {
        if (R is { } r) r.Duration = TweenSystem.SafeTime(seconds);
        return this;
    }

    /// <summary>Run on real time: the tween advances while the time scale is 0.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (R is { } r) r.IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Repeat from the start (<see cref="LoopType.Loop"/>) or back and forth (<see cref="LoopType.PingPong"/>)
    /// until cancelled. A looping tween never completes.</summary>
    public TweenHandle SetLoopType(LoopType loop)
    {
        if (R is { } r) r.Loop = loop;
        return this;
    }

    /// <summary>Back and forth until cancelled (a shorthand for <see cref="SetLoopType"/> with <see cref="LoopType.PingPong"/>).</summary>
    public TweenHandle SetLoopPingPong() => SetLoopType(LoopType.PingPong);

    /// <summary>Start from this value instead of the current one (value, one-axis and alpha tweens).</summary>
    public TweenHandle SetFrom(float from)
    {
        if (R is { } r)
        {
            r.From = new Vector4(from);
            r.FromMask = 0xF;
        }
        return this;
    }

    /// <summary>Start from this vector instead of the current one (position and scale tweens).</summary>
    public TweenHandle SetFrom(Vector3 from)
    {
        if (R is { } r)
        {
            r.From = new Vector4(from, 0f);
            r.FromMask = 0x7;
        }
        return this;
    }

    /// <summary>Start from this colour instead of the current one (colour tweens).</summary>
    public TweenHandle SetFrom(Color from)
    {
        if (R is { } r)
        {
            r.From = from.ToVector4();
            r.FromMask = 0xF;
        }
        return this;
    }

    /// <summary>Called once, when the delay is over and the tween starts.</summary>
    public TweenHandle SetOnStart(Action onStart)
    {
        if (R is { } r) r.OnStart = new TweenCallback { Plain = onStart };
        return this;
    }

    /// <summary>Called every step with the current value (value tweens) or the progress 0 to 1 of the leg (others).</summary>
    public TweenHandle SetOnUpdate(Action<float> onUpdate)
    {
        if (R is { } r) r.OnUpdate = new TweenCallback { WithValue = onUpdate };
        return this;
    }

    /// <summary>Called once when the tween ends by reaching its end (not when it is cancelled or its object is destroyed).</summary>
    public TweenHandle SetOnComplete(Action onComplete)
    {
        if (R is { } r) r.OnComplete = new TweenCallback { Plain = onComplete };
        return this;
    }

    /// <summary>As <see cref="SetOnComplete(Action)"/>, passing <paramref name="param"/>.</summary>
    public TweenHandle SetOnComplete(Action<object?> onComplete, object? param)
    {
        if (R is { } r) r.OnComplete = new TweenCallback { WithParam = onComplete, Param = param };
        return this;
    }
}

/// <summary>Advances the tweens of both packages once a frame, after the sequences. Obtain it with
/// <c>engine.GetSystem&lt;TweenSystem&gt;()</c>; the package facades (<see cref="TableTween"/>, <see cref="ChainTween"/>)
/// do that for you. A tween started during a frame first advances in the next frame. A tween whose object is
/// destroyed ends quietly. No allocation per frame in steady state.</summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<TweenRecord> _running = new(64);
    private readonly Stack<TweenRecord> _pool = new(64);
    private int _nextId;
    private bool _stepping;

    /// <summary>Runs before the animators.</summary>
    public override int Order => SystemOrder.Tweens;

    /// <summary>The system of the current engine, or null with no engine.</summary>
    internal static TweenSystem? Current
    {
        get
        {
            var e = GameEngine.CurrentOrNull;
            return e is null || e.IsDisposed ? null : e.GetSystem<TweenSystem>();
        }
    }

    /// <summary>Tweens waiting or running, of both packages.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _running.Count; i++) if (_running[i].Live) n++;
            return n;
        }
    }

    internal static float SafeTime(float t) => float.IsNaN(t) || t < 0f ? 0f : float.IsInfinity(t) ? float.MaxValue : t;

    internal TweenRecord Create(bool chained, TweenKind kind, GameObject? target)
    {
        var r = _pool.Count > 0 ? _pool.Pop() : new TweenRecord();
        r.Reset();
        r.Id = ++_nextId;
        r.Live = true;
        r.Chained = chained;
        r.Kind = kind;
        r.Target = target;
        r.Ease = chained ? EaseType.Linear : EaseType.EaseOutExpo;
        r.CreatedFrame = Engine.Time.FrameCount;
        _running.Add(r);
        return r;
    }

    /// <summary>Ends tweens of one package: those on <paramref name="target"/> (and on its descendants with
    /// <paramref name="children"/>), or all of the package's with a null target.</summary>
    internal void Stop(bool chained, GameObject? target, bool children)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.Live || r.Chained != chained) continue;
            if (target is null || r.Target == target || (children && r.Target is not null && r.Target.Transform.IsChildOf(target.Transform)))
                r.Live = false;
        }
    }

    internal int CountOn(bool chained, GameObject? target)
    {
        var n = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Live && r.Chained == chained && (target is null || r.Target == target)) n++;
        }
        return n;
    }

    /// <inheritdoc />
    protected internal override void AfterUpdate()
    {
        var time = Engine.Time;
        var frame = time.FrameCount;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        _stepping = true;
        var n = _running.Count; // tweens started by callbacks during this step wait for the next frame
        for (var i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.Live || r.CreatedFrame == frame) continue;
            if (r.Target is not null && (r.Target.IsDestroyed || r.Target.IsDestroyPending))
            {
                r.Live = false;
                continue;
            }
            if (!r.Chained && r.Target is not null && !r.Target.ActiveInHierarchy && !r.Target.IsTemplate) continue;
            Advance(r, r.IgnoreTimeScale ? unscaled : scaled);
        }
        _stepping = false;
        Compact();
    }

    private void Compact()
    {
        // Most frames no tween ended: find the first that did before writing anything back.
        var w = 0;
        while (w < _running.Count && _running[w].Live) w++;
        if (w == _running.Count) return;
        for (var i = w; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Live) _running[w++] = r;
            else
            {
                r.Id = ++_nextId; // outstanding handles no longer match
                r.Reset();
                _pool.Push(r);
            }
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    /// <inheritdoc />
    protected internal override void Shutdown()
    {
        foreach (var r in _running) r.Live = false;
        if (!_stepping) Compact();
    }

    private static void Advance(TweenRecord r, float dt)
    {
        if (!r.Started)
        {
            r.DelayLeft -= dt;
            if (r.DelayLeft > 0f) return;
            dt = -r.DelayLeft;
            r.DelayLeft = 0f;
            Begin(r);
            r.Started = true;
            if (r.OnStart.IsSet) r.OnStart.Invoke(r.Target, false, 0f);
            if (!r.Live || !TargetAlive(r)) { r.Live = false; return; }
        }
        r.LegTime += dt;
        if (r.LegTime >= r.Duration)
        {
            // A leg's end is applied exactly, whatever the curve gives there; the rest carries into the next leg.
            var carry = MathF.Min(r.LegTime - r.Duration, r.Duration);
            var atEnd = !r.Reverse;
            ApplyExact(r, atEnd);
            if (r.OnUpdate.IsSet) r.OnUpdate.Invoke(r.Target, r.Kind == TweenKind.Value, ProgressValue(r, atEnd ? 1f : 0f));
            if (!r.Live) return;
            if (r.Loop == LoopType.None)
            {
                r.Live = false;
                if (r.OnComplete.IsSet) r.OnComplete.Invoke(r.Target, false, 0f);
                return;
            }
            r.LegTime = carry;
            if (r.Loop == LoopType.PingPong) r.Reverse = !r.Reverse;
            return;
        }
        var p = r.Duration > 0f ? r.LegTime / r.Duration : 1f;
        if (r.Reverse) p = 1f - p;
        var f = Easing.Evaluate(r.Ease, 0f, 1f, p);
        Apply(r, f);
        if (r.OnUpdate.IsSet) r.OnUpdate.Invoke(r.Target, r.Kind == TweenKind.Value, ProgressValue(r, f));
    }

    private static float ProgressValue(TweenRecord r, float f)
        => r.Kind == TweenKind.Value ? r.From.X + (r.To.X - r.From.X) * f : f;

    private static bool TargetAlive(TweenRecord r) => r.Target is null || !(r.Target.IsDestroyed || r.Target.IsDestroyPending);

    /// <summary>Reads the start values when the delay is over.</summary>
    private static void Begin(TweenRecord r)
    {
        var given = r.From;
        Vector4 current = default;
        var t = r.Target?.Transform;
        switch (r.Kind)
        {
            case TweenKind.Position when t is not null:
                current = new Vector4(t.Position, 0f);
                break;
            case TweenKind.LocalPosition when t is not null:
                current = new Vector4(t.LocalPosition, 0f);
                break;
            case TweenKind.Scale when t is not null:
                current = new Vector4(t.LocalScale, 0f);
                break;
            case TweenKind.Rotation when t is not null:
                current = new Vector4(t.EulerAngles, 0f);
                break;
            case TweenKind.LocalRotation when t is not null:
                current = new Vector4(t.LocalEulerAngles, 0f);
                break;
            case TweenKind.Color when r.Target is not null:
                CollectColorTargets(r, r.Target);
                if (r.ColorTargets.Count > 0) current = r.ColorTargets[0].Color.ToVector4();
                for (var i = 0; i < r.ColorTargets.Count; i++)
                {
                    var c = r.ColorTargets[i].Color;
                    if ((r.FromMask & 1) != 0) c.R = given.X;
                    if ((r.FromMask & 2) != 0) c.G = given.Y;
                    if ((r.FromMask & 4) != 0) c.B = given.Z;
                    if ((r.FromMask & 8) != 0) c.A = given.W;
                    r.ColorFrom.Add(c);
                }
                break;
        }
        r.From = new Vector4(
            (r.FromMask & 1) != 0 ? given.X : current.X,
            (r.FromMask & 2) != 0 ? given.Y : current.Y,
            (r.FromMask & 4) != 0 ? given.Z : current.Z,
            (r.FromMask & 8) != 0 ? given.W : current.W);
        // Rotations keep the start angles of the axes they do not turn.
        if (r.Kind is TweenKind.Rotation or TweenKind.LocalRotation)
        {
            if ((r.Mask & 1) == 0) r.To.X = r.From.X;
            if ((r.Mask & 2) == 0) r.To.Y = r.From.Y;
            if ((r.Mask & 4) == 0) r.To.Z = r.From.Z;
            r.Mask = 7;
        }
        if (r.Speed > 0f)
        {
            UpdateFollow(r);
            var d = Masked(r.To - r.From, r.Mask);
            r.Duration = d.Length() / r.Speed;
        }
        if (r.Kind == TweenKind.Value) r.Mask = 1;
    }

    private static Vector4 Masked(Vector4 v, byte mask) => new(
        (mask & 1) != 0 ? v.X : 0f, (mask & 2) != 0 ? v.Y : 0f, (mask & 4) != 0 ? v.Z : 0f, (mask & 8) != 0 ? v.W : 0f);

    private static void CollectColorTargets(TweenRecord r, GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IColorTarget ct && !comps[i].IsDestroyed) r.ColorTargets.Add(ct);
        if (!r.IncludeChildren) return;
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) CollectColorTargets(r, children[i].GameObject);
    }

    /// <summary>A tween to an object's position reads where that object is now.</summary>
    private static void UpdateFollow(TweenRecord r)
    {
        var f = r.FollowTarget;
        if (f is null || f.IsDestroyed) return;
        var p = f.Position;
        if (r.Kind == TweenKind.LocalPosition && r.Target!.Transform.Parent is { } parent) p = parent.InverseTransformPoint(p);
        r.To = new Vector4(p, 0f);
    }

    private static void ApplyExact(TweenRecord r, bool atEnd)
    {
        if (atEnd) Apply(r, 1f, exactEnd: true);
        else Apply(r, 0f, exactStart: true);
    }

    private static void Apply(TweenRecord r, float f, bool exactEnd = false, bool exactStart = false)
    {
        if (r.Kind == TweenKind.Value) return;
        if (r.FollowTarget is not null) UpdateFollow(r);
        var v = exactEnd ? r.To : exactStart ? r.From : r.From + (r.To - r.From) * f;
        var t = r.Target?.Transform;
        switch (r.Kind)
        {
            case TweenKind.Position when t is not null:
                t.Position = Merge(t.Position, v, r.Mask);
                break;
            case TweenKind.LocalPosition when t is not null:
                t.LocalPosition = Merge(t.LocalPosition, v, r.Mask);
                break;
            case TweenKind.Scale when t is not null:
                t.LocalScale = Merge(t.LocalScale, v, r.Mask);
                break;
            case TweenKind.Rotation when t is not null:
                t.Rotation = MathUtil.FromEulerDegrees(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalRotation when t is not null:
                t.LocalRotation = MathUtil.FromEulerDegrees(v.X, v.Y, v.Z);
                break;
            case TweenKind.Color:
                for (var i = 0; i < r.ColorTargets.Count; i++)
                {
                    var ct = r.ColorTargets[i];
                    if (ct is EngineObject eo && eo.IsDestroyed) continue;
                    var from = r.ColorFrom[i].ToVector4();
                    var c = exactEnd ? r.To : exactStart ? from : from + (r.To - from) * f;
                    var cur = ct.Color;
                    ct.Color = new Color(
                        (r.Mask & 1) != 0 ? c.X : cur.R,
                        (r.Mask & 2) != 0 ? c.Y : cur.G,
                        (r.Mask & 4) != 0 ? c.Z : cur.B,
                        (r.Mask & 8) != 0 ? c.W : cur.A);
                }
                break;
        }
    }

    private static Vector3 Merge(Vector3 cur, Vector4 v, byte mask) => new(
        (mask & 1) != 0 ? v.X : cur.X, (mask & 2) != 0 ? v.Y : cur.Y, (mask & 4) != 0 ? v.Z : cur.Z);
}
