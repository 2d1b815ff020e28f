using System.Runtime.InteropServices;

namespace Vantrel.Engine.Core;

/// <summary>A fast 64-bit hash of bytes that is the same in every process and on every machine (unlike
/// <see cref="HashCode"/>), for keys of derived files and names of builds: FNV-1a over 8-byte words with a final
/// mix. Not for secrets: it is not a cryptographic hash (and needs no cryptographic library loaded).</summary>
public static class StableHash
{
    /// <summary>The hash of <paramref name="data"/>; another <paramref name="seed"/> gives an unrelated hash.</summary>
    public static ulong Of(ReadOnlySpan<byte> data, ulong seed = 0)
    {
        const ulong Prime = 1099511628211UL;
        var h = 14695981039346656037UL ^ Mix(seed + 0x9E3779B97F4A7C15UL * (seed + 1));
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words) h = (h ^ w) * Prime;
        for (var i = words.Length * 8; i < data.Length; i++) h = (h ^ data[i]) * Prime;
        return Mix(h ^ (ulong)data.Length);
    }

    /// <summary>Fills <paramref name="digest"/> (a multiple of 8 bytes) with the hashes of <paramref name="data"/> under
    /// seeds 0, 1, 2, ...</summary>
    public static void Fill(ReadOnlySpan<byte> data, Span<byte> digest)
    {
        if (digest.Length % 8 != 0) throw new ArgumentException("the digest must be a multiple of 8 bytes long", nameof(digest));
        for (var i = 0; i < digest.Length / 8; i++)
            BitConverter.TryWriteBytes(digest[(i * 8)..], Of(data, (ulong)i));
    }

    /// <summary>The finalizer of SplitMix64: every input bit reaches every output bit.</summary>
    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
