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

/// <summary>What toolkit sprites share: the collection and the sprite shown, tint, own scale, anchor, bounds.
/// Setting a name that the collection lacks shows a magenta placeholder and logs one warning per name.</summary>
public abstract class ToolkitSpriteBase : ToolkitRenderer
{
    [SerializeField] private SpriteCollection? _collection;
    [SerializeField] private int _spriteId;
    [SerializeField] private string? _missingName;
    [SerializeField] private Vector3 _scale = Vector3.One;
    [SerializeField] private TextAnchor _anchor = TextAnchor.MiddleCenter;

    /// <summary>Size of the placeholder drawn for a missing plain sprite.</summary>
    public const float PlaceholderSize = 64;

    public SpriteCollection? Collection => _collection;

    /// <summary>Number of the sprite shown in its collection; -1 when a missing name was set.</summary>
    public int SpriteId
    {
        get => _missingName is null ? _spriteId : -1;
        set => SetSprite(value);
    }

    /// <summary>The sprite shown, or null (no collection, or a missing name).</summary>
    public Sprite? CurrentSprite => _missingName is null ? _collection?.GetSprite(_spriteId) : null;

    /// <summary>Name of the sprite shown (the missing name when one was set; empty without a collection).</summary>
    public string SpriteName
    {
        get => _missingName ?? CurrentSprite?.Name ?? "";
        set => SetSprite(value);
    }

    /// <summary>The sprite's own scale (the transform's scale applies on top).</summary>
    public Vector3 Scale
    {
        get => _scale;
        set => _scale = value;
    }

    /// <summary>Which point of the sprite sits at the object's position.</summary>
    public TextAnchor Anchor
    {
        get => _anchor;
        set => _anchor = value;
    }

    /// <summary>Size of the bounds, own scale included (z is the z scale's size, 0 for flat sprites).</summary>
    public Vector3 Size
    {
        get
        {
            var b = GetLocalBounds();
            return new Vector3(b.Width, b.Height, 0);
        }
    }

    /// <summary>Shows the sprite of that name in the current collection; false (and a placeholder) when missing.</summary>
    public bool SetSprite(string? name)
    {
        if (_collection is null)
        {
            _missingName = name ?? "";
            Log.Warning($"sprite \"{name}\" set on {Name} which has no sprite collection");
            return false;
        }
        var id = _collection.GetSpriteIdByName(name);
        if (id < 0)
        {
            _missingName = name ?? "";
            _collection.WarnMissing(name);
            return false;
        }
        _missingName = null;
        _spriteId = id;
        OnSpriteChanged();
        return true;
    }

    /// <summary>Shows sprite number <paramref name="id"/>; an id out of range shows the placeholder.</summary>
    public bool SetSprite(int id)
    {
        if (_collection?.GetSprite(id) is null)
        {
            _missingName = "#" + id;
            _collection?.WarnMissing(_missingName);
            return false;
        }
        _missingName = null;
        _spriteId = id;
        OnSpriteChanged();
        return true;
    }

    public bool SetSprite(SpriteCollection? collection, string? name)
    {
        _collection = collection;
        return SetSprite(name);
    }

    public bool SetSprite(SpriteCollection? collection, int id)
    {
        _collection = collection;
        return SetSprite(id);
    }

    /// <summary>Shows the sprite itself (switching to its collection).</summary>
    public bool SetSprite(Sprite? sprite)
    {
        if (sprite is null) return SetSprite(_collection, "");
        return SetSprite(sprite.Collection, sprite.Id);
    }

    /// <summary>Switches to another collection, showing its sprite number 0.</summary>
    public void SwitchCollection(SpriteCollection? collection) => SetSprite(collection, 0);

    /// <summary>Shows the English variant of <paramref name="name"/> (name + "_English") when the collection has
    /// one, else <paramref name="name"/>.</summary>
    public bool SetSpriteEnglish(string name)
        => _collection?.Contains(name + SpriteCollection.EnglishSuffix) == true ? SetSprite(name + SpriteCollection.EnglishSuffix) : SetSprite(name);

