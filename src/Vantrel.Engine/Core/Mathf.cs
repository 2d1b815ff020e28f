using System.Numerics;

namespace Vantrel.Engine.Core;

/// <summary>Scalar and vector helpers in the engine's conventions.</summary>
public static class Mathf
{
    /// <summary>π.</summary>
    public const float PI = MathF.PI;
    /// <summary>Radians per degree.</summary>
    public const float Deg2Rad = MathF.PI / 180f;
    /// <summary>Degrees per radian.</summary>
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>The smallest positive float.</summary>
    public const float Epsilon = 1.401298E-45f;

    /// <summary><paramref name="v"/> kept within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    /// <summary><paramref name="v"/> kept within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    /// <summary><paramref name="v"/> kept within [0, 1].</summary>
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    /// <summary>From <paramref name="a"/> to <paramref name="b"/> at <paramref name="t"/> clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>From <paramref name="a"/> to <paramref name="b"/> at <paramref name="t"/>, not clamped.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>Where <paramref name="v"/> lies between <paramref name="a"/> and <paramref name="b"/>, 0..1 (0 when they are equal).</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary><paramref name="current"/> moved toward <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>The two are equal up to a millionth of their size (or a few of the smallest floats near zero).</summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);
    /// <summary><paramref name="t"/> wrapped into [0, <paramref name="length"/>].</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary><paramref name="t"/> going back and forth between 0 and <paramref name="length"/>.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Difference of two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>From angle <paramref name="a"/> toward <paramref name="b"/> (degrees) the short way round, at <paramref name="t"/> clamped to 0..1.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    /// <summary>From <paramref name="from"/> to <paramref name="to"/> with an ease in and out at <paramref name="t"/> clamped to 0..1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>From <paramref name="a"/> to <paramref name="b"/> at <paramref name="t"/> clamped to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    /// <summary><paramref name="current"/> moved toward <paramref name="target"/> by at most <paramref name="maxDelta"/> units, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }

    /// <summary><paramref name="v"/> made one long; the zero vector stays zero.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}
