/*
 * Checks the wrapper components that control plain, sliced and clipped sprites, and the button
 * built on top of them. The constructor draws two small sprite collections, and Make creates a
 * wrapper together with its sprite from a template. Tests then write through the wrapper and read
 * the underlying sprite, or the other way round, to show that the two agree and where the wrapper
 * keeps a value of its own.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.UI;

namespace Vantrel.Game.Tests.Framework.UI;

[Collection("Engine")]
public sealed class SpriteControllerTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the engine exists when the collections are
    /// built.
    /// </summary>
    private readonly EngineFixture _f = new();
    private readonly SpriteCollection _atlas;
    private readonly SpriteCollection _other;

    public SpriteControllerTests()
    {
        // Only on_button has an _English counterpart. The sprites are 20 by 10, which the size
        // checks rely on.
        var b = new SpriteAtlasBuilder("TestAtlas");
        foreach (var n in new[] { "panel", "on_button", "on_button_English", "off_button" })
            b.Add(n, 20, 10, p => p.FillRoundedRect(0, 0, 20, 10, 3, Color.White), SpriteBorder.All(3));
        _atlas = b.Build();
        // This collection shares no sprite name with the first, so a switch cannot find the old
        // name in it.
        _other = new SpriteAtlasBuilder("Other").Add("first", 8, 8, p => p.FillRoundedRect(0, 0, 8, 8, 2, Color.White)).Build();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sprite and preset are put on the template before it is instantiated, so the copy already has
    /// its flags when it starts. Setting ENGLISH_CHANGE_FLG afterwards could come too late for the
    /// swap at start.
    /// </summary>
    private static T Make<T, TSprite>(SpriteCollection atlas, string shown, Action<T>? preset = null)
        where T : SpriteController, new() where TSprite : ToolkitSpriteBase, new()
    {
        var template = GameObject.CreateTemplate("S");
        template.AddComponent<TSprite>().SetSprite(atlas, shown);
        var w = template.AddComponent<T>();
        preset?.Invoke(w);
        return EngineObject.Instantiate(template).GetComponent<T>()!;
    }

    [Fact]
    public void The_English_variant_shows_after_start_and_after_every_enable()
    {
        var plain = Make<SpriteController, ToolkitSprite>(_atlas, "on_button", w => w.ENGLISH_CHANGE_FLG = true);
        var sliced = Make<SlicedSpriteController, ToolkitSlicedSprite>(_atlas, "on_button", w => w.ENGLISH_CHANGE_FLG = true);
        _f.Step();
        foreach (var w in new SpriteController[] { plain, sliced })
        {
            Assert.Equal("on_button", w.mDefTextureName);
            Assert.Equal("on_button_English", w.TextureName);
            Assert.Equal("on_button_English", w.GetComponent<ToolkitSpriteBase>()!.SpriteName);
            // Writing the base name undoes the swap; disabling and enabling must bring the English
            // sprite back without another step.
            w.TextureName = "on_button";
            w.GameObject.SetActive(false);
            w.GameObject.SetActive(true);
            Assert.Equal("on_button_English", w.GetComponent<ToolkitSpriteBase>()!.SpriteName);
        }
        Assert.True(_f.Logged("TextureName = on_button_English"));
    }

    [Fact]
    public void The_name_cache_outlives_a_collection_switch_and_a_missing_sprite_reads_empty()
    {
        var w = Make<SpriteController, ToolkitSprite>(_atlas, "panel");
        Assert.Equal("panel", w.TextureName);
        // The new collection has no "panel", so the sprite shows "first", while the wrapper still
        // reports the name it cached before.
        w.SetCollectionData(_other);
        Assert.Same(_other, w.CollectionData);
        Assert.Equal("first", w.Sprite!.SpriteName);
        Assert.Equal("panel", w.TextureName);

        // Two cases read as empty: a sprite component that was never given a sprite, and no sprite
        // component at all.
        var bare = new GameObject("Bare");
        bare.AddComponent<ToolkitSprite>();
        var none = bare.AddComponent<SpriteController>();
        Assert.Equal("", none.TextureName);
        var nothing = new GameObject("Nothing").AddComponent<SpriteController>();
        Assert.Equal("", nothing.TextureName);
        nothing.Color = Color.Red; // no sprite: ignored, no crash
    }

    [Fact]
    public void Writing_Scale_zeroes_z_and_SetScale_keeps_it()
    {
        var w = Make<SpriteController, ToolkitSprite>(_atlas, "panel");
        // z is set directly on the sprite because the wrapper's setters take x and y alone.
        w.Sprite!.Scale = new Vector3(1, 1, 5);
        w.SetScale(2f);
        Assert.Equal(new Vector3(2, 2, 5), w.Sprite.Scale);
        w.SetScale(3f, 4f);
        Assert.Equal(new Vector3(3, 4, 5), w.Sprite.Scale);
        w.Scale = new Vector2(0.5f, 0.25f);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0), w.Sprite.Scale);
        w.ScaleX = 2;
        Assert.Equal(new Vector2(2, 0.25f), w.Scale);
        // Size is the sprite's 20 by 10 times the scale: 20 * 2 = 40 and 10 * 0.25 = 2.5.
        Assert.Equal(new Vector3(40, 2.5f, 0), w.Size);
        w.ColorA = 0.5f;
        Assert.Equal(new Color(1, 1, 1, 0.5f), w.Sprite.Color);
    }

    [Fact]
    public void Sliced_and_clipped_wrappers_drive_their_own_sprite()
    {
        var s = Make<SlicedSpriteController, ToolkitSlicedSprite>(_atlas, "panel");
        s.Dimensions = new Vector2(200, 80);
        // Writing one axis leaves the other as it was, so the width stays 200.
        s.DimensionsY = 90;
        s.BorderLeft = 12;
        Assert.Equal(new Vector2(200, 90), s.Sliced!.Dimensions);
        Assert.Equal(12, s.Sliced.BorderLeft);
        s.Color32 = (255, 0, 0, 128);
        Assert.Equal(128, s.Sliced.Color.ToBytes().a);
        s.Scale = new Vector2(2, 2);
        Assert.Equal(new Vector3(2, 2, 0), s.Sliced.Scale);

        var c = Make<ClippedSpriteController, ToolkitClippedSprite>(_atlas, "panel");
        c.RegionW = 0.5f;
        c.RegionX = 0.25f;
        // The region is in fractions of the sprite: from 0.25 with width 0.5 it shows the middle
        // half, and the untouched vertical part stays full.
        Assert.Equal(new Vantrel.Engine.Rendering.Rect(0.25f, 0, 0.5f, 1), c.Clipped!.ClipRect);
        c.TextureName = "off_button";
        Assert.Equal("off_button", c.Clipped.SpriteName);
    }

    [Fact]
    public void A_button_wraps_its_sliced_sprite_on_first_use_and_routes_clicks_to_its_listeners()
    {
        var go = new GameObject("Button");
        go.AddComponent<ToolkitSlicedSprite>().SetSprite(_atlas, "panel");
        var label = new GameObject("Label", go.Transform).AddComponent<Text>();
        label.Color = new Color(0, 0, 1, 1);
        var b = go.AddComponent<SpriteButtonController>();
        b.text = label;
        Assert.Equal("ButtonClick", b.Button.MessageName);
        Assert.Same(go, b.Button.Target);
        Assert.Equal(0.3f, b.Button.PressedWaitTime);
        // This first write makes the button find the sliced sprite, set its type and add the
        // matching wrapper, as the next checks show.
        b.TextureName = "off_button";
        Assert.Equal(SpriteButtonController.SPRITE_TYPE.SLICED, b.spriteType);
        Assert.NotNull(go.GetComponent<SlicedSpriteController>());
        Assert.Equal("off_button", go.GetComponent<ToolkitSlicedSprite>()!.SpriteName);

        // Alpha reaches both the sprite and the label, while the label keeps its own blue.
        b.ColorA = 0.4f;
        Assert.Equal(new Color(0, 0, 1, 0.4f), label.Color);
        Assert.Equal(0.4f, go.GetComponent<ToolkitSlicedSprite>()!.Color.A);

        var calls = new List<string>();
        b.AddClickEvent(() => calls.Add("a"));
        b.AddClickEvent(() => calls.Add("b"));
        // Sends the message named by MessageName by hand. Listeners run in the order they were
        // added, and RemoveClickEvent without arguments drops both, so the count stays at 2.
        go.SendMessage("ButtonClick");
        Assert.Equal(["a", "b"], calls);
        b.RemoveClickEvent();
        go.SendMessage("ButtonClick");
        Assert.Equal(2, calls.Count);

        // Without a sprite the getters fall back to fixed values, and not to the same one: a
        // single channel reads 0, the whole colour reads white.
        var plainGo = new GameObject("Plain");
        var none = plainGo.AddComponent<SpriteButtonController>();
        none.TextureName = "panel";
        Assert.Equal("", none.TextureName);
        Assert.Equal(0f, none.ColorR);
        Assert.Equal(Color.White, none.Color);
    }
}
