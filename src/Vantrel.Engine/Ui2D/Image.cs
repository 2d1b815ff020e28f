using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>A sprite (or a plain colour when it has none) stretched over its element's rectangle: simple, nine-sliced
/// (the sprite's borders keep their size) or filled (a share <see cref="FillAmount"/> of it, left to right, bottom to
/// top, or a clock hand's sweep).</summary>
public sealed class Image : Graphic
{
    [SerializeField] private Sprite? _sprite;

    /// <summary>The picture drawn; null draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }
    /// <summary>How the picture fills the rectangle.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>How a filled image shows its share.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Share shown, 0 to 1.</summary>
    public float FillAmount { get; set; } = 1;

    /// <summary>Where a fill starts. Radial 360°: 0 bottom, 1 right, 2 top, 3 left; radial 90°: the fan's corner, 0 bottom
    /// left, 1 top left, 2 top right, 3 bottom right; for horizontal 0 is left, for vertical 0 bottom.</summary>
    public int FillOrigin { get; set; } = 2;
    /// <summary>A radial fill turns clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect, centred in the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel of a sliced image's borders.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1;

    /// <summary>Sets the sprite by name from a collection (null with a logged warning when missing).</summary>
    public bool SetSprite(SpriteCollection? collection, string name)
    {
        var s = collection?.GetSprite(name);
        if (s is null)
        {
            if (collection is null) Log.Warning($"image {Name}: no collection for sprite \"{name}\"");
            else collection.WarnMissing(name);
        }
        _sprite = s;
        return s is not null;
    }

