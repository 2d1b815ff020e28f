/*
 * Works on the clipped sprite component found on the same object, with texture name, clip
 * rectangle and byte colour exposed as plain properties. Reads and writes go through Clipped,
 * which caches the component, so a missing sprite gives zeros and leaves the sprite untouched.
 * Clip edits share one path, EditRegion, and the scratch field region.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Rect = Vantrel.Engine.Rendering.Rect;

namespace Vantrel.Game.Framework.UI;

/// <summary>Drives the clipped toolkit sprite on its object: name, colour, scale and the clip rectangle.</summary>
public class ClippedSpriteController : SpriteController
{
    [NonSerialized] protected ToolkitClippedSprite? mThisSliced;
    /// <summary>Scratch for clip-rectangle edits.</summary>
    [NonSerialized] public Rect region;

    public ToolkitClippedSprite? Clipped => mThisSliced.Alive() ? mThisSliced : mThisSliced = GetComponent<ToolkitClippedSprite>();

    protected override ToolkitSpriteBase? Target => Clipped;

    protected override void Start()
    {
        // The name is recorded as the default before SwitchLanguage runs.
        mDefTextureName = CurrentName();
        SwitchLanguage();
    }

    public override string TextureName
    {
        get => mTextureName ??= CurrentName();
        set
        {
            mTextureName = value;
            if (Clipped is not { } c) return;
            c.SetSprite(value);
            c.SetSprite(value);
        }
    }

    public float RegionX { get => Clipped?.ClipRect.X ?? 0f; set => EditRegion((ref Rect r) => r.X = value); }
    public float RegionY { get => Clipped?.ClipRect.Y ?? 0f; set => EditRegion((ref Rect r) => r.Y = value); }
    public float RegionW { get => Clipped?.ClipRect.Width ?? 0f; set => EditRegion((ref Rect r) => r.Width = value); }
    public float RegionH { get => Clipped?.ClipRect.Height ?? 0f; set => EditRegion((ref Rect r) => r.Height = value); }

    private delegate void RectEdit(ref Rect r);

    private void EditRegion(RectEdit edit)
    {
        if (Clipped is not { } c) return;
        // Copies the whole rectangle, changes one side and assigns it back, so the other three
        // keep their values; region is overwritten by each edit.
        region = c.ClipRect;
        edit(ref region);
        c.ClipRect = region;
    }

    public (byte r, byte g, byte b, byte a) Color32
    {
        get => Color.ToBytes();
        set => Color = Color.FromBytes(value.r, value.g, value.b, value.a);
    }
}
