/*
 * Checks that CameraManager.Init widens the field of view on tall screens and records the rig's
 * offset from the climber, using a minimal scene built by hand.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Player;

namespace Vantrel.Game.Tests.Player;

[Collection("Engine")]
public sealed class CameraFieldOfViewTests : IDisposable
{
    private readonly Vantrel.Engine.Core.GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The base height is 1334, which leaves 50 degrees unchanged. At 1734 the extra 400 pixels
    /// divided by 40 add 10 degrees, giving 60.
    /// </summary>
    [Theory]
    [InlineData(1334f, 50f)]
    [InlineData(1734f, 60f)]
    public void Taller_screens_widen_the_view_one_degree_per_40_pixels(float nativeHeight, float expected)
    {
        var gcm = new GameObject("Global").AddComponent<GlobalCameraManager>();
        // Set before Init, which works out the angle from it.
        gcm.mGameHeight = nativeHeight;
        var cmObj = new GameObject("CameraManager");
        var cm = cmObj.AddComponent<CameraManager>();
        var rig = new GameObject("Rig", cmObj.Transform);
        rig.Transform.Position = new Vector3(0, 2.6f, -12f);
        cm.moveAnchor = rig.Transform;
        cm.cameraObj = new GameObject("Cam", rig.Transform).AddComponent<Camera>();
        cm.cameraObj.FieldOfView = 50f;
        var climber = new GameObject("Climber").AddComponent<Vantrel.Game.Player.Player>();
        cm.Init(climber);
        Assert.Equal(expected, cm.cameraObj.FieldOfView, 3);
        // The climber stands at the origin, so the offset equals the rig's position.
        Assert.Equal(new Vector3(0, 2.6f, -12f), cm.CameraOffset);
    }
}