    /// <summary>Sizes the element to the sprite's picture.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null || RectTransform is not { } rt) return;
        rt.SetSize(_sprite.Size);
    }

    internal override void DrawGraphic(Ui2DDrawList list, Rect rect, in Matrix3x2 m)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var sp = _sprite;
        var c = Color;
        if (PreserveAspect && sp is not null && Type != ImageType.Sliced && sp.Height > 0)
        {
            var aspect = sp.Width / (float)sp.Height;
            if (rect.Width / rect.Height > aspect)
            {
                var w = rect.Height * aspect;
                rect = new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
            }
            else
            {
                var h = rect.Width / aspect;
                rect = new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
            }
        }
        switch (Type)
        {
            case ImageType.Sliced when sp is not null && !sp.Border.IsZero:
                DrawSliced(list, rect, m, sp, c);
                break;
            case ImageType.Filled:
                DrawFilled(list, rect, m, sp, c);
                break;
            default:
                ToolkitRenderer.SpriteQuad(list, m, sp, rect.X, rect.Y, rect.XMax, rect.YMax, 0, 0, 1, 1, c);
                break;
        }
    }

    private void DrawSliced(Ui2DDrawList list, Rect r, in Matrix3x2 m, Sprite sp, Color c)
    {
        var k = PixelsPerUnitMultiplier > 0 ? 1 / PixelsPerUnitMultiplier : 1;
        var b = sp.Border;
        float l = b.Left * k, rr = b.Right * k, t = b.Top * k, bb = b.Bottom * k;
        if (l + rr > r.Width && l + rr > 0) { var f = r.Width / (l + rr); l *= f; rr *= f; }
        if (t + bb > r.Height && t + bb > 0) { var f = r.Height / (t + bb); t *= f; bb *= f; }
        Span<float> xs = [r.X, r.X + l, r.XMax - rr, r.XMax];
        Span<float> ys = [r.Y, r.Y + bb, r.YMax - t, r.YMax];
        Span<float> us = [0, MathF.Min(b.Left / sp.Width, 0.5f), 1 - MathF.Min(b.Right / sp.Width, 0.5f), 1];
        Span<float> vs = [0, MathF.Min(b.Bottom / sp.Height, 0.5f), 1 - MathF.Min(b.Top / sp.Height, 0.5f), 1];
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
            ToolkitRenderer.SpriteQuad(list, m, sp, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], c);
    }

    private void DrawFilled(Ui2DDrawList list, Rect r, in Matrix3x2 m, Sprite? sp, Color c)
    {
        var amount = Math.Clamp(FillAmount, 0, 1);
        if (amount <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = FillOrigin == 1;
                var x0 = fromRight ? 1 - amount : 0;
                var x1 = fromRight ? 1 : amount;
                ToolkitRenderer.SpriteQuad(list, m, sp, r.X + x0 * r.Width, r.Y, r.X + x1 * r.Width, r.YMax, x0, 0, x1, 1, c);
                return;
            }
            case FillMethod.Vertical:
            {
                var fromTop = FillOrigin == 1;
                var y0 = fromTop ? 1 - amount : 0;
                var y1 = fromTop ? 1 : amount;
                ToolkitRenderer.SpriteQuad(list, m, sp, r.X, r.Y + y0 * r.Height, r.XMax, r.Y + y1 * r.Height, 0, y0, 1, y1, c);
                return;
            }
        }
        if (amount >= 1)
        {
            ToolkitRenderer.SpriteQuad(list, m, sp, r.X, r.Y, r.XMax, r.YMax, 0, 0, 1, 1, c);
            return;
        }
        if (FillMethod == FillMethod.Radial90)
        {
            DrawQuarterFan(list, r, m, sp, c, amount);
            return;
        }
        // Radial: a fan from the centre; the sweep starts at the origin side and turns by amount × 360°.
        var start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = amount * 360f * (FillClockwise ? -1 : 1);
        Span<float> angles = stackalloc float[8];
        var n = 0;
        angles[n++] = start;
        // Corner directions of the rectangle (as seen from its centre) inside the sweep keep the edges straight.
        Span<float> corners = stackalloc float[4];
        var hw = r.Width / 2;
        var hh = r.Height / 2;
        corners[0] = MathF.Atan2(hh, hw) * 180 / MathF.PI;
        corners[1] = 180 - corners[0];
        corners[2] = -180 + corners[0];
        corners[3] = -corners[0];
        Span<float> rel = stackalloc float[4];
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var d = corners[i] - start;
            if (FillClockwise) { d = -d; }
            d = ((d % 360) + 360) % 360;
            if (d > 0 && d < MathF.Abs(sweep)) rel[count++] = d;
        }
        rel[..count].Sort();
        for (var i = 0; i < count; i++) angles[n++] = start + (FillClockwise ? -rel[i] : rel[i]);
        angles[n++] = start + sweep;
        var centre = r.Center;
        for (var i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(r, angles[i]);
            var b = EdgePoint(r, angles[i + 1]);
            Vector2 Uv(Vector2 p) => sp is null ? default : sp.Uv((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
            list.Triangle(sp?.Collection.Atlas, Vector2.Transform(centre, m), Vector2.Transform(a, m), Vector2.Transform(b, m),
                Uv(centre), Uv(a), Uv(b), c);
        }
    }

    /// <summary>The radial 90° fill: a fan from the origin corner (0 bottom left, 1 top left, 2 top right, 3 bottom
    /// right) over the quarter turn between the corner's two edges, <paramref name="amount"/> of it; clockwise it
    /// starts from the edge that comes first turning clockwise about the corner.</summary>
    private void DrawQuarterFan(Ui2DDrawList list, Rect r, in Matrix3x2 m, Sprite? sp, Color c, float amount)
    {
        // The corner and the direction (degrees) of its edge that comes first counter-clockwise.
        var (corner, first) = (FillOrigin & 3) switch
        {
            0 => (new Vector2(r.X, r.Y), 0f),
            1 => (new Vector2(r.X, r.YMax), 270f),
            2 => (new Vector2(r.XMax, r.YMax), 180f),
            _ => (new Vector2(r.XMax, r.Y), 90f),
        };
        float from, to;
        if (FillClockwise) { from = first + 90f - amount * 90f; to = first + 90f; }
        else { from = first; to = first + amount * 90f; }
        // The far corner keeps the fan's outline on the rectangle's edges.
        var far = MathF.Atan2(r.Center.Y - corner.Y, r.Center.X - corner.X) * 180f / MathF.PI;
        while (far < first) far += 360f;
        Span<float> angles = stackalloc float[3];
        var n = 0;
        angles[n++] = from;
        if (far > from && far < to) angles[n++] = far;
        angles[n++] = to;
        Vector2 Uv(Vector2 p) => sp is null ? default : sp.Uv((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        for (var i = 0; i + 1 < n; i++)
        {
            var a = EdgePointFrom(r, corner, angles[i]);
            var b = EdgePointFrom(r, corner, angles[i + 1]);
            list.Triangle(sp?.Collection.Atlas, Vector2.Transform(corner, m), Vector2.Transform(a, m), Vector2.Transform(b, m),
                Uv(corner), Uv(a), Uv(b), c);
        }
    }

    /// <summary>Where the ray from <paramref name="corner"/> at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 EdgePointFrom(Rect r, Vector2 corner, float degrees)
    {
        var a = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tx = d.X > 1e-6f ? (r.XMax - corner.X) / d.X : d.X < -1e-6f ? (r.X - corner.X) / d.X : float.MaxValue;
        var ty = d.Y > 1e-6f ? (r.YMax - corner.Y) / d.Y : d.Y < -1e-6f ? (r.Y - corner.Y) / d.Y : float.MaxValue;
        return corner + d * MathF.Min(tx, ty);
    }

    private static Vector2 EdgePoint(Rect r, float degrees)
    {
        var a = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var hw = r.Width / 2;
        var hh = r.Height / 2;
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return r.Center + d * MathF.Min(tx, ty);
    }
}
