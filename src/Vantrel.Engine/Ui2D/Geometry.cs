using System.Numerics;

namespace Vantrel.Engine.Ui2D;

/// <summary>Which point of a text or a sprite sits at its object's position.</summary>
public enum TextAnchor
{
    /// <summary>The top left corner.</summary>
    UpperLeft,
    /// <summary>The middle of the top edge.</summary>
    UpperCenter,
    /// <summary>The top right corner.</summary>
    UpperRight,
    /// <summary>The middle of the left edge.</summary>
    MiddleLeft,
    /// <summary>The centre.</summary>
    MiddleCenter,
    /// <summary>The middle of the right edge.</summary>
    MiddleRight,
    /// <summary>The bottom left corner.</summary>
    LowerLeft,
    /// <summary>The middle of the bottom edge.</summary>
    LowerCenter,
    /// <summary>The bottom right corner.</summary>
    LowerRight,
}

/// <summary>How the lines of a text line up with each other.</summary>
public enum TextAlignment
{
    /// <summary>Lines start at the left.</summary>
    Left,
    /// <summary>Lines are centred.</summary>
    Center,
    /// <summary>Lines end at the right.</summary>
    Right,
}

/// <summary>Conversions of <see cref="TextAnchor"/>.</summary>
public static class TextAnchorExtensions
{
    /// <summary>The anchor as a fraction of the box: (0, 0) the lower-left corner, (1, 1) the upper-right.</summary>
    public static Vector2 ToPivot(this TextAnchor a)
    {
        var i = (int)a;
        return new Vector2((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
    }
}

internal static class Affine
{
    /// <summary>The x/y part of a world matrix.</summary>
    public static Matrix3x2 From(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public static Matrix3x2 Trs(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return From(m);
    }

    /// <summary>How much the matrix stretches lengths along y (used for the pixel size of text).</summary>
    public static float ScaleY(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    public static bool IsAxisAligned(in Matrix3x2 m) => MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f;
}
