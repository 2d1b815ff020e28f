/*
 * Builds a main-game scene out of recording managers, so that flow tests can compare which calls
 * are made, in what order and in which frame. The overrides write to one static journal; some then
 * call their base so that its work still happens, while the others record and do nothing more.
 * FlowTestBase empties the journal and registers the scene and the result screen as builder
 * functions. A test first stores the settings it needs, then calls LoadScene, steps frames and
 * reads the journal back with At.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Course;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;
using Vantrel.Game.Shared;

namespace Vantrel.Game.Tests.Flow;

/// <summary>Managers that write each driven call, with the frame number, into one journal.</summary>
public static class Journal
{
    /// <summary>
    /// Static, so entries would carry over from one test to the next if FlowTestBase did not clear
    /// them. An entry reads like "UM.Init:0@1": the call, its argument and the frame.
    /// </summary>
    public static readonly List<string> Lines = new();
    public static void W(string what) => Lines.Add($"{what}@{Vantrel.Engine.Core.Time.FrameCount}");
}

public sealed class RecMainGame : MainGameManager
{
    public override void Init()
    {
        // Written before the base call, so that whatever the base sets off comes later in the
        // journal.
        Journal.W("MGM.Init");
        base.Init();
    }

    public override void UpdateMethod() => Journal.W("MGM.Update");
}

public sealed class RecStage : StageManager
{
    public override void Init() => Journal.W("SM.Init");
    public override void UpdateMethod() => Journal.W("SM.Update");
}

public sealed class RecPlayers : PlayerManager
{
    public override void Init()
    {
        Journal.W("PM.Init");
        base.Init();
    }

    public override void RunStart()
    {
        Journal.W("PM.RunStart");
        base.RunStart();
    }

    /// <summary>
    /// The base is not called, so the players are not driven from here while frames pass.
    /// </summary>
    public override void UpdateMethod() => Journal.W("PM.Update");
}

public sealed class RecCamera : CameraManager
{
    public override void Init(Game.Player.Player? _player) => Journal.W("CM.Init:" + (_player?.Name ?? "none"));
    public override void LateUpdateMethod() => Journal.W("CM.Late");
}

public sealed class RecUi : UiManager
{
    public override void Init(int _checkPointNum) => Journal.W("UM.Init:" + _checkPointNum);
    public override void SetScoreText(int _score)
    {
        Journal.W("UM.SetScoreText:" + _score);
        base.SetScoreText(_score);
    }

    public override void ShowStageUI(int _stageNo, int _nextStageNo) => Journal.W($"UM.ShowStageUI:{_stageNo},{_nextStageNo}");
    public override void HideStageUI() => Journal.W("UM.HideStageUI");
    public override void AttackGaugeUpdate(Game.Player.Player? _player, Game.Player.Player[]? _enemy) => Journal.W("UM.AttackGauge:" + (_player?.Name ?? "none"));
    public override void UpdateMethod() => Journal.W("UM.Update");
    public override void LateUpdateMethod() => Journal.W("UM.Late");
}

public sealed class RecTitle : TitleScript
{
    public override void Show() => Journal.W("Title.Show");
    public override void Hide() => Journal.W("Title.Hide");
}

public sealed class RecResult : ResultManager
{
    /// <summary>
    /// The argument is kept in the entry because it is how tests tell a lost end (True) from a
    /// normal one (False).
    /// </summary>
    public override void Show(bool _gameOver) => Journal.W("Result.Show:" + _gameOver);
}

public sealed class RecAnalytics : IAnalyticsReporter
{
    public readonly List<string> Reports = new();
    public void GameStart(string _levelName) => Reports.Add("start " + _levelName);
    /// <summary>
    /// The completed flag and the score are dropped; tests can compare the level name and the order
    /// of reports.
    /// </summary>
    public void GameFinish(string _levelName, bool _completed, int _score) => Reports.Add("finish " + _levelName);
}

/// <summary>A main-game scene whose managers journal their driven calls, loaded as the engine would.</summary>
public abstract class FlowTestBase : SpineTestBase
{
    protected const string SceneName = "Scene_MainGame_Test";
    protected readonly RecAnalytics Reports = new();

    protected FlowTestBase()
    {
        Journal.Lines.Clear();
        Analytics.Reporter = Reports;
        // The builder runs when the scene is loaded, not here, so a test can still change stored
        // values or register another result resource under the same name before LoadScene.
        Engine.Resources.Register(SceneName, BuildScene);
        Engine.Resources.Register(ResourceName.RESULT_MANAGER, () =>
        {
            var t = GameObject.CreateTemplate("ResultManager");
            t.AddComponent<RecResult>();
            return t;
        });
    }

    private static GameObject BuildScene()
    {
        var root = GameObject.CreateTemplate(SceneName);
        new GameObject("MainGameManager", root.Transform).AddComponent<RecMainGame>();
        new GameObject("StageManager", root.Transform).AddComponent<RecStage>();
        var pmObj = new GameObject("PlayerManager", root.Transform);
        var pm = pmObj.AddComponent<RecPlayers>();
        var climber = new GameObject("Climber", pmObj.Transform).AddComponent<Game.Player.Player>();
        // The climber is put into the list by hand; its name is what later appears in entries such
        // as "CM.Init:Climber".
        pm.player.Add(climber);
        new GameObject("CameraManager", root.Transform).AddComponent<RecCamera>();
        var ui = new GameObject("UiManager", root.Transform);
        // Moved off the origin so that a result screen placed at the UI's position can be told
        // from one left at zero.
        ui.Transform.LocalPosition = new System.Numerics.Vector3(0, 5, 0);
        ui.AddComponent<RecUi>();
        var title = new GameObject("Title", root.Transform).AddComponent<RecTitle>();
        new GameObject("Scene", root.Transform).AddComponent<Scene_MainGame>().title = title;
        return root;
    }

    /// <summary>Loads the scene; it is built and enabled at the end of frame 1.</summary>
    protected void LoadScene()
    {
        Engine.Scenes.LoadScene(SceneName);
        Frames(1);
        // Tests read the load's calls with At(1), so the load has to fall in frame 1.
        Assert.Equal(1, Engine.Time.FrameCount);
    }

    /// <summary>
    /// The "@" in the suffix keeps frame 1 from matching frame 11 or 21. The frame is then cut off,
    /// so "UM.Init:0@1" comes back as "UM.Init:0".
    /// </summary>
    protected static IEnumerable<string> At(int frame) => Journal.Lines.Where(l => l.EndsWith("@" + frame)).Select(l => l[..l.IndexOf('@')]);

    protected static MainGameManager Mgm => CAC.MGM!;
}
