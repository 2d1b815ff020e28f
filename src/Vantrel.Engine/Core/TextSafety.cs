using System.Globalization;
using System.Text;

namespace Vantrel.Engine.Core;

/// <summary>Cleaning texts that come from outside (a save file, typed keys) before they are shown or kept.</summary>
public static class TextSafety
{
    /// <summary>The marks that change the direction of the text around them (embeddings, overrides, isolates and
    /// the direction marks): a name holding them can turn the rest of a line around.</summary>
    public static bool IsBidiControl(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    /// <summary><paramref name="text"/> without control characters, direction controls and broken surrogate
    /// halves, cut to <paramref name="maxCharacters"/> characters as a person counts them (0: no cut).</summary>
    public static string Clean(string? text, int maxCharacters)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxCharacters > 0 ? maxCharacters * 4 : text.Length));
        var count = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            if (maxCharacters > 0 && count >= maxCharacters) break;
            var element = e.GetTextElement();
            var kept = 0;
            for (var i = 0; i < element.Length; i++)
            {
                var c = element[i];
                if (char.IsControl(c) || IsBidiControl(c)) continue;
                if (char.IsHighSurrogate(c))
                {
                    if (i + 1 < element.Length && char.IsLowSurrogate(element[i + 1]))
                    {
                        sb.Append(c).Append(element[i + 1]);
                        i++;
                        kept++;
                    }
                    continue;
                }
                if (char.IsLowSurrogate(c)) continue;
                sb.Append(c);
                kept++;
            }
            if (kept > 0) count++;
        }
        return sb.ToString();
    }
}
