using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Automation;

/// <summary>Gets the built-in player past the result screen: once the ranking board has finished its climb it
/// taps the next button, as a person would after watching it.</summary>
public sealed class ResultScreenTapper : MenuTapper
{
    public override bool TryGetTap(GameEngine engine, out Vector2 at)
    {
        at = default;
        var result = MainGameManager.InstanceQuiet?.Result;
        if (!result.Alive() || !result.IsEndProduction) return false;
        if (result.ranking.Alive() && result.ranking.IsProduction) return false;
        if (SceneManager.InstanceQuiet is { } sm && sm.GetFadeFlg()) return false;
        var next = result.nextButton;
        if (!next.Alive() || !next.GameObject.ActiveInHierarchy) return false;
        var button = next.GetComponent<ToolkitButton>();
        if (button is null || button.IsBusy || button.IsPressed || !button.IsActiveAndEnabled) return false;
        var cam = engine.GetSystem<Ui2DSystem>().CameraFor(next.GameObject.Layer);
        at = cam.WorldToScreenPoint(next.Transform.Position);
        return true;
    }
}
