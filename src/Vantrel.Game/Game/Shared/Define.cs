namespace Vantrel.Game.Shared;

/// <summary>Application-wide constants and the language switch. Partial so that other areas can add their own
/// constants (store addresses, share texts) in files of their own.</summary>
public static partial class Define
{
    /// <summary>Suffix of the English variant of a sprite name.</summary>
    public const string TEXTURE_ENGLISH_NAME = "_English";

    public const string FORMAT_ZERO_1 = "{0:0}";
    public const string FORMAT_ZERO_2 = "{0:00}";
    public const string FORMAT_ZERO_3 = "{0:000}";
    public const string FORMAT_ZERO_4 = "{0:0000}";

    public const float CAMERA_DEF_SIZE = 60f;

    public const int REVIEW_VERSION_NO = 1;
    public const int APP_VERSION_NO_ANDROID = 3;
    public const int APP_VERSION_NO_IOS = 3;

    /// <summary>Every language switch of the game shows its English variant.</summary>
    public static bool IsEnglishLanguage() => true;

    /// <summary>The language number: 0, English.</summary>
    public static int GetLanguage() => 0;
}
