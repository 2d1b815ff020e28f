using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;

namespace Vantrel.Automation;

/// <summary>How the runs of one engine ended, from the main-game manager's run-ended event: for the built-in
/// player's reports, soak runs and replays. It follows each new main-game scene by itself once attached.</summary>
public sealed class RunReport
{
    public readonly record struct Ending(int Frame, float Height, string Cause, int Coins);

    private readonly List<Ending> _endings = new();
    private GameEngine? _engine;
    private MainGameManager? _watched;
    private readonly Action<MainGameManager.EndCause> _onEnded;
    private readonly Action _onFrame;

    public RunReport()
    {
        _onEnded = OnEnded;
        _onFrame = Watch;
    }

    public IReadOnlyList<Ending> Endings => _endings;

    /// <summary>Listens to the runs of <paramref name="engine"/> from now on.</summary>
    public RunReport Attach(GameEngine engine)
    {
        Detach();
        _engine = engine;
        engine.InputSampled += _onFrame;
        return this;
    }

    public void Detach()
    {
        if (_engine is not null) _engine.InputSampled -= _onFrame;
        if (_watched is not null) _watched.RunEnded -= _onEnded;
        _engine = null;
        _watched = null;
    }

    /// <summary>Picks up a new main-game manager (each scene load makes one); called every frame, and by hand.</summary>
    public void Watch()
    {
        var mgm = MainGameManager.InstanceQuiet;
        if (mgm == _watched) return;
        if (_watched is not null) _watched.RunEnded -= _onEnded;
        _watched = mgm;
        if (mgm is not null) mgm.RunEnded += _onEnded;
    }

    private void OnEnded(MainGameManager.EndCause cause)
    {
        var pm = PlayerManager.InstanceQuiet;
        var frame = _engine?.Time.FrameCount ?? GameEngine.CurrentOrNull?.Time.FrameCount ?? 0;
        _endings.Add(new Ending(frame, pm?.ReachDistance ?? 0f, CauseName(cause), GameSaveData.GetHavePoint()));
    }

    /// <summary>The cause as reports write it: "fell", "needle", "goal", "quit".</summary>
    public static string CauseName(MainGameManager.EndCause cause) => cause switch
    {
        MainGameManager.EndCause.FELL => "fell",
        MainGameManager.EndCause.NEEDLE => "needle",
        MainGameManager.EndCause.GOAL => "goal",
        _ => "quit",
    };

    public void Clear() => _endings.Clear();

    /// <summary>One line describing the state now: frame, height record, coins, climber position, endings.</summary>
    public string Summary(GameEngine engine)
    {
        var pm = PlayerManager.InstanceQuiet;
        var pos = pm is { player.Count: > 0 } && pm.player[0].Alive() ? pm.player[0].Transform.Position : Vector3.Zero;
        var inv = CultureInfo.InvariantCulture;
        var ends = string.Join(";", _endings.Select(e => string.Create(inv, $"{e.Frame}:{e.Height:0.0}:{e.Cause}")));
        return string.Create(inv,
            $"frame={engine.Time.FrameCount} height={pm?.ReachDistance ?? 0f:0.0} coins={GameSaveData.GetHavePoint()} pos=({pos.X:0.0000},{pos.Y:0.0000}) ends=[{ends}]");
    }
}
