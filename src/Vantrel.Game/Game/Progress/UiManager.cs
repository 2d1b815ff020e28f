using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Tweening;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;
using Vantrel.Game.Tools.Debug;

namespace Vantrel.Game.Progress;

/// <summary>The in-game HUD: the coin counter, the height display, the damage flash and the boss mark, and the
/// level gauge, upgrade button, attack gauges and crowd label that this game keeps hidden. The scene component
/// drives it.</summary>
public class UiManager : SingletonCustom<UiManager>
{
    /// <summary>An attack gauge: its anchor object and its sliced bar.</summary>
    [Serializable]
    public sealed class AttackGauge
    {
        /// <summary>Two gauge speeds kept with the gauge's defaults; nothing reads them.</summary>
        public static readonly float[] GAUGE_SPEED = { 0.5f, 2.5f };

        public Transform? anchor;
        public SlicedSpriteController? gauge;
    }

    /// <summary>Length of one fade of the damage flash, seconds.</summary>
    public const float DAMAGE_FADE_TIME = 0.15f;

    /// <summary>Price of the first upgrade.</summary>
    public const int INIT_UPGRADE_POINT = 1000;

    /// <summary>Most upgrades that can be bought.</summary>
    public const int MAX_UPGRADE_NUM = 10;

    /// <summary>Highest price of an upgrade.</summary>
    public const int MAX_UPGRADE_POINT = 10000;

    public TextMesh? scoreText;
    public TextMesh? addScoreText;
    public GameObject? stageDataAnchor;
    public SpriteController[] stageTextBack = [];
    public TextMesh[] stageText = [];
    public SlicedSpriteController[] stageSprite = [];
    public float stageGaugeLength = 300f;
    public SpriteController? stageLine;
    public TextMesh? upgradePointText;
    public TextMesh? upgradePointLevel;
    public int nextUpgradePoint = INIT_UPGRADE_POINT;
    public AttackGauge gaugePlayer = new();
    public AttackGauge[] gaugeEnemy = [];
    public GameObject? confettiEffect;
    [SerializeField] private Vector2 defAddScoreTextLocalPos;
    public TutorialManager? tutorial;
    public SpriteController? damageFade;
    [SerializeField] private float damageFadeAlphaDef;
    public Transform? charaNumBack;
    public TextMesh? bossMark;
    public Transform? reachDistanceBack;
    public TextMesh? reachDistanceText;
    /// <summary>The HUD's answers and lessons during a run (scene).</summary>
    public HudFeel? hudFeel;
    /// <summary>The HUD's "CoinAnchor": the point of the 3D world under the coin counter, where collected coins fly
    /// (scene; kept there after every frame by the HUD).</summary>
    public Transform? coinAnchor;

    [NonSerialized] private float shownReachDistance = float.NaN;
    [NonSerialized] private int shownScore = int.MinValue;
    [NonSerialized] private Coroutine? damageAni;

    /// <summary>The coin total the counter shows.</summary>
    public int ScoreTextValue => shownScore == int.MinValue ? 0 : shownScore;

    /// <summary>True while the height display is shown.</summary>
    public bool IsShowStageUI => reachDistanceBack.Alive() && reachDistanceBack.GameObject.ActiveSelf;

    /// <summary>Peak alpha of the damage flash (its alpha as placed in the scene).</summary>
    public float DamageFadeAlphaDef => damageFadeAlphaDef;

    /// <summary>Local position of the secondary counter recorded at start.</summary>
    public Vector2 DefAddScoreTextLocalPos => defAddScoreTextLocalPos;

    /// <summary>The damage flash is running.</summary>
    public bool IsDamageAni => damageFade.Alive() && damageFade.GameObject.ActiveSelf;

    private static bool IsRecordVideo => DebugManager.Instance?.IsRecordVideo == true;

    /// <summary>Called when the main-game scene is enabled, with the number of check points (always 0).</summary>
    public virtual void Init(int _checkPointNum)
    {
        stageDataAnchor?.SetActive(false);
        if (addScoreText.Alive())
        {
            var p = addScoreText.Transform.LocalPosition;
            defAddScoreTextLocalPos = new Vector2(p.X, p.Y);
        }
        SetAddScoreText(0);
        HideUpgradeButton();
        confettiEffect?.SetActive(false);
        if (damageFade.Alive()) damageFadeAlphaDef = damageFade.ColorA;
        shownReachDistance = 0f;
        if (reachDistanceText.Alive()) reachDistanceText.Text = "0.0";
        if (IsRecordVideo)
        {
            ParentOf(scoreText)?.SetActive(false);
            ParentOf(addScoreText)?.SetActive(false);
        }
    }

