using Vantrel.Game.Flow;

namespace Vantrel.Game.Course;

/// <summary>The course's singleton: sets up the sky and the first course parts when the main-game scene starts and
/// forwards the per-frame update of the course objects. The scene component drives it.</summary>
public class StageManager : SingletonCustom<StageManager>
{
    /// <summary>The course; set in the scene.</summary>
    public StageData? stageData;

    public StageData? Stage => stageData;

    /// <summary>The course object a collider-bearing object belongs to, or null.</summary>
    public StageObj? GetStageObj(Vantrel.Engine.GameObject? _obj) => stageData?.GetStageObj(_obj);

    /// <summary>Called when the main-game scene is enabled, after the main-game manager.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Called every frame once the opening frame is over, also after the run has ended.</summary>
    public virtual void UpdateMethod()
    {
    }
}
