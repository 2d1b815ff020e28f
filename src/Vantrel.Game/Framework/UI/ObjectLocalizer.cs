using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>Shows the language's object and hides the other.</summary>
public class ObjectLocalizer : Localizer
{
    public GameObject? m_JapaneseObject;
    public GameObject? m_EnglishObject;

    public override void Localize(bool isEnglish)
    {
        m_EnglishObject?.SetActive(isEnglish);
        m_JapaneseObject?.SetActive(!isEnglish);
    }
}
