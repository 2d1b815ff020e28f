using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Rendering;

/// <summary>A ribbon left behind a moving object: points recorded at its position (after the frame's updates)
/// and forgotten <see cref="Time"/> seconds later, drawn as a camera-facing strip from <see cref="StartWidth"/> and
/// <see cref="StartColor"/> at the object to <see cref="EndWidth"/> and <see cref="EndColor"/> at the tail.</summary>
public sealed class TrailRenderer : Behaviour, IColorTarget
{
    private readonly List<TrailPoint> _points = new();
    private bool _registered;
    private Bounds _bounds;

    /// <summary>How long a point lives, in seconds of game time.</summary>
    public float Time { get; set; } = 0.5f;
    /// <summary>Width at the newest point, world units.</summary>
    public float StartWidth { get; set; } = 0.2f;
    /// <summary>Width at the oldest point, world units.</summary>
    public float EndWidth { get; set; }
    /// <summary>Colour at the newest point.</summary>
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the oldest point (clear by default: the trail fades out).</summary>
    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>A new point is kept once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are added; the old ones still fade out when off.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Colours add to what is behind.</summary>
    public bool Additive { get; set; }

    /// <summary>The start colour; setting it sets both ends' colour and keeps each end's alpha.</summary>
    public Color Color
    {
        get => StartColor;
        set
        {
            StartColor = value;
            EndColor = value.WithAlpha(EndColor.A);
        }
    }

    /// <summary>Points the trail has now.</summary>
    public int PositionCount => _points.Count;

    /// <summary>Points from the oldest (tail) to the newest (at the object).</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    /// <summary>A box around every point, world space (for culling).</summary>
    public Bounds WorldBounds => _bounds;

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _points.Clear();
        _bounds = default;
    }

    internal void Record(float now)
    {
        var life = MathF.Max(Time, 0f);
        var old = 0;
        while (old < _points.Count && now - _points[old].Time > life) old++;
        if (old > 0) _points.RemoveRange(0, old);
        if (Emitting)
        {
            var pos = Transform.Position;
            var n = _points.Count;
            var point = new TrailPoint { Position = pos, Time = now };
            // The newest point follows the object until it is far enough from the one before; then it stays.
            if (n < 2 || Vector3.Distance(_points[n - 2].Position, pos) >= MinVertexDistance) _points.Add(point);
            else _points[n - 1] = point;
        }
        if (_points.Count == 0) { _bounds = default; return; }
        var min = _points[0].Position;
        var max = min;
        for (var i = 1; i < _points.Count; i++)
        {
            min = Vector3.Min(min, _points[i].Position);
            max = Vector3.Max(max, _points[i].Position);
        }
        var w = MathF.Max(StartWidth, EndWidth);
        _bounds = BoundsExtensions.FromMinMax(min - new Vector3(w), max + new Vector3(w));
    }

    /// <summary>Width and colour at <paramref name="index"/> (0 the tail, PositionCount - 1 the head).</summary>
    public void GetPointStyle(int index, out float width, out Color color)
    {
        var n = _points.Count;
        var t = n <= 1 ? 0f : 1f - (float)index / (n - 1); // 0 at the head, 1 at the tail
        width = StartWidth + (EndWidth - StartWidth) * t;
        color = Color.LerpUnclamped(StartColor, EndColor, t);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (_registered) return;
        RenderSystem.Of(GameEngine.Current).Trails.Add(this);
        _registered = true;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (!_registered) return;
        RenderSystem.Of(GameEngine.Current).Trails.Remove(this);
        _registered = false;
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        _registered = false;
        _points.Clear();
    }
}
