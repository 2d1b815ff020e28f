using Vantrel.Engine;
using Vantrel.Game.Flow;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Player;

/// <summary>The singleton that owns the climbers and runs the RUN state. The scene component drives it.</summary>
public class PlayerManager : SingletonCustom<PlayerManager>
{
    /// <summary>Parent of the climbers; its height is height 0 of the record.</summary>
    public Transform? playerAnchor;

    [SerializeField] private int playerNum = 1;
    [SerializeField] private bool[] isPlayer = { true, false, false, false };

    /// <summary>The climbers; element 0 is the player's.</summary>
    public List<Player> player = new();

    [SerializeField] private float stateDelay = 2f;
    public Player[] enemy = [];
    [SerializeField] private int enemyNum;
    [SerializeField] private bool isVibe;
    [SerializeField] private float reachDistance;

    public Transform? PlayerAnchor => playerAnchor;

    public int PlayerNum
    {
        get => playerNum;
        set => playerNum = value;
    }

    public Player[] Enemy => enemy;
    public int EnemyNum => enemyNum;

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

    public Player? GetPlayer(int _no) => _no >= 0 && _no < player.Count ? player[_no] : null;

    /// <summary>Sets the climbers up when the main-game scene is enabled.</summary>
    public virtual void Init()
    {
        playerNum = 1;
        for (var i = 0; i < isPlayer.Length; i++) isPlayer[i] = i < playerNum;
        for (var i = 0; i < playerNum && i < player.Count; i++)
            if (player[i].Alive()) player[i].Init(i);
        CAC.UM?.HideStageUI();
        enemyNum = 0;
        stateDelay = 1f;
        reachDistance = 0f;
    }

    /// <summary>Releases the first climber; taps are taken after half a second.</summary>
    public virtual void RunStart()
    {
        GetPlayer(0)?.StartRun();
        stateDelay = 0.5f;
    }

    /// <summary>Called every frame while the run is started and not ended.</summary>
    public virtual void UpdateMethod()
    {
        for (var i = 0; i < playerNum && i < player.Count; i++) player[i].UpdateMethod();
    }

    /// <summary>Adds collected coins to the stored total (saved at once) and shows the new total.</summary>
    public void AddCoin(int _num)
    {
        GameSaveData.AddHavePoint(_num, true);
        CAC.UM?.SetScoreText(GameSaveData.GetHavePoint());
    }
}
