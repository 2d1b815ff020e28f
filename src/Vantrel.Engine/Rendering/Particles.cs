using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Rendering;

/// <summary>A number drawn between <see cref="Min"/> and <see cref="Max"/> (equal for a constant).</summary>
public struct MinMax
{
    public float Min, Max;

    public MinMax(float value) { Min = value; Max = value; }
    public MinMax(float min, float max) { Min = min; Max = max; }

    public static implicit operator MinMax(float value) => new(value);

    internal readonly float Pick(ref uint rng) => Min + (Max - Min) * ParticleSystem.NextFloat(ref rng);
    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}

/// <summary>Colour keys along 0..1 (alpha included), evaluated linearly.</summary>
[Serializable]
public sealed class Gradient
{
    public List<GradientKey> Keys = new();

    public Gradient() { }

    public Gradient(Color start, Color end)
    {
        Keys.Add(new GradientKey(0, start));
        Keys.Add(new GradientKey(1, end));
    }

    public Gradient(params GradientKey[] keys)
    {
        Keys.AddRange(keys);
        Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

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

public struct GradientKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color) { Time = time; Color = color; }
}

/// <summary>Particles emitted at once at <see cref="Time"/> seconds into each cycle of the system.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    /// <summary>How many times the burst fires (1 by default), every <see cref="RepeatInterval"/> seconds.</summary>
    public int Cycles;
    public float RepeatInterval;

    public ParticleBurst(float time, int count, int cycles = 1, float repeatInterval = 0.01f)
    {
        Time = time; Count = count; Cycles = cycles; RepeatInterval = repeatInterval;
    }
}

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

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Once emitted, particles stay where they are in the world.</summary>
    World,
}

public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
