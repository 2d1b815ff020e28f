using System.Text;
using Vantrel.Engine.Core;
using Vantrel.Game.Shared;

namespace Vantrel.Game.Framework.UI;

/// <summary>Cleans the text of an input field of the UI package when an edit ends: removes the forbidden words
/// and every character outside the allowed set.</summary>
public class InputCheck : Behaviour
{
    /// <summary>The allowed characters in English mode: letters, digits and 28 symbols (90 characters).</summary>
    public const string EN_OK_WORD =
        "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789/*-+,.!\"#%&'()=~|^\\[]:;_<>?@";

    private static bool editingFlg;

    public string defaultText = "";
    public string[] delWord = NgWord.LIST[..NgWord.INPUT_CHECK_COUNT];
    public string okWord = JapaneseOkWord.Value;
    public string en_okWord = EN_OK_WORD;

    /// <summary>The input field (scene).</summary>
    public IUiText? text;

    public static bool EditingFlg => editingFlg;

    protected override void Start()
    {
        defaultText = text?.Text ?? "";
    }

    /// <summary>Bound to the field's edit start.</summary>
    public void InputStart() => editingFlg = true;

    /// <summary>Bound to the field's edit end: cleans the field's text.</summary>
    public void Check()
    {
        if (text is not null) text.Text = Clean(text.Text ?? "");
        editingFlg = false;
    }

    /// <summary>The text without the forbidden words (in list order) and without characters outside the allowed set.</summary>
    public string Clean(string value)
    {
        foreach (var w in delWord)
            if (!string.IsNullOrEmpty(w)) value = value.Replace(w, "", StringComparison.Ordinal);
        var allowed = Define.IsEnglishLanguage() ? en_okWord : okWord;
        var sb = new StringBuilder(value.Length);
        foreach (var c in value)
            if (allowed.Contains(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>The Japanese-mode set: the English set, then the non-kanji rows of the JIS X 0208 table (full-width
    /// forms, punctuation, kana, Greek, Cyrillic, signs), half-width katakana, the tab and the first-level kanji.</summary>
    private static class JapaneseOkWord
    {
        private static string? s_value;
        public static string Value => s_value ??= Build();

        private static string Build()
        {
            var seen = new HashSet<char>();
            var sb = new StringBuilder(3600);
            void Add(char c) { if (seen.Add(c)) sb.Append(c); }
            foreach (var c in EN_OK_WORD) Add(c);
            try
            {
                Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
                var sjis = Encoding.GetEncoding(932, EncoderFallback.ExceptionFallback, DecoderFallback.ReplacementFallback);
                // Rows 1-7 (symbols, full-width forms, kana, Greek, Cyrillic) and rows 16-47 (first-level kanji).
                for (var row = 1; row <= 47; row++)
                {
                    if (row is > 7 and < 16) continue;
                    for (var cell = 1; cell <= 94; cell++)
                    {
                        var ch = DecodeJis(sjis, row, cell);
                        if (ch != '\0' && ch != '\uFFFD') Add(ch);
                    }
                }
            }
            catch (Exception e) when (e is NotSupportedException or ArgumentException)
            {
                Log.Warning("InputCheck: the Japanese character table is not available: " + e.Message);
            }
            for (var c = '\uFF61'; c <= '\uFF9F'; c++) Add(c);
            Add('\t');
            return sb.ToString();
        }

        private static char DecodeJis(Encoding sjis, int row, int cell)
        {
            // JIS row/cell to Shift_JIS bytes.
            var j1 = row + 0x20;
            var j2 = cell + 0x20;
            var s1 = ((j1 + 1) >> 1) + (j1 <= 0x5E ? 0x70 : 0xB0);
            var s2 = (j1 & 1) == 1 ? j2 + (j2 >= 0x60 ? 0x20 : 0x1F) : j2 + 0x7E;
            Span<byte> b = [(byte)s1, (byte)s2];
            Span<char> c = stackalloc char[2];
            var n = sjis.GetChars(b, c);
            return n == 1 ? c[0] : '\0';
        }
    }
}
