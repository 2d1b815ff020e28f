using System.Buffers.Binary;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Audio;

/// <summary>A sound as a buffer of samples (floats from -1 to 1, channels interleaved), synthesised in code or read
/// from a WAV file. Clips are shared; the audio device reads the samples of a clip it plays on its own thread, so
/// change them only through <see cref="SetData"/> (which writes into a fresh buffer once a device has the old one,
/// and counts as a new clip).</summary>
public sealed class AudioClip
{
    private float[] _data;
    private bool _lent;

    /// <summary>The samples as they are now, for a device to read on its own thread: a later <see cref="SetData"/>
    /// writes into a new buffer and leaves this one as it is.</summary>
    internal float[] LendData()
    {
        _lent = true;
        return _data;
    }

    /// <summary>A mono clip over <paramref name="samples"/> (kept, not copied; values should lie in -1..1).</summary>
    public AudioClip(string name, float[] samples, int frequency = 44100)
        : this(name, samples ?? Array.Empty<float>(), 1, Math.Clamp(frequency, 1000, 192000))
    {
    }

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>The clip's name (the resource name it is loaded by).</summary>
    public string Name { get; set; }
    /// <summary>Interleaved channels per frame: 1 mono, 2 stereo.</summary>
    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>Grows whenever the samples change.</summary>
    public int Version { get; private set; }

    /// <summary>The interleaved samples (read only for devices; use <see cref="SetData"/> to change them).</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>A silent clip of <paramref name="lengthSamples"/> samples per channel.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "1 or 2 channels");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "1000 to 192000 Hz");
        return new AudioClip(name, new float[Math.Max(0, lengthSamples) * channels], channels, frequency);
    }

    /// <summary>A mono clip from samples.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int frequency = 44100, int channels = 1)
    {
        var c = Create(name, samples.Length / channels, channels, frequency);
        c.SetData(samples, 0);
        return c;
    }

    /// <summary>Copies samples in, starting at sample frame <paramref name="offsetSamples"/>; values are clamped to -1..1.</summary>
    public void SetData(ReadOnlySpan<float> samples, int offsetSamples)
    {
        var start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        var n = Math.Min(samples.Length, _data.Length - start);
        if (_lent)
        {
            _data = (float[])_data.Clone();
            _lent = false;
        }
        for (var i = 0; i < n; i++)
        {
            var v = samples[i];
            _data[start + i] = float.IsNaN(v) ? 0 : Math.Clamp(v, -1f, 1f);
        }
        Version++;
    }

    /// <summary>Copies samples (interleaved, −1..1) into <paramref name="samples"/>, starting at sample
    /// <paramref name="offsetSamples"/> of the clip; past the end it writes silence.</summary>
    public void GetData(Span<float> samples, int offsetSamples)
    {
        var start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        var n = Math.Min(samples.Length, _data.Length - start);
        _data.AsSpan(start, n).CopyTo(samples);
    }

    /// <summary>Reads a RIFF/WAVE file (8, 16, 24 or 32-bit PCM, or 32-bit float; mono or stereo). Returns null and
    /// says why in <paramref name="error"/> when it cannot.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        var pos = 12;
        var haveFmt = false;
        var haveData = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            var len = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8) && len >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                if (format == 0xFFFE && len >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = bytes.Slice(body, len);
                haveData = true;
            }
            pos = body + len + (len & 1);
        }
        if (!haveFmt || !haveData) { error = "the WAV file has no fmt or data chunk"; return null; }
        if (channels is < 1 or > 2) { error = $"{channels} channels (1 or 2 supported)"; return null; }
        if (rate is < 1000 or > 192000) { error = $"sample rate {rate} Hz out of range"; return null; }
        var isFloat = format == 3 && bits == 32;
        var isPcm = format == 1 && bits is 8 or 16 or 24 or 32;
        if (!isFloat && !isPcm) { error = $"unsupported WAV encoding (format {format}, {bits} bits)"; return null; }
        var bytesPer = bits / 8;
        var frames = data.Length / (bytesPer * channels);
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        var clip = Create(name, frames, channels, rate);
        clip.SetData(samples, 0);
        return clip;
    }

    /// <summary>Reads a WAV file from disk; null (with a warning in the log) when it cannot.</summary>
    public static AudioClip? LoadWav(string path)
    {
        try
        {
            var clip = FromWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), out var error);
            if (clip is null) Log.Warning($"cannot read sound {path}: {error}");
            return clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot read sound {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        var dataBytes = _data.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), Frequency * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (var i = 0; i < _data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Clamp((int)MathF.Round(_data[i] * 32767f), -32768, 32767));
        return b;
    }

    /// <summary>"AudioClip name (length s, channels ch, frequency Hz)".</summary>
    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}

/// <summary>Sounds made in code: tones, sweeps and noise with a short attack and release.</summary>
public static class AudioSynth
{
    /// <summary>The shape of a synthesised tone.</summary>
    public enum Wave
    {
        /// <summary>A pure tone.</summary>
        Sine,
        /// <summary>A hollow, buzzy tone (odd harmonics).</summary>
        Square,
        /// <summary>A soft tone between sine and square.</summary>
        Triangle,
        /// <summary>A bright tone (every harmonic).</summary>
        Saw,
        /// <summary>White noise (the frequency is ignored).</summary>
        Noise,
    }

    /// <summary>A tone sliding from <paramref name="startHz"/> to <paramref name="endHz"/>, with an attack and an
    /// exponential-ish decay to silence at the end.</summary>
    public static AudioClip Tone(string name, Wave wave, float startHz, float endHz, float seconds, float volume = 0.5f,
        float attack = 0.005f, float release = 0.05f, int frequency = 44100, uint noiseSeed = 1)
    {
        var n = Math.Max(1, (int)(Math.Max(seconds, 0.001f) * frequency));
        var s = new float[n];
        var phase = 0.0;
        var rng = noiseSeed == 0 ? 1u : noiseSeed;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)frequency;
            var u = i / (float)n;
            var hz = startHz + (endHz - startHz) * u;
            phase += hz / frequency;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            var v = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.PI * 2),
                Wave.Square => p < 0.5f ? 0.6f : -0.6f,
                Wave.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                Wave.Saw => (2 * p - 1) * 0.7f,
                _ => NextNoise(ref rng),
            };
            var env = 1f;
            if (attack > 0 && t < attack) env = t / attack;
            var left = seconds - t;
            if (release > 0 && left < release) env *= MathF.Max(0, left / release);
            s[i] = v * env * volume;
        }
        return AudioClip.FromSamples(name, s, frequency);
    }

    /// <summary>Mixes clips (mono, same rate) one after another at the offsets (seconds from the start) <paramref name="parts"/> gives.</summary>
    public static AudioClip Sequence(string name, ReadOnlySpan<(AudioClip clip, float offset)> parts, int frequency = 44100)
    {
        var total = 0;
        foreach (var (clip, offset) in parts) total = Math.Max(total, (int)(offset * frequency) + clip.Samples);
        var s = new float[Math.Max(1, total)];
        foreach (var (clip, offset) in parts)
        {
            var start = (int)(offset * frequency);
            var data = clip.Data;
            for (var i = 0; i < clip.Samples; i++) s[start + i] += data[i * clip.Channels];
        }
        return AudioClip.FromSamples(name, s, frequency);
    }

    private static float NextNoise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s >> 8) * (2f / 16777216f) - 1f;
    }
}
