using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using T = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Content.Course;

/// <summary>The course's sky and fog for the look-at scenes (the stage manager sets the same in the game).</summary>
internal sealed class CourseLookSettings : Behaviour
{
    protected override void Awake()
    {
        RenderSettings.Skybox = CourseLook.Sky;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = CourseLook.Fog;
        RenderSettings.FogStartDistance = 25f;
        RenderSettings.FogEndDistance = 110f;
        RenderSettings.AmbientLight = new Color(0.55f, 0.58f, 0.62f);
    }
}
