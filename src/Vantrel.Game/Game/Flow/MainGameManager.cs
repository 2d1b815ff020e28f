using System.Collections;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Progress;
using Vantrel.Game.Shared;

namespace Vantrel.Game.Flow;

/// <summary>The main-game state, the two run flags, the per-player scores and the end of a run: one second after
/// the end the result screen is created (once per scene) and shown.</summary>
public class MainGameManager : SingletonCustom<MainGameManager>
{
    public enum StateType
    {
        TITLE = 0,
        RUN = 1,
        BATTLE = 2,
        BONUS = 3,
        RESULT = 4,
    }

    /// <summary>How a run ended.</summary>
    public enum EndCause
    {
        /// <summary>The climber fell out of the bottom of the screen.</summary>
        FELL = 0,
        /// <summary>The climber touched something deadly.</summary>
        NEEDLE = 1,
        /// <summary>The course's goal was reached (the climb is over; the state leaves RUN).</summary>
        GOAL = 2,
        /// <summary>The player left the run.</summary>
        QUIT = 3,
    }

    public const int SCORE_MAX = 99999;
    public const int PLAYER_MAX = 4;

    [SerializeField] private StateType stateType = StateType.TITLE;
    private bool isGameStart;
    private bool isGameEnd;
    private int score;
    private int nowStageNo;
    [SerializeField] private int[] playerScore = new int[PLAYER_MAX];
    public int[] diffPercentScore = { 100, 80, 70, 60, 50, 40, 30, 30, 20, 20, 20, 10, 10, 10, 10, 10, 5, 5, 5, 5, 5 };
    private ResultManager? resultManager;
    private EndCause? endCause;

    /// <summary>Raised once per run when it ends (or its goal is reached), with the cause; <see cref="IsGameEnd"/> is
    /// already set for an end. Tools and the HUD listen to it; the game itself needs no listener.</summary>
    public event Action<EndCause>? RunEnded;

    /// <summary>How this scene's run ended; null while it has not.</summary>
    public EndCause? RunEndCause => endCause;
    [NonSerialized] private bool runStarted;
    [NonSerialized] private bool runRecorded;
    [NonSerialized] private Action? quitHandler;
    [NonSerialized] private GameEngine? quitEngine;

    public StateType ST
    {
        get => stateType;
        set => stateType = value;
    }

    public bool IsGameStart => isGameStart;
    public bool IsGameEnd => isGameEnd;

    public int Score
    {
        get => score;
        set => score = value;
    }

    public int NowStageNo
    {
        get => nowStageNo;
        set => nowStageNo = value;
    }

    /// <summary>The result screen once it has been created in this scene.</summary>
    public ResultManager? Result => resultManager;

    public void SetState(StateType _type) => stateType = _type;
    public StateType GetState() => stateType;
    public bool CheckState(StateType _type) => stateType == _type;

    /// <summary>Called when the scene is enabled: stage 0, the opening sequence, state TITLE.</summary>
    public virtual void Init()
    {
        NowStageNo = 0;
        StartCoroutine(_GameStartDirection());
        SetState(StateType.TITLE);
    }

    /// <summary>The per-frame step of a started, unended run; the main game has nothing of its own to do.</summary>
    public virtual void UpdateMethod()
    {
    }

    public void GameStart() => isGameStart = true;

    /// <summary>Starts the run: the start report, the height display, the climber released, state RUN.</summary>
    public void RunStart()
    {
        RunSession.RunStarted();
        runStarted = true;
        Analytics.GameStart(Analytics.LevelName(GameSaveData.GetHighLevel()));
        var um = CAC.UM;
        var pm = CAC.PM;
        um?.ShowStageUI(0, -1);
        pm?.RunStart();
        SetState(StateType.RUN);
        if (pm is not null) pm.IsVibe = GameSaveData.IsPlayVibe();
        // The run's music: cross-faded from the title's, or back up to full from the result screen's.
        Framework.Audio.AudioManager.Instance?.BgmCrossFade(Framework.Audio.AudioManager.BGM_INDEX.MAIN_GAME, Player.GameDataParams.BGM_VOLUME);
    }

    /// <summary>Ends the run by a fall; a second end is ignored. The result screen follows one second later.</summary>
    public void GameEnd() => GameEnd(EndCause.FELL);

    /// <summary>Ends the run for <paramref name="_cause"/>; a second end is ignored. The result screen follows one
    /// second later.</summary>
    public void GameEnd(EndCause _cause)
    {
        if (isGameEnd) return;
        isGameEnd = true;
        StartCoroutine(_ShowResultAfter(false));
        ReportEnd(_cause);
    }

    /// <summary>The course's goal was reached: the run's climb is over (reported once, like an end).</summary>
    public void GoalReached() => ReportEnd(EndCause.GOAL);

