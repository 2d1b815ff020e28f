using System.Collections;
using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Game.Course;

/// <summary>The box that gives a course object's size: its size and centre in its own object's space.</summary>
public class SizeBox : Component
{
    public Vector3 Size = Vector3.One;
    public Vector3 Center;
}

/// <summary>The sounds the course plays, by sound-effect number.</summary>
public static class CourseSound
{
    public const int COIN = 9, POWER_UP = 10, POWER_DOWN = 11, BREAK_ROCK = 14, CRASH_FENCE = 16;

    /// <summary>Receives every sound the course asks for (number, volume, delay).</summary>
    public static Action<int, float, float>? Player;

    public static void Play(int se, float volume, float delay = 0f) => Player?.Invoke(se, volume, delay);
}

/// <summary>The course's tweens.</summary>
internal static class CourseTween
{
    /// <summary>Flies a collected coin to the coin counter's point: move, two turns and shrink to nothing over
    /// 1 s, easing out exponentially.</summary>
    public static void CoinFlight(StageObj coin, Vector3 target) => coin.StartCoroutine(Flight(coin.Transform, target));

    private static IEnumerator Flight(Transform t, Vector3 target)
    {
        var p0 = t.Position;
        var s0 = t.LocalScale;
        var e0 = t.LocalEulerAngles;
        var elapsed = 0f;
        while (elapsed < 1f)
        {
            elapsed = MathF.Min(1f, elapsed + Time.DeltaTime);
            var k = elapsed >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * elapsed);
            t.Position = Vector3.Lerp(p0, target, k);
            t.LocalScale = Vector3.Lerp(s0, Vector3.Zero, k);
            t.LocalEulerAngles = new Vector3(e0.X, e0.Y + (720f - e0.Y) * k, e0.Z);
            yield return null;
        }
    }

    /// <summary>Slides a transform's local z by <paramref name="delta"/> over <paramref name="time"/> seconds
    /// after <paramref name="delay"/>, linearly.</summary>
    public static void LocalMoveZ(Behaviour host, Transform t, float delta, float time, float delay)
        => host.StartCoroutine(MoveZ(t, delta, time, delay));

    private static IEnumerator MoveZ(Transform t, float delta, float time, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        var z0 = t.LocalPosition.Z;
        var z1 = z0 + delta;
        var elapsed = 0f;
        while (elapsed < time)
        {
            elapsed = MathF.Min(time, elapsed + Time.DeltaTime);
            var lp = t.LocalPosition;
            t.LocalPosition = new Vector3(lp.X, lp.Y, z0 + (z1 - z0) * (elapsed / time));
            if (elapsed >= time) break;
            yield return null;
        }
    }
}
