using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Player;

/// <summary>The singleton that owns the climbers and runs the RUN state: taps become jumps, a fall out of the
/// bottom of the screen ends the run, the best height is recorded and the course grows as the climber rises.
/// The scene component drives it.</summary>
public class PlayerManager : SingletonCustom<PlayerManager>
{
    public float DROP_CHECK_LENGTH = 0.5f;

    /// <summary>Parent of the climbers; its height is height 0 of the record.</summary>
    public Transform? playerAnchor;

    [SerializeField] private int playerNum = 1;
    [SerializeField] private bool[] isPlayer = { true, false, false, false };

    /// <summary>The climbers; element 0 is the player's.</summary>
    public List<Player> player = new();

    [SerializeField] private float stateDelay = 2f;
    public Player[] enemy = [];
    [SerializeField] private int enemyNum;
    public GameObject? battleEffect;
    public ParticleSystem[] battleEffectParticle = [];
    [SerializeField] private bool isStandbyBattle;
    /// <summary>An arrow sprite; switched off at set-up and at the goal.</summary>
    public Behaviour? mPuckArrow;

    /// <summary>Element 0: the run tutorial has been shown in this application run (not stored).</summary>
    public static bool[] isShowTutorial = new bool[2];

    [SerializeField] private bool isVibe;
    [SerializeField] private float reachDistance;

    /// <summary>The top of the whole body (hands raised included) above the feet, in body heights.</summary>
    public float BODY_TOP = 1.1f;

    /// <summary>How long the whole body must have been below the bottom edge before the run ends, seconds.</summary>
    public float OUT_OF_VIEW_TIME = 0.25f;

    /// <summary>Part of the screen's height above the bottom edge in which the danger glow starts to show.</summary>
    public float DANGER_ZONE = 0.16f;

    [NonSerialized] private float outOfViewTime;

    public Transform? PlayerAnchor => playerAnchor;

    public int PlayerNum
    {
        get => playerNum;
        set => playerNum = value;
    }

    public Player[] Enemy => enemy;
    public int EnemyNum => enemyNum;
    public bool IsStandbyBattle => isStandbyBattle;

    public bool IsVibe
    {
        get => isVibe;
        set => isVibe = value;
    }

    public float ReachDistance => reachDistance;

    /// <summary>Seconds left before taps are accepted.</summary>
    public float StateDelay => stateDelay;

    /// <summary>The climbers as an array (a copy).</summary>
    public Player[] Players => player.ToArray();

    public Player GetPlayer(int _no) => player[_no];

    /// <summary>Sets the climbers up when the main-game scene is enabled.</summary>
    public virtual void Init()
    {
        playerNum = 1;
        for (var i = 0; i < isPlayer.Length; i++) isPlayer[i] = i < playerNum;
        for (var i = 0; i < playerNum && i < player.Count; i++) player[i].Init(i);
        CAC.UM?.HideStageUI();
        enemyNum = 0;
        if (mPuckArrow is not null) mPuckArrow.GameObject.SetActive(false);
        stateDelay = 1f;
        battleEffect?.SetActive(false);
        foreach (var p in battleEffectParticle) p.Stop();
        reachDistance = 0f;
        outOfViewTime = 0f;
    }

    /// <summary>Releases the first climber; taps are taken after half a second.</summary>
    public virtual void RunStart()
    {
        player[0].StartRun();
        stateDelay = 0.5f;
    }

    /// <summary>Called every frame while the run is started and not ended.</summary>
    public virtual void UpdateMethod()
    {
        for (var i = 0; i < playerNum && i < player.Count; i++) player[i].UpdateMethod();
        var anchorY = CAC.SM?.Stage?.ObjAnchor?.Position.Y ?? 0f;
        for (var i = 0; i < enemyNum && i < enemy.Length; i++)
            if (enemy[i].Transform.Position.Y <= anchorY - DROP_CHECK_LENGTH) enemy[i].IsDrop = true;
        if (CAC.MGM?.CheckState(MainGameManager.StateType.RUN) == true) StateRun();
    }

