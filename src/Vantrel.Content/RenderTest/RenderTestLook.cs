/*
 * Puts the RenderTestLayout colours and fog distances into the static RenderSettings on Awake, so
 * the look applies to the whole picture and not to one object.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Content.RenderTest;

/// <summary>Sets the test scenes' sky, fog and ambient light.</summary>
internal sealed class RenderTestLook : Behaviour
{
    protected override void Awake()
    {
        RenderSettings.Skybox = Material.SkyGradient(RenderTestLayout.SkyTop, RenderTestLayout.SkyHorizon, RenderTestLayout.SkyBottom, 0.4f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        // Equals the horizon colour, so fogged shapes melt into the sky.
        RenderSettings.FogColor = RenderTestLayout.Fog;
        RenderSettings.FogStartDistance = RenderTestLayout.FogStart;
        RenderSettings.FogEndDistance = RenderTestLayout.FogEnd;
        RenderSettings.AmbientLight = new Color(0.4f, 0.42f, 0.48f);
    }
}
