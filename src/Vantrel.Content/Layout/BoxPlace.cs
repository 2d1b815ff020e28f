using System.Numerics;

namespace Vantrel.Content.Layout;

/// <summary>Where a box goes on a screen (a nine-sliced sprite, a button's frame): its centre in the parent's native
/// units (pixels of the 2D camera's 750 x 1334 design area, y up) and its width and height in the same units.</summary>
public readonly record struct BoxPlace(float X, float Y, float Width, float Height)
{
    /// <summary>The centre as a local position (z 0).</summary>
    public Vector3 Position => new(X, Y, 0f);

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The same box moved by (<paramref name="dx"/>, <paramref name="dy"/>) native units.</summary>
    public BoxPlace Shifted(float dx, float dy) => this with { X = X + dx, Y = Y + dy };
}
