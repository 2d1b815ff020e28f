using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Tweening;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Progress;

/// <summary>The result screen of a run, created from the "ResultManager" resource when a run ends: reports the
/// finish, stores a new best height, opens the ranking board, and its button reloads the main game.</summary>
public class ResultManager : Behaviour
{
    /// <summary>Sprite of the next button after a lost run.</summary>
    public const string RETRY_BUTTON = "retry_button";

    public GameObject? rootObj;
    public TextMesh? totalScore;
    public SpriteButtonController? nextButton;
    public GameObject? gameOver;
    public Ranking? ranking;
    /// <summary>What ended the run ("SPIKED!", "FELL BEHIND"), the run's height shown large, the coins collected in
    /// this run, the "NEW BEST!" mark and its confetti (scene).</summary>
    public TextMesh? causeText;
    public TextMesh? heightText;
    public TextMesh? runCoinsText;
    public GameObject? newBest;
    public ResultConfetti? confetti;

    /// <summary>Replays the run just played.</summary>
    public GameObject? watchButton;

    /// <summary>The daily tower's day and best height (empty after an ordinary run).</summary>
    public TextMesh? dailyLine;
    [SerializeField] private bool isEndProduction;
    [SerializeField] private bool isNewRecord;

    /// <summary>The options button (scene; optional): opens the options dialog over the result.</summary>
    public SpriteButtonController? optionButton;

    [NonSerialized] private bool listening;
    private SceneManager.LayerClose? layerEnd;
    private SceneManager.LayerClose LayerEndHandler => layerEnd ??= LayerEnd;

    public const string CAUSE_NEEDLE = "SPIKED!";
    public const string CAUSE_FELL = "FELL BEHIND";

    /// <summary>The next button works.</summary>
    public bool IsEndProduction => isEndProduction;

    /// <summary>The run beat the stored best height.</summary>
    public bool IsNewRecord => isNewRecord;

    protected override void Awake()
    {
        if (listening || nextButton is null) return;
        nextButton.AddClickEvent(ClickNextButton);
        optionButton?.AddClickEvent(ClickOptionButton);
        listening = true;
    }

    protected override void OnDisable() => SceneManager.InstanceQuiet?.RemoveLayerCloseCallBack(LayerEndHandler);

    /// <summary>The back key on the result screen: back to the title, as on a fresh launch.</summary>
    private void LayerEnd(SceneManager.LayerCloseType _closeType)
    {
        if (_closeType == SceneManager.LayerCloseType.BACK_KEY) GoToTitle();
    }

    /// <summary>The result screen's layer is on top of the stack.</summary>
    public bool IsActive() => SceneManager.InstanceQuiet?.IsTopLayer(LayerEndHandler) == true;

