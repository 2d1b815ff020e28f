using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Player;

/// <summary>The singleton that moves the game's camera rig. During the run the camera only ever rises: it keeps
/// the best height the climber reached, so a climber that falls behind leaves the bottom of the screen.</summary>
public class CameraManager : SingletonCustom<CameraManager>
{
    public const float CAMERA_LENGTH_MAX = 1.5f;

    /// <summary>The camera rig; its position is what this manager sets.</summary>
    public Transform? moveAnchor;

    /// <summary>The 3D camera inside the rig.</summary>
    public Camera? cameraObj;

    private Vector3 cameraTarget;
    private Vector3 cameraOffset;
    private Vector3 cameraOffsetNow;
    private Vector3 cameraOffsetStart;
    private float cameraRotStart;
    private float offsetCorrTime;

    public Transform? MoveAnchor => moveAnchor;
    public Camera? CameraObj => cameraObj;
    public Vector3 CameraTarget => cameraTarget;
    public Vector3 CameraOffset => cameraOffset;
    public Vector3 CameraOffsetNow => cameraOffsetNow;

    public float OffsetCorrTime
    {
        get => offsetCorrTime;
        set => offsetCorrTime = value;
    }

    /// <summary>Fits the camera to the screen, widens its view on tall screens and takes the rig's offset from
    /// the climber.</summary>
    public virtual void Init(Player? _player)
    {
        var gcm = GlobalCameraManager.Instance;
        if (cameraObj is not null && gcm is not null)
        {
            gcm.SetCameraGlobalRect(cameraObj);
            cameraObj.FieldOfView += (gcm.GetNativeHeight() - gcm.STANDARD_RESOLUTION.Y) / 40f;
        }
        if (_player is null) return;
        if (moveAnchor is not null) cameraOffset = cameraOffsetNow = moveAnchor.Position - _player.Transform.Position;
        offsetCorrTime = 0f;
        var first = CAC.PM?.Players;
        cameraTarget = first is { Length: > 0 } ? first[0].Transform.Position : _player.Transform.Position;
    }

    /// <summary>Moves the rig by the main-game state, after every frame of a started, unended run.</summary>
    public virtual void LateUpdateMethod()
    {
        var mgm = CAC.MGM;
        if (mgm is null) return;
        var first = CAC.PM?.GetPlayer(0);
        switch (mgm.ST)
        {
            case MainGameManager.StateType.TITLE:
                MoveCamera(cameraTarget, cameraOffsetNow);
                break;
            case MainGameManager.StateType.RUN:
                if (first is not null && first.Transform.Position.Y > cameraTarget.Y)
                    cameraTarget.Y = first.Transform.Position.Y;
                MoveCamera(cameraTarget, cameraOffsetNow);
                break;
            case MainGameManager.StateType.BATTLE:
                BattleFraming(first);
                break;
            case MainGameManager.StateType.BONUS:
                if (first is not null)
                    cameraTarget = Vector3.Lerp(cameraTarget, first.Transform.Position, Mathf.Clamp01(2f * Time.DeltaTime));
                MoveCamera(cameraTarget, cameraOffsetNow);
                break;
        }
    }

    private void BattleFraming(Player? first)
    {
        var t = offsetCorrTime;
        if (t < 1f)
        {
            t = MathF.Min(1f, t + 0.75f * Time.DeltaTime);
            offsetCorrTime = t;
        }
        cameraOffsetNow.Y = Mathf.LerpUnclamped(cameraOffsetStart.Y, cameraOffset.Y + 1.5f, t);
        cameraOffsetNow.Z = Mathf.LerpUnclamped(cameraOffsetStart.Z, cameraOffset.Z + 1.9f + 4f - 1.6f, t * t);
        // With no enemy climber the framing closes in on the climber itself.
        var enemies = CAC.PM?.Enemy;
        var from = first?.Transform.Position ?? cameraTarget;
        var to = enemies is { Length: > 0 } && enemies[0].Alive() ? enemies[0].Transform.Position : from;
        var p = Vector3.Lerp(from, to, t);
        MoveCamera(p, cameraOffsetNow);
        if (cameraObj is not null)
        {
            var e = cameraObj.Transform.LocalEulerAngles;
            cameraObj.Transform.LocalEulerAngles = new Vector3(Mathf.LerpUnclamped(cameraRotStart, 35f, t), e.Y, e.Z);
        }
    }

    /// <summary>Starts the battle framing from the offset in use now.</summary>
    public void SettingBattleCameraWork()
    {
        offsetCorrTime = 0f;
        cameraOffsetStart = cameraOffsetNow;
        cameraRotStart = cameraObj is null ? 0f : SignedAngle(cameraObj.Transform.LocalEulerAngles.X);
    }

    /// <summary>Sets the rig's position to the target plus the offset.</summary>
    public void MoveCamera(Vector3 _targetPos, Vector3 _cameraOffset, bool _moveX = true, bool _moveY = true,
        float _moveSpeedX = 0f, float _moveSpeedY = 0f, float _moveSpeedZ = 0f)
    {
        if (moveAnchor is null) return;
        var p = moveAnchor.Position;
        p.X = _targetPos.X + _cameraOffset.X;
        p.Y = _targetPos.Y + _cameraOffset.Y;
        p.Z = _targetPos.Z + _cameraOffset.Z;
        moveAnchor.Position = p;
    }

    private static float SignedAngle(float deg) => deg > 180f ? deg - 360f : deg;
}
