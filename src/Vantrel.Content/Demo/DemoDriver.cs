/*
 * Steps the stick controller once a frame and then acts on what it reports: a tap raises the
 * counter, a push moves the marker. The controller must be updated before it is queried, and
 * without one the whole frame is skipped.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;

namespace Vantrel.Content.Demo;

/// <summary>Drives the demo: maps the window onto the native units, steps the stick, counts taps.</summary>
internal sealed class DemoDriver : Behaviour
{
    public ControllerManager? controller;
    public NumberSpriteManager? number;
    public Transform? marker;
    public int count;
    public float markerSpeed = 400f;

    protected override void Update()
    {
        if (controller is null) return;
        controller.UpdateMethod();
        if (controller.IsTap(0))
        {
            count++;
            number?.SetNumber(count.ToString(System.Globalization.CultureInfo.InvariantCulture), -1f, -1f, NumberSpriteManager.FONT_TYPE.MAX);
            // Clears the tap once counted, so it is not counted again.
            controller.ResetTapData(0);
        }
        if (marker is not null && controller.IsMove(0))
        {
            var d = controller.GetMoveDir(0) * controller.GetMoveLength(0) * markerSpeed * Time.DeltaTime;
            // The direction's Z becomes the marker's Y, as the stick reports movement on the
            // ground plane.
            var p = marker.LocalPosition + new Vector3(d.X, d.Z, 0f);
            p.X = Math.Clamp(p.X, 40f, DemoContent.NATIVE_W - 40f);
            p.Y = Math.Clamp(p.Y, 400f, 560f);
            marker.LocalPosition = p;
        }
    }
}
