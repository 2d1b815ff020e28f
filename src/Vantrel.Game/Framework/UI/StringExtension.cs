using System.Text;

namespace Vantrel.Game.Framework.UI;

/// <summary>String helpers for typed names: half-width and full-width forms of ASCII letters, digits and the
/// space, byte counts in the manner of the Japanese double-byte encoding, and cutting to a byte budget.</summary>
public static class StringExtension
{
    /// <summary>Half-width digit, letter or space to its full-width form (63 pairs).</summary>
    public static readonly IReadOnlyDictionary<char, char> EM_CONVERt_TABLE = BuildEmTable();

    /// <summary>The exact inverse of <see cref="EM_CONVERt_TABLE"/>.</summary>
    public static readonly IReadOnlyDictionary<char, char> HALF_CONVERt_TABLE = Invert(EM_CONVERt_TABLE);

    private const char SPACE = ' ';
    private const char IDEOGRAPHIC_SPACE = '\u3000';

    private static Dictionary<char, char> BuildEmTable()
    {
        var d = new Dictionary<char, char>(63);
        for (var c = '0'; c <= '9'; c++) d[c] = (char)('\uFF10' + (c - '0'));
        for (var c = 'A'; c <= 'Z'; c++) d[c] = (char)('\uFF21' + (c - 'A'));
        for (var c = 'a'; c <= 'z'; c++) d[c] = (char)('\uFF41' + (c - 'a'));
        d[SPACE] = IDEOGRAPHIC_SPACE;
        return d;
    }

    private static Dictionary<char, char> Invert(IReadOnlyDictionary<char, char> table)
    {
        var d = new Dictionary<char, char>(table.Count);
        foreach (var kv in table) d[kv.Value] = kv.Key;
        return d;
    }

    /// <summary>Half-width digits and letters to full width; the space to U+3000 only when
    /// <paramref name="convertSpace"/> is true.</summary>
    public static string ConvStrEm(string str, bool convertSpace) => Convert(str, EM_CONVERt_TABLE, SPACE, convertSpace);

    /// <summary>Full-width digits and letters to half width; U+3000 to a space only when
    /// <paramref name="convertSpace"/> is true.</summary>
    public static string ConvStrHalf(string str, bool convertSpace) => Convert(str, HALF_CONVERt_TABLE, IDEOGRAPHIC_SPACE, convertSpace);

    private static string Convert(string str, IReadOnlyDictionary<char, char> table, char space, bool convertSpace)
    {
        if (string.IsNullOrEmpty(str)) return str ?? "";
        var sb = new StringBuilder(str.Length);
        foreach (var c in str)
        {
            if (c == space && !convertSpace) sb.Append(c);
            else sb.Append(table.TryGetValue(c, out var to) ? to : c);
        }
        return sb.ToString();
    }

    /// <summary>False for U+0000 to U+0080, U+F8F0 to U+F8F3 and U+FF61 to U+FF9F; true for every other character.</summary>
    public static bool IsChar2Byte(char c)
    {
        if (c <= '\u0080') return false;
        if (c >= '\uF8F0' && c <= '\uF8F3') return false;
        if (c >= '\uFF61' && c <= '\uFF9F') return false;
        return true;
    }

    /// <summary>Half-width katakana: U+FF65 to U+FF9F.</summary>
    public static bool IsCharHalfKatakana(char c) => c >= '\uFF65' && c <= '\uFF9F';

    /// <summary>2 for each character where <see cref="IsChar2Byte"/> holds, 1 for the others.</summary>
    public static int GetByteCount(string str)
    {
        if (string.IsNullOrEmpty(str)) return 0;
        var n = 0;
        foreach (var c in str) n += IsChar2Byte(c) ? 2 : 1;
        return n;
    }

    /// <summary>The longest prefix of <paramref name="str"/> whose byte count does not exceed <paramref name="byteCount"/>.</summary>
    public static string SubstringInByte(string str, int byteCount)
    {
        if (string.IsNullOrEmpty(str) || byteCount <= 0) return "";
        var n = 0;
        for (var i = 0; i < str.Length; i++)
        {
            n += IsChar2Byte(str[i]) ? 2 : 1;
            if (n > byteCount) return str[..i];
        }
        return str;
    }

    /// <summary><paramref name="str"/> itself when it fits in <paramref name="byteCount"/>, else <see cref="SubstringInByte"/>.</summary>
    public static string SafeSubstringInByte(string str, int byteCount)
        => GetByteCount(str) <= byteCount ? str ?? "" : SubstringInByte(str, byteCount);
}
