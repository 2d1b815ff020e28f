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
            // A row of a clipped list that lies wholly outside the clip is not drawn. Rows may draw a little beyond
            // their cells (shadows, outlines), so a row is kept while it is within one row's size of the clip.
            if (clip is { } cl && group is not null && group.IsActiveAndEnabled)
            {
                var cr = ToolkitRenderer.TransformRect(childRect, lm);
                if (cr.YMax + cr.Height < cl.Y || cr.Y - cr.Height > cl.YMax || cr.XMax + cr.Width < cl.X || cr.X - cr.Width > cl.XMax)
                    continue;
            }
            list.SetClip(clip);
            DrawNode(list, crt, childRect, lm, clip);
        }
        list.SetClip(clip);
    }
}

/// <summary>How a <see cref="CanvasScaler"/> scales the canvas.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed scale factor (<see cref="CanvasScaler.ScaleFactor"/>) whatever the window.</summary>
    ConstantPixelSize,
    /// <summary>Scaled so that the reference resolution fits the window as the match mode says.</summary>
    ScaleWithScreenSize,
}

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
