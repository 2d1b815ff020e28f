using Vantrel.Engine.Core;
using Vantrel.Game.Shared;

namespace Vantrel.Game.Framework.UI;

/// <summary>Picks the Japanese or the English variant of something each time it is enabled.</summary>
public class Localizer : Behaviour
{
    private static bool m_IsDebug = false;

    public static bool isDebug => m_IsDebug;

    protected override void OnEnable() => Localize(Define.IsEnglishLanguage());

    public virtual void Localize(bool isEnglish) { }
}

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

/// <summary>A localizer for sprites; the sprite wrappers switch their own English names, so it changes nothing.</summary>
public class SpriteLocalizer : Localizer;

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
