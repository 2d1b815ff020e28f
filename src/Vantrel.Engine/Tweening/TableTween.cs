using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tweening;

/// <summary>
/// The parameter-table tween package: tweens described by a table of named parameters on a target object.
/// <code>
/// TableTween.MoveTo(coin, TableTween.Hash("position", anchor.Transform, "time", 1f));
/// TableTween.ScaleTo(dialog, TableTween.Hash("x", 1f, "y", 1f, "time", 0.3f, "easetype", "easeOutBack",
///     "ignoretimescale", true, "oncomplete", "OpenComplete", "oncompletetarget", gameObject));
/// TableTween.ValueTo(gameObject, TableTween.Hash("from", 0f, "to", 1f, "time", 1f, "looptype", "pingPong",
///     "onupdate", (Action&lt;float&gt;)UpdateHandler));
/// </code>
/// Keys are matched without regard to case. Numbers may be int, float or double.
/// <list type="bullet">
/// <item>"time" (seconds, default 1), "speed" (units a second, instead of "time", for move/scale/rotate),
/// "delay" (seconds, default 0), "easetype" (<see cref="EaseType"/>, its name as text such as "easeOutExpo",
/// or its number; default ease-out exponential), "looptype" (<see cref="LoopType"/>, "none" / "loop" / "pingPong",
/// or its number; default none), "ignoretimescale" (bool: run on real time, so also while the time scale is 0),
/// "islocal" (bool: move or rotate in the parent's space; default world).</item>
/// <item>Move: "position" (a <see cref="Vector3"/>, or a <see cref="Transform"/> / <see cref="GameObject"/> whose
/// world position is followed while it moves), or any of "x", "y", "z" alone. Scale: "scale" (vector, transform
/// or object) or "x", "y", "z". Rotate: "rotation" (Euler degrees, or a transform/object whose angles are taken)
/// or "x", "y", "z" in degrees; angles are tweened as numbers, so y = 720 turns twice.</item>
/// <item>Colour: "color" (<see cref="Color"/>) or "r", "g", "b", "a" / "alpha"; applies to every
/// <see cref="IColorTarget"/> component on the object, and on its descendants with "includechildren" true.</item>
/// <item>Value: "from", "to" (numbers) and "onupdate", which receives the value at every step.</item>
/// <item>Callbacks "onstart", "onupdate", "oncomplete": an <see cref="Action"/>, an <see cref="Action{T}"/> of
/// float (the value of a value tween, the eased progress otherwise), an <see cref="Action{T}"/> of object
/// (receives "…params"), or a method name sent as a message to "…target" (default: the tweened object) with
/// "…params" as its argument (for a value tween's "onupdate": the value). "oncomplete" runs once when a
/// tween without looping reaches its end; stopped tweens and tweens whose object is destroyed end quietly.
/// A method called by name goes through the object's message call, which allocates a little per call: on a
/// value tween's "onupdate", prefer a delegate created once.</item>
/// </list>
/// Tweens on an inactive object wait until it is active again.
/// </summary>
public static class TableTween
{
    /// <summary>Builds a parameter table from alternating names and values. An odd number of elements logs an
    /// error and gives null (which every tween function refuses with a warning).</summary>
    public static Dictionary<string, object?>? Hash(params object?[] args)
    {
        if (args is null || args.Length % 2 != 0)
        {
            Log.Error("Tween Error: Hash requires an even number of arguments!");
            return null;
        }
        var table = new Dictionary<string, object?>(args.Length / 2, StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Length; i += 2)
        {
            if (args[i] is not string key)
            {
                Log.Warning($"tween parameter name is not text: {args[i]}");
                continue;
            }
            table[key] = args[i + 1];
        }
        return table;
    }

    /// <summary>Moves the object (world position, or local with "islocal").</summary>
    public static TweenHandle MoveTo(GameObject? target, IDictionary<string, object?>? args)
        => Launch(target, args, TweenKind.Position, "MoveTo");

    /// <summary>Moves the object to the world <paramref name="position"/> over <paramref name="time"/> seconds (the package's
    /// default easing, ease-out exponential).</summary>
    public static TweenHandle MoveTo(GameObject? target, Vector3 position, float time)
        => MoveTo(target, Hash("position", position, "time", time));

