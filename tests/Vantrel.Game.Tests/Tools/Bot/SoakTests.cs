using Vantrel.Automation;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Progress;
using Xunit.Abstractions;

namespace Vantrel.Game.Tests.Tools.Bot;

/// <summary>A short soak: the built-in player plays several runs in a row through the real loop, headless.</summary>
[Collection("Engine")]
public sealed class SoakTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"vantrel-soak-test-{Guid.NewGuid():N}");

    public SoakTests(ITestOutputHelper output)
    {
        _out = output;
        GameSaveData.ResetRunValues();
    }

    public void Dispose()
    {
        GameSaveData.ResetRunValues();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Runs_in_a_row_leave_nothing_behind_and_keep_a_valid_save_file()
    {
        var result = Soak.Play(new SoakOptions { Runs = 5, DataDir = _dir, StopAtHeight = 20f, TitleFrames = 600, ResultFrames = 600, Census = true },
            r => _out.WriteLine($"run {r.Number}: {r.Frames} frames, height {r.Height:0.0}, {r.End}, {r.Objects} objects " +
                                $"({r.OutsideTree} outside the main-game tree), title {r.Title}, next {r.Next}, prefs {r.PrefsProblem ?? "ok"}"));
        Assert.Null(result.Aborted);
        Assert.Equal(5, result.Runs.Count);
        Assert.Empty(result.ErrorMessages);
        foreach (var r in result.Runs)
        {
            Assert.True(r.PrefsProblem is null, $"run {r.Number}: save file {r.PrefsProblem}");
            // A run ends by a fall or a needle; where the player's careless tapping survives too long the soak
            // ends it as the result would come (a stall), which must not leave anything behind either.
            Assert.True(r.End is "fell" or "needle" or "stalled", $"run {r.Number} ended by '{r.End}'");
            Assert.True(r.Next == "tap", $"run {r.Number}: the result screen's next button was not reached by a tap");
        }
        Assert.Equal("tap", result.Runs[0].Title);
        Assert.False(string.IsNullOrWhiteSpace(GameSaveDataName()), "no name was stored by the profile panel");

        // The main-game tree is rebuilt each run (its course is drawn at random); everything else must stay as it
        // was, except the sound manager's players, made once per sound on its first play.
        static bool Sound(string path) => path.StartsWith("AudioManager/", StringComparison.Ordinal);
        var players = (int)AudioManager.SE_INDEX.MAX_NUM + (int)AudioManager.BGM_INDEX.MAX_NUM;
        // The soak keeps the name counts of the first run and of the last.
        var first = result.Runs[0].Census!;
        Assert.NotEmpty(first);
        Assert.NotNull(result.Runs[^1].Census);
        foreach (var r in result.Runs.Where(r => r.Census is not null))
        {
            var c = r.Census!;
            foreach (var name in first.Keys.Union(c.Keys).Where(n => !Sound(n)))
                Assert.True(first.GetValueOrDefault(name) == c.GetValueOrDefault(name),
                    $"run {r.Number}: {c.GetValueOrDefault(name)} objects \"{name}\" outside the main-game tree, {first.GetValueOrDefault(name)} at run 1");
            Assert.InRange(c.Where(kv => Sound(kv.Key)).Sum(kv => kv.Value), 0, players);
        }
    }

    private string GameSaveDataName()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        return doc.RootElement.GetProperty("strings").GetProperty(GameSaveData.PREF_PLAYER_NAME).GetString() ?? "";
    }
}
