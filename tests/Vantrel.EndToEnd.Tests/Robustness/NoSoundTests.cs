namespace Vantrel.EndToEnd.Tests.Robustness;

/// <summary>The game in a real window on a machine with no sound device.</summary>
public sealed class NoSoundTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbDisplay _x;

    public NoSoundTests(XvfbFixture fixture) => _x = fixture.Display;

    [WindowFact]
    public void Without_a_sound_server_the_game_says_so_once_and_plays_on_silently()
    {
        Assert.True(_x.Display is not null, _x.Problem);
        var dir = Harness.NewTempDir("nosound");
        var shot = Path.Combine(dir, "late.png");
        // No PulseAudio to reach and no ALSA card to fall back on; the built-in player taps so that sounds are asked for.
        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--autoplay", "--fixed-step", "--frames", "300", "--data-dir", dir,
                "--screenshot", shot, "--screenshot-frame", "290"],
            new Dictionary<string, string?> { ["DISPLAY"] = _x.Display, ["PULSE_SERVER"] = "unix:/nonexistent", ["ALSA_CONFIG_PATH"] = null });

        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1 && lines[0] == "vantrel: no sound device could be opened: the game runs on without sound",
            "stderr was:\n" + err);
        // It ran to the end: the picture of frame 290 was taken and progress saved.
        Assert.True(File.Exists(shot), "no screenshot of frame 290");
        Assert.Null(BadInputTests.SaveFileProblem(Path.Combine(dir, "prefs.json")));
    }
}
