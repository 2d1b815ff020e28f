/*
 * Reads the singleton's Instance afresh on each access and caches nothing, so a result may be null
 * and callers such as MainGameManager use null-conditional calls.
 */
using Vantrel.Game.Course;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Flow;

/// <summary>Shortcuts to the five game-layer singletons.</summary>
public static class CAC
{
    public static CameraManager? CM => CameraManager.Instance;
    public static MainGameManager? MGM => MainGameManager.Instance;
    public static PlayerManager? PM => PlayerManager.Instance;
    public static StageManager? SM => StageManager.Instance;
    public static UiManager? UM => UiManager.Instance;
}
