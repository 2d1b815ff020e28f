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