    /// <summary>Scales the object's local scale.</summary>
    public static TweenHandle ScaleTo(GameObject? target, IDictionary<string, object?>? args)
        => Launch(target, args, TweenKind.Scale, "ScaleTo");

    /// <summary>Scales the object to the local <paramref name="scale"/> over <paramref name="time"/> seconds.</summary>
    public static TweenHandle ScaleTo(GameObject? target, Vector3 scale, float time)
        => ScaleTo(target, Hash("scale", scale, "time", time));

    /// <summary>Turns the object to Euler angles in degrees (world, or local with "islocal").</summary>
    public static TweenHandle RotateTo(GameObject? target, IDictionary<string, object?>? args)
        => Launch(target, args, TweenKind.Rotation, "RotateTo");

    /// <summary>Turns the object to world Euler angles in degrees over <paramref name="time"/> seconds.</summary>
    public static TweenHandle RotateTo(GameObject? target, Vector3 eulerDegrees, float time)
        => RotateTo(target, Hash("rotation", eulerDegrees, "time", time));

    /// <summary>Blends the colour of the object's colour targets.</summary>
    public static TweenHandle ColorTo(GameObject? target, IDictionary<string, object?>? args)
        => Launch(target, args, TweenKind.Color, "ColorTo");

    /// <summary>Blends the object's colour targets to <paramref name="color"/> over <paramref name="time"/> seconds.</summary>
    public static TweenHandle ColorTo(GameObject? target, Color color, float time)
        => ColorTo(target, Hash("color", color, "time", time));

    /// <summary>Runs a number from "from" to "to", reporting it to "onupdate" at every step.</summary>
    public static TweenHandle ValueTo(GameObject? target, IDictionary<string, object?>? args)
        => Launch(target, args, TweenKind.Value, "ValueTo");

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds, reporting it
    /// to <paramref name="onUpdate"/> at every step.</summary>
    public static TweenHandle ValueTo(GameObject? target, float from, float to, float time, Action<float> onUpdate)
        => ValueTo(target, Hash("from", from, "to", to, "time", time, "onupdate", onUpdate));

    /// <summary>Stops the tweens of this package on the object, leaving it where they had brought it.</summary>
    public static void Stop(GameObject? target) => Stop(target, false);

    /// <summary>Stops the tweens of this package on the object and, with <paramref name="includeChildren"/>, on
    /// all its descendants.</summary>
    public static void Stop(GameObject? target, bool includeChildren)
    {
        if (target is null) return;
        TweenSystem.Current?.Stop(false, target, includeChildren);
    }

    /// <summary>Stops the tweens of this package on the object and all its descendants.</summary>
    public static void StopChildren(GameObject? target) => Stop(target, true);

    /// <summary>Stops every tween of this package (the chained package's tweens go on).</summary>
    public static void StopAll() => TweenSystem.Current?.Stop(false, null, false);

    /// <summary>Tweens of this package waiting or running on the object.</summary>
    public static int Count(GameObject? target) => target is null ? 0 : TweenSystem.Current?.CountOn(false, target) ?? 0;

    /// <summary>Tweens of this package waiting or running.</summary>
    public static int Count() => TweenSystem.Current?.CountOn(false, null) ?? 0;

    private static TweenHandle Launch(GameObject? target, IDictionary<string, object?>? args, TweenKind kind, string what)
    {
        if (!target.Alive() || target.IsDestroyPending)
        {
            Log.Warning($"{what}: no live target object; no tween started");
            return default;
        }
        if (args is null)
        {
            Log.Warning($"{what} on {target.Name}: no parameter table; no tween started");
            return default;
        }
        var sys = TweenSystem.Current;
        if (sys is null) return default;
        var r = sys.Create(false, kind, target);
        try
        {
            Read(r, args, what);
        }
        catch (Exception e)
        {
            Log.Error($"{what} on {target.Name}: {e.Message}");
            r.Live = false;
            return default;
        }
        if (kind == TweenKind.Position && IsLocal(args)) r.Kind = TweenKind.LocalPosition;
        if (kind == TweenKind.Rotation && IsLocal(args)) r.Kind = TweenKind.LocalRotation;
        return new TweenHandle(r);
    }

