using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Game.Player;

/// <summary>The climber: the root of the stick-man that the player steers. Owns the bodies that ride on it.</summary>
public class Player : Behaviour
{
    public enum PlayerType
    {
        PLAYER = 0,
        CPU = 1,
    }

    public PlayerType playerType = PlayerType.PLAYER;
    [SerializeField] private int playerNo = -1;

    /// <summary>The bodies; element 0 is the one used everywhere.</summary>
    public List<CharacterScript> stickMan = new();

    [SerializeField] private Vector3 objSize = Vector3.One;
    [SerializeField] private bool isDrop;

    public int PlayerNo => playerNo;
    public CharacterScript[] StickMan => stickMan.ToArray();

    public bool IsDrop
    {
        get => isDrop;
        set => isDrop = value;
    }

    public Vector3 ObjSize => objSize;

    /// <summary>Sets the climber up for player number <paramref name="_playerNo"/>: the body is measured and stands.</summary>
    public virtual void Init(int _playerNo)
    {
        playerNo = _playerNo;
        if (stickMan.Count == 0 || !stickMan[0].Alive())
        {
            Log.Error($"{Name}: the climber has no body");
            return;
        }
        var body = stickMan[0];
        body.Init(Transform, null, null);
        objSize = body.BodySize;
        body.SetAnim(playerType == PlayerType.CPU ? CharacterAnim.Param.GoStand : CharacterAnim.Param.GoStart, 0f, true, -1);
    }

    /// <summary>Releases the climber at the start of the run.</summary>
    public virtual void StartRun()
    {
    }

    /// <summary>The climber's per-frame step, called by the player manager.</summary>
    public virtual void UpdateMethod()
    {
    }

    /// <summary>Every body plays its start motion.</summary>
    public virtual void GameOver()
    {
        foreach (var s in stickMan)
            if (s.Alive()) s.SetAnim(CharacterAnim.Param.GoStart, 0f, true, -1);
    }
}
