using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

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

    /// <summary>The collection the sprite comes from; null before one is set.</summary>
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

    /// <summary>Shows the sprite <paramref name="name"/> of <paramref name="collection"/>; false (a placeholder box, with a logged
    /// warning) when it has none of that name.</summary>
    public bool SetSprite(SpriteCollection? collection, string? name)
    {
        _collection = collection;
        return SetSprite(name);
    }

    /// <summary>Shows sprite number <paramref name="id"/> of <paramref name="collection"/>; false when it is out of range.</summary>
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

    /// <inheritdoc />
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
