using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Content.Progress;

/// <summary>Keeps the HUD's "CoinAnchor" (<see cref="Game.Progress.UiManager.coinAnchor"/>) at the point of the 3D world that shows under the HUD's coin icon,
/// <see cref="Depth"/> units in front of the main camera, so that collected coins fly to the counter.</summary>
public sealed class CoinAnchorFollow : Behaviour
{
    /// <summary>The coin icon of the counter (a 2D object).</summary>
    public Transform? icon;

    /// <summary>Distance in front of the camera.</summary>
    public float Depth = 6f;

    protected override void LateUpdate()
    {
        if (!icon.Alive()) return;
        var cam2d = ToolkitCamera.Main;
        var cam = Camera.Main;
        if (cam2d is null || cam is null) return;
        var screen = cam2d.WorldToScreenPoint(icon.Position);
        var world = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, Depth));
        if (float.IsFinite(world.X) && float.IsFinite(world.Y) && float.IsFinite(world.Z)) Transform.Position = world;
    }
}