    private static GameObject? ParentOf(Component? c) => c.Alive() ? c.Transform.Parent?.GameObject : null;

    /// <summary>Called every frame of a started, unended run.</summary>
    public virtual void UpdateMethod()
    {
        var mgm = CAC.MGM;
        if (mgm is not null && (mgm.CheckState(MainGameManager.StateType.RUN) || mgm.CheckState(MainGameManager.StateType.BATTLE))
            && TouchManager.Instance?.CheckTouchDown(0) == true
            && TutorialManager.IsShow() && tutorial.Alive() && tutorial.TutorialNo == 0)
        {
            tutorial.Hide();
        }
        UpdateStageGauge();
        if (reachDistanceBack.Alive() && reachDistanceBack.GameObject.ActiveSelf)
        {
            var h = CAC.PM?.ReachDistance ?? 0f;
            ShowReachDistance(h);
        }
    }

    /// <summary>Fills the hidden level gauge by the course progress (0 while the road has no length).</summary>
    private void UpdateStageGauge()
    {
        if (stageSprite.Length == 0 || !stageSprite[0].Alive()) return;
        var stage = CAC.SM?.Stage;
        var pm = CAC.PM;
        if (stage is null || pm is null || pm.player.Count == 0 || !pm.player[0].Alive()) return;
        var p = stage.CalcMoveProgress(pm.player[0].Transform.Position);
        if (!float.IsFinite(p)) return;
        p = Math.Clamp(p, 0f, 1f);
        var bar = stageSprite[0];
        var sx = bar.ScaleX;
        if (sx == 0f) return;
        bar.Dimensions = new Vector2(p * stageGaugeLength / sx, bar.Dimensions.Y);
    }

    /// <summary>Shows a height with one decimal and group separators (12.5, 1,234.0); the text is only rebuilt
    /// when the value changes.</summary>
    public void ShowReachDistance(float _reachDistance)
    {
        if (!reachDistanceText.Alive() || _reachDistance.Equals(shownReachDistance)) return;
        shownReachDistance = _reachDistance;
        reachDistanceText.Text = FormatHeight(_reachDistance);
    }

    /// <summary>A height as the HUD and the ranking board show it: one decimal and group separators.</summary>
    public static string FormatHeight(float _value) => _value.ToString("N1", CultureInfo.InvariantCulture);

    /// <summary>Called after every frame of a started, unended run: the gauges and the crowd label stay hidden.</summary>
    public virtual void LateUpdateMethod()
    {
        AttackGaugeUpdate(null, null);
        UpdateCharaNum();
    }

