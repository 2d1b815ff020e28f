using System.Numerics;
using Vantrel.Engine;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Player;

/// <summary>The singleton that moves the game's camera rig; during the run it only ever rises. The scene
/// component drives it after every frame's updates.</summary>
public class CameraManager : SingletonCustom<CameraManager>
{
    /// <summary>The camera rig; its position is what this manager sets.</summary>
    public Transform? moveAnchor;

    private Vector3 cameraTarget;
    private Vector3 cameraOffset;
    private Vector3 cameraOffsetNow;

    public Transform? MoveAnchor => moveAnchor;
    public Vector3 CameraTarget => cameraTarget;

    /// <summary>Takes the rig's offset from the climber as it stands now.</summary>
    public virtual void Init(Player? _player)
    {
        if (moveAnchor is null || _player is null) return;
        cameraOffset = cameraOffsetNow = moveAnchor.Position - _player.Transform.Position;
        var first = CAC.PM?.GetPlayer(0);
        cameraTarget = first is null ? _player.Transform.Position : first.Transform.Position;
    }

    /// <summary>Moves the rig after every frame of a started, unended run.</summary>
    public virtual void LateUpdateMethod()
    {
        var mgm = CAC.MGM;
        if (moveAnchor is null || mgm is null) return;
        switch (mgm.ST)
        {
            case MainGameManager.StateType.TITLE:
                MoveCamera(cameraTarget, cameraOffsetNow);
                break;
            case MainGameManager.StateType.RUN:
                if (CAC.PM?.GetPlayer(0) is { } p && p.Transform.Position.Y > cameraTarget.Y)
                    cameraTarget.Y = p.Transform.Position.Y;
                MoveCamera(cameraTarget, cameraOffsetNow);
                break;
        }
    }

    public void MoveCamera(Vector3 _targetPos, Vector3 _cameraOffset)
    {
        if (moveAnchor is not null) moveAnchor.Position = _targetPos + _cameraOffset;
    }
}
