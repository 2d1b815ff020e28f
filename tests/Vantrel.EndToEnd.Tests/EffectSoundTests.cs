using System.Numerics;
using Vantrel.Content.Framework;
using Vantrel.Engine.Audio;
using Xunit.Abstractions;

namespace Vantrel.EndToEnd.Tests;

/// <summary>Every sound effect, played in turn by the sound-check scene, comes out of the sound server audible, and
/// each is told apart from the others: the spectrum heard in its slot is nearer its own synthesised clip than any
/// other effect's.</summary>
public sealed class EffectSoundTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbDisplay _x;
    private readonly ITestOutputHelper _log;

    public EffectSoundTests(XvfbFixture fixture, ITestOutputHelper log)
    {
        _x = fixture.Display;
        _log = log;
    }

    private const int Fft = 32768;
    private const int Bands = 40;

    /// <summary>A spectral shape: log power in bands spaced evenly in pitch from 80 Hz to 12 kHz, centred and
    /// scaled to length 1, so that loudness does not count.</summary>
    private static double[] Profile(ReadOnlySpan<float> s, int rate)
    {
        var buf = new Complex[Fft];
        var n = Math.Min(s.Length, Fft);
        for (var i = 0; i < n; i++)
        {
            var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, n - 1));
            buf[i] = new Complex(s[i] * w, 0);
        }
        Transform(buf);
        var bands = new double[Bands];
        for (var k = 1; k < Fft / 2; k++)
        {
            var hz = k * (double)rate / Fft;
            if (hz < 80 || hz >= 12000) continue;
            var b = (int)(Bands * Math.Log(hz / 80) / Math.Log(12000.0 / 80));
            bands[b] += buf[k].Magnitude * buf[k].Magnitude;
        }
        // Log power, floored 50 dB under the loudest band, so that the recording's noise floor and the clip's
        // digital silence weigh the same.
        var top = Math.Log10(bands.Max() + 1e-12);
        for (var b = 0; b < Bands; b++) bands[b] = Math.Max(Math.Log10(bands[b] + 1e-12), top - 5);
        var mean = bands.Average();
        var norm = Math.Sqrt(bands.Sum(v => (v - mean) * (v - mean)));
        for (var b = 0; b < Bands; b++) bands[b] = (bands[b] - mean) / Math.Max(norm, 1e-9);
        return bands;
    }

    private static double Similarity(double[] a, double[] b)
    {
        double d = 0;
        for (var i = 0; i < a.Length; i++) d += a[i] * b[i];
        return d;
    }

    /// <summary>In-place radix-2 FFT.</summary>
    private static void Transform(Complex[] a)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (var i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }

    [SoundFact]
    public void Every_effect_sounds_and_is_told_apart_from_the_others()
    {
        Assert.True(_x.Display is not null, _x.Problem);
        using var pulse = new PulseServer();
        Assert.True(pulse.Ready, pulse.Problem);
        var dir = Harness.NewTempDir("effects");
        var wav = Path.Combine(dir, "rec.wav");
        pulse.Record(wav, () =>
        {
            var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--scene", "sound-check", "--data-dir", dir],
                pulse.Env(new Dictionary<string, string?> { ["DISPLAY"] = _x.Display }), 90000);
            Assert.True(code == 0, $"exit {code}: {err}");
            Assert.DoesNotContain("no sound device", err);
        });
        var clip = AudioClip.FromWav("rec", File.ReadAllBytes(wav), out var error);
        Assert.True(clip is not null, error);
        var s = clip!.Data;
        var rate = clip.Frequency;

        // The first effect's start: the first sample clearly above the silence.
        var first = 0;
        while (first < s.Length && Math.Abs(s[first]) < 0.02f) first++;
        Assert.True(first < s.Length, "the recording is silent");

        var names = SoundSynth.EffectNames;
        var synth = new double[names.Length][];
        for (var j = 0; j < names.Length; j++) synth[j] = Profile(SoundSynth.Effect(j), SoundSynth.Rate);
        var slot = (int)(0.8 * rate);
        var problems = new List<string>();
        for (var i = 0; i < names.Length; i++)
        {
            // The whole slot (less a margin at each end) is compared, so that a frame's jitter in when the effect
            // started does not cut it; its loudness is measured over its own length where it is loudest.
            var start = first + i * slot - rate / 50;
            var length = slot - rate / 25;
            if (start < 0 || start + length > s.Length)
            {
                problems.Add($"{names[i]}: not recorded");
                continue;
            }
            var window = s.Slice(start, length);
            var own = Math.Min(SoundSynth.Effect(i).Length, length);
            var rms = 0.0;
            var loudest = 0;
            for (var at = 0; at + own <= length; at += rate / 200)
            {
                double sum = 0;
                foreach (var v in window.Slice(at, own)) sum += (double)v * v;
                var r = Math.Sqrt(sum / own);
                if (r > rms) (rms, loudest) = (r, at);
            }
            // Its spectrum where it sounds, with a little room either side.
            var from = Math.Max(0, loudest - rate / 100);
            var heard = Profile(window.Slice(from, Math.Min(length - from, own + rate / 50)), rate);
            var best = 0;
            for (var j = 1; j < names.Length; j++)
                if (Similarity(heard, synth[j]) > Similarity(heard, synth[best])) best = j;
            _log.WriteLine($"{names[i],-16} RMS {rms:0.000}  nearest {names[best]} ({Similarity(heard, synth[best]):0.00}, own {Similarity(heard, synth[i]):0.00})");
            if (rms < 0.02) problems.Add($"{names[i]}: hardly audible (RMS {rms:0.000})");
            if (best != i) problems.Add($"{names[i]}: sounds most like {names[best]}");
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }
}
