using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Rendering;

/// <summary>Triangles with per-vertex positions, normals and colours, built in code. A triangle's front is the
/// side from which its corners run clockwise (so its normal is <c>Cross(b - a, c - a)</c>). Shared by every
/// renderer that uses it; renderers that share a mesh and a material kind are drawn in one batch.</summary>
/// <remarks>At most 65,535 vertices per mesh (16-bit indices on the GPU).</remarks>
public sealed class Mesh
{
    /// <summary>The most vertices a mesh may have (16-bit indices on the GPU).</summary>
    public const int MaxVertices = 65535;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private Bounds _bounds;

    /// <summary>An empty mesh named <paramref name="name"/>.</summary>
    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>The mesh's name (for logs and caches).</summary>
    public string Name { get; set; }

    /// <summary>Grows whenever the data changes (the backend uploads again).</summary>
    public int Version { get; private set; }

    /// <summary>The number of vertices.</summary>
    public int VertexCount => _vertices.Length;
    /// <summary>The number of triangles (three indices each).</summary>
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Vertex positions in the mesh's space; setting them replaces the mesh's shape (normals and colours must match in
    /// count) and raises <see cref="Version"/>.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Version++; }
    }

    /// <summary>One per vertex; empty means "work them out" (<see cref="RecalculateNormals"/> is called on upload).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); Version++; }
    }

    /// <summary>One per vertex; empty means white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? Array.Empty<Color>(); Version++; }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value ?? Array.Empty<int>(); Version++; }
    }

    /// <summary>The box around the vertices, in the mesh's own space.</summary>
    public Bounds Bounds => _bounds;

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Works the bounds out again from the vertices (after the vertex array was changed in place).</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        var min = _vertices[0];
        var max = _vertices[0];
        for (var i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        _bounds = BoundsExtensions.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (vertices shared by triangles are averaged).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Version++;
    }

    /// <summary>Checks that the mesh can be drawn: indices in range, whole triangles, array lengths agree.</summary>
    public bool IsValid(out string problem)
    {
        problem = "";
        if (_vertices.Length > MaxVertices) { problem = $"{_vertices.Length} vertices (at most {MaxVertices})"; return false; }
        if (_triangles.Length % 3 != 0) { problem = "the triangle list is not a multiple of 3"; return false; }
        if (_normals.Length != 0 && _normals.Length != _vertices.Length) { problem = "normals and vertices differ in count"; return false; }
        if (_colors.Length != 0 && _colors.Length != _vertices.Length) { problem = "colours and vertices differ in count"; return false; }
        foreach (var i in _triangles)
            if ((uint)i >= (uint)_vertices.Length) { problem = $"index {i} out of range"; return false; }
        return true;
    }

    /// <summary>Bakes several meshes, each placed by a matrix and tinted by a colour, into one mesh.</summary>
    public static Mesh Combine(string name, ReadOnlySpan<CombineInstance> parts)
    {
        var b = new MeshBuilder();
        foreach (var p in parts)
        {
            if (p.Mesh is null) continue;
            b.Append(p.Mesh, p.Transform, p.Color ?? Color.White);
        }
        return b.ToMesh(name);
    }
}

/// <summary>One part of <see cref="Mesh.Combine"/>.</summary>
public struct CombineInstance
{
    /// <summary>The mesh of the part; null parts are skipped.</summary>
    public Mesh? Mesh;
    /// <summary>Where the part goes in the combined mesh (row vectors).</summary>
    public Matrix4x4 Transform;
    /// <summary>A colour for every vertex of the part, or null to keep the part's own colours.</summary>
    public Color? Color;

    /// <summary>A part: <paramref name="mesh"/> placed by <paramref name="transform"/>, optionally recoloured.</summary>
    public CombineInstance(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        Mesh = mesh;
        Transform = transform;
        Color = color;
    }

    /// <summary>A part placed at a position with a rotation (Euler degrees) and a scale.</summary>
    public static CombineInstance At(Mesh mesh, Vector3 position, Vector3 eulerDegrees, Vector3 scale, Color? color = null)
        => new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(eulerDegrees)) *
                     Matrix4x4.CreateTranslation(position), color);
}

/// <summary>Collects vertices and triangles; used by the primitive builders and for composed meshes.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();

    /// <summary>Colour given to vertices added from now on.</summary>
    public Color CurrentColor { get; set; } = Color.White;

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => _v.Count;

    /// <summary>Adds a vertex of the current colour; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal)
    {
        _v.Add(position);
        _n.Add(normal);
        _c.Add(CurrentColor);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle, ordered so that its front faces <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var f = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(f, outward) < 0) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    /// <summary>Adds a triangle as given (clockwise seen from its front).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    /// <summary>A flat quad of four corners in order around its edge, facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        var a = AddVertex(p0, normal);
        var b = AddVertex(p1, normal);
        var c = AddVertex(p2, normal);
        var d = AddVertex(p3, normal);
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    /// <summary>Appends a mesh carried by a matrix, its colours multiplied by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var baseIndex = _v.Count;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var mirrored = transform.GetDeterminant() < 0;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            _v.Add(Vector3.Transform(mesh.Vertices[i], transform));
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            _c.Add((i < colors.Length ? colors[i] : Color.White) * tint);
        }
        var tris = mesh.Triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            _t.Add(baseIndex + tris[i]);
            if (mirrored) { _t.Add(baseIndex + tris[i + 2]); _t.Add(baseIndex + tris[i + 1]); }
            else { _t.Add(baseIndex + tris[i + 1]); _t.Add(baseIndex + tris[i + 2]); }
        }
    }

    /// <summary>A mesh of what was added (a new mesh; the builder can go on).</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name)
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Colors = _c.ToArray(),
            Triangles = _t.ToArray(),
        };
        return m;
    }
}
