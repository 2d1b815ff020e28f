namespace Vantrel.Game.Shared;

/// <summary>Project-wide switches and constants.</summary>
public static partial class Define
{
    /// <summary>The game always shows its English variants.</summary>
    public static bool IsEnglishLanguage() => true;

    /// <summary>The language number: 0.</summary>
    public static int GetLanguage() => 0;
}
