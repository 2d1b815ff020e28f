using System.Globalization;
using System.Text;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>A keyboard whose text and character limit can be set after it has opened.</summary>
public interface IEditableOnScreenKeyboard : IOnScreenKeyboard
{
    new string Text { get; set; }

    /// <summary>Most characters typing may produce; 0 for no limit.</summary>
    int CharacterLimit { get; set; }
}

/// <summary>Keyboard types the game asks for.</summary>
public static class KeyboardType
{
    public const int DEFAULT = 0;
    public const int NUMBER_PAD = 4;
    public const int NAME_PHONE_PAD = 6;
}

/// <summary>The state of one in-game text entry: the text, the character limit and how it ended. Typing appends
/// printable characters up to the limit, Backspace removes the last one, Enter confirms, Escape cancels. It takes
/// what is typed and leaves every other check to its reader.</summary>
public sealed class TextEntryKeyboard : IEditableOnScreenKeyboard
{
    private string text;

    public TextEntryKeyboard(in KeyboardRequest request)
    {
        Request = request;
        text = request.Text ?? "";
    }

    public KeyboardRequest Request { get; }

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public int CharacterLimit { get; set; }

    public KeyboardStatus Status { get; private set; } = KeyboardStatus.Visible;

    public bool Active => Status == KeyboardStatus.Visible;

    /// <summary>Number of characters as a person counts them (a surrogate pair or a combined mark is one).</summary>
    public static int Length(string s) => new StringInfo(s).LengthInTextElements;

    /// <summary>Appends the printable characters of <paramref name="typed"/> while the limit allows; true when
    /// the text changed.</summary>
    public bool Type(string? typed)
    {
        if (!Active || string.IsNullOrEmpty(typed)) return false;
        var changed = false;
        var sb = new StringBuilder(text);
        var count = Length(text);
        var e = StringInfo.GetTextElementEnumerator(typed);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            if (element.Length == 0 || char.IsControl(element[0]) || TextSafety.IsBidiControl(element[0])) continue;
            // Half of a surrogate pair on its own is no character (and could not be saved as written).
            if (char.IsSurrogate(element[0]) && (element.Length < 2 || !char.IsSurrogatePair(element[0], element[1]))) continue;
            if (CharacterLimit > 0 && count >= CharacterLimit) break;
            sb.Append(element);
            count++;
            changed = true;
        }
        if (changed) text = sb.ToString();
        return changed;
    }

    /// <summary>Removes the last character; true when there was one.</summary>
    public bool Backspace()
    {
        if (!Active || text.Length == 0) return false;
        var starts = StringInfo.ParseCombiningCharacters(text);
        text = text[..starts[^1]];
        return true;
    }

    public void Done()
    {
        if (Active) Status = KeyboardStatus.Done;
    }

    public void Cancel()
    {
        if (Active) Status = KeyboardStatus.Canceled;
    }

    /// <summary>Takes one frame of input: typed characters, then Backspace, Enter and (when asked) Escape.</summary>
    public void Feed(InputState input, bool readEscape)
    {
        if (!Active) return;
        Type(input.InputString);
        if (input.GetKeyDown(Key.Backspace)) Backspace();
        if (input.GetKeyDown(Key.Enter)) Done();
        else if (readEscape && input.GetKeyDown(Key.Escape)) Cancel();
    }
}