    /// <summary>Called when the shown sprite changes (sliced sprites take its borders here).</summary>
    protected virtual void OnSpriteChanged() { }

    /// <summary>Size before the own scale: the picture's size, or the dimensions of a sliced sprite.</summary>
    protected internal abstract Vector2 BaseSize { get; }

    public override Rect GetLocalBounds()
    {
        var size = BaseSize * new Vector2(_scale.X, _scale.Y);
        var pivot = _anchor.ToPivot();
        var x0 = -pivot.X * size.X;
        var y0 = -pivot.Y * size.Y;
        return Rect.MinMax(MathF.Min(x0, x0 + size.X), MathF.Min(y0, y0 + size.Y), MathF.Max(x0, x0 + size.X), MathF.Max(y0, y0 + size.Y));
    }

    /// <summary>Lower-left corner of the unscaled box and the scale, for drawing.</summary>
    protected (Vector2 origin, Vector2 scale) Frame()
    {
        var pivot = _anchor.ToPivot();
        var b = BaseSize;
        return (-pivot * b, new Vector2(_scale.X, _scale.Y));
    }

    internal static Matrix3x2 WithScale(in Matrix3x2 m, Vector2 scale) => Matrix3x2.CreateScale(scale) * m;
}

/// <summary>A plain sprite: the picture at its own size times <see cref="ToolkitSpriteBase.Scale"/>.</summary>
public sealed class ToolkitSprite : ToolkitSpriteBase
{
    protected internal override Vector2 BaseSize => CurrentSprite?.Size ?? new Vector2(PlaceholderSize);

    internal override void Draw(Ui2DDrawList list, in Matrix3x2 toScreen)
    {
        var (o, s) = Frame();
        var m = WithScale(toScreen, s);
        var size = BaseSize;
        var sp = CurrentSprite;
        if (sp is null)
        {
            Placeholder(list, m, new Rect(o.X, o.Y, size.X, size.Y), Color);
            return;
        }
        SpriteQuad(list, m, sp, o.X, o.Y, o.X + size.X, o.Y + size.Y, 0, 0, 1, 1, Color);
    }
}

/// <summary>A nine-sliced sprite: a box of <see cref="Dimensions"/> whose corners keep the size of the border
/// widths while the edges and the centre stretch. Borders left at -1 take the sprite's own borders.</summary>
public sealed class ToolkitSlicedSprite : ToolkitSpriteBase
{
    [SerializeField] private Vector2 _dimensions = new(100, 100);
    [SerializeField] private float _borderLeft = -1, _borderRight = -1, _borderTop = -1, _borderBottom = -1;

    /// <summary>Width and height of the box in native pixels (the own scale applies on top).</summary>
    public Vector2 Dimensions
    {
        get => _dimensions;
        set => _dimensions = new Vector2(MathF.Max(0, value.X), MathF.Max(0, value.Y));
    }

    /// <summary>Whether the stretched centre is drawn (false: only the frame).</summary>
    public bool FillCenter { get; set; } = true;

    public float BorderLeft { get => Border(_borderLeft, b => b.Left); set => _borderLeft = MathF.Max(0, value); }
    public float BorderRight { get => Border(_borderRight, b => b.Right); set => _borderRight = MathF.Max(0, value); }
    public float BorderTop { get => Border(_borderTop, b => b.Top); set => _borderTop = MathF.Max(0, value); }
    public float BorderBottom { get => Border(_borderBottom, b => b.Bottom); set => _borderBottom = MathF.Max(0, value); }

    private float Border(float own, Func<SpriteBorder, float> pick)
        => own >= 0 ? own : CurrentSprite is { } s ? pick(s.Border) : 0;

    protected internal override Vector2 BaseSize => _dimensions;

    /// <summary>The nine boxes as x and y edges in the unscaled local frame (lower-left origin of the box at 0):
    /// x: left, left + border, right - border, right; y likewise from the bottom. Borders that do not fit shrink
    /// in proportion.</summary>
    public (float[] xs, float[] ys) GetSliceEdges()
    {
        var xs = new float[4];
        var ys = new float[4];
        SliceEdges(xs, ys, out _, out _);
        return (xs, ys);
    }

