using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Animation;

/// <summary>How a clip moves between its key frames.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight from key to key.</summary>
    Linear,

    /// <summary>Eased in and out at every key (smoothstep), so poses settle softly.</summary>
    Smooth,
}

/// <summary>One key of a rotation track: the bone's local rotation at a time.</summary>
public readonly record struct RotationKey(float Time, Quaternion Value) : ITimedKey;

/// <summary>One key of a position track: the bone's local position at a time.</summary>
public readonly record struct PositionKey(float Time, Vector3 Value) : ITimedKey;

/// <summary>A key frame's time, for searching a track.</summary>
public interface ITimedKey
{
    /// <summary>Seconds from the clip's start.</summary>
    float Time { get; }
}

/// <summary>The keys of one bone: its path below the animator's object ("Hips/Chest/ArmL") and its rotation and
/// position keys in time order (either may be empty).</summary>
public sealed class BoneTrack
{
    internal RotationKey[] RotationKeys = [];
    internal PositionKey[] PositionKeys = [];

    /// <summary>An empty track for the bone at <paramref name="path"/>.</summary>
    public BoneTrack(string path) => Path = path ?? "";

    /// <summary>The bone's path below the animator's object ("Hips/Spine/Head"; empty for the object itself).</summary>
    public string Path { get; }
    /// <summary>The rotation keys in time order.</summary>
    public IReadOnlyList<RotationKey> Rotations => RotationKeys;
    /// <summary>The position keys in time order.</summary>
    public IReadOnlyList<PositionKey> Positions => PositionKeys;
    /// <summary>The track turns its bone.</summary>
    public bool HasRotation => RotationKeys.Length > 0;
    /// <summary>The track moves its bone.</summary>
    public bool HasPosition => PositionKeys.Length > 0;

    internal Quaternion SampleRotation(float t, KeyInterpolation mode)
    {
        var k = RotationKeys;
        if (t <= k[0].Time) return k[0].Value;
        var last = k.Length - 1;
        if (t >= k[last].Time) return k[last].Value;
        var i = Segment(k, t);
        var a = k[i];
        var b = k[i + 1];
        var u = Blend(a.Time, b.Time, t, mode);
        return Quaternion.Slerp(a.Value, b.Value, u);
    }

    internal Vector3 SamplePosition(float t, KeyInterpolation mode)
    {
        var k = PositionKeys;
        if (t <= k[0].Time) return k[0].Value;
        var last = k.Length - 1;
        if (t >= k[last].Time) return k[last].Value;
        var i = Segment(k, t);
        var a = k[i];
        var b = k[i + 1];
        return Vector3.Lerp(a.Value, b.Value, Blend(a.Time, b.Time, t, mode));
    }

    private static float Blend(float t0, float t1, float t, KeyInterpolation mode)
    {
        var span = t1 - t0;
        var u = span <= 0f ? 1f : (t - t0) / span;
        return mode == KeyInterpolation.Smooth ? u * u * (3f - 2f * u) : u;
    }

    // Binary search for the key that starts the segment holding t (keys[i].Time <= t < keys[i+1].Time).
    private static int Segment<TKey>(TKey[] keys, float t) where TKey : struct, ITimedKey
    {
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid;
            else hi = mid;
        }
        return lo;
    }
}

/// <summary>A motion: key frames of the local rotations and positions of the bones of a model.</summary>
public sealed class AnimationClip
{
    private readonly List<BoneTrack> _tracks = new();

    /// <summary>An empty clip named <paramref name="name"/> of <paramref name="length"/> seconds, looping or not, its keys
    /// blended as <paramref name="interpolation"/> says.</summary>
    public AnimationClip(string name, float length, bool loop = false, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        Name = name ?? "";
        Length = length > 0f && float.IsFinite(length) ? length : 0f;
        Loop = loop;
        Interpolation = interpolation;
    }

    /// <summary>The clip's name (what override controllers replace it by).</summary>
    public string Name { get; }

    /// <summary>Seconds; a clip of length 0 is a still pose.</summary>
    public float Length { get; }

    /// <summary>Plays again from the start at its end (else it holds its last pose).</summary>
    public bool Loop { get; }
    /// <summary>How keys are blended.</summary>
    public KeyInterpolation Interpolation { get; }
    /// <summary>The bone tracks.</summary>
    public IReadOnlyList<BoneTrack> Tracks => _tracks;

    /// <summary>Adds (or replaces) the rotation keys of a bone. Keys are sorted by time.</summary>
    public AnimationClip Rotation(string path, params RotationKey[] keys)
    {
        var tr = TrackFor(path);
        tr.RotationKeys = Sorted(keys, static k => k.Time, static k => float.IsFinite(k.Time));
        for (var i = 0; i < tr.RotationKeys.Length; i++)
        {
            var q = tr.RotationKeys[i].Value;
            var n = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
            // Keep neighbouring keys in the same hemisphere so blends take the short way.
            if (i > 0 && Quaternion.Dot(tr.RotationKeys[i - 1].Value, n) < 0f) n = Quaternion.Negate(n);
            tr.RotationKeys[i] = tr.RotationKeys[i] with { Value = n };
        }
        return this;
    }

    /// <summary>Adds the rotation keys of a bone given as Euler degrees (x, y, z) at times.</summary>
    public AnimationClip Euler(string path, params (float time, float x, float y, float z)[] keys)
    {
        var list = new RotationKey[keys.Length];
        for (var i = 0; i < keys.Length; i++)
            list[i] = new RotationKey(keys[i].time, MathUtil.FromEulerDegrees(keys[i].x, keys[i].y, keys[i].z));
        return Rotation(path, list);
    }

    /// <summary>Adds (or replaces) the position keys of a bone.</summary>
    public AnimationClip Position(string path, params PositionKey[] keys)
    {
        TrackFor(path).PositionKeys = Sorted(keys, static k => k.Time, static k => float.IsFinite(k.Time));
        return this;
    }

    /// <summary>Adds position keys (seconds, local x, y, z) for the bone at <paramref name="path"/>; returns the clip, for chaining.</summary>
    public AnimationClip Position(string path, params (float time, float x, float y, float z)[] keys)
    {
        var list = new PositionKey[keys.Length];
        for (var i = 0; i < keys.Length; i++) list[i] = new PositionKey(keys[i].time, new Vector3(keys[i].x, keys[i].y, keys[i].z));
        return Position(path, list);
    }

    /// <summary>The clip time that a play time maps to: wrapped for a loop, held at the end otherwise.</summary>
    public float WrapTime(float time)
    {
        if (Length <= 0f) return 0f;
        if (Loop)
        {
            var t = time % Length;
            return t < 0f ? t + Length : t;
        }
        return Math.Clamp(time, 0f, Length);
    }

    private BoneTrack TrackFor(string path)
    {
        foreach (var t in _tracks)
            if (t.Path == path) return t;
        var tr = new BoneTrack(path);
        _tracks.Add(tr);
        return tr;
    }

    private static T[] Sorted<T>(T[] keys, Func<T, float> time, Func<T, bool> valid)
    {
        var list = new List<T>(keys.Length);
        foreach (var k in keys) if (valid(k)) list.Add(k);
        list.Sort((a, b) => time(a).CompareTo(time(b)));
        return list.ToArray();
    }

    /// <inheritdoc />
    public override string ToString() => $"clip {Name} ({Length:0.##} s{(Loop ? ", loop" : "")})";
}
