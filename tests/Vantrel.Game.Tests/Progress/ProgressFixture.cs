using System.Numerics;
using System.Reflection;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;
using Vantrel.Game.Tests.Framework;

namespace Vantrel.Game.Tests.Progress;

/// <summary>Records the analytics reports.</summary>
public sealed class ReportLog : IAnalyticsReporter
{
    public readonly List<string> Lines = new();
    public void GameStart(string _levelName) => Lines.Add("start " + _levelName);
    public void GameFinish(string _levelName, bool _completed, int _score) => Lines.Add($"finish {_levelName} {_completed} {_score}");
}

/// <summary>The game as the application starts it, with the run-only values reset and the reports recorded.</summary>
public class ProgressFixture : GameFixture
{
    public readonly ReportLog Reports = new();

    public ProgressFixture()
    {
        GameSaveData.ResetRunValues();
        TutorialManager.ResetRunValues();
        Analytics.Reporter = Reports;
    }

    public override void Dispose()
    {
        base.Dispose();
        Analytics.Reporter = null!;
        GameSaveData.ResetRunValues();
    }

    public static UiManager Hud => CAC.UM!;

    public static MainGameManager Mgm => CAC.MGM!;

    /// <summary>Starts up, then starts the run from the title as the player would.</summary>
    public void StartRun()
    {
        StartUp();
        Step(2);
        Vantrel.Engine.Core.GameEngine.FindFirstObjectOfType<Scene_MainGame>()!.title!.GameStart();
        Step(1);
    }

    /// <summary>Sets the run's best height as the player manager records it.</summary>
    public static void SetReachDistance(float h)
        => typeof(PlayerManager).GetField("reachDistance", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(CAC.PM, h);

    /// <summary>Ends the run and steps until the result screen is shown.</summary>
    public ResultManager EndRun()
    {
        Mgm.GameEnd();
        StepUntil(() => Mgm.Result is { IsEndProduction: true }, 120);
        return Mgm.Result!;
    }

    /// <summary>The window point (pixels, y up) over a 2D object.</summary>
    public static Vector2 ScreenPoint(GameObject go) => ToolkitCamera.Main!.WorldToScreenPoint(go.Transform.Position);

    /// <summary>A tap (down, then up two frames later) at a window point, starting at the next frame.</summary>
    public void TapAt(Vector2 p)
    {
        var f = Frame + 1;
        Input.At(f, s => s.TouchDown(0, p));
        Input.At(f + 2, s => s.TouchUp(0, p));
    }
}
