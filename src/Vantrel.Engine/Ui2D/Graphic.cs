using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>Something a canvas draws in its element's rectangle.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    [SerializeField] private Color _color = Color.White;

    /// <summary>The colour the element is drawn in (tints a sprite; alpha included).</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether touches on the element count as hitting it (see <see cref="RectTransform.ContainsScreenPoint"/>).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle (null when the object has none).</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Draws into <paramref name="rect"/> (relative to the pivot) mapped to the window by <paramref name="m"/>.</summary>
    internal abstract void DrawGraphic(Ui2DDrawList list, Rect rect, in Matrix3x2 m);
}
