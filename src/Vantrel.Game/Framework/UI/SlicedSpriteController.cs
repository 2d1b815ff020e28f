/*
 * Points the inherited wrapper at a nine-sliced sprite by overriding Target, so the base members
 * that go through it, such as Color and Scale, act on that sprite. Sliced finds and caches the
 * component, and the dimension and border properties use it directly. Without one, their reads
 * give zero and their writes do nothing.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Game.Framework.UI;

/// <summary>Drives the nine-sliced toolkit sprite on its object: name, colour, scale, dimensions and borders.</summary>
public class SlicedSpriteController : SpriteController
{
    [NonSerialized] protected ToolkitSlicedSprite? mThisSliced;

    /// <summary>
    /// A failed lookup leaves the cache null, so the next read searches again.
    /// </summary>
    public ToolkitSlicedSprite? Sliced => mThisSliced.Alive() ? mThisSliced : mThisSliced = GetComponent<ToolkitSlicedSprite>();

    protected override ToolkitSpriteBase? Target => Sliced;

    protected override void Start()
    {
        // Replaces even a default set in the scene, and must come before SwitchLanguage, which
        // builds the wanted name from it.
        mDefTextureName = CurrentName();
        SwitchLanguage();
    }

    /// <summary>Read: the cache whenever it is set, even if empty. Write: as the plain wrapper.</summary>
    public override string TextureName
    {
        get => mTextureName ??= CurrentName();
        set
        {
            mTextureName = value;
            Target?.SetSprite(value);
        }
    }

    public Vector2 Dimensions
    {
        get => Sliced?.Dimensions ?? Vector2.Zero;
        set { if (Sliced is { } s) s.Dimensions = value; }
    }

    /// <summary>
    /// Writes back the whole pair: (40, 20) with X set to 60 becomes (60, 20).
    /// </summary>
    public float DimensionsX { get => Dimensions.X; set => Dimensions = Dimensions with { X = value }; }
    public float DimensionsY { get => Dimensions.Y; set => Dimensions = Dimensions with { Y = value }; }

    public float BorderLeft { get => Sliced?.BorderLeft ?? 0f; set { if (Sliced is { } s) s.BorderLeft = value; } }
    public float BorderRight { get => Sliced?.BorderRight ?? 0f; set { if (Sliced is { } s) s.BorderRight = value; } }
    public float BorderTop { get => Sliced?.BorderTop ?? 0f; set { if (Sliced is { } s) s.BorderTop = value; } }
    public float BorderBottom { get => Sliced?.BorderBottom ?? 0f; set { if (Sliced is { } s) s.BorderBottom = value; } }

    /// <summary>The colour as 8-bit RGBA.</summary>
    public (byte r, byte g, byte b, byte a) Color32
    {
        // Goes through Color, so it reads as white without a sprite.
        get => Color.ToBytes();
        set => Color = Color.FromBytes(value.r, value.g, value.b, value.a);
    }
}
