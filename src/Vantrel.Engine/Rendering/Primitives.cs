using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Rendering;

/// <summary>The shapes <see cref="Primitives.Create"/> builds.</summary>
public enum PrimitiveType
{
    /// <summary>A cube of side 1.</summary>
    Cube,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>An upright cylinder, 1 across and 2 high.</summary>
    Cylinder,
    /// <summary>An upright capsule, 1 across and 2 high.</summary>
    Capsule,
    /// <summary>A cone, 1 across at its base and 1 high, apex up.</summary>
    Cone,
    /// <summary>A square of side 1 in the x–y plane, facing −z.</summary>
    Quad,
}

/// <summary>Meshes built in code, centred on the origin, with normals and a vertex colour. Sizes follow the usual
/// primitives: a cube of side 1, a sphere of diameter 1, a cylinder and a capsule 2 high and 1 across, a cone 1 high
/// and 1 across (apex up), a quad of side 1 facing -z (toward a camera that looks along +z).</summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveType, Mesh> s_shared = new();

    /// <summary>The shared white mesh of a primitive (built once; do not change it).</summary>
    public static Mesh Shared(PrimitiveType type)
    {
        lock (s_shared)
        {
            if (!s_shared.TryGetValue(type, out var m))
            {
                m = Create(type, Color.White);
                s_shared[type] = m;
            }
            return m;
        }
    }

    /// <summary>A new mesh of the shape, every vertex coloured <paramref name="color"/>.</summary>
    public static Mesh Create(PrimitiveType type, Color color) => type switch
    {
        PrimitiveType.Cube => Box(Vector3.One, color),
        PrimitiveType.Sphere => Sphere(0.5f, 16, 12, color),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 16, color),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 16, 8, color),
        PrimitiveType.Cone => Cone(0.5f, 1f, 16, color),
        _ => Quad(Vector2.One, color),
    };

    /// <summary>An object with a mesh filter and a lit renderer showing a primitive.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, string? name = null, Transform? parent = null)
    {
        var go = new GameObject(name ?? type.ToString(), parent);
        go.AddComponent<MeshFilter>().Mesh = Shared(type);
        go.AddComponent<MeshRenderer>();
        return go;
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin, coloured <paramref name="color"/>.</summary>
    public static Mesh Box(Vector3 size, Color color)
    {
        var b = new MeshBuilder { CurrentColor = color };
        AddBox(b, Vector3.Zero, size);
        return b.ToMesh("Box");
    }

    /// <summary>Adds a box with flat faces to a builder.</summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = center + n * h;
            var hu = u * h;
            var hv = v * h;
            b.AddQuad(c - hu - hv, c - hu + hv, c + hu + hv, c + hu - hv, n);
        }
    }

    /// <summary>A square of <paramref name="size"/> in the x–y plane facing −z, coloured <paramref name="color"/>.</summary>
    public static Mesh Quad(Vector2 size, Color color)
    {
        var b = new MeshBuilder { CurrentColor = color };
        var x = size.X * 0.5f;
        var y = size.Y * 0.5f;
        b.AddQuad(new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }

    /// <summary>A smooth sphere of rings and segments.</summary>
    public static Mesh Sphere(float radius, int segments, int rings, Color color)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder { CurrentColor = color };
        AddLatheRings(b, segments, rings, t =>
        {
            var a = MathF.PI * t; // 0 at the top
            return (MathF.Sin(a) * radius, MathF.Cos(a) * radius, new Vector2(MathF.Sin(a), MathF.Cos(a)));
        });
        return b.ToMesh("Sphere");
    }

    /// <summary>A cylinder along y with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, Color color)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder { CurrentColor = color };
        var h = height * 0.5f;
        var baseTop = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var (s, c) = MathF.SinCos(2 * MathF.PI * i / segments);
            var n = new Vector3(c, 0, s);
            b.AddVertex(new Vector3(c * radius, h, s * radius), n);
            b.AddVertex(new Vector3(c * radius, -h, s * radius), n);
        }
        for (var i = 0; i < segments; i++)
        {
            int t0 = baseTop + i * 2, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            var mid = Vector3.Normalize(new Vector3(MathF.Cos(2 * MathF.PI * (i + 0.5f) / segments), 0, MathF.Sin(2 * MathF.PI * (i + 0.5f) / segments)));
            b.AddTriangle(t0, b0, b1, mid);
            b.AddTriangle(t0, b1, t1, mid);
        }
        AddDisc(b, radius, h, segments, Vector3.UnitY);
        AddDisc(b, radius, -h, segments, -Vector3.UnitY);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A cylinder with half-sphere ends; <paramref name="height"/> is the whole length.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings, Color color)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(2, capRings);
        var straight = MathF.Max(0, height * 0.5f - radius);
        var b = new MeshBuilder { CurrentColor = color };
        var rings = capRings * 2 + 1;
        AddLatheRings(b, segments, rings, t =>
        {
            // Rings 0..capRings cover the top half sphere, the rest the bottom one, with the straight part between.
            var k = t * rings;
            float a;
            float offset;
            if (k <= capRings) { a = MathF.PI * 0.5f * (k / capRings); offset = straight; }
            else { a = MathF.PI * 0.5f + MathF.PI * 0.5f * ((k - capRings - 1) / capRings); offset = -straight; }
            a = Math.Clamp(a, 0, MathF.PI);
            return (MathF.Sin(a) * radius, MathF.Cos(a) * radius + offset, new Vector2(MathF.Sin(a), MathF.Cos(a)));
        });
        return b.ToMesh("Capsule");
    }

    /// <summary>A cone along y: base disc at -height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments, Color color)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder { CurrentColor = color };
        var h = height * 0.5f;
        var slope = radius / height;
        for (var i = 0; i < segments; i++)
        {
            var a0 = 2 * MathF.PI * i / segments;
            var a1 = 2 * MathF.PI * (i + 1) / segments;
            var am = (a0 + a1) * 0.5f;
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(a0), slope, MathF.Sin(a0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(a1), slope, MathF.Sin(a1)));
            var nm = Vector3.Normalize(new Vector3(MathF.Cos(am), slope, MathF.Sin(am)));
            var p = b.AddVertex(new Vector3(0, h, 0), nm);
            var q = b.AddVertex(new Vector3(MathF.Cos(a0) * radius, -h, MathF.Sin(a0) * radius), n0);
            var r = b.AddVertex(new Vector3(MathF.Cos(a1) * radius, -h, MathF.Sin(a1) * radius), n1);
            b.AddTriangle(p, q, r, nm);
        }
        AddDisc(b, radius, -h, segments, -Vector3.UnitY);
        return b.ToMesh("Cone");
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, int segments, Vector3 normal)
    {
        var centre = b.AddVertex(new Vector3(0, y, 0), normal);
        var first = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var (s, c) = MathF.SinCos(2 * MathF.PI * i / segments);
            b.AddVertex(new Vector3(c * radius, y, s * radius), normal);
        }
        for (var i = 0; i < segments; i++) b.AddTriangle(centre, first + i, first + i + 1, normal);
    }

    /// <summary>A surface of revolution: <paramref name="profile"/> maps t in [0,1] (top to bottom) to
    /// (ring radius, height, normal in the radius/height plane).</summary>
    private static void AddLatheRings(MeshBuilder b, int segments, int rings, Func<float, (float r, float y, Vector2 n)> profile)
    {
        var start = b.VertexCount;
        for (var j = 0; j <= rings; j++)
        {
            var (r, y, n) = profile((float)j / rings);
            for (var i = 0; i <= segments; i++)
            {
                var (s, c) = MathF.SinCos(2 * MathF.PI * i / segments);
                b.AddVertex(new Vector3(c * r, y, s * r), new Vector3(c * n.X, n.Y, s * n.X));
            }
        }
        var row = segments + 1;
        for (var j = 0; j < rings; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                int a = start + j * row + i, bb = a + 1, c = a + row, d = c + 1;
                var (r, y, n) = profile((j + 0.5f) / rings);
                var ang = 2 * MathF.PI * (i + 0.5f) / segments;
                var outward = new Vector3(MathF.Cos(ang) * MathF.Max(n.X, 0.01f), n.Y, MathF.Sin(ang) * MathF.Max(n.X, 0.01f));
                _ = r; _ = y;
                if (j > 0) b.AddTriangle(a, c, bb, outward);
                if (j < rings - 1) b.AddTriangle(bb, c, d, outward);
            }
        }
    }
}
