using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Rendering;

/// <summary>A number drawn between <see cref="Min"/> and <see cref="Max"/> (equal for a constant).</summary>
public struct MinMax
{
    /// <summary>The smallest value drawn.</summary>
    public float Min;
    /// <summary>The largest value drawn.</summary>
    public float Max;

    /// <summary>A constant: always <paramref name="value"/>.</summary>
    public MinMax(float value) { Min = value; Max = value; }
    /// <summary>Drawn uniformly between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public MinMax(float min, float max) { Min = min; Max = max; }

    /// <summary>A constant from a number.</summary>
    public static implicit operator MinMax(float value) => new(value);

    internal readonly float Pick(ref uint rng) => Min + (Max - Min) * ParticleSystem.NextFloat(ref rng);
    /// <inheritdoc />
    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}

/// <summary>Colour keys along 0..1 (alpha included), evaluated linearly.</summary>
[Serializable]
public sealed class Gradient
{
    /// <summary>The keys in time order (the constructors sort them).</summary>
    public List<GradientKey> Keys = new();

    /// <summary>A gradient without keys (white everywhere).</summary>
    public Gradient() { }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public Gradient(Color start, Color end)
    {
        Keys.Add(new GradientKey(0, start));
        Keys.Add(new GradientKey(1, end));
    }

    /// <summary>Through the given keys (sorted by time).</summary>
    public Gradient(params GradientKey[] keys)
    {
        Keys.AddRange(keys);
        Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The colour at <paramref name="t"/> (0..1): the first key's before it, the last key's after the last.</summary>
    public Color Evaluate(float t)
    {
        var n = Keys.Count;
        if (n == 0) return Color.White;
        if (t <= Keys[0].Time) return Keys[0].Color;
        for (var i = 1; i < n; i++)
        {
            var b = Keys[i];
            if (t > b.Time) continue;
            var a = Keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 1e-6f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span);
        }
        return Keys[n - 1].Color;
    }
}

/// <summary>One colour of a <see cref="Gradient"/>.</summary>
public struct GradientKey
{
    /// <summary>Where along the gradient, 0..1.</summary>
    public float Time;
    /// <summary>The colour there (alpha included).</summary>
    public Color Color;

    /// <summary>A key of <paramref name="color"/> at <paramref name="time"/>.</summary>
    public GradientKey(float time, Color color) { Time = time; Color = color; }
}

/// <summary>Particles emitted at once at <see cref="Time"/> seconds into each cycle of the system.</summary>
public struct ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float Time;
    /// <summary>Particles emitted at once.</summary>
    public int Count;

    /// <summary>How many times the burst fires (1 by default), every <see cref="RepeatInterval"/> seconds.</summary>
    public int Cycles;
    /// <summary>Seconds between the burst's repeats.</summary>
    public float RepeatInterval;

    /// <summary>A burst of <paramref name="count"/> at <paramref name="time"/> seconds, fired <paramref name="cycles"/> times.</summary>
    public ParticleBurst(float time, int count, int cycles = 1, float repeatInterval = 0.01f)
    {
        Time = time; Count = count; Cycles = cycles; RepeatInterval = repeatInterval;
    }
}

/// <summary>Where new particles start and which way they go.</summary>
public enum ParticleShape
{
    /// <summary>From the centre outward in every direction, starting within <see cref="ParticleSystem.ShapeRadius"/>.</summary>
    Sphere,
    /// <summary>Like <see cref="Sphere"/>, upper half (local +y) only.</summary>
    Hemisphere,
    /// <summary>Along local +z, spread by <see cref="ParticleSystem.ShapeAngle"/>, from a disc of <see cref="ParticleSystem.ShapeRadius"/>.</summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>, along local +z.</summary>
    Box,
    /// <summary>From the centre, along local +z.</summary>
    Point,
}

/// <summary>Which space the particles move in.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Once emitted, particles stay where they are in the world.</summary>
    World,
}

/// <summary>What stopping a particle system does to the particles already out.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,
    /// <summary>No new particles, and the live ones are removed at once.</summary>
    StopEmittingAndClear,
}

/// <summary>One live particle.</summary>
public struct Particle
{
    /// <summary>Where it is: in the system's space (local simulation) or the world's.</summary>
    public Vector3 Position;
    /// <summary>Units per second, in the same space.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;
    /// <summary>Its size when emitted, world units across.</summary>
    public float StartSize;
    /// <summary>Its colour when emitted (the colour over lifetime tints it).</summary>
    public Color StartColor;

    /// <summary>How far through its life it is, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
