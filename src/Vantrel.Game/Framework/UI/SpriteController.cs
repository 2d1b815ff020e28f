using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Flow;
using Vantrel.Game.Shared;

namespace Vantrel.Game.Framework.UI;

/// <summary>Drives the plain toolkit sprite on its object: sprite by name (cached), colour and its channels, scale,
/// size, world position, collection, and the per-language sprite switch.</summary>
public class SpriteController : BehaviourBase
{
    /// <summary>The sprite has an English variant (the default name followed by "_English").</summary>
    public bool ENGLISH_CHANGE_FLG;
    /// <summary>The sprite's default name (set in the scene, or recorded when the component starts).</summary>
    public string mDefTextureName = "";
    [NonSerialized] protected ToolkitSprite? mThisSprite;
    [NonSerialized] protected string? mTextureName;

    /// <summary>The plain toolkit sprite on this object, found on first use.</summary>
    public ToolkitSprite? Sprite => mThisSprite.Alive() ? mThisSprite : mThisSprite = GetComponent<ToolkitSprite>();

    /// <summary>The toolkit sprite this wrapper drives (the plain one here).</summary>
    protected virtual ToolkitSpriteBase? Target => Sprite;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(mDefTextureName)) mDefTextureName = TextureName;
        if (Define.IsEnglishLanguage() && ENGLISH_CHANGE_FLG)
        {
            TextureName = mDefTextureName + Define.TEXTURE_ENGLISH_NAME;
            Log.Info("TextureName = " + TextureName);
        }
    }

    protected override void OnEnable() => SwitchLanguage();

    /// <summary>Shows the default name's variant for the language, when it is not shown already.</summary>
    protected void SwitchLanguage()
    {
        if (!ENGLISH_CHANGE_FLG || string.IsNullOrEmpty(mDefTextureName)) return;
        var wanted = Define.IsEnglishLanguage() ? mDefTextureName + Define.TEXTURE_ENGLISH_NAME : mDefTextureName;
        if (TextureName != wanted) TextureName = wanted;
    }

    /// <summary>The sprite's name: the cached one, else the name of the sprite shown (empty without a sprite or
    /// collection), which is then cached. Writing switches the sprite to that name in its collection.</summary>
    public virtual string TextureName
    {
        get
        {
            if (!string.IsNullOrEmpty(mTextureName)) return mTextureName;
            return mTextureName = CurrentName();
        }
        set
        {
            mTextureName = value;
            Target?.SetSprite(value);
        }
    }

    protected string CurrentName()
    {
        var t = Target;
        return t?.Collection is null ? "" : t.CurrentSprite?.Name ?? "";
    }

    /// <summary>Size of the sprite's bounds, its own scale included.</summary>
    public Vector3 GetSize() => Sprite?.Size ?? Vector3.Zero;
    public Vector3 Size => GetSize();

    public void SetPositionX(float x) { var p = Transform.Position; Transform.Position = new Vector3(x, p.Y, p.Z); }
    public void SetPositionY(float y) { var p = Transform.Position; Transform.Position = new Vector3(p.X, y, p.Z); }
    public void SetPositionZ(float z) { var p = Transform.Position; Transform.Position = new Vector3(p.X, p.Y, z); }

    /// <summary>Scale (s, s), the z scale kept.</summary>
    public void SetScale(float scale) => SetScale(scale, scale);

    /// <summary>Scale (width, height), the z scale kept.</summary>
    public void SetScale(float width, float height)
    {
        if (Sprite is { } s) s.Scale = new Vector3(width, height, s.Scale.Z);
    }

    /// <summary>Scale (x, y, 0): the z scale becomes 0.</summary>
    public void SetScale(Vector2 scale)
    {
        if (Sprite is { } s) s.Scale = new Vector3(scale.X, scale.Y, 0f);
    }

    /// <summary>The x and y scale; writing sets (x, y, 0).</summary>
    public virtual Vector2 Scale
    {
        get => Target is { } s ? new Vector2(s.Scale.X, s.Scale.Y) : Vector2.Zero;
        set { if (Target is { } s) s.Scale = new Vector3(value.X, value.Y, 0f); }
    }

    public float ScaleX
    {
        get => Target?.Scale.X ?? 0f;
        set { if (Target is { } s) s.Scale = s.Scale with { X = value }; }
    }

    public float ScaleY
    {
        get => Target?.Scale.Y ?? 0f;
        set { if (Target is { } s) s.Scale = s.Scale with { Y = value }; }
    }

    /// <summary>Switches to another collection, showing its sprite number 0; the name cache is kept.</summary>
    public void SetCollectionData(SpriteCollection? collection) => Sprite?.SwitchCollection(collection);
    public SpriteCollection? CollectionData => Sprite?.Collection;

    /// <summary>The whole colour of the sprite driven.</summary>
    public virtual Color Color
    {
        get => Target?.Color ?? Color.White;
        set { if (Target is { } s) s.Color = value; }
    }

    public Color SpriteColor { get => Color; set => Color = value; }
    public float ColorR { get => Color.R; set { var c = Color; c.R = value; Color = c; } }
    public float ColorG { get => Color.G; set { var c = Color; c.G = value; Color = c; } }
    public float ColorB { get => Color.B; set { var c = Color; c.B = value; Color = c; } }
    public float ColorA { get => Color.A; set { var c = Color; c.A = value; Color = c; } }
}
