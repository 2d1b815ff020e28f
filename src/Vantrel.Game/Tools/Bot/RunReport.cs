using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Tools.Bot;

/// <summary>How runs ended in this application run: for the built-in player's reports, soak runs and replays.</summary>
public static class RunReport
{
    public readonly record struct Ending(int Frame, float Height, string Cause, int Coins);

    private static readonly List<Ending> s_endings = new();

    public static IReadOnlyList<Ending> Endings => s_endings;

    /// <summary>A run ended: <paramref name="cause"/> is "fell" (out of the screen) or "needle".</summary>
    public static void Ended(string cause)
    {
        var mgm = MainGameManager.InstanceQuiet;
        if (mgm is null || mgm.IsGameEnd) return; // only the first end of a run counts
        RunSession.LastEndCause = cause;
        var pm = Vantrel.Game.Player.PlayerManager.InstanceQuiet;
        var frame = GameEngine.CurrentOrNull?.Time.FrameCount ?? 0;
        s_endings.Add(new Ending(frame, pm?.ReachDistance ?? 0f, cause, GameSaveData.GetHavePoint()));
    }

    public static void Clear() => s_endings.Clear();

    /// <summary>One line describing the state now: frame, height record, coins, climber position, endings.</summary>
    public static string Summary(GameEngine engine)
    {
        var pm = Vantrel.Game.Player.PlayerManager.InstanceQuiet;
        var pos = pm is { player.Count: > 0 } && pm.player[0].Alive() ? pm.player[0].Transform.Position : Vector3.Zero;
        var inv = CultureInfo.InvariantCulture;
        var ends = string.Join(";", s_endings.Select(e => string.Create(inv, $"{e.Frame}:{e.Height:0.0}:{e.Cause}")));
        return string.Create(inv,
            $"frame={engine.Time.FrameCount} height={pm?.ReachDistance ?? 0f:0.0} coins={GameSaveData.GetHavePoint()} pos=({pos.X:0.0000},{pos.Y:0.0000}) ends=[{ends}]");
    }
}
