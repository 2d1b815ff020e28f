using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Ui2D;

/// <summary>Sets the scale factor of the canvas on its object from the window size.</summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>How the canvas is scaled.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>Scale factor in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor { get; set; } = 1;
    /// <summary>The window size, in canvas units, the layout was made for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(750, 1334);
    /// <summary>Which side of the reference resolution decides the scale.</summary>
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, between blends (in log space).</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>Sprite pixels per canvas unit at which an image's native size equals its picture size.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100;

    /// <summary>The canvas scale factor (window pixels per canvas unit) for a window of the given size.</summary>
    public float ComputeScaleFactor(int windowWidth, int windowHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1;
        var rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 750;
        var rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 1334;
        var sx = Math.Max(1, windowWidth) / rw;
        var sy = Math.Max(1, windowHeight) / rh;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0, 1))),
        };
    }
}
