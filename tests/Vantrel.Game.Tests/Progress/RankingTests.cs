/*
 * Plays whole runs to reach the result screen's ranking board, then checks its rank numbers, row
 * heights, colours, flags and the climb of the player's row. The tests get their board from Board,
 * which starts a run, plants a height and ends the run, so the game itself builds what is
 * examined. Some tests then call Show again on that same board for further draws without another
 * run. Name and country have to be in the preference store before Board is called, because the
 * player's row is already filled in when it returns.
 */
using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Tests.Progress;

/// <summary>
/// xUnit runs tests of one collection one after another. The fixture needs that, because it works
/// on static state such as CAC, GameSaveData and Analytics.Reporter.
/// </summary>
[Collection("Engine")]
public sealed class RankingTests : IDisposable
{
    private readonly ProgressFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The board of a shown result screen.</summary>
    private Ranking Board(float h)
    {
        // The order matters: the height is written into CAC.PM, so the run must have started, and
        // it must be there before the run ends and the result is built from it.
        _f.StartRun();
        ProgressFixture.SetReachDistance(h);
        return _f.EndRun().ranking!;
    }

    /// <summary>
    /// Reads the label as displayed rather than RankNum, so the climb can be followed frame by
    /// frame.
    /// </summary>
    private static int Rank(ResultBaseContent row) => int.Parse(row.rank!.Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// NumberStyles.Number accepts a decimal point and thousands separators, so a height shown with
    /// grouping still parses.
    /// </summary>
    private static float Height(ResultBaseContent row) => float.Parse(row.score!.Value, NumberStyles.Number, CultureInfo.InvariantCulture);

    [Theory]
    // height -> lowest and highest top rank, fewest and most rows passed
    [InlineData(0f, 27564, 27763, 10, 14)]
    [InlineData(40f, 27300, 27499, 20, 24)]
    [InlineData(80f, 0, int.MaxValue, 30, 34)]
    [InlineData(4321.5f, 0, int.MaxValue, 30, 34)]
    [InlineData(5000f, 100, 299, 30, 34)]
    [InlineData(5000.5f, 100, 299, 30, 34)]
    [InlineData(98765f, 100, 299, 30, 34)]
    public void Board_sizes_and_ranks_follow_the_height(float h, int minTop, int maxTop, int minPass, int maxPass)
    {
        var board = Board(h);
        for (var draw = 0; draw < 6; draw++)
        {
            // The first pass checks the board as the run left it; the later ones redraw it for the
            // same height, since the row count and top rank may differ within their ranges.
            if (draw > 0) board.Show(h, null);
            var n = board.PassNum;
            var top = board.TopRank;
            Assert.InRange(n, minPass, maxPass);
            Assert.InRange(top, minTop, maxTop);
            Assert.Equal(n + 12, board.contentsList.Length);
            for (var k = 0; k < board.contentsList.Length; k++)
            {
                var row = board.contentsList[k];
                // Ranks are consecutive except for one number skipped after index n + 6. With n =
                // 10 and top = 27600, row 16 has rank 27616 and row 17 has 27618; the missing
                // 27617 is the rank the player's row starts its climb from.
                Assert.Equal(top + k + (k > n + 6 ? 1 : 0), row.RankNum);
                if (h == 0f) Assert.Equal("0.0", row.score!.Value);
            }
        }
        Assert.False(board.baseContent!.GameObject.ActiveSelf);
        Assert.False(board.scrollbar!.Enabled);
        Assert.False(board.scrollLayout!.Enabled);
    }

    [Fact]
    public void The_players_row_climbs_from_its_starting_rank_to_its_own_and_the_rows_fall_back_into_place()
    {
        PlayerPrefs.SetString(GameSaveData.PREF_PLAYER_NAME, "Mika");
        PlayerPrefs.SetInt(GameSaveData.PREF_PLAYER_COUNTRY, 3);
        var board = Board(61.2f);
        var n = board.PassNum;
        var top = board.TopRank;
        var player = board.contentsList[Ranking.PLAYER_INDEX];
        Assert.Equal("Mika", player.playerName!.Value);
        Assert.Equal("61.2", player.score!.Value);
        Assert.Same(board.flagSprites[3], player.image!.Sprite);
        Assert.Equal(Ranking.PLAYER_INDEX + 0, Array.IndexOf(board.contentsList, player));
        Assert.True(Color.TryParseHex(ResultBaseContent.PLAYER_COLOR, out var yellow));
        Assert.Equal(yellow, player.back!.Color);
        // The climb starts at the skipped rank and ends at top + 6, so it covers n + 1 ranks: with
        // n = 20, from top + 27 to top + 6.
        Assert.Equal(top + n + 7, Rank(player));

        var shown = new List<int>();
        while (board.IsProduction)
        {
            _f.Step(1);
            shown.Add(Rank(player));
        }
        // At 60 steps a second, 3.75 s is 225 steps; the range leaves a few steps of slack on both
        // sides.
        Assert.InRange(shown.Count, 220, 232); // 0.75 s of waits and the 3 s climb
        Assert.All(shown, r => Assert.InRange(r, top + 6, top + n + 7));
        for (var i = 1; i < shown.Count; i++) Assert.True(shown[i] <= shown[i - 1]);
        Assert.Equal(top + 6, shown[^1]);
        Assert.Equal(1f, player.Transform.LocalScale.X);

        // Every row is back in its place under the one above it.
        var rowHeight = board.RowHeight;
        var y0 = board.contentsList[0].Transform.LocalPosition.Y;
        for (var k = 0; k < board.contentsList.Length; k++)
            Assert.Equal(y0 - rowHeight * k, board.contentsList[k].Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void Other_rows_are_spread_around_the_player_and_rounded_down_to_a_tenth()
    {
        // At a tiny height the step e is a hundredth, so rounding to nearest and rounding down differ.
        const float h = 0.3f;
        var board = Board(h);
        for (var draw = 0; draw < 4; draw++)
        {
            if (draw > 0) board.Show(h, null);
            var rows = board.contentsList;
            // The step shrinks as the board grows: with 24 rows it is 0.3 / 24 = 0.0125.
            var e = h / rows.Length;
            for (var k = 0; k < rows.Length; k++)
            {
                if (k == Ranking.PLAYER_INDEX)
                {
                    Assert.Equal("0.3", rows[k].score!.Value);
                    continue;
                }
                // Heights fall by one step per row, with up to half a step of spread either way.
                // The bounds are floored to tenths like the labels, and the 1e-4 keeps float error
                // from dropping a value to the tenth below.
                var centre = h - e * (k - Ranking.PLAYER_INDEX);
                var lo = Math.Floor((centre - e / 2) * 10 + 1e-4) / 10;
                var hi = Math.Floor((centre + e / 2) * 10 + 1e-4) / 10;
                Assert.InRange(Height(rows[k]), lo - 1e-4, hi + 1e-4);
            }
            // With 24 rows the top row is centred on 0.3 + 6 * 0.0125 = 0.375. Rounding to nearest
            // would give 0.4, so this fails if the board stops rounding down.
            Assert.Equal("0.3", rows[0].score!.Value);
        }

        // Rows with an even rank are white, odd ones keep the template's colour.
        foreach (var row in board.contentsList)
        {
            // The player's row is left out because it has its own colour whatever its rank.
            if (row == board.contentsList[Ranking.PLAYER_INDEX]) continue;
            var expected = row.RankNum % 2 == 0 ? Color.White : Vantrel.Content.Progress.ResultLayout.OddRow;
            Assert.Equal(expected, row.back!.Color);
        }
    }

    [Fact]
    public void A_stored_country_without_a_flag_shows_the_first_flag()
    {
        PlayerPrefs.SetInt(GameSaveData.PREF_PLAYER_COUNTRY, 999);
        var board = Board(5f);
        Assert.Same(board.flagSprites[0], board.contentsList[Ranking.PLAYER_INDEX].image!.Sprite);
        Assert.True(board.flagSprites.Length >= 20);
        Assert.All(board.flagSprites, s => Assert.NotNull(s));
    }
}
