using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>The rectangle of a UI element, relative to its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of its own rectangle), a size delta and an anchored position. The element's
/// <see cref="Transform.LocalPosition"/> is the pivot's place relative to the parent's pivot; writing either keeps
/// the other in step, and the anchored position holds when the parent changes size.</summary>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100, 100);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _lastReference;
    [SerializeField] private bool _synced;
    private int _lastVersion = -1;

    /// <summary>Makes a UI element: a new object under <paramref name="parent"/> with a rectangle.</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>The lower-left anchor as a fraction of the parent's rectangle ((0, 0) lower left, (1, 1) upper right).</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; Apply(); } }
    /// <summary>The upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; Apply(); } }
    /// <summary>The point of the rectangle its position is given for, as a fraction of its size ((0.5, 0.5) the centre).</summary>
    public Vector2 Pivot { get => _pivot; set { Sync(); _pivot = value; Apply(); } }

    /// <summary>Size minus the anchors' span of the parent (the size itself when both anchors are equal).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = value; Apply(); } }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Apply(); }
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        _anchorMin = min;
        _anchorMax = max;
        Apply();
    }

    /// <summary>Anchors, pivot, size and anchored position in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        Sync();
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _sizeDelta = sizeDelta; _anchoredPosition = anchoredPosition;
        Apply();
        return this;
    }

    /// <summary>Stretches to the parent's rectangle with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Sync();
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // Pivot position = min corner + pivot × size, where the min corner sits at the insets.
        _anchoredPosition = new Vector2(left * (1 - _pivot.X) - right * _pivot.X, bottom * (1 - _pivot.Y) - top * _pivot.Y);
        Apply();
        return this;
    }

    /// <summary>The rectangle relative to the pivot (x, y the lower-left corner), in the element's units.</summary>
    public Rect Rect
    {
        get
        {
            if (GetComponent<Canvas>() is { IsNested: false } canvas) return canvas.CurrentRect;
            var size = ComputeSize(ParentRect());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the width or height keeping the anchors (changes the size delta).</summary>
    public void SetSize(Vector2 size)
    {
        Sync();
        var pr = ParentRect();
        _sizeDelta = size - (_anchorMax - _anchorMin) * pr.Size;
        Apply();
    }

    /// <summary>The rectangle's corners in window pixels (y up): lower-left, lower-right, upper-right, upper-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var (w, h) = ToolkitCamera.WindowSize();
        GetScreenCorners(corners, w, h);
    }

    /// <summary>The rectangle's corners in pixels of a window of the given size (y up): lower-left, lower-right, upper-right,
    /// upper-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners, int windowWidth, int windowHeight)
    {
        var m = ToScreen(windowWidth, windowHeight, out var rect);
        corners[0] = Vector2.Transform(rect.Min, m);
        corners[1] = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
        corners[2] = Vector2.Transform(rect.Max, m);
        corners[3] = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
    }

    /// <summary>The axis-aligned window rectangle (pixels, y up) the element covers.</summary>
    public Rect GetScreenRect(int windowWidth, int windowHeight)
    {
        var m = ToScreen(windowWidth, windowHeight, out var rect);
        return ToolkitRenderer.TransformRect(rect, m);
    }

    /// <summary>The axis-aligned rectangle (pixels, y up) the element covers in the current window.</summary>
    public Rect GetScreenRect()
    {
        var (w, h) = ToolkitCamera.WindowSize();
        return GetScreenRect(w, h);
    }

    /// <summary>Whether a window point (pixels, y up) lies on the element.</summary>
    public bool ContainsScreenPoint(Vector2 p)
    {
        var (w, h) = ToolkitCamera.WindowSize();
        var m = ToScreen(w, h, out var rect);
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        return rect.Contains(Vector2.Transform(p, inv));
    }

    private Matrix3x2 ToScreen(int w, int h, out Rect rect)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas is null) { rect = Rect; return Matrix3x2.Identity; }
        var root = canvas.GetComponent<RectTransform>();
        if (root == this) { rect = canvas.GetRect(w, h); return canvas.GetCanvasToScreenMatrix(w, h); }
        var m = Matrix3x2.Identity;
        // Walk up to the canvas, syncing each level against the window's canvas size.
        var chain = new List<RectTransform>(8);
        for (var t = this; t is not null && t != root; t = t.Transform.Parent?.GameObject.GetComponent<RectTransform>()) chain.Add(t);
        var parentRect = canvas.GetRect(w, h);
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var rt = chain[i];
            parentRect = rt.Sync(parentRect);
            var tr = rt.Transform;
            m = Affine.Trs(tr.LocalPosition, tr.LocalRotation, tr.LocalScale) * m;
        }
        rect = parentRect;
        return m * canvas.GetCanvasToScreenMatrix(w, h);
    }

    private Rect ParentRect()
    {
        var p = Transform.Parent?.GameObject;
        if (p is null) return default;
        if (p.GetComponent<Canvas>() is { IsNested: false } pc) return pc.CurrentRect;
        return p.GetComponent<RectTransform>()?.Rect ?? default;
    }

    private Vector2 ComputeSize(Rect parent) => (_anchorMax - _anchorMin) * parent.Size + _sizeDelta;

    private Vector2 Reference(Rect parent) => parent.Min + parent.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);

    private void Sync() => Sync(ParentRect());

    /// <summary>Brings the anchored position and the local position into step against the parent's rectangle
    /// and returns this element's rectangle (relative to its pivot).</summary>
    internal Rect Sync(Rect parent)
    {
        var t = Transform;
        var reference = Reference(parent);
        if (!_synced)
        {
            _anchoredPosition = new Vector2(t.LocalPosition.X, t.LocalPosition.Y) - reference;
            _synced = true;
        }
        else if (t.Version != _lastVersion)
        {
            // Someone moved the transform: keep its place, read the anchored position from it.
            _anchoredPosition = new Vector2(t.LocalPosition.X, t.LocalPosition.Y) - _lastReference;
        }
        _lastReference = reference;
        var want = reference + _anchoredPosition;
        var lp = t.LocalPosition;
        if (lp.X != want.X || lp.Y != want.Y) t.LocalPosition = new Vector3(want.X, want.Y, lp.Z);
        _lastVersion = t.Version;
        var size = ComputeSize(parent);
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private void Apply()
    {
        var parent = ParentRect();
        var reference = Reference(parent);
        _lastReference = reference;
        _synced = true;
        var want = reference + _anchoredPosition;
        var lp = Transform.LocalPosition;
        if (lp.X != want.X || lp.Y != want.Y) Transform.LocalPosition = new Vector3(want.X, want.Y, lp.Z);
        _lastVersion = Transform.Version;
    }
}
