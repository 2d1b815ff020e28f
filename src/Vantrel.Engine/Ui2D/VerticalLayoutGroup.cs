using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>Places the active child elements one under another from the top of the element, with
/// <see cref="Spacing"/> between them. Switch it off to place the rows in code.</summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    /// <summary>Canvas units between rows.</summary>
    public float Spacing { get; set; }
    /// <summary>Canvas units left free at the left.</summary>
    public float PaddingLeft { get; set; }
    /// <summary>Canvas units left free at the right.</summary>
    public float PaddingRight { get; set; }
    /// <summary>Canvas units left free at the top.</summary>
    public float PaddingTop { get; set; }
    /// <summary>Canvas units left free at the bottom.</summary>
    public float PaddingBottom { get; set; }

    /// <summary>Horizontal placement of children narrower than the element: UpperLeft, UpperCenter or UpperRight
    /// (the vertical part is ignored: rows always start at the top).</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Children are stretched to the element's width (less the padding).</summary>
    public bool ChildControlWidth { get; set; } = true;

    internal void Apply(RectTransform self, Rect rect)
    {
        var y = rect.YMax - PaddingTop;
        var inner = rect.Width - PaddingLeft - PaddingRight;
        var children = self.Transform.ChildList;
        var hx = ChildAlignment.ToPivot().X;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            var size = rt.Size;
            var w = ChildControlWidth ? inner : size.X;
            var h = size.Y;
            var pivot = rt.Pivot;
            var x = rect.X + PaddingLeft + (inner - w) * hx;
            // Anchored to the top-left corner of the element.
            rt.Set(new Vector2(0, 1), new Vector2(0, 1), pivot, new Vector2(w, h),
                new Vector2(x - rect.X + pivot.X * w, y - rect.YMax - (1 - pivot.Y) * h));
            y -= h + Spacing;
        }
    }
}
