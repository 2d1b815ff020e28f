using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>The root of a screen-space UI tree: it covers the whole window and is drawn over the toolkit layer
/// (or under it, with a negative <see cref="SortingOrder"/>), in hierarchy order (later siblings on top). Canvas
/// units are window pixels divided by the <see cref="CanvasScaler"/>'s scale factor; (0, 0) is the window centre
/// for the canvas's own rectangle, y up.</summary>
public sealed class Canvas : Ui2DMember
{

    /// <summary>Canvases draw in this order (then hierarchy order); negative ones draw under the toolkit layer.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Another canvas above this one in the hierarchy (it is then drawn as part of that one).</summary>
    public bool IsNested => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is not null;

    /// <summary>Window pixels per canvas unit for a window of that size.</summary>
    public float GetScaleFactor(int windowWidth, int windowHeight)
    {
        var s = GetComponent<CanvasScaler>();
        return s is null || !s.Enabled ? 1f : s.ComputeScaleFactor(windowWidth, windowHeight);
    }

    /// <summary>The canvas's own rectangle (canvas units, centred on 0) for a window of that size.</summary>
    public Rect GetRect(int windowWidth, int windowHeight)
    {
        var s = GetScaleFactor(windowWidth, windowHeight);
        var w = windowWidth / s;
        var h = windowHeight / s;
        return new Rect(-w / 2, -h / 2, w, h);
    }

    internal Rect CurrentRect
    {
        get
        {
            var (w, h) = ToolkitCamera.WindowSize();
            return GetRect(w, h);
        }
    }

    /// <summary>Canvas units to window pixels (y up).</summary>
    public Matrix3x2 GetCanvasToScreenMatrix(int windowWidth, int windowHeight)
    {
        var s = GetScaleFactor(windowWidth, windowHeight);
        return Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(windowWidth / 2f, windowHeight / 2f);
    }

    private protected override void Join(Ui2DSystem system)
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
        system.Register(this);
    }

    private protected override void Leave(Ui2DSystem system) => system.Unregister(this);

    /// <summary>Lays the tree out for a window of that size (layout groups, scroll bars, rectangles) without drawing.</summary>
    public void UpdateLayout(int windowWidth, int windowHeight)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        LayoutNode(rt, GetRect(windowWidth, windowHeight));
    }

    private static void LayoutNode(RectTransform rt, Rect rect)
    {
        var go = rt.GameObject;
        var group = go.GetComponent<VerticalLayoutGroup>();
        if (group is not null && group.IsActiveAndEnabled) group.Apply(rt, rect);
        var bar = go.GetComponent<Scrollbar>();
        if (bar is not null && bar.IsActiveAndEnabled) bar.Apply();
        var children = rt.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject;
            if (!c.ActiveInHierarchy) continue;
            var crt = c.GetComponent<RectTransform>();
            if (crt is null) continue;
            LayoutNode(crt, crt.Sync(rect));
        }
    }

    internal void Draw(Ui2DDrawList list, int windowWidth, int windowHeight)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var rect = GetRect(windowWidth, windowHeight);
        DrawNode(list, rt, rect, GetCanvasToScreenMatrix(windowWidth, windowHeight), null);
        list.SetClip(null);
    }

    private static void DrawNode(Ui2DDrawList list, RectTransform rt, Rect rect, Matrix3x2 m, Rect? clip)
    {
        var go = rt.GameObject;
        var group = go.GetComponent<VerticalLayoutGroup>();
        if (group is not null && group.IsActiveAndEnabled) group.Apply(rt, rect);
        var bar = go.GetComponent<Scrollbar>();
        if (bar is not null && bar.IsActiveAndEnabled) bar.Apply();
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            try
            {
                g.DrawGraphic(list, rect, m);
            }
            catch (Exception e)
            {
                Log.Error($"drawing {g.GetType().Name} on {g.Name}: {e.Message}");
            }
        }
        var mask = go.GetComponent<RectMask2D>();
        if (mask is not null && mask.IsActiveAndEnabled)
        {
            var r = ToolkitRenderer.TransformRect(rect, m);
            if (clip is { } c) r = Rect.MinMax(MathF.Max(r.X, c.X), MathF.Max(r.Y, c.Y), MathF.Min(r.XMax, c.XMax), MathF.Min(r.YMax, c.YMax));
            if (r.Width < 0) r.Width = 0;
            if (r.Height < 0) r.Height = 0;
            clip = r;
            list.SetClip(clip);
        }
        var children = rt.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject;
            if (!c.ActiveInHierarchy) continue;
            var crt = c.GetComponent<RectTransform>();
            if (crt is null) continue;
            var childRect = crt.Sync(rect);
            var t = crt.Transform;
            var lm = Affine.Trs(t.LocalPosition, t.LocalRotation, t.LocalScale) * m;
            list.SetClip(clip);
            DrawNode(list, crt, childRect, lm, clip);
        }
        list.SetClip(clip);
    }
}

/// <summary>How a <see cref="CanvasScaler"/> scales the canvas.</summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Which side of the reference resolution decides the scale.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The canvas is at least the reference size (the smaller ratio).</summary>
    Expand,
    /// <summary>The canvas is at most the reference size (the larger ratio).</summary>
    Shrink,
}

/// <summary>Sets the scale factor of the canvas on its object from the window size.</summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>Scale factor in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor { get; set; } = 1;
    public Vector2 ReferenceResolution { get; set; } = new(750, 1334);
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, between blends (in log space).</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>Sprite pixels per canvas unit at which an image's native size equals its picture size.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100;

    public float ComputeScaleFactor(int windowWidth, int windowHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1;
        var rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 750;
        var rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 1334;
        var sx = Math.Max(1, windowWidth) / rw;
        var sy = Math.Max(1, windowHeight) / rh;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0, 1))),
        };
    }
}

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

    public Vector2 AnchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; Apply(); } }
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

/// <summary>Cuts the drawing of its element's children to the element's rectangle (as seen on screen).</summary>
public sealed class RectMask2D : Behaviour;

/// <summary>Something a canvas draws in its element's rectangle.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    [SerializeField] private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether touches on the element count as hitting it (see <see cref="RectTransform.ContainsScreenPoint"/>).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Draws into <paramref name="rect"/> (relative to the pivot) mapped to the window by <paramref name="m"/>.</summary>
    internal abstract void DrawGraphic(Ui2DDrawList list, Rect rect, in Matrix3x2 m);
}
