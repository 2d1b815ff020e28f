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
    /// <summary>The score line: its frame and, on it, the coin icon and the run's score.</summary>
    public static readonly BoxPlace ScoreFrame = new(0f, ResultLayout.ScoreY, 240f, 76f);
    public static readonly SpritePlace ScoreCoin = new(-62f, 1f, 0.6f);
    public static readonly TextPlace Score = new(-24f, 0f, 44);
    public static readonly SpritePlace NextButton = new(0f, ResultLayout.ButtonY);
    /// <summary>The options button under the next button, and its label on it.</summary>
    public static readonly BoxPlace OptionButton = new(0f, ResultLayout.ButtonY - 112f, 260f, 76f);
    public static readonly TextPlace OptionLabel = new(0f, 4f, 34);
    public static readonly SpritePlace GameOverBanner = new(0f, ResultLayout.BannerY);

    /// <summary>The replay button beside the next button, and on it its icon and word.</summary>
    public static readonly BoxPlace WatchButton = new(276f, ResultLayout.ButtonY, 180f, 100f);
    public static readonly SpritePlace WatchIcon = new(-56f, 3f, 0.42f);
    public static readonly TextPlace WatchLabel = new(16f, 3f, 32);

    /// <summary>The daily tower's line between the board and the next button: the day and its best height.</summary>
    public static readonly TextPlace DailyLine = new(0f, ResultLayout.ButtonY + 84f, 26);

    /// <summary>The ranking board's header: the trophy (from the board's top centre) and the word.</summary>
    public static readonly Vector2 TrophySize = new(56f, 56f);
    public static readonly Vector2 Trophy = new(-128f, -52f);
    public static readonly Vector2 HeaderSize = new(300f, 60f);
    public static readonly Vector2 Header = new(-90f, -52f);
    public const int HeaderTextSize = 46;
}
