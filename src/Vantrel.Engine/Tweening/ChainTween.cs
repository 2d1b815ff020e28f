using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tweening;

/// <summary>
/// The chained tween package: start a tween with one call and refine it with chained setters on the returned
/// <see cref="TweenHandle"/>. Easing is linear unless set.
/// <code>
/// ChainTween.MoveLocalY(banner, y0, 1f).SetEase(EaseType.EaseOutBounce);
/// ChainTween.MoveLocalZ(anchor, z - 20f, 3f).SetDelay(0.5f).SetOnComplete(OnSlid);
/// ChainTween.Value(source, v => volume = v, 0f, 1f, 0.25f).SetIgnoreTimeScale();
/// ChainTween.Cancel(source);   // the tweens on one object
/// ChainTween.CancelAll();      // every tween of this package
/// </code>
/// Start values are read when the delay is over (unless given with <see cref="TweenHandle.SetFrom(float)"/>).
/// A tween ends quietly when its object is destroyed; cancelled tweens do not call their completion.
/// </summary>
public static class ChainTween
{
    /// <summary>Tweens the local x of the object's position to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocalX(GameObject? target, float to, float time) => Axis(target, 0, to, time, "MoveLocalX");

    /// <summary>Tweens the local y of the object's position to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocalY(GameObject? target, float to, float time) => Axis(target, 1, to, time, "MoveLocalY");

    /// <summary>Tweens the local z of the object's position to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocalZ(GameObject? target, float to, float time) => Axis(target, 2, to, time, "MoveLocalZ");

    /// <summary>Tweens the object's local position.</summary>
    public static TweenHandle MoveLocal(GameObject? target, Vector3 to, float time)
        => Vector(target, TweenKind.LocalPosition, to, time, "MoveLocal");

    /// <summary>Tweens the object's world position.</summary>
    public static TweenHandle Move(GameObject? target, Vector3 to, float time)
        => Vector(target, TweenKind.Position, to, time, "Move");

    /// <summary>Tweens the object's local scale.</summary>
    public static TweenHandle Scale(GameObject? target, Vector3 to, float time)
        => Vector(target, TweenKind.Scale, to, time, "Scale");

    /// <summary>Tweens the colour of every <see cref="IColorTarget"/> component on the object.</summary>
    public static TweenHandle Color(GameObject? target, Color to, float time)
    {
        var r = Create(target, TweenKind.Color, time, "Color", needsTarget: true);
        if (r is null) return default;
        r.To = to.ToVector4();
        r.Mask = 0xF;
        return new TweenHandle(r);
    }

    /// <summary>Tweens only the alpha of the object's colour targets.</summary>
    public static TweenHandle Alpha(GameObject? target, float to, float time)
    {
        var r = Create(target, TweenKind.Color, time, "Alpha", needsTarget: true);
        if (r is null) return default;
        r.To = new Vector4(0f, 0f, 0f, to);
        r.Mask = 8;
        return new TweenHandle(r);
    }

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>; give the per-step call with
    /// <see cref="TweenHandle.SetOnUpdate"/>. <paramref name="owner"/> (may be null) is the object the tween
    /// belongs to: it is cancelled with it and ends when it is destroyed.</summary>
    public static TweenHandle Value(GameObject? owner, float from, float to, float time)
    {
        var r = Create(owner, TweenKind.Value, time, "Value", needsTarget: false);
        if (r is null) return default;
        r.From = new Vector4(from);
        r.FromMask = 0xF;
        r.To = new Vector4(to);
        r.Mask = 1;
        return new TweenHandle(r);
    }

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, calling
    /// <paramref name="onUpdate"/> with it at every step.</summary>
    public static TweenHandle Value(GameObject? owner, Action<float> onUpdate, float from, float to, float time)
        => Value(owner, from, to, time).SetOnUpdate(onUpdate);

    /// <summary>Cancels the tweens of this package on the object (not their completions).</summary>
    public static void Cancel(GameObject? target)
    {
        if (target is null) return;
        TweenSystem.Current?.Stop(true, target, false);
    }

    /// <summary>Cancels every tween of this package (the parameter-table package's tweens go on).</summary>
    public static void CancelAll() => TweenSystem.Current?.Stop(true, null, false);

    /// <summary>True while a tween of this package waits or runs on the object.</summary>
    public static bool IsTweening(GameObject? target) => target is not null && (TweenSystem.Current?.CountOn(true, target) ?? 0) > 0;

    /// <summary>Tweens of this package waiting or running.</summary>
    public static int Count() => TweenSystem.Current?.CountOn(true, null) ?? 0;

    private static TweenHandle Axis(GameObject? target, int axis, float to, float time, string what)
    {
        var r = Create(target, TweenKind.LocalPosition, time, what, needsTarget: true);
        if (r is null) return default;
        r.To = new Vector4(to);
        r.Mask = (byte)(1 << axis);
        return new TweenHandle(r);
    }

    private static TweenHandle Vector(GameObject? target, TweenKind kind, Vector3 to, float time, string what)
    {
        var r = Create(target, kind, time, what, needsTarget: true);
        if (r is null) return default;
        r.To = new Vector4(to, 0f);
        r.Mask = 7;
        return new TweenHandle(r);
    }

    private static TweenRecord? Create(GameObject? target, TweenKind kind, float time, string what, bool needsTarget)
    {
        if (target is not null ? !target.Alive() || target.IsDestroyPending : needsTarget)
        {
            Log.Warning($"{what}: no live target object; no tween started");
            return null;
        }
        var sys = TweenSystem.Current;
        if (sys is null) return null;
        var r = sys.Create(true, kind, target);
        r.Duration = TweenSystem.SafeTime(time);
        return r;
    }
}
