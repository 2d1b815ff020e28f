/*
 * Checks text width conversion and byte cutting, the forbidden-word filter, and an input field
 * that edits its text through an on-screen keyboard. The string and filter tests call their
 * targets directly, while the field tests need a running engine, a font list and a fake keyboard
 * installed as the provider. A field test opens the keyboard, changes the fake's text or status,
 * then steps the engine so the field picks the change up and raises its callbacks. The provider,
 * the open-keyboard lock and the disable flag are static, so setup and teardown reset the shared
 * state around each field test.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Game.Framework.UI;

namespace Vantrel.Game.Tests.Framework.UI;

public sealed class StringExtensionTests
{
    [Fact]
    public void Width_conversion_tables_are_exact_inverses_over_digits_letters_and_space()
    {
        // 63 is 10 digits, 52 letters and the space.
        Assert.Equal(63, StringExtension.EM_CONVERt_TABLE.Count);
        Assert.Equal(63, StringExtension.HALF_CONVERt_TABLE.Count);
        Assert.Equal('０', StringExtension.EM_CONVERt_TABLE['0']);
        Assert.Equal('Ｚ', StringExtension.EM_CONVERt_TABLE['Z']);
        Assert.Equal('ｚ', StringExtension.EM_CONVERt_TABLE['z']);
        // One direction is enough: 63 distinct keys that all map back need 63 distinct wide
        // values, which is the whole size of the reverse table.
        foreach (var kv in StringExtension.EM_CONVERt_TABLE) Assert.Equal(kv.Key, StringExtension.HALF_CONVERt_TABLE[kv.Value]);
    }

    /// <summary>
    /// The flag decides the space alone; letters and digits convert either way, and '!' and あ pass
    /// through because they are not in the table.
    /// </summary>
    [Theory]
    [InlineData("a 1", false, "ａ １")]
    [InlineData("a 1", true, "ａ\u3000１")]
    [InlineData("Zz9!あ", false, "Ｚｚ９!あ")]
    public void ConvStrEm_converts_letters_and_digits_and_the_space_only_on_request(string s, bool space, string expected)
    {
        Assert.Equal(expected, StringExtension.ConvStrEm(s, space));
        // The way back takes the same flag, otherwise a widened space would stay U+3000 and the
        // round trip would fail.
        Assert.Equal(s, StringExtension.ConvStrHalf(expected, space));
    }

    [Fact]
    public void ConvStrHalf_leaves_the_ideographic_space_unless_asked()
    {
        Assert.Equal("a\u3000b", StringExtension.ConvStrHalf("ａ\u3000ｂ", false));
        Assert.Equal("a b", StringExtension.ConvStrHalf("ａ\u3000ｂ", true));
        Assert.Equal("", StringExtension.ConvStrEm("", true));
    }

    /// <summary>
    /// Rows sit on both sides of each boundary. U+F8F0 to U+F8F3 and the half-width block U+FF61 to
    /// U+FF9F count as one byte, and so do the low characters up to U+0080.
    /// </summary>
    [Theory]
    [InlineData('\u0000', false)]
    [InlineData('\u0080', false)]
    [InlineData('\u0081', true)]
    [InlineData('\uF8EF', true)]
    [InlineData('\uF8F0', false)]
    [InlineData('\uF8F3', false)]
    [InlineData('\uF8F4', true)]
    [InlineData('\uFF60', true)]
    [InlineData('\uFF61', false)]
    [InlineData('\uFF9F', false)]
    [InlineData('\uFFA0', true)]
    [InlineData('あ', true)]
    public void IsChar2Byte_ranges(char c, bool expected) => Assert.Equal(expected, StringExtension.IsChar2Byte(c));

    /// <summary>
    /// This range begins at U+FF65, four code points after the single-byte block tested above, and
    /// ends at the same U+FF9F. Half-width punctuation such as U+FF64 is therefore one byte wide
    /// but not katakana.
    /// </summary>
    [Theory]
    [InlineData('\uFF64', false)]
    [InlineData('\uFF65', true)]
    [InlineData('ｱ', true)]
    [InlineData('\uFF9F', true)]
    [InlineData('\uFFA0', false)]
    [InlineData('ア', false)]
    public void IsCharHalfKatakana_ranges(char c, bool expected) => Assert.Equal(expected, StringExtension.IsCharHalfKatakana(c));

    [Fact]
    public void Byte_counts_and_cutting_to_a_byte_budget()
    {
        Assert.Equal(2, StringExtension.GetByteCount("ｱa"));
        Assert.Equal(6, StringExtension.GetByteCount("あいう"));
        Assert.Equal(0, StringExtension.GetByteCount(""));
        // Each kana costs 2, so two use 4 of the 5 and a third would need 6; the spare byte stays
        // unused.
        Assert.Equal("あい", StringExtension.SubstringInByte("あいう", 5));
        // An exact fit is kept: 2 for あ plus 1 for a makes 3.
        Assert.Equal("あa", StringExtension.SubstringInByte("あaい", 3));
        // A character wider than the whole budget yields an empty string, not half a character.
        Assert.Equal("", StringExtension.SubstringInByte("あ", 1));
        Assert.Equal("あいう", StringExtension.SafeSubstringInByte("あいう", 6));
        Assert.Equal("あ", StringExtension.SafeSubstringInByte("あいう", 3));
    }
}

public sealed class InputCheckTests
{
    [Fact]
    public void Allowed_sets_and_the_forbidden_word_list()
    {
        Assert.Equal(90, InputCheck.EN_OK_WORD.Length);
        // Equal to the length above, so the set holds no duplicate.
        Assert.Equal(90, InputCheck.EN_OK_WORD.Distinct().Count());
        Assert.Equal(144, NgWord.LIST.Length);
        // Line break, tab and space are list entries themselves, which is how whitespace gets
        // stripped as if it were a word.
        Assert.Equal(["\n", "\t", " ", "エッチ"], NgWord.LIST[..4]);
        Assert.Equal(["うんち", "ウンチ"], NgWord.LIST[^2..]);
        // This entry ends in the kanji for two, the next one in the katakana that looks the same.
        // Both spellings are separate entries, so neither may be dropped as a duplicate.
        Assert.Contains("オナ二", NgWord.LIST);
        Assert.Contains("オナニ", NgWord.LIST);
        Assert.Contains("S\u25CBX", NgWord.LIST);

        var check = new InputCheck();
        // Two fewer than NgWord.LIST, so the checker's own list is not interchangeable with it.
        Assert.Equal(142, check.delWord.Length);
        Assert.StartsWith(InputCheck.EN_OK_WORD, check.okWord);
        // The wider set adds kana, kanji, full-width letters and the tab to the English set it
        // starts with.
        foreach (var c in "あアｱ漢Ａ\t") Assert.Contains(c, check.okWord);
        Assert.Equal(check.okWord.Length, check.okWord.Distinct().Count());
    }

    /// <summary>
    /// Words go first and match by case: "SEXy" loses three letters and leaves "y", while "sexy"
    /// stays. The second step then drops what the English set lacks, such as braces, é, $ and
    /// half-width katakana, even though okWord accepts the latter.
    /// </summary>
    [Theory]
    [InlineData("Bob Smith", "BobSmith")]
    [InlineData("SEXy", "y")]
    [InlineData("sexy", "sexy")]
    [InlineData("Ann{é}$", "Ann")]
    [InlineData("ｱｲｳ123", "123")]
    [InlineData("a/b*c\\d@", "a/b*c\\d@")]
    public void Clean_removes_forbidden_words_then_characters_outside_the_english_set(string input, string expected)
        => Assert.Equal(expected, new InputCheck().Clean(input));

    [Fact]
    public void Check_puts_the_cleaned_text_back_and_ends_the_edit()
    {
        // The word and the space are both removed, which leaves "off".
        var field = new TextBox { Text = "fuck off" };
        var check = new InputCheck { text = field };
        check.InputStart();
        // The flag is static, so it tells that an edit is running without saying which checker
        // started it; Check must follow InputStart to lower it again.
        Assert.True(InputCheck.EditingFlg);
        check.Check();
        Assert.Equal("off", field.Text);
        Assert.False(InputCheck.EditingFlg);
    }
}

internal sealed class TextBox : IUiText
{
    public string Text { get; set; } = "";
}

/// <summary>
/// Acts as provider and keyboard in one, so a test can watch the very object the field is talking
/// to. Setting Text imitates typing, and Finish imitates the user closing the keyboard; the field
/// notices either on the next engine step.
/// </summary>
internal sealed class FakeKeyboard : IOnScreenKeyboard, IOnScreenKeyboardProvider
{
    public string Text { get; set; } = "";
    public bool Active { get; set; } = true;
    public KeyboardStatus Status { get; set; } = KeyboardStatus.Visible;
    public KeyboardRequest? LastRequest;
    public int Opened;

    public IOnScreenKeyboard? Open(in KeyboardRequest request)
    {
        LastRequest = request;
        Opened++;
        // Starts from the field's text, as an untouched keyboard would, so opening alone does not
        // look like a change.
        Text = request.Text;
        Active = true;
        Status = KeyboardStatus.Visible;
        return this;
    }

    /// <summary>
    /// Changes state without calling the field; a test must step the engine afterwards to see the
    /// result.
    /// </summary>
    public void Finish(string text, KeyboardStatus status)
    {
        Text = text;
        Active = false;
        Status = status;
    }
}

/// <summary>
/// Sharing a collection keeps these tests from running in parallel with the other engine tests,
/// which matters because they touch static state.
/// </summary>
[Collection("Engine")]
public sealed class InputFieldCustomTests : IDisposable
{
    /// <summary>
    /// The set of drawable characters. Several tests rely on what is absent: full-width letters, é,
    /// emoji, and half-width katakana after ｺ.
    /// </summary>
    private const string FONT = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 " +
        "あいうえおかきくけこさしすせそまんこアイウエオカキクケコｱｲｳｴｵｶｷｸｹｺ";

    private readonly GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });
    private readonly FakeKeyboard _keyboard = new();
    private readonly CutomCharacterList _list;

    public InputFieldCustomTests()
    {
        // Must be in place before a field opens, because the request goes to whatever provider is
        // installed.
        OnScreenKeyboard.Provider = _keyboard;
        InputFieldCustom.ResetShared();
        _list = new GameObject("chars").AddComponent<CutomCharacterList>();
        _list.customFont = FONT;
    }

    public void Dispose()
    {
        OnScreenKeyboard.Provider = null;
        InputFieldCustom.ResetShared();
        // The singleton caches its instance across engines: destroy it so the next test finds its own.
        EngineObject.Destroy(_list.GameObject);
        _engine.Step();
        _engine.Dispose();
    }

    /// <summary>
    /// The collider goes on before the field so that the field finds it and takes its touch box
    /// from it.
    /// </summary>
    private (InputFieldCustom field, TextBox box) MakeField(string name = "field")
    {
        var box = new TextBox();
        var go = new GameObject(name);
        go.AddComponent<BoxCollider>().Size = new Vector3(100, 40, 1);
        var field = go.AddComponent<InputFieldCustom>();
        field.inputText = box;
        return (field, box);
    }

    /// <summary>
    /// Runs one complete edit: open, type, confirm, one step for the field to process it. The
    /// result comes from the callback, so it is null if OnInputDone never fires.
    /// </summary>
    private string Confirm(InputFieldCustom field, string typed)
    {
        string? done = null;
        field.OnInputDone = s => done = s;
        field.OpenKeyboard();
        _keyboard.Finish(typed, KeyboardStatus.Done);
        _engine.Step();
        Assert.False(field.isOpen);
        return done!;
    }

    /// <summary>
    /// Matching is by case and the text is not scanned again. In まんまんここ the inner word is cut out
    /// and the outer pieces join into the same word, which stays.
    /// </summary>
    [Theory]
    [InlineData("あい うえ", "あいうえ")]
    [InlineData("ab\tc", "abc")]
    [InlineData("まんまんここ", "まんこ")]
    [InlineData("SEX", "")]
    [InlineData("sex", "sex")]
    [InlineData("ＳＥＸ", "")]
    public void Confirmed_names_lose_the_forbidden_words_in_one_pass(string typed, string expected)
    {
        var (field, box) = MakeField();
        // Full-width letters are not in this font: they are marked and removed before the word step.
        var got = Confirm(field, typed);
        Assert.Equal(expected, got);
        Assert.Equal(expected, box.Text);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Full_width_SEX_passes_the_word_filter_when_the_font_draws_it()
    {
        // With the letters drawable, they survive the font step and reach the word step, which
        // lists no full-width spelling of this word.
        _list.customFont = FONT + "ＳＥＸ";
        var (field, _) = MakeField();
        Assert.Equal("ＳＥＸ", Confirm(field, "ＳＥＸ"));
    }

    [Fact]
    public void Undrawable_elements_are_marked_then_removed_and_reported()
    {
        var (field, _) = MakeField();
        // The emoji is two UTF-16 units but one text element, so it is handled as a single
        // undrawable character.
        Assert.Equal("あい", Confirm(field, "あ🙂い"));
        Assert.True(field.IsCanNotUseCharcterIncude);

        var (keep, _) = MakeField("keep");
        // With deletion off the mark 斷 stays in the result, one for the whole emoji, and the flag
        // still reports it.
        keep.isCanNotUseCharacterAutoDelete = false;
        Assert.Equal("あ斷い", Confirm(keep, "あ🙂い"));
        Assert.True(keep.IsCanNotUseCharcterIncude);

        var (clean, _) = MakeField("clean");
        Assert.Equal("あい", Confirm(clean, "あい"));
        Assert.False(clean.IsCanNotUseCharcterIncude);
    }

    [Fact]
    public void Weighted_limit_counts_drawable_half_width_katakana_as_halves()
    {
        var (field, _) = MakeField();
        field.characterLimit = 5;
        // Ten halves weigh 5.0, exactly the limit, so nothing is cut.
        Assert.Equal("ｱｲｳｴｵｶｷｸｹｺ", field.CheckCharacterLimit("ｱｲｳｴｵｶｷｸｹｺ"));
        Assert.Equal(5f, field.characterNum);
        Assert.Equal("アイウエオ", field.CheckCharacterLimit("アイウエオカ"));
        Assert.Equal("abcde", field.CheckCharacterLimit("abcdefg"));
        // Three halves make 1.5 and abc brings it to 4.5; d would reach 5.5, so it is cut and the
        // count stays at 4.5.
        Assert.Equal("ｱｲｳabc", field.CheckCharacterLimit("ｱｲｳabcd"));
        Assert.Equal(4.5f, field.characterNum);
        // A half-width katakana the font lacks weighs a whole character.
        Assert.Equal("ﾀﾁﾂﾃﾄ", field.CheckCharacterLimit("ﾀﾁﾂﾃﾄﾅ"));
        // A surrogate pair is never split.
        Assert.Equal("abcd", field.CheckCharacterLimit("abcd🙂"));
        Assert.Null(field.CheckCharacterLimit(null));
        // Zero means no limit, not an empty result.
        field.characterLimit = 0;
        Assert.Equal("abcdefg", field.CheckCharacterLimit("abcdefg"));
    }

    [Fact]
    public void Character_helpers()
    {
        var (field, _) = MakeField();
        Assert.True(field.CheckCanNotUseCharacter("aé"));
        Assert.False(field.CheckCanNotUseCharacter("aあ"));
        Assert.Equal("ab", field.DeleteanNotUseCharacter("éaébé"));
        // Empty text counts as blank, and so does the ideographic space.
        Assert.True(field.CheckBlankOnly(""));
        Assert.True(field.CheckBlankOnly(" \u3000 "));
        Assert.False(field.CheckBlankOnly(" a "));
        // Zero means drawable and is not a position: あ stands at index 63 of the font string.
        Assert.Equal(0, _list.CheckCanUseCharacter("あ"));
        Assert.Equal(-1, _list.CheckCanUseCharacter("é"));
        Assert.Equal(-1, _list.CheckCanUseCharacter("🙂"));
    }

    [Fact]
    public void Cancel_restores_the_text_and_only_one_keyboard_opens_at_a_time()
    {
        var (a, boxA) = MakeField("a");
        var (b, _) = MakeField("b");
        boxA.Text = "Ann";
        var changes = new List<string>();
        string? cancelled = null, completed = null;
        a.OnChangeText = changes.Add;
        a.OnInputCancel = s => cancelled = s;
        a.OnInputComplete = s => completed = s;

        a.OpenKeyboard();
        // The request carries the current text, the default keyboard type and the placeholder that
        // asks for a name.
        Assert.Equal(("Ann", 0, "名前を入力してください"), (_keyboard.LastRequest!.Value.Text, _keyboard.LastRequest.Value.KeyboardType, _keyboard.LastRequest.Value.Placeholder));
        // Refused because the first field still holds the keyboard; the open count stays at 1.
        b.OpenKeyboard();
        Assert.Equal(1, _keyboard.Opened);
        Assert.True(InputFieldCustom.IsOpenAnyKeyboard);

        // Typing reaches the field while the keyboard is still open, one step later.
        _keyboard.Text = "Annie";
        _engine.Step();
        Assert.Equal(["Annie"], changes);
        Assert.Equal("Annie", a.Text);

        _keyboard.Finish("Annie!", KeyboardStatus.Canceled);
        _engine.Step();
        // Both "Annie" and the final "Annie!" are dropped in favour of the text at opening.
        // OnInputComplete fires on cancel too, so it does not signal a confirmed edit.
        Assert.Equal("Ann", cancelled);
        Assert.Equal("Ann", completed);
        Assert.Equal("Ann", boxA.Text);
        Assert.False(InputFieldCustom.IsOpenAnyKeyboard);
    }

    [Fact]
    public void Losing_focus_keeps_the_last_text_unchecked()
    {
        var (field, box) = MakeField();
        field.OpenKeyboard();
        _keyboard.Text = "a b";
        _engine.Step();
        _keyboard.Finish("a b", KeyboardStatus.LostFocus);
        _engine.Step();
        // The space would have been stripped on Done; losing focus skips that filter.
        Assert.Equal("a b", box.Text);
    }

    [Fact]
    public void Disabled_fields_refuse_and_the_number_pad_has_its_own_placeholder()
    {
        var (field, _) = MakeField();
        var refused = 0;
        field.OnInputOpenCancel = () => refused++;
        // The field's own flag and the static one each block opening, and each refusal raises
        // OnInputOpenCancel.
        field.DisableFlg = true;
        field.OpenKeyboard();
        field.DisableFlg = false;
        InputFieldCustom.AllDisableFlg = true;
        field.OpenKeyboard();
        Assert.Equal(2, refused);
        Assert.Equal(0, _keyboard.Opened);
        // Static, so leaving it set would block the opening below as well.
        InputFieldCustom.AllDisableFlg = false;

        field.keyboardType = OnScreenKeyboard.NUMBER_PAD;
        field.OpenKeyboard();
        Assert.Equal("数字を入力してください", _keyboard.LastRequest!.Value.Placeholder);
    }

    [Fact]
    public void A_tap_that_starts_and_ends_on_the_field_opens_the_keyboard()
    {
        var (field, _) = MakeField();
        // Centred here, the 100 by 40 box spans x 150 to 250 and y 280 to 320. The touches at x
        // 210, 240 and 245 are inside, the one at 400 is outside.
        field.Transform.Position = new Vector3(200, 300, 0);
        new GameObject("touch").AddComponent<Vantrel.Game.Framework.Core.TouchManager>(); // the field reads the touches through it
        var input = _engine.Input;
        // Queues one input action and runs the frame that consumes it.
        void Frame(Action a) { _engine.AddInputSource(new OneShot(a)); _engine.Step(); }

        // Pressed on the field, released off it: nothing.
        Frame(() => input.TouchDown(0, new Vector2(210, 305)));
        Frame(() => input.TouchUp(0, new Vector2(400, 305)));
        Frame(() => { });
        Assert.Equal(0, _keyboard.Opened);

        Frame(() => input.TouchDown(0, new Vector2(240, 310)));
        Assert.True(field.isTouch);
        Frame(() => input.TouchUp(0, new Vector2(245, 312)));
        Assert.Equal(1, _keyboard.Opened);
        Assert.False(field.isTouch);
        Assert.True(field.isOpen);
    }

    [Fact]
    public void The_touch_box_comes_from_the_collider_or_makes_one()
    {
        var (field, _) = MakeField();
        Assert.Equal(new Vector3(100, 40, 1), field.touchArea);
        // A template lets the touch values be set before the instance comes to life. It has no
        // collider, so the field builds a trigger from those values.
        var t = GameObject.CreateTemplate("t");
        var f = t.AddComponent<InputFieldCustom>();
        f.touchArea = new Vector3(300, 80, 1);
        f.touchAreaCenter = new Vector3(10, 0, 0);
        var made = EngineObject.Instantiate(t).GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(300, 80, 1), new Vector3(10, 0, 0), true), (made.Size, made.Center, made.IsTrigger));
    }

    [Fact]
    public void Destroying_an_open_field_frees_the_keyboard_for_the_others()
    {
        var (a, _) = MakeField("a");
        var (b, _) = MakeField("b");
        a.OpenKeyboard();
        EngineObject.Destroy(a.GameObject);
        // The destroyed field has to release the static lock, or the second field would be refused
        // as in the cancel test.
        _engine.Step();
        b.OpenKeyboard();
        Assert.True(b.isOpen);
    }
}

/// <summary>Input written once, in the next frame's input step.</summary>
internal sealed class OneShot(Action write) : IInputSource
{
    /// <summary>
    /// The source stays registered after its frame. Without this flag an old touch would be written
    /// again in every later frame.
    /// </summary>
    private bool _done;

    public void Feed(GameEngine engine, InputState input)
    {
        if (_done) return;
        _done = true;
        write();
    }
}