    /// <summary>Reloads the main game with the title, once the screen has been shown.</summary>
    public void GoToTitle()
    {
        if (!isEndProduction) return;
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.TITLE);
        SceneManager.Instance?.NextScene(SceneManager.SceneType.MAIN_GAME, LoadingManager.FADE_TYPE.OUT, false, 0f);
    }

    /// <summary>Opens the options dialog (the title's) over the result screen.</summary>
    public void ClickOptionButton()
    {
        if (!isEndProduction || !IsActive()) return;
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
        var options = GameEngine.FindFirstObjectOfType<TitleScript>()?.optionDialog;
        if (options is null) return;
        // The board is a canvas, drawn over every sprite: it steps aside while the dialog is open.
        var board = ranking.Alive() ? ranking.rootObj : null;
        if (board.Alive() && board.ActiveSelf)
        {
            board.SetActive(false);
            options.OnCloseComplete = () =>
            {
                options.OnCloseComplete = null;
                if (board.Alive()) board.SetActive(true);
            };
        }
        options.OpenDialog();
    }

    /// <summary>Shows the screen for a run that ended normally (false) or was lost (true).</summary>
    public virtual void Show(bool _gameOver)
    {
        var level = GameSaveData.GetHighLevel();
        Log.Info("終了:Level_" + level.ToString(CultureInfo.InvariantCulture));
        Analytics.GameFinish(Analytics.LevelName(level), true, 0);

        rootObj?.SetActive(true);
        HudNote.Hide();
        var sm = SceneManager.Instance;
        if (sm is not null && !sm.mLayerCloseList.Contains(LayerEndHandler)) sm.AddNowLayerCloseCallBack(LayerEndHandler);
        var score = CAC.MGM?.GetScore(0) ?? 0;
        if (totalScore.Alive())
        {
            // The score keeps its rule (shown, added to the coins) but is not the coins: it shows only when it
            // is worth something, on a line of its own.
            totalScore.Text = score.ToString(CultureInfo.InvariantCulture);
            totalScore.Transform.Parent?.GameObject.SetActive(score != 0);
        }
        GameSaveData.AddHavePoint(score, true);
        var coins = Math.Max(0, GameSaveData.GetHavePoint() - score - GameSaveData.GetPrevHavePoint());
        if (runCoinsText.Alive()) runCoinsText.Text = "+" + coins.ToString(CultureInfo.InvariantCulture);
        if (causeText.Alive())
        {
            var cause = CauseText(CAC.MGM?.RunEndCause);
            causeText.Text = cause;
            // Only a fall and a needle have a name to show; the band goes with its text.
            causeText.Transform.Parent?.GameObject.SetActive(cause.Length > 0);
        }
        var audio = AudioManager.Instance;
        audio?.SePlay(AudioManager.SE_INDEX.SCORE_IN);
        audio?.BgmCrossFade(AudioManager.BGM_INDEX.MAIN_GAME, Player.GameDataParams.RESULT_BGM_VOLUME, 0.5f);

        if (_gameOver)
        {
            if (gameOver.Alive())
            {
                gameOver.SetActive(true);
                var t = gameOver.Transform;
                var y = t.LocalPosition.Y;
                t.LocalPosition = t.LocalPosition with { Y = y + 1000f };
                ChainTween.MoveLocalY(gameOver, y, 1f).SetEase(EaseType.EaseOutBounce);
            }
            if (nextButton.Alive()) nextButton.TextureName = RETRY_BUTTON;
        }
        else
        {
            var h = CAC.PM?.ReachDistance ?? 0f;
            if (heightText.Alive()) heightText.Text = UiManager.FormatHeight(h);
            if (h > GameSaveData.GetBestScore())
            {
                isNewRecord = true;
                GameSaveData.SetBestScore(h, true);
                Celebrate();
            }
            if (watchButton.Alive()) watchButton.SetActive(RunSession.LastRecord is not null || RunSession.IsReplay);
            ShowDaily(h);
            if (ranking.Alive())
            {
                if (RunSession.IsDaily && RunSession.DailyBestBefore is { } dayBest) ranking.ShowMark = ("TODAY'S BEST", dayBest);
                ranking.Show(h, EndRankingProduction);
            }
            else Log.Warning("ResultManager: no ranking board");
        }
        CAC.UM?.ShowUpgradeButton();
        isEndProduction = true;
    }

    /// <summary>What ended the run, as the screen names it ("" for an end it does not name).</summary>
    public static string CauseText(MainGameManager.EndCause? _cause) => _cause switch
    {
        MainGameManager.EndCause.NEEDLE => CAUSE_NEEDLE,
        MainGameManager.EndCause.FELL => CAUSE_FELL,
        _ => "",
    };

    /// <summary>A new best: the mark, the confetti, the jingle and the pop.</summary>
    private void Celebrate()
    {
        newBest?.SetActive(true);
        confetti?.Play(Vector2.Zero);
        var audio = AudioManager.Instance;
        audio?.SePlay(AudioManager.SE_INDEX.CRACKER, false, 0f, 0.8f, 1f, 0.15f);
        audio?.SePlay(AudioManager.SE_INDEX.CHEER_JOY, false, 0f, 1f, 1f, 0.3f);
    }

    /// <summary>The daily line: the day, this run against the day's best before it.</summary>
    private void ShowDaily(float h)
    {
        if (!dailyLine.Alive()) return;
        if (!RunSession.IsDaily)
        {
            dailyLine.Text = "";
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        var day = DailyTower.Key(RunSession.CurrentDate);
        var before = RunSession.DailyBestBefore;
        dailyLine.Text = before is not { } b ? $"DAILY {day}   first climb of the day"
            : h > b ? $"DAILY {day}   NEW BEST OF THE DAY (was {b.ToString("0.0", inv)})"
            : $"DAILY {day}   today's best {b.ToString("0.0", inv)}";
    }

    /// <summary>Replays the run just played, once the screen has been shown.</summary>
    public void ClickWatchButton()
    {
        if (!isEndProduction) return;
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
        RunSession.WatchLastRun();
    }

    /// <summary>The ranking board's end callback.</summary>
    public void EndRankingProduction()
    {
        isEndProduction = true;
    }

    /// <summary>Reloads the main game, once the screen has been shown.</summary>
    public void ClickNextButton()
    {
        if (!isEndProduction) return;
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
        SceneManager.Instance?.NextScene(SceneManager.SceneType.MAIN_GAME, LoadingManager.FADE_TYPE.OUT, false, 0f);
    }

    public virtual void Hide()
    {
        rootObj?.SetActive(false);
    }
}
