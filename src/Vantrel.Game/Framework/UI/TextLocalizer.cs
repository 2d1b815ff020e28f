
namespace Vantrel.Game.Framework.UI;

/// <summary>Sets the text mesh on this object to the language's text.</summary>
public class TextLocalizer : Localizer
{
    public string m_JapaneseText = "";
    public string m_EnglishText = "";

    public override void Localize(bool isEnglish)
    {
        if (UiTargets.TextMeshOf(GameObject) is { } t) t.Text = isEnglish ? m_EnglishText : m_JapaneseText;
    }
}
