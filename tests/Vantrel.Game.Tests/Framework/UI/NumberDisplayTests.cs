/*
 * Tests two number displays that spell out a value with one sprite per character.
 * NumberSpriteManager creates its sprites from a template and lays them out by anchor, scale and
 * spacing; SpriteNumbers fills a fixed array of digits and shifts a root object to align them.
 * Fake glyphs with a known width make the expected positions simple sums, and the last class
 * checks the adapter that connects the first display to the engine's real sprites. Sprites, scales
 * and positions persist between calls, so several tests set a number more than once.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.UI;

namespace Vantrel.Game.Tests.Framework.UI;

/// <summary>A character sprite 40 units wide at scale 1.</summary>
public sealed class FakeGlyph : Component, INumberSprite
{
    public string spriteName = "";
    public string collection = "";
    public Color color = Color.White;
    public float baseWidth = 40f;

    public string SpriteName { get => spriteName; set => spriteName = value; }
    public Color Color { get => color; set => color = value; }
    /// <summary>
    /// Follows the scale as a real sprite would: at scale 2 the glyph is 80 wide, and the layout
    /// has to allow for that.
    /// </summary>
    public float Width => baseWidth * Transform.LossyScale.X;
    public void SetCollection(string collectionName) => collection = collectionName;
}

[Collection("Engine")]
public sealed class NumberSpriteManagerTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });
    private readonly NumberSpriteManager _nm;
    /// <summary>
    /// The display stands away from the origin, so a layout that ignored its position would fail.
    /// CentresX takes this offset off again.
    /// </summary>
    private const float X0 = 100f;

    /// <summary>
    /// The font type picks a name from mFont: NORMAL is "digits", and index 1 is "gold". FONT_COLOR
    /// is what newly made sprites start with.
    /// </summary>
    public NumberSpriteManagerTests()
    {
        var template = GameObject.CreateTemplate("glyph");
        var glyph = template.AddComponent<FakeGlyph>();
        var go = new GameObject("numbers");
        go.Transform.Position = new Vector3(X0, 50, 0);
        _nm = go.AddComponent<NumberSpriteManager>();
        _nm.mSpritePref = glyph;
        _nm.mFont = ["digits", "gold"];
        _nm.FONT_COLOR = Color.Yellow;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Sprites left over from a longer number stay in the array but are inactive, so they are
    /// filtered out.
    /// </summary>
    private float[] CentresX() => _nm.mSprite!.Where(s => s is not null && s.GameObject.ActiveSelf).Select(s => s!.Transform.Position.X - X0).ToArray();

    /// <summary>
    /// Glyphs are 40 wide and positions are centres, so a row starting at 0 has its first at 20.
    /// LEFT starts the row at the object, RIGHT ends it there, and CENTER puts half on each side:
    /// two glyphs lie at -20 and 20.
    /// </summary>
    [Theory]
    [InlineData(NumberSpriteManager.ANCHOR_TYPE.LEFT, "123", new[] { 20f, 60f, 100f })]
    [InlineData(NumberSpriteManager.ANCHOR_TYPE.CENTER, "12", new[] { -20f, 20f })]
    [InlineData(NumberSpriteManager.ANCHOR_TYPE.CENTER, "123", new[] { -40f, 0f, 40f })]
    [InlineData(NumberSpriteManager.ANCHOR_TYPE.RIGHT, "12", new[] { -60f, -20f })]
    [InlineData(NumberSpriteManager.ANCHOR_TYPE.RIGHT, "123", new[] { -100f, -60f, -20f })]
    public void Layout_puts_character_centres_by_anchor(NumberSpriteManager.ANCHOR_TYPE anchor, string s, float[] expected)
    {
        _nm.SetAnchorType(anchor);
        _nm.SetNumber(s, 1f, 0f, NumberSpriteManager.FONT_TYPE.NORMAL);
        Assert.Equal(expected, CentresX());
        Assert.All(_nm.mSprite!, g => Assert.Equal(50f, g!.Transform.Position.Y));
        Assert.Equal(s.Select(c => c.ToString()), _nm.mSprite!.Select(g => g!.SpriteName));
    }

    [Fact]
    public void Scale_and_spacing_widen_the_row_and_negative_values_mean_the_defaults()
    {
        _nm.SIZE = 2f;
        _nm.STR_SPACE = 10f;
        _nm.NUM = "45";
        // The text "null" stands for the string in NUM, a negative scale for SIZE, a negative
        // spacing for STR_SPACE, and FONT_TYPE.MAX leads to the first font here.
        _nm.SetNumber("null", -1f, -1f, NumberSpriteManager.FONT_TYPE.MAX);
        // LEFT: first centre at 2*40/2, next one 80 + 10 further.
        Assert.Equal([40f, 130f], CentresX());
        Assert.Equal(["4", "5"], _nm.mSprite!.Select(g => g!.SpriteName));
        Assert.Equal("digits", ((FakeGlyph)_nm.mSprite![0]!).collection);
    }

    /// <summary>
    /// Five characters in room for four give a factor of 4 / 5 = 0.8, applied to scale and spacing
    /// alike. Glyphs become 32 wide and gaps 8, so the first centre is at 16 and the step is 40.
    /// </summary>
    [Fact]
    public void A_longer_string_is_shrunk_to_DIGITS_NUM_characters_wide()
    {
        _nm.DIGITS_NUM = 4;
        _nm.SetNumber("12345", 1f, 10f, NumberSpriteManager.FONT_TYPE.NORMAL);
        Assert.Equal(0.8f, _nm.mFontScale, 5);
        Assert.Equal(8f, _nm.mStrSpace, 4);
        var xs = CentresX();
        Assert.Equal(16f, xs[0], 3);
        Assert.Equal(40f, xs[1] - xs[0], 3);
        // Five characters at 0.8 of the scale and spacing: without spacing, exactly four characters wide.
        Assert.Equal(5 * 32f + 4 * 8f, xs[4] - xs[0] + 32f, 3);
        _nm.SetNumber("12345", 1f, 0f, NumberSpriteManager.FONT_TYPE.NORMAL);
        xs = CentresX();
        Assert.Equal(4 * 40f, xs[4] - xs[0] + 32f, 3);

        // Three characters fit, so the factor must return to 1 and not carry over from the
        // previous number.
        _nm.SetNumber("123", 1f, 10f, NumberSpriteManager.FONT_TYPE.NORMAL);
        Assert.Equal(1f, _nm.mFontScale);
    }

    [Fact]
    public void Sprites_are_reused_for_shorter_strings_and_recreated_for_longer_ones()
    {
        _nm.SetNumber("12", 1f, 0f, NumberSpriteManager.FONT_TYPE.NORMAL);
        var first = _nm.mSprite!.ToArray();
        first[0]!.Color = Color.Red;
        _nm.SetNumber("12345", 1f, 0f, NumberSpriteManager.FONT_TYPE.NORMAL);
        // Destroyed objects go away with the frame, so one step is needed before checking that
        // they are gone.
        _engine.Step();
        Assert.All(first, g => Assert.False(((EngineObject)g!.GameObject).Alive()));
        var five = _nm.mSprite!.ToArray();
        Assert.Equal(5, five.Length);
        Assert.All(five, g => Assert.Equal(Color.Yellow, g!.Color));

        five[1]!.Color = Color.Red;
        // Two characters fit in the existing five sprites: the array is kept, the first two are
        // used again and the rest are hidden.
        _nm.SetNumber("98", 2f, 0f, NumberSpriteManager.FONT_TYPE.NORMAL);
        Assert.Same(five[0], _nm.mSprite![0]);
        Assert.Equal(5, _nm.mSprite.Length);
        Assert.Equal([true, true, false, false, false], _nm.mSprite.Select(g => g!.GameObject.ActiveSelf));
        Assert.Equal(Color.Red, _nm.mSprite[1]!.Color);  // reused sprites keep their colour
        Assert.Equal(new Vector3(2, 2, 2), _nm.mSprite[0]!.Transform.LocalScale);
        // The scale is set anew for a reused sprite and not multiplied onto the 2 from before.
        _nm.SetNumber("7", 1f, 0f, NumberSpriteManager.FONT_TYPE.NORMAL);
        Assert.Equal(Vector3.One, _nm.mSprite[0]!.Transform.LocalScale);
    }

    [Fact]
    public void Centre_position_and_per_sprite_queries()
    {
        // No sprite exists yet, so the display's own position is returned.
        Assert.Equal(new Vector3(X0, 50, 0), _nm.GetCenterPos(-1));
        _nm.SetNumber("12345", 1f, 0f, NumberSpriteManager.FONT_TYPE.NORMAL);
        // The five centres run from 20 to 180, so the middle is at 100.
        Assert.Equal(X0 + 100f, _nm.GetCenterPos(-1).X, 3);
        _nm.SetNumber("123", 1f, 0f, NumberSpriteManager.FONT_TYPE.NORMAL);
        // Two of the five sprites are now hidden and must not count: (20 + 100) / 2 = 60. An index
        // outside the row, such as 9, means the whole row, as -1 does.
        Assert.Equal(X0 + 60f, _nm.GetCenterPos(-1).X, 3); // between the first and the third
        Assert.Equal(X0 + 60f, _nm.GetCenterPos(9).X, 3);
        Assert.Equal(X0 + 100f, _nm.GetCenterPos(2).X, 3);
        // Index 1 of "123" is the digit 2. Outside the row the answer is 0, and GetTransform falls
        // back to the display's own transform.
        Assert.Equal(2, _nm.GetNumber(1));
        Assert.Equal(0, _nm.GetNumber(-1));
        Assert.Same(_nm.Transform, _nm.GetTransform(7));
        Assert.Same(_nm.mSprite![2]!.Transform, _nm.GetTransform(2));
    }

    /// <summary>
    /// At half width the step shrinks from 40 to 20. The glyph at the anchor keeps its centre and
    /// the others move towards it: the first stays at 20 for LEFT, the last at -20 for RIGHT, the
    /// middle one at 0 for CENTER.
    /// </summary>
    [Theory]
    [InlineData(NumberSpriteManager.ANCHOR_TYPE.LEFT, new[] { 20f, 40f, 60f })]
    [InlineData(NumberSpriteManager.ANCHOR_TYPE.RIGHT, new[] { -60f, -40f, -20f })]
    [InlineData(NumberSpriteManager.ANCHOR_TYPE.CENTER, new[] { -20f, 0f, 20f })]
    public void Width_scale_narrows_the_characters_and_closes_up_the_row(NumberSpriteManager.ANCHOR_TYPE anchor, float[] expected)
    {
        _nm.SetAnchorType(anchor);
        _nm.SetNumber("123", 1f, 0f, NumberSpriteManager.FONT_TYPE.NORMAL);
        _nm.SetWidthScale(0.5f);
        Assert.Equal(expected, CentresX());
        Assert.All(_nm.mSprite!, g => Assert.Equal(0.5f, g!.Transform.LocalScale.X));
        // With an index only that sprite is stretched, and an index beyond the row does nothing.
        _nm.SetHeightScale(3f, 1);
        _nm.SetHeightScale(3f, 99);
        Assert.Equal([1f, 3f, 1f], _nm.mSprite!.Select(g => g!.Transform.LocalScale.Y));
    }

    [Fact]
    public void Fonts_colours_and_alpha_apply_to_every_sprite()
    {
        _nm.SetNumber("12", 1f, 0f, NumberSpriteManager.FONT_TYPE.NORMAL);
        _nm.SetFont(1);
        Assert.All(_nm.mSprite!, g => Assert.Equal("gold", ((FakeGlyph)g!).collection));
        // There are only two fonts, so index 5 is turned into MAX.
        _nm.SetFont(5);
        Assert.Equal(NumberSpriteManager.FONT_TYPE.MAX, _nm.mFontType);
        _nm.SetColor(0.1f, 0.2f, 0.3f, 1f);
        // Only the alpha changes; the colour set just before must survive.
        _nm.SetAlpha(0.5f);
        Assert.All(_nm.mSprite!, g => Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), g!.Color));
    }

    /// <summary>
    /// The flag is set on a template, so the string from NUM appears during Instantiate, without a
    /// call to SetNumber.
    /// </summary>
    [Fact]
    public void CREATE_FLG_shows_the_default_string_when_created()
    {
        var template = GameObject.CreateTemplate("numbersTemplate");
        var nm = template.AddComponent<NumberSpriteManager>();
        var glyphTemplate = GameObject.CreateTemplate("glyph");
        nm.mSpritePref = glyphTemplate.AddComponent<FakeGlyph>();
        nm.mFont = ["digits"];
        nm.NUM = "42";
        nm.CREATE_FLG = true;
        var live = EngineObject.Instantiate(template).GetComponent<NumberSpriteManager>()!;
        Assert.Equal(["4", "2"], live.mSprite!.Select(g => g!.SpriteName));
    }
}

[Collection("Engine")]
public sealed class SpriteNumbersTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });
    private readonly SpriteNumbers _sn;
    private readonly FakeGlyph[] _digits;
    private readonly GameObject _root, _left, _right;

    /// <summary>
    /// Everything is wired up on a template and then instantiated, so the component starts with its
    /// fields filled. The fields are read again from the live copy at the end, because the
    /// template's children are not the ones that get displayed.
    /// </summary>
    public SpriteNumbersTests()
    {
        var go = GameObject.CreateTemplate("numbers");
        _root = new GameObject("root", go.Transform);
        _root.Transform.LocalPosition = new Vector3(5, 0, 0);
        _left = new GameObject("left", go.Transform);
        _left.Transform.LocalPosition = new Vector3(-50, 0, 0);
        _right = new GameObject("right", go.Transform);
        _right.Transform.LocalPosition = new Vector3(50, 0, 0);
        var digits = new FakeGlyph[3];
        for (var i = 0; i < 3; i++) digits[i] = new GameObject("d" + i, _root.Transform).AddComponent<FakeGlyph>();
        var sn = go.AddComponent<SpriteNumbers>();
        sn.arraySpriteNumber = digits;
        sn.root = _root;
        sn.objLeftAlign = _left;
        sn.objRightAlign = _right;
        sn.numberSpace = 30f;
        sn.resMinusSpriteName = "number_minus";
        var live = EngineObject.Instantiate(go);
        _sn = live.GetComponent<SpriteNumbers>()!;
        _digits = _sn.arraySpriteNumber.Cast<FakeGlyph>().ToArray();
        _root = _sn.root!;
        _left = _sn.objLeftAlign!;
        _right = _sn.objRightAlign!;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Entry 0 is the ones digit, so the array reads from right to left: -5 is "number_5" followed
    /// by the minus.
    /// </summary>
    private string[] Shown() => _digits.Select(d => d.GameObject.ActiveSelf ? d.spriteName : "-").ToArray();

    /// <summary>
    /// Three digits allow at most 999, so 1234 shows three nines. NumLength counts the characters
    /// of the value as given: 4 for 1234, 2 for -5 with its sign, and 11 for int.MinValue with ten
    /// digits and a sign. Zero fill adds sprites but not length, and 0 still shows one digit.
    /// </summary>
    [Theory]
    [InlineData(1234, false, new[] { "number_9", "number_9", "number_9" }, 4)]
    [InlineData(-5, false, new[] { "number_5", "number_minus", "-" }, 2)]
    [InlineData(7, true, new[] { "number_7", "number_0", "number_0" }, 1)]
    [InlineData(7, false, new[] { "number_7", "-", "-" }, 1)]
    [InlineData(0, false, new[] { "number_0", "-", "-" }, 1)]
    [InlineData(int.MinValue, false, new[] { "number_9", "number_9", "number_9" }, 11)]
    public void Set_clamps_to_the_digits_and_shows_minus_and_zero_fill(int value, bool zeroFill, string[] shown, int length)
    {
        _sn.isZeroFill = zeroFill;
        _sn.Set(value);
        Assert.Equal(999, _sn.max);
        Assert.Equal(shown, Shown());
        Assert.Equal(length, _sn.NumLength);
    }

    /// <summary>
    /// Four characters at a spacing of 30 are 3 * 30 = 90 wider than one. LEFT moves the root by
    /// all of it (5 + 90 = 95), CENTER by half (5 + 45 = 50) and RIGHT by nothing. The side objects
    /// move outwards from 50, by 45 each for CENTER and by 90 otherwise.
    /// </summary>
    [Theory]
    [InlineData(SpriteNumbers.VERTICAL_CENTER.RIGHT, 5f, -140f, 140f)]
    [InlineData(SpriteNumbers.VERTICAL_CENTER.CENTER, 50f, -95f, 95f)]
    [InlineData(SpriteNumbers.VERTICAL_CENTER.LEFT, 95f, -140f, 140f)]
    public void Set_aligns_the_root_and_the_side_objects(SpriteNumbers.VERTICAL_CENTER align, float rootX, float leftX, float rightX)
    {
        _sn.center = align;
        _sn.Set(1234); // aligned as four characters
        Assert.Equal(rootX, _root.Transform.LocalPosition.X);
        Assert.Equal(leftX, _left.Transform.LocalPosition.X);
        Assert.Equal(rightX, _right.Transform.LocalPosition.X);
        // One character adds no width, so the root is back at its starting 5: offsets are taken
        // from the initial position and do not add up over calls.
        _sn.Set(7);
        Assert.Equal(5f, _root.Transform.LocalPosition.X);
    }

    [Fact]
    public void Alpha_keeps_each_sprite_s_colour()
    {
        // One digit is red and the others white, so an alpha change that wrote one common colour
        // would be caught.
        _digits[0].color = Color.Red;
        _sn.SetAlpha(0.25f);
        Assert.Equal(new Color(1, 0, 0, 0.25f), _digits[0].color);
        Assert.Equal(new Color(1, 1, 1, 0.25f), _digits[2].color);
    }
}

[Collection("Engine")]
public sealed class ToolkitNumberSpriteTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_number_display_lays_out_toolkit_sprites_by_their_bounds_and_switches_collections()
    {
        // The two collections have the same sprite names but different widths, 30 and 50, so a
        // switch shows in the measured width.
        Vantrel.Engine.Ui2D.SpriteCollection.Register("numtest_a", () => Atlas("numtest_a", 30));
        Vantrel.Engine.Ui2D.SpriteCollection.Register("numtest_b", () => Atlas("numtest_b", 50));
        var glyph = GameObject.CreateTemplate("glyph");
        glyph.AddComponent<Vantrel.Engine.Ui2D.ToolkitSprite>().SetSprite(Vantrel.Engine.Ui2D.SpriteCollection.Find("numtest_a"), "0");
        var adapter = glyph.AddComponent<ToolkitNumberSprite>();
        var nm = new GameObject("n").AddComponent<NumberSpriteManager>();
        nm.mSpritePref = adapter;
        nm.mFont = ["numtest_a", "numtest_b"];
        nm.SetNumber("12", 2f, 0f, NumberSpriteManager.FONT_TYPE.NORMAL);
        var s = nm.mSprite!.Cast<ToolkitNumberSprite>().ToArray();
        Assert.Equal(["1", "2"], s.Select(x => x.SpriteName));
        Assert.Equal(60f, s[0].Width, 3);
        // At scale 2 a glyph is 60 wide, so the centres are at 30 and 90.
        Assert.Equal([30f, 90f], s.Select(x => x.Transform.Position.X));
        // Changing the font swaps the collection but keeps the sprite name and the scale, hence 50
        // * 2 = 100 for the new width.
        nm.SetFont(1);
        var sprite = s[1].GetComponent<Vantrel.Engine.Ui2D.ToolkitSprite>()!;
        Assert.Equal(("numtest_b", "2"), (sprite.Collection!.Name, sprite.SpriteName));
        Assert.Equal(100f, s[1].Width, 3);
    }

    /// <summary>
    /// Names the sprites "0" to "9", since the display looks a sprite up by its character.
    /// </summary>
    private static Vantrel.Engine.Ui2D.SpriteCollection Atlas(string name, int w)
    {
        var b = new Vantrel.Engine.Ui2D.SpriteAtlasBuilder(name);
        for (var d = 0; d <= 9; d++) b.Add(d.ToString(), w, 40, p => p.FillRect(0, 0, w, 40, Color.White));
        return b.Build();
    }
}