    private void StateRun()
    {
        var c = player[0];
        if (c.IsDrop) return;
        if (stateDelay > 0f)
        {
            stateDelay -= Time.DeltaTime;
            if (stateDelay <= 0f)
            {
                stateDelay = 0f;
                if (!isShowTutorial[0])
                {
                    isShowTutorial[0] = true;
                    CAC.UM?.ShowTutorial(0);
                }
            }
        }
        else
        {
            if (TouchManager.Instance?.CheckTouchDown(0) == true && PauseManager.InstanceQuiet?.BlocksRunTap() != true) c.Jump();
            if (IsOutOfScreen(c)) outOfViewTime += Time.DeltaTime;
            else outOfViewTime = 0f;
            WatchBottomEdge(c);
            if (outOfViewTime >= OUT_OF_VIEW_TIME)
            {
                c.IsDrop = true;
                CAC.MGM?.GameEnd(MainGameManager.EndCause.FELL);
            }
            var baseY = playerAnchor?.Position.Y ?? 0f;
            var h = MathF.Floor((c.Transform.Position.Y - baseY) * 2f * 10f) * 0.1f;
            if (h > reachDistance) reachDistance = h;
        }

        var stage = CAC.SM?.Stage;
        if (stage is null) return;
        var pos = c.Transform.Position;
        if (stage.CheckNextCreateParts(pos.Y))
        {
            if (Course.StageData.BuildOnePartAFrame) stage.QueueStageParts(10);
            else stage.CreateStageParts(10, false);
        }
        if (stage.CheckGoal(pos))
        {
            isStandbyBattle = false;
            CAC.MGM!.ST = MainGameManager.StateType.BATTLE;
            CAC.MGM.GoalReached();
            stage.RoadDisconnect();
            if (mPuckArrow is not null) mPuckArrow.GameObject.SetActive(false);
            CAC.CM?.SettingBattleCameraWork();
            CAC.UM?.ShowBossMark();
        }
    }

    /// <summary>The top of the climber's whole body (<see cref="BODY_TOP"/> body heights above its feet), projected
    /// by the follow camera, is below the bottom edge of the screen: nothing of the body can be seen. The run ends
    /// once this has held for <see cref="OUT_OF_VIEW_TIME"/>.</summary>
    public bool IsOutOfScreen(Player c)
    {
        var cam = CAC.CM?.CameraObj;
        if (cam is null) return false;
        var top = c.Transform.Position + new Vector3(0f, BODY_TOP * c.Body.BodySize.Y, 0f);
        return cam.WorldToScreenPoint(top).Y < 0f;
    }

    /// <summary>Seconds the whole body has been out of view, in a row.</summary>
    public float OutOfViewTime => outOfViewTime;

    /// <summary>How near the climber is to the bottom edge, 0 (clear) to 1 (its feet at or under it), from the
    /// screen height of its feet.</summary>
    public float DangerLevel(Player c)
    {
        var cam = CAC.CM?.CameraObj;
        var h = Engine.Core.GameEngine.CurrentOrNull?.Backend.ScreenHeight ?? 0;
        if (cam is null || h <= 0) return 0f;
        var feet = cam.WorldToScreenPoint(c.Transform.Position).Y;
        return Math.Clamp(1f - feet / (DANGER_ZONE * h), 0f, 1f);
    }

    /// <summary>Danger level from which a climber dropping fast is shown tumbling out (it stops tumbling if it lands).</summary>
    public float TUMBLE_LEVEL = 0.5f;

    /// <summary>Falling speed (units per second) from which a climber near the bottom edge tumbles.</summary>
    public float TUMBLE_FALL_SPEED = 4f;

    /// <summary>Near the bottom edge the danger glow shows; a climber dropping fast there tumbles as it goes out.</summary>
    private void WatchBottomEdge(Player c)
    {
        var level = DangerLevel(c);
        CAC.UM?.SetDangerLevel(level);
        if (level >= TUMBLE_LEVEL && c.JumpNo > 0 && c.Velocity.Y <= -TUMBLE_FALL_SPEED) c.Feel?.FallingOut();
    }

    /// <summary>Adds collected coins to the stored total (saved at once) and shows the new total.</summary>
    public void AddCoin(int _num)
    {
        GameSaveData.AddHavePoint(_num, true);
        CAC.UM?.SetScoreText(GameSaveData.GetHavePoint());
        CAC.UM?.PopCoinCounter();
    }
}
