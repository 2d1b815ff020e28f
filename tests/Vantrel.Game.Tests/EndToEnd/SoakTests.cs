using Vantrel.Bench;
using Vantrel.Game.Progress;
using Xunit.Abstractions;

namespace Vantrel.Game.Tests.EndToEnd;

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
        var result = Soak.Play(new SoakOptions { Runs = 5, DataDir = _dir, StopAtHeight = 60f, TitleFrames = 600, ResultFrames = 600 },
            r => _out.WriteLine($"run {r.Number}: {r.Frames} frames, height {r.Height:0.0}, {r.End}, {r.Objects} objects " +
                                $"({r.OutsideTree} outside the main-game tree), title {r.Title}, next {r.Next}, prefs {r.PrefsProblem ?? "ok"}"));
        Assert.Null(result.Aborted);
        Assert.Equal(5, result.Runs.Count);
        foreach (var r in result.Runs)
        {
            Assert.True(r.PrefsProblem is null, $"run {r.Number}: save file {r.PrefsProblem}");
            // A run ends by a fall or a needle; where the player's careless tapping survives too long the soak
            // ends it as the result would come (a stall), which must not leave anything behind either.
            Assert.True(r.End is "fall" or "deadly" or "stalled", $"run {r.Number} ended by '{r.End}'");
        }
        // The main-game tree is rebuilt each run (its course is drawn at random); everything else must stay as it was.
        var first = result.Runs[0].OutsideTree;
        Assert.True(first > 0, "no objects outside the main-game tree were seen");
        Assert.All(result.Runs, r => Assert.True(r.OutsideTree == first,
            $"run {r.Number}: {r.OutsideTree} objects outside the main-game tree, {first} at run 1"));
    }
}