    private void ReportEnd(EndCause _cause)
    {
        if (endCause is not null) return;
        endCause = _cause;
        var handlers = RunEnded;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<EndCause>)d)(_cause);
            }
            catch (Exception e)
            {
                Log.Error($"a run-end listener failed: {e}");
            }
        }
    }

    /// <summary>Ends the run as lost; a second end is ignored.</summary>
    public void GameOver() => GameOver(EndCause.FELL);

    /// <summary>Ends the run as lost for <paramref name="_cause"/>; a second end is ignored.</summary>
    public void GameOver(EndCause _cause)
    {
        if (isGameEnd) return;
        Log.Info("GameOver");
        isGameEnd = true;
        var pm = CAC.PM;
        var first = pm?.GetPlayer(0);
        first?.GameOver();
        CAC.UM?.AttackGaugeUpdate(first, pm?.Enemy);
        StartCoroutine(_ShowResultAfter(true));
        ReportEnd(_cause);
    }

    public void TimeUpEnd()
    {
        if (isGameEnd) return;
        Log.Info("TimeUpEnd");
        GameEnd();
    }

    public void HpEnd()
    {
        if (isGameEnd) return;
        Log.Info("HpEnd");
        GameEnd();
    }

    /// <summary>A run has started in this scene and its end has not been recorded yet (by the result screen or a quit).</summary>
    public bool IsRunUnrecorded => runStarted && !runRecorded;

    /// <summary>Ends the run as a quit (the pause panel's TITLE, closing the window, a signal): what a fall's result
    /// screen keeps is kept (the best height if beaten, the finish report, the coins saved), and no result screen
    /// follows. Nothing when no run started in this scene or its end was recorded already; true when it acted.</summary>
    public bool QuitRun()
    {
        if (!IsRunUnrecorded) return false;
        runRecorded = true;
        var wasRunning = !isGameEnd;
        isGameEnd = true;
        StopAllCoroutines();
        var level = GameSaveData.GetHighLevel();
        Analytics.GameFinish(Analytics.LevelName(level), true, 0);
        var h = CAC.PM?.ReachDistance ?? 0f;
        if (h > GameSaveData.GetBestScore()) GameSaveData.SetBestScore(h, true);
        GameSaveData.AddHavePoint(GetScore(0), true);
        if (wasRunning) ReportEnd(EndCause.QUIT);
        Log.Info($"run ended by quitting at height {h:0.0}");
        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsDestroyPending) return;
        var engine = GameEngine.CurrentOrNull;
        if (engine is null || ReferenceEquals(quitEngine, engine)) return;
        quitHandler ??= () => QuitRun();
        engine.Quitting += quitHandler;
        quitEngine = engine;
    }

    protected override void OnDisable()
    {
        if (quitEngine is not null && quitHandler is not null) quitEngine.Quitting -= quitHandler;
        quitEngine = null;
        base.OnDisable();
    }

    private void ShowResult(bool _gameOver)
    {
        runRecorded = true;
        if (!resultManager.Alive())
        {
            var template = Resources.Load<GameObject>(ResourceName.RESULT_MANAGER);
            var um = CAC.UM;
            if (template is null || um is null)
            {
                Log.Error("the result screen cannot be created");
                return;
            }
            var obj = Instantiate(template, um.Transform.Position, Quaternion.Identity, um.Transform);
            resultManager = obj.GetComponentInChildren<ResultManager>(true);
            if (resultManager is null)
            {
                Log.Error("the result screen has no ResultManager");
                return;
            }
        }
        resultManager.Show(_gameOver);
    }

    public int GetScore(int _playerNo)
    {
        if (!ValidPlayer(_playerNo)) return 0;
        playerScore[_playerNo] = ClampScore(playerScore[_playerNo]);
        return playerScore[_playerNo];
    }

    public void SetScore(int _playerNo, int _score)
    {
        if (!ValidPlayer(_playerNo)) return;
        playerScore[_playerNo] = ClampScore(_score);
    }

    public void AddScore(int _playerNo, int _addScore)
    {
        if (!ValidPlayer(_playerNo)) return;
        playerScore[_playerNo] = ClampScore((long)playerScore[_playerNo] + _addScore);
    }

    private static int ClampScore(long v) => (int)Math.Clamp(v, 0, SCORE_MAX);

    private static bool ValidPlayer(int no)
    {
        if (no is >= 0 and < PLAYER_MAX) return true;
        Log.Warning("player number out of range: " + no);
        return false;
    }

    /// <summary>Points for how close a result percentage came to a target percentage; a result on the other side
    /// of 50 is compared with the mirrored target.</summary>
    public int CalcScore(int _targetPercent, int _resultPercent)
    {
        var target = _targetPercent;
        if ((target < 50 && _resultPercent > 50) || (target > 50 && _resultPercent < 50)) target = 100 - target;
        var d = Math.Abs((long)target - _resultPercent);
        return d < diffPercentScore.Length && d < 21 ? diffPercentScore[d] : 0;
    }

    /// <summary>The enclosed volume of a closed triangle mesh; 0 for none.</summary>
    public static float VolumeOfMesh(Mesh? mesh) => mesh is null ? 0f : VolumeOfMesh(mesh.Vertices, mesh.Triangles);

    /// <summary>The enclosed volume of a closed triangle mesh given as vertices and index triples; 0 for none.</summary>
    public static float VolumeOfMesh(IReadOnlyList<Vector3>? _vertices, IReadOnlyList<int>? _triangles)
    {
        if (_vertices is null || _triangles is null) return 0f;
        var sum = 0f;
        for (var i = 0; i + 2 < _triangles.Count; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            if ((uint)a >= (uint)_vertices.Count || (uint)b >= (uint)_vertices.Count || (uint)c >= (uint)_vertices.Count) continue;
            sum += SignedVolumeOfTriangle(_vertices[a], _vertices[b], _vertices[c]);
        }
        return MathF.Abs(sum);
    }

    public static float SignedVolumeOfTriangle(Vector3 p1, Vector3 p2, Vector3 p3)
        => Vector3.Dot(p1, Vector3.Cross(p2, p3)) / 6f;

    private IEnumerator _GameStartDirection()
    {
        yield return null;
        GameStart();
    }

    /// <summary>An opening that waits five seconds before the run is driven; nothing starts it.</summary>
    private IEnumerator _StartDirection()
    {
        yield return new WaitForSeconds(5f);
        GameStart();
    }

    private IEnumerator _ShowResultAfter(bool _gameOver)
    {
        yield return new WaitForSeconds(1f);
        ShowResult(_gameOver);
    }
}
