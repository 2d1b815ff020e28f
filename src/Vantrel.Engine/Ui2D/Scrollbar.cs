using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Ui2D;

/// <summary>A scroll bar: places its handle inside its element by <see cref="Value"/> (0 to 1) and
/// <see cref="Size"/> (the handle's share of the track). The bar's background is an <see cref="Image"/> on the same
/// object; switching the bar off stops it moving the handle.</summary>
public sealed class Scrollbar : Behaviour
{
    private float _value;
    private float _size = 0.2f;

    /// <summary>The handle, moved and sized within the bar's rectangle by the value and the size.</summary>
    public RectTransform? HandleRect { get; set; }
    /// <summary>Which way the value grows.</summary>
    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;

    /// <summary>The position, 0..1 (clamped; a change raises <see cref="ValueChanged"/>).</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The handle's share of the bar, 0..1.</summary>
    public float Size { get => _size; set => _size = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1); }

    /// <summary>Raised with the new value when <see cref="Value"/> changes.</summary>
    public event Action<float>? ValueChanged;

    internal void Apply()
    {
        if (HandleRect is not { } h || !h.Alive()) return;
        var start = _value * (1 - _size);
        var (a0, a1) = Direction switch
        {
            ScrollbarDirection.TopToBottom or ScrollbarDirection.RightToLeft => (1 - start - _size, 1 - start),
            _ => (start, start + _size),
        };
        var vertical = Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
        var min = vertical ? new Vector2(0, a0) : new Vector2(a0, 0);
        var max = vertical ? new Vector2(1, a1) : new Vector2(a1, 1);
        if (h.AnchorMin != min || h.AnchorMax != max || h.SizeDelta != Vector2.Zero || h.AnchoredPosition != Vector2.Zero)
            h.Set(min, max, h.Pivot, Vector2.Zero, Vector2.Zero);
    }
}
