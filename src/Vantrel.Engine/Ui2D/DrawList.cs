using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>One corner of a drawn quad: window pixels (y up), texture coordinate (v down), colour bytes.</summary>
public struct Ui2DVertex
{
    /// <summary>The corner in window pixels, y up.</summary>
    public Vector2 Position;
    /// <summary>The texture coordinate, 0..1 (v down).</summary>
    public Vector2 Uv;
    /// <summary>Red, 0..255.</summary>
    public byte R;
    /// <summary>Green, 0..255.</summary>
    public byte G;
    /// <summary>Blue, 0..255.</summary>
    public byte B;
    /// <summary>Opacity, 0..255.</summary>
    public byte A;
}

/// <summary>A run of quads (4 vertices each, going round the quad) drawn with one texture (null: plain colour),
/// optionally cut to a window rectangle.</summary>
public struct Ui2DBatch
{
    /// <summary>The texture of the batch's quads; null draws them in plain colour.</summary>
    public RgbaImage? Texture;
    /// <summary>Index of the batch's first vertex in <see cref="Ui2DDrawList.Vertices"/>.</summary>
    public int FirstVertex;
    /// <summary>The number of vertices (4 per quad).</summary>
    public int VertexCount;
    /// <summary>Scissor rectangle in window pixels, y up from the bottom-left; used when <see cref="Clip"/> is set.</summary>
    public bool Clip;
    /// <summary>The scissor's left edge, window pixels.</summary>
    public int ClipX;
    /// <summary>The scissor's bottom edge, window pixels from the bottom.</summary>
    public int ClipY;
    /// <summary>The scissor's width in pixels.</summary>
    public int ClipWidth;
    /// <summary>The scissor's height in pixels.</summary>
    public int ClipHeight;
}

/// <summary>The 2D layer of one frame as textured quads in window pixels, in drawing order. Built by
/// <see cref="Ui2DSystem.BuildDrawList"/>; the window backend draws it as it stands; tests read it.</summary>
public sealed class Ui2DDrawList
{
    private Ui2DVertex[] _vertices = new Ui2DVertex[1024];
    private Ui2DBatch[] _batches = new Ui2DBatch[64];
    private bool _clip;
    private int _cx, _cy, _cw, _ch;

    /// <summary>The window width the list was built for, pixels.</summary>
    public int WindowWidth { get; private set; }
    /// <summary>The window height the list was built for, pixels.</summary>
    public int WindowHeight { get; private set; }
    /// <summary>Vertices in the list.</summary>
    public int VertexCount { get; private set; }
    /// <summary>Batches in the list.</summary>
    public int BatchCount { get; private set; }
    /// <summary>Every vertex in drawing order.</summary>
    public ReadOnlySpan<Ui2DVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    /// <summary>The batches in drawing order.</summary>
    public ReadOnlySpan<Ui2DBatch> Batches => _batches.AsSpan(0, BatchCount);
    /// <summary>Quads in the list.</summary>
    public int QuadCount => VertexCount / 4;

    /// <summary>Quads left out this frame because they lay wholly outside the clip.</summary>
    public int CulledQuads { get; private set; }

    /// <summary>Empties the list for a window of the given size (keeping its arrays).</summary>
    public void Clear(int windowWidth, int windowHeight)
    {
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        VertexCount = 0;
        BatchCount = 0;
        CulledQuads = 0;
        _clip = false;
    }

    /// <summary>Cuts what follows to a window rectangle (y up), or stops cutting with null.</summary>
    public void SetClip(Rect? windowRect)
    {
        if (windowRect is { } r)
        {
            _clip = true;
            _cx = (int)MathF.Floor(r.X);
            _cy = (int)MathF.Floor(r.Y);
            _cw = Math.Max(0, (int)MathF.Ceiling(r.XMax) - _cx);
            _ch = Math.Max(0, (int)MathF.Ceiling(r.YMax) - _cy);
        }
        else _clip = false;
    }

    /// <summary>Adds a quad with corners p0..p3 going round it and texture coordinates uv0..uv3.</summary>
    public void Quad(RgbaImage? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        if (a == 0) return;
        if (_clip && OutsideClip(p0, p1, p2, p3))
        {
            CulledQuads++;
            return;
        }
        EnsureBatch(texture);
        if (VertexCount + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        var v = _vertices.AsSpan(VertexCount, 4);
        v[0] = new Ui2DVertex { Position = p0, Uv = uv0, R = r, G = g, B = b, A = a };
        v[1] = new Ui2DVertex { Position = p1, Uv = uv1, R = r, G = g, B = b, A = a };
        v[2] = new Ui2DVertex { Position = p2, Uv = uv2, R = r, G = g, B = b, A = a };
        v[3] = new Ui2DVertex { Position = p3, Uv = uv3, R = r, G = g, B = b, A = a };
        VertexCount += 4;
        _batches[BatchCount - 1].VertexCount += 4;
    }

    /// <summary>A triangle (drawn as a quad whose last two corners meet).</summary>
    public void Triangle(RgbaImage? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 uv0, Vector2 uv1, Vector2 uv2, Color color)
        => Quad(texture, p0, p1, p2, p2, uv0, uv1, uv2, uv2, color);

    /// <summary>A plain rectangle in window pixels.</summary>
    public void Rectangle(Rect r, Color color)
        => Quad(null, new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax), default, default, default, default, color);

    private bool OutsideClip(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        if (_cw <= 0 || _ch <= 0) return true;
        var minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        var maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        var minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        var maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        return maxX <= _cx || minX >= _cx + _cw || maxY <= _cy || minY >= _cy + _ch;
    }

    private void EnsureBatch(RgbaImage? texture)
    {
        if (BatchCount > 0)
        {
            ref var last = ref _batches[BatchCount - 1];
            if (last.Texture == texture && last.Clip == _clip &&
                (!_clip || (last.ClipX == _cx && last.ClipY == _cy && last.ClipWidth == _cw && last.ClipHeight == _ch)))
                return;
        }
        if (BatchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[BatchCount++] = new Ui2DBatch
        {
            Texture = texture, FirstVertex = VertexCount, VertexCount = 0,
            Clip = _clip, ClipX = _cx, ClipY = _cy, ClipWidth = _cw, ClipHeight = _ch,
        };
    }
}
