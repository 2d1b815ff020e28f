using Vantrel.Content.RenderTest;
using Vantrel.Engine.Audio;
using Xunit.Abstractions;

namespace Vantrel.EndToEnd.Tests;

/// <summary>A PulseAudio server of our own (its own socket folder, so no other server is touched) with one null
/// sink whose monitor can be recorded.</summary>
public sealed class PulseServer : IDisposable
{
    public const string Sink = "vantrel_test";
    private RunningProcess? _daemon;
    private readonly string _dir = Harness.NewTempDir("pulse");

    public PulseServer()
    {
        Socket = Path.Combine(_dir, "native");
        if (!Harness.HasTool("pulseaudio") || !Harness.HasTool("parecord"))
        {
            Problem = "pulseaudio or parecord is not installed (apt-get install pulseaudio pulseaudio-utils)";
            return;
        }
        // A server that dies at start (seen now and then on a busy machine) is started again, up to three times.
        for (var attempt = 0; attempt < 3 && !Ready; attempt++)
        {
            _daemon?.Dispose();
            _daemon = Harness.Start("pulseaudio", [
                "--daemonize=no", "--exit-idle-time=-1", "--system=false", "--disallow-exit", "-n", "--use-pid-file=false",
                "--log-target=stderr", $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1",
                $"--load=module-null-sink sink_name={Sink}",
            ], Env(new Dictionary<string, string?> { ["HOME"] = _dir }));
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !_daemon.Process.HasExited)
            {
                if (File.Exists(Socket) && Harness.Run("pactl", ["info"], Env(), 5000).code == 0)
                {
                    Ready = true;
                    break;
                }
                Thread.Sleep(100);
            }
            if (!Ready)
            {
                Problem = "PulseAudio could not start: " + _daemon.StdErr.Trim().Split('\n').LastOrDefault();
                Thread.Sleep(500);
            }
        }
        if (Ready) Problem = "";
    }

    public bool Ready { get; private set; }
    public string Problem { get; private set; } = "";
    public string Socket { get; }

    /// <summary>Environment for clients of this server.</summary>
    public Dictionary<string, string?> Env(Dictionary<string, string?>? more = null)
    {
        var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + Socket, ["PULSE_RUNTIME_PATH"] = _dir };
        if (more is not null) foreach (var (k, v) in more) env[k] = v;
        return env;
    }

    /// <summary>Records the sink's monitor into <paramref name="wav"/> (mono, 44.1 kHz, 16-bit) while
    /// <paramref name="during"/> runs.</summary>
    public void Record(string wav, Action during)
    {
        using var rec = Harness.Start("parecord", [$"--device={Sink}.monitor", "--file-format=wav", "--channels=1",
            "--rate=44100", "--format=s16le", wav], Env());
        Thread.Sleep(300);
        during();
        Harness.Interrupt(rec.Process);
        rec.WaitForExit(5000);
    }

    public void Dispose() => _daemon?.Dispose();
}

/// <summary>A window fact that is skipped, with the reason, where a PulseAudio server of our own cannot start.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> s_problem = new(() =>
    {
        if (!Harness.HasTool("Xvfb")) return "Xvfb is not installed (apt-get install xvfb)";
        using var probe = new PulseServer();
        return probe.Ready ? null : probe.Problem;
    });

    public SoundFactAttribute()
    {
        if (s_problem.Value is { } why) Skip = why;
    }
}

public sealed class SoundTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbDisplay _x;
    private readonly ITestOutputHelper _log;

    public SoundTests(XvfbFixture fixture, ITestOutputHelper log)
    {
        _x = fixture.Display;
        _log = log;
    }

    /// <summary>Power of one frequency in the samples (Goertzel), normalised by length.</summary>
    private static double Power(ReadOnlySpan<float> s, int rate, double hz)
    {
        var k = 2 * Math.Cos(2 * Math.PI * hz / rate);
        double a = 0, b = 0;
        foreach (var x in s)
        {
            var c = x + k * a - b;
            b = a;
            a = c;
        }
        return (a * a + b * b - k * a * b) / s.Length / s.Length;
    }

    [SoundFact]
    public void A_synthesised_tone_and_overlapping_one_shots_come_out_of_the_sound_server()
    {
        using var pulse = new PulseServer();
        Assert.True(pulse.Ready, pulse.Problem);
        var dir = Harness.NewTempDir("sound");
        var wav = Path.Combine(dir, "rec.wav");
        pulse.Record(wav, () =>
        {
            var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--scene", RenderTestLayout.AudioSceneName, "--frames", "150",
                "--data-dir", dir], pulse.Env(new Dictionary<string, string?> { ["DISPLAY"] = _x.Display }), 60000);
            Assert.True(code == 0, $"exit {code}: {err}");
            Assert.DoesNotContain("no sound device", err);
        });

        var clip = AudioClip.FromWav("rec", File.ReadAllBytes(wav), out var error);
        Assert.True(clip is not null, error);
        var s = clip!.Data;
        var rms = Math.Sqrt(s.ToArray().Select(x => (double)x * x).Average());
        _log.WriteLine($"recorded {clip.Length:0.00} s, RMS {rms:0.0000}");
        Assert.True(rms > 0.05, $"the recording is (nearly) silent: RMS {rms:0.0000} over {clip.Length:0.00} s");
        // The loop at the tone and the one-shots a fifth above both sound; an unrelated frequency does not.
        var tone = Power(s, clip.Frequency, RenderTestLayout.ToneHz);
        var shot = Power(s, clip.Frequency, RenderTestLayout.ToneHz * 1.5);
        var other = Power(s, clip.Frequency, 1234);
        _log.WriteLine($"power at {RenderTestLayout.ToneHz} Hz {tone:E2}, at 1.5x {shot:E2}, at 1234 Hz {other:E2}");
        Assert.True(tone > other * 100, $"tone {tone:E2} against {other:E2}");
        Assert.True(shot > other * 20, $"one-shots {shot:E2} against {other:E2}");
    }
}
