namespace Vantrel.Engine.Core;

/// <summary>The engine's one random source (PCG-32): seedable, the same sequence on every machine.</summary>
public sealed class RandomSource
{
    private ulong _state;
    private const ulong Inc = 1442695040888963407UL;

    /// <summary>A source started from <paramref name="seed"/>.</summary>
    public RandomSource(ulong seed) => Seed(seed);

    /// <summary>The seed the sequence was last started from.</summary>
    public ulong CurrentSeed { get; private set; }

    /// <summary>The generator's whole state: setting a state read earlier makes the same numbers follow again.</summary>
    public ulong State
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Seed(ulong seed)
    {
        CurrentSeed = seed;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * 6364136223846793005UL + Inc);
        var xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << ((-rot) & 31));
    }

    /// <summary>An integer in [min, max): the maximum is excluded; min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        // Lemire's method without bias.
        var m = (ulong)NextUInt() * span;
        var low = (uint)m;
        if (low < span)
        {
            var threshold = (uint)((0x1_0000_0000UL - span) % span);
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)((long)min + (long)(m >> 32));
    }

    /// <summary>A float in [min, max]: both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(NextUInt() / (double)uint.MaxValue);
}

/// <summary>Shortcuts to the current engine's random source.</summary>
public static class Rng
{
    private static RandomSource S => GameEngine.Current.Random;
    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>) from the current engine (max excluded).</summary>
    public static int Range(int min, int max) => S.Range(min, max);
    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>] from the current engine (max included).</summary>
    public static float Range(float min, float max) => S.Range(min, max);
    /// <summary>A float in [0, 1] from the current engine.</summary>
    public static float Value => S.Value;
    /// <summary>Starts the current engine's sequence again from <paramref name="seed"/>.</summary>
    public static void Seed(ulong seed) => S.Seed(seed);
}