    private static bool IsLocal(IDictionary<string, object?> args)
    {
        foreach (var kv in args)
            if (string.Equals(kv.Key, "islocal", StringComparison.OrdinalIgnoreCase) && kv.Value is bool b) return b;
        return false;
    }

    private static void Read(TweenRecord r, IDictionary<string, object?> args, string what)
    {
        var vectorKey = r.Kind switch
        {
            TweenKind.Position => "position",
            TweenKind.Scale => "scale",
            TweenKind.Rotation => "rotation",
            TweenKind.Color => "color",
            _ => "",
        };
        foreach (var kv in args)
        {
            var key = kv.Key.ToLowerInvariant();
            var v = kv.Value;
            switch (key)
            {
                case "time":
                    if (Num(v, out var time)) r.Duration = TweenSystem.SafeTime(time); else Bad(what, key, v);
                    break;
                case "speed":
                    if (Num(v, out var speed) && speed > 0f) r.Speed = speed; else Bad(what, key, v);
                    break;
                case "delay":
                    if (Num(v, out var delay)) r.DelayLeft = TweenSystem.SafeTime(delay); else Bad(what, key, v);
                    break;
                case "easetype":
                    if (TryEase(v, out var ease)) r.Ease = ease; else Bad(what, key, v);
                    break;
                case "looptype":
                    if (TryLoop(v, out var loop)) r.Loop = loop; else Bad(what, key, v);
                    break;
                case "ignoretimescale":
                    if (v is bool ig) r.IgnoreTimeScale = ig; else Bad(what, key, v);
                    break;
                case "includechildren":
                    if (v is bool ic) r.IncludeChildren = ic; else Bad(what, key, v);
                    break;
                case "islocal":
                    break;
                case "x" or "r":
                    Component(r, 0, v, what, key);
                    break;
                case "y" or "g":
                    Component(r, 1, v, what, key);
                    break;
                case "z" or "b":
                    Component(r, 2, v, what, key);
                    break;
                case "a" or "alpha":
                    Component(r, 3, v, what, key);
                    break;
                case "from" when r.Kind == TweenKind.Value:
                    if (Num(v, out var from)) { r.From = new Vector4(from); r.FromMask = 0xF; } else Bad(what, key, v);
                    break;
                case "to" when r.Kind == TweenKind.Value:
                    if (Num(v, out var to)) r.To = new Vector4(to); else Bad(what, key, v);
                    break;
                case "onstart":
                    SetCallback(ref r.OnStart, v, what, key);
                    break;
                case "onupdate":
                    SetCallback(ref r.OnUpdate, v, what, key);
                    break;
                case "oncomplete":
                    SetCallback(ref r.OnComplete, v, what, key);
                    break;
                case "onstarttarget":
                    SetCallbackTarget(ref r.OnStart, v, what, key);
                    break;
                case "onupdatetarget":
                    SetCallbackTarget(ref r.OnUpdate, v, what, key);
                    break;
                case "oncompletetarget":
                    SetCallbackTarget(ref r.OnComplete, v, what, key);
                    break;
                case "onstartparams":
                    r.OnStart.Param = v;
                    break;
                case "onupdateparams":
                    r.OnUpdate.Param = v;
                    break;
                case "oncompleteparams":
                    r.OnComplete.Param = v;
                    break;
                default:
                    if (key == vectorKey) Whole(r, v, what, key);
                    break;
            }
        }
    }

    private static void Component(TweenRecord r, int i, object? v, string what, string key)
    {
        var colour = r.Kind == TweenKind.Color;
        if (colour != key is "r" or "g" or "b" or "a" or "alpha" || r.Kind == TweenKind.Value) return;
        if (!Num(v, out var f)) { Bad(what, key, v); return; }
        var t = r.To;
        switch (i)
        {
            case 0: t.X = f; break;
            case 1: t.Y = f; break;
            case 2: t.Z = f; break;
            default: t.W = f; break;
        }
        r.To = t;
        r.Mask |= (byte)(1 << i);
    }

