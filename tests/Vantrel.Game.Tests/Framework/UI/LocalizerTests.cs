/*
 * Checks the small helpers that set text, colour, size and alpha on whatever display component
 * shares their object. The fakes implement the interfaces through which the helpers find their
 * target, and the last class repeats the main paths with the engine's own 2D components. Some
 * helpers act when they are enabled, some when a template is instantiated and some on a frame
 * step, so the tests toggle, instantiate or step before they look at the result.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.UI;

namespace Vantrel.Game.Tests.Framework.UI;

/// <summary>
/// FontSize starts at 0, the case in which FontScalable has to pick a size itself.
/// </summary>
public sealed class FakeTextMesh : Component, ITextMesh
{
    public string Text { get; set; } = "";
    public int FontSize { get; set; }
    public float CharacterSize { get; set; } = 1f;
}

/// <summary>
/// The three channels differ, so a fade that touched more than the alpha would be noticed.
/// </summary>
public sealed class FakeSprite : Component, IPlainSprite
{
    public Color Color { get; set; } = new(0.2f, 0.4f, 0.6f, 1f);
}

public sealed class FakeSliced : Component, ISlicedSprite
{
    public Color Color { get; set; } = Color.White;
}

[Collection("Engine")]
public sealed class LocalizerTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The variant is applied on enabling. The fields are filled after AddComponent, so each helper
    /// is switched off and on to run that step with its values in place.
    /// </summary>
    [Fact]
    public void Localizers_apply_the_english_variant_every_time_they_are_enabled()
    {
        var go = new GameObject("label");
        var mesh = go.AddComponent<FakeTextMesh>();
        var sprite = go.AddComponent<FakeSprite>();
        var jp = new GameObject("jp");
        var en = new GameObject("en");
        // Starts in the opposite state to the expected one, as the Japanese object starts active.
        en.SetActive(false);

        var text = go.AddComponent<TextLocalizer>();
        text.m_JapaneseText = "はじめる";
        text.m_EnglishText = "START";
        text.Enabled = false;
        text.Enabled = true;
        Assert.Equal("START", mesh.Text);

        var col = go.AddComponent<ColorLocalizer>();
        col.m_EnglishColor = Color.Red;
        col.Enabled = false;
        col.Enabled = true;
        Assert.Equal(Color.Red, sprite.Color);

        var obj = go.AddComponent<ObjectLocalizer>();
        obj.m_JapaneseObject = jp;
        obj.m_EnglishObject = en;
        obj.Enabled = false;
        obj.Enabled = true;
        Assert.Equal((false, true), (jp.ActiveSelf, en.ActiveSelf));
        // Puts both objects back by hand, then toggles the whole owner, to show that activating
        // the object applies the variant again, just as enabling the component does.
        jp.SetActive(true);
        en.SetActive(false);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal((false, true), (jp.ActiveSelf, en.ActiveSelf));
    }

    /// <summary>
    /// Components on a template do not run their creation code until Instantiate, so the text and
    /// sizes can be set up first. Without an English text the mesh is emptied and not left in
    /// Japanese, its size is kept, and the old text remains in textDef.
    /// </summary>
    [Fact]
    public void A_text_controller_without_an_english_text_shows_empty_text_at_the_default_size()
    {
        var template = GameObject.CreateTemplate("t");
        var mesh = template.AddComponent<FakeTextMesh>();
        mesh.Text = "日本語";
        mesh.CharacterSize = 0.35f;
        template.AddComponent<TextMeshController>();
        var live = EngineObject.Instantiate(template);
        var m = live.GetComponent<FakeTextMesh>()!;
        var c = live.GetComponent<TextMeshController>()!;
        Assert.Equal("", m.Text);
        Assert.Equal(0.35f, m.CharacterSize);
        Assert.Equal("日本語", c.textDef);

        var t2 = GameObject.CreateTemplate("t2");
        t2.AddComponent<FakeTextMesh>().CharacterSize = 0.35f;
        var c2 = t2.AddComponent<TextMeshController>();
        c2.ENGLISH_TEXT = "Hello";
        c2.ENGLISH_SIZE = 0.2f;
        var m2 = EngineObject.Instantiate(t2).GetComponent<FakeTextMesh>()!;
        Assert.Equal(("Hello", 0.2f), (m2.Text, m2.CharacterSize));
    }

    /// <summary>
    /// Font size times character size must come to 12.8 times fontScale. Size 64 gives 12.8 / 64 =
    /// 0.2, and size 32 at scale 2 gives 12.8 / 32 * 2 = 0.8. A font size of 0 is replaced by 12
    /// before the division.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 12, 12.8f / 12f)]
    [InlineData(64, 1f, 64, 0.2f)]
    [InlineData(32, 2f, 32, 0.8f)]
    public void FontScalable_keeps_the_rendered_height(int fontSize, float scale, int expectedSize, float expectedChar)
    {
        var go = new GameObject("text");
        var mesh = go.AddComponent<FakeTextMesh>();
        mesh.FontSize = fontSize;
        go.AddComponent<FontScalable>().fontScale = scale;
        // The scale set after AddComponent still counts, because the sizes are worked out during
        // the first frame.
        _engine.Step();
        Assert.Equal(expectedSize, mesh.FontSize);
        Assert.Equal(expectedChar, mesh.CharacterSize, 5);
    }

    [Fact]
    public void TextColor_colours_the_renderer_when_created()
    {
        var t = GameObject.CreateTemplate("t");
        var r = t.AddComponent<FakeSliced>();
        t.AddComponent<TextColor>().mColor = Color.Blue;
        // Still white: the colour is applied to the instance and not to the template.
        Assert.Equal(Color.White, r.Color);
        Assert.Equal(Color.Blue, EngineObject.Instantiate(t).GetComponent<FakeSliced>()!.Color);
    }

    /// <summary>
    /// The speed is alpha per second. FadeIn sets the alpha to 0 at once, and at speed 2 each 15
    /// frames (0.25 s) add 0.5.
    /// </summary>
    [Fact]
    public void Fades_run_on_game_time_and_stop_at_the_ends()
    {
        var go = new GameObject("s");
        var sprite = go.AddComponent<FakeSprite>();
        var setter = go.AddComponent<SpriteColorSetter>();
        setter.FadeIn(2f);
        Assert.Equal(0f, sprite.Color.A);
        for (var i = 0; i < 15; i++) _engine.Step();
        Assert.Equal(0.5f, sprite.Color.A, 4);
        // With game time stopped, 30 more frames must leave the alpha alone. The scale is put back
        // afterwards, since the remaining fades need the clock.
        Time.TimeScale = 0f;
        for (var i = 0; i < 30; i++) _engine.Step();
        Assert.Equal(0.5f, sprite.Color.A, 4);
        Time.TimeScale = 1f;
        for (var i = 0; i < 15; i++) _engine.Step();
        Assert.Equal(1f, sprite.Color.A);
        Assert.False(setter.isFading);
        Assert.Equal((0.2f, 0.4f, 0.6f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));

        setter.FadeOut(3f); // a positive speed ends a fade-out at once
        _engine.Step();
        Assert.False(setter.isFading);
        Assert.Equal(1f, sprite.Color.A);

        // The sign gives the direction: at -4 per second the alpha falls from 1 to 0 in 15 frames.
        setter.FadeOut(-4f);
        for (var i = 0; i < 16; i++) _engine.Step(); // a quarter second, and one frame for rounding
        Assert.Equal(0f, sprite.Color.A);
        Assert.False(setter.isFading);

        // The value written to the sprite is clamped to 1, while setter.alpha keeps the 0 at which
        // the last fade ended.
        setter.SetAlpha(7f);
        Assert.Equal(1f, sprite.Color.A);
        Assert.Equal(0f, setter.alpha);
    }

    /// <summary>
    /// A plain sprite is looked for first and a sliced one second. With neither, FadeIn does not
    /// start, so isFading cannot stay on for ever.
    /// </summary>
    [Fact]
    public void The_setter_falls_back_to_a_sliced_sprite_and_does_nothing_without_one()
    {
        var go = new GameObject("s");
        var sliced = go.AddComponent<FakeSliced>();
        var setter = go.AddComponent<SpriteColorSetter>();
        Assert.Null(setter.targetSprite);
        Assert.Same(sliced, setter.targetSpriteSliced);
        setter.SetAlpha(0.3f);
        Assert.Equal(0.3f, sliced.Color.A);

        var bare = new GameObject("b").AddComponent<SpriteColorSetter>();
        bare.FadeIn(1f);
        Assert.False(bare.isFading);
    }
}

/// <summary>
/// The same helpers on real components, to show that these implement the interfaces which the fakes
/// stand in for.
/// </summary>
[Collection("Engine")]
public sealed class ToolkitLocalizerTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Helpers_act_on_the_toolkit_s_text_mesh_and_sprites()
    {
        var go = new GameObject("t");
        var mesh = go.AddComponent<Vantrel.Engine.Ui2D.TextMesh>();
        var loc = go.AddComponent<TextLocalizer>();
        loc.m_EnglishText = "RANKING";
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("RANKING", mesh.Text);
        go.AddComponent<FontScalable>().fontScale = 2f;
        _engine.Step();
        Assert.Equal((12, 12.8f / 12f * 2f), (mesh.FontSize, mesh.CharacterSize));

        var sgo = new GameObject("s");
        var sliced = sgo.AddComponent<Vantrel.Engine.Ui2D.ToolkitSlicedSprite>();
        var setter = sgo.AddComponent<SpriteColorSetter>();
        Assert.Same(sliced, setter.targetSpriteSliced);
        setter.FadeIn(4f);
        // At speed 4 the fade needs 15 frames; one more allows for rounding.
        for (var i = 0; i < 16; i++) _engine.Step();
        Assert.Equal(1f, sliced.Color.A);
    }
}
