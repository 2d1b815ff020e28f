using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;
using Vantrel.Game.Tools.Debug;

namespace Vantrel.Game.Course;

/// <summary>The course's singleton: sets up the sky and the first course parts when the main-game scene starts and
/// forwards the per-frame update of the course objects. The scene component drives it.</summary>
public class StageManager : SingletonCustom<StageManager>
{
    /// <summary>Parts asked for at the start (the tower starts with twice as many).</summary>
    public const int START_PARTS = 4;

    /// <summary>Parts asked for at the start in the recording mode.</summary>
    public const int START_PARTS_RECORD_VIDEO = 24;

    public StageData? stageData;
    public Material[] blueSkyboxMaterials = Array.Empty<Material>();

    public StageData? Stage => stageData;

    /// <summary>Called when the main-game scene is enabled, after the main-game manager: the look, then the course.</summary>
    public virtual void Init()
    {
        SettingStageColor();
        var n = DebugManager.Instance?.IsRecordVideo == true ? START_PARTS_RECORD_VIDEO : START_PARTS;
        var level = GameSaveData.GetHighLevel();
        if (stageData is null)
        {
            Log.Error("StageManager: no course in the scene");
            return;
        }
        stageData.Init(n, level, Color.FromBytes(180, 180, 180, 255));
    }

    /// <summary>Called every frame once the opening frame is over, also after the run has ended.</summary>
    public virtual void UpdateMethod()
    {
        if (stageData is null) return;
        var pm = PlayerManager.Instance;
        stageData.UpdateMethod(pm?.GetPlayer(0));
    }

    private void SettingStageColor()
    {
        if (blueSkyboxMaterials.Length > 0) RenderSettings.Skybox = blueSkyboxMaterials[0];
        RenderSettings.FogColor = Color.FromBytes(90, 255, 255, 255);
    }

    /// <summary>Progress along the road (read by the HUD's hidden level gauge).</summary>
    public float CalcMoveProgress(Vector3 _pos) => stageData?.CalcMoveProgress(_pos) ?? 0f;

    /// <summary>The course object <paramref name="_obj"/> belongs to, or null.</summary>
    public StageObj? GetStageObj(GameObject? _obj) => stageData?.GetStageObj(_obj);
}