    private static void Whole(TweenRecord r, object? v, string what, string key)
    {
        // Individual axes given beside the whole value win over it.
        var keep = r.Mask;
        var kept = r.To;
        switch (v)
        {
            case Vector3 p when r.Kind != TweenKind.Color:
                r.To = new Vector4(p, 0f);
                r.Mask = 7;
                break;
            case Color c when r.Kind == TweenKind.Color:
                r.To = c.ToVector4();
                r.Mask = 0xF;
                break;
            case Transform or GameObject when r.Kind != TweenKind.Color:
                var tr = v as Transform ?? ((GameObject)v).Transform;
                if (r.Kind == TweenKind.Position) r.FollowTarget = tr;
                else if (r.Kind == TweenKind.Scale) r.To = new Vector4(tr.LocalScale, 0f);
                else r.To = new Vector4(tr.EulerAngles, 0f);
                r.Mask = 7;
                break;
            default:
                Bad(what, key, v);
                return;
        }
        for (var i = 0; i < 4; i++)
        {
            if ((keep & (1 << i)) == 0) continue;
            var t = r.To;
            switch (i)
            {
                case 0: t.X = kept.X; break;
                case 1: t.Y = kept.Y; break;
                case 2: t.Z = kept.Z; break;
                default: t.W = kept.W; break;
            }
            r.To = t;
        }
    }

    private static void SetCallback(ref TweenCallback cb, object? v, string what, string key)
    {
        switch (v)
        {
            case string s: cb.Method = s; break;
            case Action a: cb.Plain = a; break;
            case Action<float> f: cb.WithValue = f; break;
            case Action<object?> o: cb.WithParam = o; break;
            case null: break;
            default: Bad(what, key, v); break;
        }
    }

    private static void SetCallbackTarget(ref TweenCallback cb, object? v, string what, string key)
    {
        switch (v)
        {
            case GameObject go: cb.Target = go; break;
            case Component c: cb.Target = c.GameObject; break;
            case null: break;
            default: Bad(what, key, v); break;
        }
    }

    private static void Bad(string what, string key, object? v)
        => Log.Warning($"{what}: parameter \"{key}\" has an unusable value ({v ?? "null"}); ignored");

    /// <summary>A number of any numeric type as a float.</summary>
    internal static bool Num(object? v, out float f)
    {
        switch (v)
        {
            case float x: f = x; break;
            case int i: f = i; break;
            case double d: f = (float)d; break;
            case long l: f = l; break;
            case short s: f = s; break;
            case byte b: f = b; break;
            case decimal m: f = (float)m; break;
            default: f = 0f; return false;
        }
        return !float.IsNaN(f);
    }

    /// <summary>An easing from its enumeration, any enumeration or integer with the same numbering, or its name.</summary>
    public static bool TryEase(object? v, out EaseType ease)
    {
        ease = EaseType.EaseOutExpo;
        int n;
        switch (v)
        {
            case EaseType e: ease = e; return true;
            case Enum other: n = Convert.ToInt32(other, CultureInfo.InvariantCulture); break;
            case int i: n = i; break;
            case string s:
                var name = s.Trim().Replace("_", "", StringComparison.Ordinal);
                if (name.EndsWith("powerfull", StringComparison.OrdinalIgnoreCase)) name = name[..^1];
                return Enum.TryParse(name, true, out ease) && Enum.IsDefined(ease);
            default:
                if (!Num(v, out var f) || f != MathF.Floor(f)) return false;
                n = (int)f;
                break;
        }
        if (n < 0 || n > (int)EaseType.EaseInBackFeeble) return false;
        ease = (EaseType)n;
        return true;
    }

    /// <summary>A loop type from its enumeration, any enumeration or integer with the same numbering, or its name.</summary>
    public static bool TryLoop(object? v, out LoopType loop)
    {
        loop = LoopType.None;
        int n;
        switch (v)
        {
            case LoopType l: loop = l; return true;
            case Enum other: n = Convert.ToInt32(other, CultureInfo.InvariantCulture); break;
            case int i: n = i; break;
            case string s:
                switch (s.Trim().Replace("_", "", StringComparison.Ordinal).Replace("-", "", StringComparison.Ordinal).ToLowerInvariant())
                {
                    case "none": loop = LoopType.None; return true;
                    case "loop": loop = LoopType.Loop; return true;
                    case "pingpong" or "pingpoing": loop = LoopType.PingPong; return true;
                    default: return false;
                }
            default:
                if (!Num(v, out var f) || f != MathF.Floor(f)) return false;
                n = (int)f;
                break;
        }
        if (n is < 0 or > 2) return false;
        loop = (LoopType)n;
        return true;
    }
}
