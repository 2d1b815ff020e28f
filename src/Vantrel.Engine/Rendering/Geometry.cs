using System.Numerics;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Rendering;

/// <summary>A rectangle: position of its lower-left corner and its size (y grows upward, as in screen
/// pixels and normalised viewport coordinates).</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>The left edge.</summary>
    public float X;
    /// <summary>The bottom edge (y grows upward).</summary>
    public float Y;
    /// <summary>The width (not negative for a proper rectangle).</summary>
    public float Width;
    /// <summary>The height (not negative for a proper rectangle).</summary>
    public float Height;

    /// <summary>A rectangle with its lower-left corner at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public Rect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    /// <summary>The left edge.</summary>
    public readonly float XMin => X;
    /// <summary>The bottom edge.</summary>
    public readonly float YMin => Y;
    /// <summary>The right edge.</summary>
    public readonly float XMax => X + Width;
    /// <summary>The top edge.</summary>
    public readonly float YMax => Y + Height;
    /// <summary>The middle point.</summary>
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    /// <summary>Width and height.</summary>
    public readonly Vector2 Size => new(Width, Height);

    /// <summary>The lower-left corner.</summary>
    public readonly Vector2 Min => new(X, Y);
    /// <summary>The upper-right corner.</summary>
    public readonly Vector2 Max => new(X + Width, Y + Height);

    /// <summary>Whether the point lies inside, edges included.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The two rectangles overlap (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect o) => o.X + o.Width > X && o.X < X + Width && o.Y + o.Height > Y && o.Y < Y + Height;

    /// <summary>The smallest rectangle holding both.</summary>
    public readonly Rect Union(Rect o)
        => Width <= 0 && Height <= 0 ? o : o.Width <= 0 && o.Height <= 0 ? this
            : MinMax(MathF.Min(X, o.X), MathF.Min(Y, o.Y), MathF.Max(X + Width, o.X + o.Width), MathF.Max(Y + Height, o.Y + o.Height));

    /// <summary>The rectangle between the two corners.</summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>All four values are exactly equal.</summary>
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    /// <summary>All four values are exactly equal.</summary>
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    /// <summary>Some value differs.</summary>
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <inheritdoc />
    public override readonly string ToString() => $"Rect({X:0.##}, {Y:0.##}, {Width:0.##}, {Height:0.##})";
}

/// <summary>Box helpers the renderers use: building from corners, growing, carrying by a matrix, ray tests.</summary>
public static class BoundsExtensions
{
    /// <summary>A box between the two corners.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>The box grown to hold <paramref name="p"/>.</summary>
    public static Bounds Encapsulated(this Bounds b, Vector3 p) => FromMinMax(Vector3.Min(b.Min, p), Vector3.Max(b.Max, p));

    /// <summary>The smallest box holding both boxes.</summary>
    public static Bounds Encapsulated(this Bounds b, Bounds o) => FromMinMax(Vector3.Min(b.Min, o.Min), Vector3.Max(b.Max, o.Max));

    /// <summary>The axis-aligned box around this box carried by an affine matrix (row vectors).</summary>
    public static Bounds Transformed(this Bounds b, in Matrix4x4 m)
    {
        var c = Vector3.Transform(b.Center, m);
        var x = b.Extents;
        var e = new Vector3(
            MathF.Abs(m.M11) * x.X + MathF.Abs(m.M21) * x.Y + MathF.Abs(m.M31) * x.Z,
            MathF.Abs(m.M12) * x.X + MathF.Abs(m.M22) * x.Y + MathF.Abs(m.M32) * x.Z,
            MathF.Abs(m.M13) * x.X + MathF.Abs(m.M23) * x.Y + MathF.Abs(m.M33) * x.Z);
        return new Bounds(c, e * 2f);
    }

    /// <summary>Distance along the ray to the box (0 when the ray starts inside), or false when it misses.</summary>
    public static bool IntersectRay(this Bounds b, Ray ray, out float distance)
    {
        distance = 0;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var min = b.Min;
        var max = b.Max;
        for (var i = 0; i < 3; i++)
        {
            var o = ray.Origin[i];
            var d = ray.Direction[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i]) return false;
                continue;
            }
            var t1 = (min[i] - o) / d;
            var t2 = (max[i] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (tMax < 0) return false;
        distance = MathF.Max(tMin, 0);
        return true;
    }
}

/// <summary>The six planes of a camera's view volume, for culling.</summary>
public struct Frustum
{
    private Vector4 _l, _r, _b, _t, _n, _f;

    /// <summary>Planes of a world-to-clip matrix (row vectors, clip depth -1 to 1).</summary>
    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { _l = c4 + c1, _r = c4 - c1, _b = c4 + c2, _t = c4 - c2, _n = c4 + c3, _f = c4 - c3 };
    }

    /// <summary>The box is at least partly inside the frustum (tested against its six planes; some boxes just outside pass).</summary>
    public readonly bool Intersects(in Bounds b)
        => Inside(_l, b) && Inside(_r, b) && Inside(_b, b) && Inside(_t, b) && Inside(_n, b) && Inside(_f, b);

    private static bool Inside(Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        var r = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
        return Vector3.Dot(n, b.Center) + p.W + r >= 0;
    }
}
