namespace Vantrel.Game.Shared;

public static partial class Define
{
    /// <summary>The game's store page, opened by the review prompt.</summary>
    public const string URL_ANDROID_STORE = "https://vantrel.example.com/store";
}
