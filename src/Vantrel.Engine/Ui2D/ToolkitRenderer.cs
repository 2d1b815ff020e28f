using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>Something the sprite toolkit draws with a <see cref="ToolkitCamera"/>: sprites and text meshes.
/// Drawing order: <see cref="SortingOrder"/>, then depth (a larger world z is farther and drawn first), then
/// hierarchy order (parents before children, earlier siblings first). Objects under a canvas are not drawn by
/// the camera.</summary>
public abstract class ToolkitRenderer : Ui2DMember, IColorTarget
{
    [SerializeField] private Color _color = Color.White;

    /// <summary>Tint and alpha.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Drawn after every renderer with a lower value, whatever the depth.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The box of what is drawn, in the object's own units (the renderer's own scale included, the
    /// transform's not), y up.</summary>
    public abstract Rect GetLocalBounds();

    /// <summary>The axis-aligned box of <see cref="GetLocalBounds"/> in world units.</summary>
    public Rect GetWorldBounds() => TransformRect(GetLocalBounds(), Affine.From(Transform.LocalToWorldMatrix));

    internal abstract void Draw(Ui2DDrawList list, in Matrix3x2 toScreen);

    private protected override void Join(Ui2DSystem system) => system.Register(this);
    private protected override void Leave(Ui2DSystem system) => system.Unregister(this);

    internal static Rect TransformRect(Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>A quad of the local rectangle (x0, y0)-(x1, y1) with texture coordinates from the picture fractions
    /// (u0, v0)-(u1, v1) of <paramref name="sprite"/> (fractions y up).</summary>
    internal static void SpriteQuad(Ui2DDrawList list, in Matrix3x2 m, Sprite? sprite, float x0, float y0, float x1, float y1,
        float fx0, float fy0, float fx1, float fy1, Color color)
    {
        if (x1 == x0 || y1 == y0) return;
        var tex = sprite?.Collection.Atlas;
        Vector2 t0 = default, t1 = default, t2 = default, t3 = default;
        if (sprite is not null)
        {
            t0 = sprite.Uv(fx0, fy0);
            t1 = sprite.Uv(fx1, fy0);
            t2 = sprite.Uv(fx1, fy1);
            t3 = sprite.Uv(fx0, fy1);
        }
        list.Quad(tex, Vector2.Transform(new(x0, y0), m), Vector2.Transform(new(x1, y0), m),
            Vector2.Transform(new(x1, y1), m), Vector2.Transform(new(x0, y1), m), t0, t1, t2, t3, color);
    }

    /// <summary>The picture shown for a sprite name that its collection lacks: magenta with a dark cross.</summary>
    internal static void Placeholder(Ui2DDrawList list, in Matrix3x2 m, Rect r, Color tint)
    {
        var a = tint.A;
        SpriteQuad(list, m, null, r.X, r.Y, r.XMax, r.YMax, 0, 0, 0, 0, new Color(1, 0, 1, a));
        var t = MathF.Max(2, MathF.Min(r.Width, r.Height) * 0.08f);
        var dark = new Color(0.15f, 0, 0.15f, a);
        var p0 = Vector2.Transform(r.Min, m);
        var p1 = Vector2.Transform(r.Max, m);
        var q0 = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var q1 = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var k = Affine.ScaleY(m);
        Bar(list, p0, p1, t * k, dark);
        Bar(list, q0, q1, t * k, dark);
    }

    private static void Bar(Ui2DDrawList list, Vector2 a, Vector2 b, float width, Color c)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-3f) return;
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        list.Quad(null, a + n, b + n, b - n, a - n, default, default, default, default, c);
    }
}
