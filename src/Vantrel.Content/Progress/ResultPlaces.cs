using System.Numerics;
using Vantrel.Content.Layout;

namespace Vantrel.Content.Progress;

/// <summary>Where the result screen puts its toolkit parts, in native units from the middle of the screen (it is
/// created under the HUD's centred object); the pieces on the score frame are relative to it. The ranking board's
/// canvas places are in <see cref="ResultLayout"/>.</summary>
public static class ResultPlaces
{
    /// <summary>The dimmed backdrop, larger than any window shape shows.</summary>
    public static readonly BoxPlace Backdrop = new(0f, 0f, 4000f, 4000f);
    public static readonly SpritePlace Title = new(0f, ResultLayout.TitleY);
    /// <summary>Under the HUD's top panels: what ended the run, the run's height large with its label, the coins
    /// of this run (a coin and "+N") and the "NEW BEST!" mark tilted over the height's right end.</summary>
    public static readonly BoxPlace CauseBack = new(0f, 492f, 480f, 84f);
    public static readonly TextPlace Cause = new(0f, 0f, 54);
    public static readonly TextPlace HeightLabel = new(0f, 420f, 26);
    public static readonly TextPlace Height = new(0f, 350f, 112);
    public static readonly BoxPlace RunCoinsFrame = new(0f, 258f, 200f, 64f);
    public static readonly SpritePlace RunCoinsIcon = new(-58f, 1f, 0.52f);
    public static readonly TextPlace RunCoins = new(-24f, 0f, 40);
    public static readonly TextPlace NewBest = new(214f, 420f, 44);
    public const float NewBestTilt = 12f;
    /// <summary>The score line, shown only when the score is not 0: its frame and, on it, the label and the score.</summary>
    public static readonly BoxPlace ScoreFrame = new(250f, 258f, 180f, 56f);
    public static readonly TextPlace ScoreLabel = new(-40f, 0f, 22);
    public static readonly TextPlace Score = new(20f, 0f, 32);
    /// <summary>The confetti: how many pieces, their size.</summary>
    public const int ConfettiPieces = 48;
    public static readonly Vector2 ConfettiPiece = new(18f, 11f);
    public static readonly SpritePlace NextButton = new(0f, ResultLayout.ButtonY);
    /// <summary>The options button under the next button, and its label on it.</summary>
    public static readonly BoxPlace OptionButton = new(0f, ResultLayout.ButtonY - 112f, 260f, 76f);
    public static readonly TextPlace OptionLabel = new(0f, 4f, 34);
    public static readonly SpritePlace GameOverBanner = new(0f, ResultLayout.BannerY);

    /// <summary>The replay button beside the next button, and on it its icon and word.</summary>
    public static readonly BoxPlace WatchButton = new(292f, ResultLayout.ButtonY, 150f, 96f);
    public static readonly SpritePlace WatchIcon = new(-47f, 3f, 0.36f);
    public static readonly TextPlace WatchLabel = new(14f, 3f, 28);

    /// <summary>The daily tower's line between the board and the next button: the day and its best height.</summary>
    public static readonly TextPlace DailyLine = new(0f, ResultLayout.ButtonY + 84f, 26);

    /// <summary>The ranking board's header: the trophy (from the board's top centre) and the word.</summary>
    public static readonly Vector2 TrophySize = new(56f, 56f);
    public static readonly Vector2 Trophy = new(-128f, -52f);
    public static readonly Vector2 HeaderSize = new(300f, 60f);
    public static readonly Vector2 Header = new(-90f, -52f);
    public const int HeaderTextSize = 46;
}