    /// <summary>Shows a coin total on the counter.</summary>
    public virtual void SetScoreText(int _score)
    {
        shownScore = _score;
        if (scoreText.Alive()) scoreText.Text = _score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows a number on the secondary counter.</summary>
    public virtual void SetAddScoreText(int _score)
    {
        if (addScoreText.Alive()) addScoreText.Text = _score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the height display (not in recording mode). The arguments are not used.</summary>
    public virtual void ShowStageUI(int _stageNo, int _nextStageNo)
    {
        if (IsRecordVideo) return;
        reachDistanceBack?.GameObject.SetActive(true);
    }

    /// <summary>Hides the level gauge's frame (the object two levels above the first level number).</summary>
    public virtual void HideStageUI()
    {
        if (stageText.Length == 0 || !stageText[0].Alive()) return;
        stageText[0].Transform.Parent?.Parent?.GameObject.SetActive(false);
    }

    /// <summary>Fades the boss mark in over half a second.</summary>
    public virtual void ShowBossMark()
    {
        if (!bossMark.Alive()) return;
        TableTween.ColorTo(bossMark.GameObject, TableTween.Hash("color", bossMark.Color.WithAlpha(1f), "time", 0.5f));
    }

    /// <summary>Starts the damage flash unless it is already running.</summary>
    public virtual void StartDamageAni()
    {
        if (!damageFade.Alive() || damageFade.GameObject.ActiveSelf) return;
        if (damageAni is not null) StopCoroutine(damageAni);
        damageAni = StartCoroutine(DamageAni());
    }

    private IEnumerator DamageAni()
    {
        var fade = damageFade!;
        fade.ColorA = 0f;
        fade.GameObject.SetActive(true);
        var t = 0f;
        while (t < DAMAGE_FADE_TIME)
        {
            yield return null;
            t = MathF.Min(t + Time.DeltaTime, DAMAGE_FADE_TIME);
            fade.ColorA = damageFadeAlphaDef * t / DAMAGE_FADE_TIME;
        }
        t = 0f;
        while (t < DAMAGE_FADE_TIME)
        {
            yield return null;
            t = MathF.Min(t + Time.DeltaTime, DAMAGE_FADE_TIME);
            fade.ColorA = damageFadeAlphaDef * (1f - t / DAMAGE_FADE_TIME);
        }
        fade.ColorA = 0f;
        fade.GameObject.SetActive(false);
        damageAni = null;
    }

    /// <summary>Shows a tutorial (for 0: nothing).</summary>
    public virtual void ShowTutorial(int _no)
    {
        tutorial?.Show(_no);
    }

    /// <summary>Cancels every chained tween, hides the secondary counter and shows the coins owned.</summary>
    public virtual void StopAddScoreAnim()
    {
        ChainTween.CancelAll();
        addScoreText?.GameObject.SetActive(false);
        SetScoreText(GameSaveData.GetHavePoint());
    }

    /// <summary>Hides the upgrade button (the parent of its price).</summary>
    public virtual void HideUpgradeButton()
    {
        ParentOf(upgradePointText)?.SetActive(false);
    }

    /// <summary>Leaves the upgrade button hidden: this game sells no upgrades on screen.</summary>
    public virtual void ShowUpgradeButton()
    {
    }

    /// <summary>Buys an upgrade when the coins suffice and fewer than ten have been bought.</summary>
    public virtual void ClickUpgradeBtn()
    {
        var audio = AudioManager.Instance;
        if (GameSaveData.GetHavePoint() >= nextUpgradePoint)
        {
            if (GameSaveData.GetUpgradeNum() + 1 > MAX_UPGRADE_NUM) return;
            GameSaveData.ReduceHavePoint(nextUpgradePoint, true);
            GameSaveData.AddUpgradeNum(true);
            SetUpgradePoint();
            SetScoreText(GameSaveData.GetHavePoint());
            StopAddScoreAnim();
            audio?.SePlay(AudioManager.SE_INDEX.UNLOCK);
            audio?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
        }
        else
        {
            audio?.SePlay(AudioManager.SE_INDEX.CANCEL);
        }
    }

    /// <summary>Sets the next upgrade's price (1000 more per upgrade bought, at most 10000) and level label.</summary>
    public virtual void SetUpgradePoint()
    {
        var bought = GameSaveData.GetUpgradeNum();
        nextUpgradePoint = (int)Math.Min((long)bought * INIT_UPGRADE_POINT + INIT_UPGRADE_POINT, MAX_UPGRADE_POINT);
        if (upgradePointText.Alive()) upgradePointText.Text = nextUpgradePoint.ToString(CultureInfo.InvariantCulture);
        if (upgradePointLevel.Alive())
            upgradePointLevel.Text = "Lv." + Math.Min(bought + 1, MAX_UPGRADE_NUM).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Hides the attack gauges; the climbers are not read.</summary>
    public virtual void AttackGaugeUpdate(Player.Player? _player, Player.Player[]? _enemy)
    {
        if (gaugePlayer?.anchor is { } a && a.Alive()) a.GameObject.SetActive(false);
        for (var i = 0; i < gaugeEnemy.Length; i++)
            if (gaugeEnemy[i]?.anchor is { } e && e.Alive()) e.GameObject.SetActive(false);
    }

    /// <summary>Hides the crowd-size label.</summary>
    public virtual void UpdateCharaNum()
    {
        if (charaNumBack.Alive()) charaNumBack.GameObject.SetActive(false);
    }

    /// <summary>How near the climber is to the bottom edge (0 to 1), for the danger glow.</summary>
    public virtual void SetDangerLevel(float _level) => hudFeel?.SetDangerLevel(_level);

    /// <summary>Pops the coin counter: a coin was collected.</summary>
    public virtual void PopCoinCounter() => hudFeel?.PopCoins();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (GameEngine.CurrentOrNull is null) return;
        StopAddScoreAnim();
    }
}
