using System.Numerics;

namespace Vantrel.Content.Layout;

/// <summary>Where a text goes on a screen: its anchor point in the parent's native units (pixels of the 2D camera's
/// 750 x 1334 design area, y up) and its line height in the same units.</summary>
public readonly record struct TextPlace(float X, float Y, int Size)
{
    /// <summary>The anchor point as a local position (z 0).</summary>
    public Vector3 Position => new(X, Y, 0f);

    /// <summary>The same place moved by (<paramref name="dx"/>, <paramref name="dy"/>) native units.</summary>
    public TextPlace Shifted(float dx, float dy) => this with { X = X + dx, Y = Y + dy };
}
