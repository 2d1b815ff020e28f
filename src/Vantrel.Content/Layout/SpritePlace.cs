using System.Numerics;

namespace Vantrel.Content.Layout;

/// <summary>Where a plain sprite goes on a screen: its centre in the parent's native units (pixels of the 2D
/// camera's 750 x 1334 design area, y up) and its uniform scale.</summary>
public readonly record struct SpritePlace(float X, float Y, float Scale = 1f)
{
    /// <summary>The centre as a local position (z 0).</summary>
    public Vector3 Position => new(X, Y, 0f);

    /// <summary>The same place moved by (<paramref name="dx"/>, <paramref name="dy"/>) native units.</summary>
    public SpritePlace Shifted(float dx, float dy) => this with { X = X + dx, Y = Y + dy };
}
