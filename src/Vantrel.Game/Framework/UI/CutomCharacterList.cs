using System.Globalization;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.UI;

/// <summary>Every character the game's font can draw, and the tests against it.</summary>
public sealed class CutomCharacterList : SingletonCustom<CutomCharacterList>
{
    /// <summary>Every character the font can draw (scene).</summary>
    public string customFont = "";

    private string? _indexedFont;
    private readonly HashSet<char> _chars = new();

    /// <summary><paramref name="c"/> occurs in <see cref="customFont"/>.</summary>
    public bool CheckCanUseCharacter(char c)
    {
        if (!ReferenceEquals(_indexedFont, customFont))
        {
            _chars.Clear();
            foreach (var ch in customFont ?? "") _chars.Add(ch);
            _indexedFont = customFont;
        }
        return _chars.Contains(c);
    }

    /// <summary>Walks <paramref name="str"/> by text elements and returns the index of the first element that
    /// occurs in <see cref="customFont"/>, or -1. For a single element: 0 when drawable, -1 when not.</summary>
    public int CheckCanUseCharacter(string str)
    {
        if (string.IsNullOrEmpty(str) || string.IsNullOrEmpty(customFont)) return -1;
        var e = StringInfo.GetTextElementEnumerator(str);
        var index = 0;
        while (e.MoveNext())
        {
            if (customFont.Contains(e.GetTextElement(), StringComparison.Ordinal)) return index;
            index++;
        }
        return -1;
    }
}
