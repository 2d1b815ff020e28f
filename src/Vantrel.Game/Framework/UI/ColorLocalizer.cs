using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>Colours the plain sprite on this object with the language's colour.</summary>
public class ColorLocalizer : Localizer
{
    public Color m_JapaneseColor = Color.White;
    public Color m_EnglishColor = Color.White;

    public override void Localize(bool isEnglish)
    {
        if (UiTargets.PlainSpriteOf(GameObject) is { } s) s.Color = isEnglish ? m_EnglishColor : m_JapaneseColor;
    }
}
