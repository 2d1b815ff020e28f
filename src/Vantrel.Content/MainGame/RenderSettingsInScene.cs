using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Param = Vantrel.Game.Player.CharacterAnim.Param;

namespace Vantrel.Content.MainGame;

/// <summary>Sets the sky and fog of a demonstration scene when it is built.</summary>
internal sealed class RenderSettingsInScene : Behaviour
{
    public static void Add(GameObject root) => root.AddComponent<RenderSettingsInScene>();

    protected override void Awake()
    {
        RenderSettings.Skybox = Material.SkyGradient(new Color(0.35f, 0.62f, 0.98f, 1f), new Color(0.82f, 0.92f, 1f, 1f), new Color(0.7f, 0.78f, 0.9f, 1f));
        RenderSettings.Fog = false;
    }
}
