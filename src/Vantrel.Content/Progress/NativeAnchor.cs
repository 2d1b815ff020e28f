using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Content.Progress;

/// <summary>Keeps its object at a point of the 2D camera's native area: <see cref="Fraction"/> of its size
/// ((0.5, 0.5) the centre, (0.5, 1) the middle of the top edge) plus <see cref="Offset"/> native pixels, so that the
/// HUD stays on the edges of windows of any shape. Placed when enabled and after every frame, only when it moved.</summary>
public sealed class NativeAnchor : Behaviour, ICameraAnchor
{
    public Vector2 Fraction = new(0.5f, 0.5f);
    public Vector2 Offset;

    protected override void OnEnable()
    {
        Place();
        if (GlobalCameraManager.InstanceQuiet is { } gc && !gc.cameraAnchorList.Contains(Transform)) gc.cameraAnchorList.Add(Transform);
    }

    protected override void OnDisable() => GlobalCameraManager.InstanceQuiet?.cameraAnchorList.Remove(Transform);

    /// <summary>The screen fitting's refresh: <see cref="Place"/>.</summary>
    public void Refresh() => Place();
    protected override void LateUpdate() => Place();

    /// <summary>The world point of the native area's fraction (x, y) plus the offset, for the main 2D camera.</summary>
    public static Vector2 NativePoint(Vector2 fraction, Vector2 offset)
    {
        var cam = ToolkitCamera.Main;
        if (cam is null) return new Vector2(ToolkitCamera.DefaultNativeWidth, ToolkitCamera.DefaultNativeHeight) * fraction + offset;
        var p = cam.Transform.Position;
        return new Vector2(p.X + cam.NativeWidth * fraction.X, p.Y + cam.NativeHeight * fraction.Y) + offset;
    }

    public void Place()
    {
        var want = NativePoint(Fraction, Offset);
        var pos = Transform.Position;
        if (MathF.Abs(pos.X - want.X) > 0.01f || MathF.Abs(pos.Y - want.Y) > 0.01f)
            Transform.Position = new Vector3(want.X, want.Y, pos.Z);
    }
}