    private void SliceEdges(Span<float> xs, Span<float> ys, out Vector2 srcLB, out Vector2 srcRT)
    {
        var w = _dimensions.X;
        var h = _dimensions.Y;
        float l = BorderLeft, r = BorderRight, t = BorderTop, b = BorderBottom;
        var sp = CurrentSprite;
        var sw = sp?.Width ?? 1;
        var sh = sp?.Height ?? 1;
        // Source borders as picture fractions, never crossing each other.
        var fl = MathF.Min(l / sw, 0.5f);
        var fr = MathF.Min(r / sw, 0.5f);
        var fb = MathF.Min(b / sh, 0.5f);
        var ft = MathF.Min(t / sh, 0.5f);
        srcLB = new Vector2(fl, fb);
        srcRT = new Vector2(1 - fr, 1 - ft);
        if (l + r > w && l + r > 0) { var k = w / (l + r); l *= k; r *= k; }
        if (t + b > h && t + b > 0) { var k = h / (t + b); t *= k; b *= k; }
        xs[0] = 0; xs[1] = l; xs[2] = w - r; xs[3] = w;
        ys[0] = 0; ys[1] = b; ys[2] = h - t; ys[3] = h;
    }

    protected override void OnSpriteChanged() { }

    internal override void Draw(Ui2DDrawList list, in Matrix3x2 toScreen)
    {
        var (o, s) = Frame();
        var m = Matrix3x2.CreateTranslation(o) * WithScale(toScreen, s);
        var sp = CurrentSprite;
        if (sp is null)
        {
            Placeholder(list, m, new Rect(0, 0, _dimensions.X, _dimensions.Y), Color);
            return;
        }
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        SliceEdges(xs, ys, out var lb, out var rt);
        Span<float> us = [0, lb.X, rt.X, 1];
        Span<float> vs = [0, lb.Y, rt.Y, 1];
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            if (i == 1 && j == 1 && !FillCenter) continue;
            SpriteQuad(list, m, sp, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], Color);
        }
    }
}

/// <summary>A sprite of which only the part inside <see cref="ClipRect"/> is drawn (fractions of the picture,
/// (0, 0) its lower-left corner); the part stays where it lies in the whole sprite.</summary>
public sealed class ToolkitClippedSprite : ToolkitSpriteBase
{
    [SerializeField] private Rect _clipRect = new(0, 0, 1, 1);

    public Rect ClipRect
    {
        get => _clipRect;
        set => _clipRect = value;
    }

    protected internal override Vector2 BaseSize => CurrentSprite?.Size ?? new Vector2(PlaceholderSize);

    /// <summary>The clip rectangle cut to the picture (0 to 1 on both axes).</summary>
    public Rect EffectiveClip
    {
        get
        {
            var r = _clipRect;
            var x0 = Math.Clamp(MathF.Min(r.X, r.XMax), 0, 1);
            var x1 = Math.Clamp(MathF.Max(r.X, r.XMax), 0, 1);
            var y0 = Math.Clamp(MathF.Min(r.Y, r.YMax), 0, 1);
            var y1 = Math.Clamp(MathF.Max(r.Y, r.YMax), 0, 1);
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    internal override void Draw(Ui2DDrawList list, in Matrix3x2 toScreen)
    {
        var (o, s) = Frame();
        var m = WithScale(toScreen, s);
        var size = BaseSize;
        var sp = CurrentSprite;
        var c = EffectiveClip;
        var x0 = o.X + c.X * size.X;
        var y0 = o.Y + c.Y * size.Y;
        var x1 = o.X + c.XMax * size.X;
        var y1 = o.Y + c.YMax * size.Y;
        if (sp is null)
        {
            Placeholder(list, m, Rect.MinMax(x0, y0, x1, y1), Color);
            return;
        }
        SpriteQuad(list, m, sp, x0, y0, x1, y1, c.X, c.Y, c.XMax, c.YMax, Color);
    }
}
