using Vantrel.Content.Layout;

namespace Vantrel.Content.Title;

/// <summary>Where the title screen, the profile panel, the flag dialog and the options dialog put their parts, in
/// native units of the 2D camera (750 x 1334, origin bottom left). The options dialog's places are relative to its
/// dialog object at <see cref="Options.Dialog"/>; the pieces on a button or a row are relative to that button or
/// row.</summary>
public static class TitlePlaces
{
    /// <summary>The title overlay.</summary>
    public static class Title
    {
        /// <summary>The light wash behind the name; its sprite is stretched to <see cref="TopWashSize"/>.</summary>
        public static readonly SpritePlace TopWash = new(375f, 1110f);
        public static readonly System.Numerics.Vector2 TopWashSize = new(750f, 480f);
        public static readonly SpritePlace Logo = new(375f, 1090f);
        /// <summary>The logo drops this far into its place, in this many seconds, when the title first shows; then
        /// the tagline fades in.</summary>
        public const float LogoDrop = 90f;
        public const float LogoDropTime = 0.45f;
        public const float TaglineFadeTime = 0.4f;
        public static readonly BoxPlace TaglineBack = new(375f, 948f, 470f, 66f);
        public static readonly TextPlace Tagline = new(375f, 950f, 32);

        public static readonly SpritePlace PlayButton = new(375f, 560f);
        /// <summary>The play button's touch box.</summary>
        public static readonly System.Numerics.Vector2 PlayTouchSize = new(360f, 150f);

        public static readonly BoxPlace OptionButton = new(375f, 405f, 300f, 96f);
        /// <summary>On the options button.</summary>
        public static readonly SpritePlace OptionGear = new(-96f, 4f, 0.6f);
        /// <summary>On the options button.</summary>
        public static readonly TextPlace OptionLabel = new(28f, 5f, 40);

        /// <summary>The daily tower's button, with its name and today's best on it.</summary>
        public static readonly BoxPlace DailyButton = new(375f, 288f, 360f, 112f);
        /// <summary>On the daily button.</summary>
        public static readonly SpritePlace DailyStar = new(-142f, 4f, 0.56f);
        /// <summary>On the daily button.</summary>
        public static readonly TextPlace DailyLabel = new(20f, 20f, 38);
        /// <summary>On the daily button.</summary>
        public static readonly TextPlace DailyInfo = new(20f, -24f, 24);

        public static readonly BoxPlace HintBack = new(375f, 160f, 600f, 124f);
        public static readonly SpritePlace HintHand = new(130f, 160f, 0.62f);
        /// <summary>The hint's hand is shown and hidden for this long in turn.</summary>
        public const float HintBlinkTime = 0.6f;
        public static readonly TextPlace Hint = new(400f, 162f, 32);
    }

    /// <summary>The first-play profile panel.</summary>
    public static class Profile
    {
        public static readonly BoxPlace Frame = new(375f, 700f, 620f, 620f);
        public static readonly TextPlace Header = new(375f, 945f, 48);
        public static readonly TextPlace Lead = new(375f, 893f, 28);

        public static readonly TextPlace NameLabel = new(375f, 845f, 28);
        public static readonly BoxPlace NameButton = new(375f, 783f, 440f, 96f);
        /// <summary>The line that says a name is missing, under the name box.</summary>
        public static readonly TextPlace NameMissing = new(375f, 748f - 28f, 26);
        /// <summary>On the name button.</summary>
        public static readonly TextPlace NameText = new(0f, 2f, 46);
        /// <summary>On the name button.</summary>
        public static readonly SpritePlace Pencil = new(180f, 0f, 0.42f);

        public static readonly TextPlace CountryLabel = new(375f, 705f, 28);
        public static readonly BoxPlace FlagButton = new(375f, 628f, 190f, 124f);
        /// <summary>On the flag button.</summary>
        public static readonly SpritePlace Flag = new(0f, 2f, 1.5f);
        public static readonly TextPlace FlagHint = new(375f, 545f, 24);

        public static readonly BoxPlace OkButton = new(375f, 462f, 260f, 100f);
        public const int OkTextSize = 48;
    }

    /// <summary>The country selection dialog over the profile panel: a grid of flag cards.</summary>
    public static class Flags
    {
        public static readonly BoxPlace Frame = new(375f, 667f, 700f, 1060f);
        public static readonly TextPlace Header = new(375f, 1140f, 40);

        /// <summary>The centre of the grid's top row, the distance between columns, and the height from the top
        /// row's centres to the bottom row's (rows are spread evenly over it).</summary>
        public const float GridCentreX = 375f;
        public const float GridTopY = 1045f;
        public const float ColumnStep = 160f;
        public const float GridHeight = 700f;

        /// <summary>One card's size (its place comes from the grid).</summary>
        public static readonly BoxPlace Card = new(0f, 0f, 150f, 122f);
        /// <summary>On a card.</summary>
        public static readonly SpritePlace Picture = new(0f, 12f);
        /// <summary>On a card.</summary>
        public static readonly TextPlace Name = new(0f, -42f, 17);
        /// <summary>The selection frame, on the selected card.</summary>
        public static readonly BoxPlace SelectFrame = new(0f, 0f, 164f, 136f);

        public static readonly BoxPlace CloseButton = new(375f, 215f, 240f, 88f);
        public const int CloseTextSize = 38;

        /// <summary>The card of flag <paramref name="index"/> in a grid of <paramref name="columns"/> columns and
        /// <paramref name="rows"/> rows.</summary>
        public static BoxPlace CardAt(int index, int columns, int rows)
        {
            var col = index % columns;
            var row = index / columns;
            var x = GridCentreX + (col - (columns - 1) / 2f) * ColumnStep;
            var y = GridTopY - row * (GridHeight / Math.Max(1, rows - 1));
            return Card with { X = x, Y = y };
        }
    }

    /// <summary>The options dialog; every place but <see cref="Dialog"/> is relative to the dialog object.</summary>
    public static class Options
    {
        public static readonly System.Numerics.Vector3 Dialog = new(375f, 680f, 0f);
        public static readonly BoxPlace Frame = new(0f, -55f, 620f, 890f);
        public static readonly TextPlace Header = new(0f, 322f, 50);

        public static readonly BoxPlace ScoreBack = new(0f, 200f, 500f, 130f);
        public static readonly SpritePlace Trophy = new(-185f, 200f, 0.8f);
        public static readonly TextPlace BestLabel = new(40f, 232f, 28);
        public static readonly TextPlace HighScore = new(40f, 184f, 60);

        /// <summary>The heights of the three switch rows: music, sound effects, vibration.</summary>
        public const float MusicRowY = 70f;
        public const float SoundRowY = -40f;
        public const float VibrationRowY = -150f;
        public const float GhostRowY = -260f;

        /// <summary>The parts of a switch row, relative to the row's height.</summary>
        public static readonly BoxPlace RowBack = new(0f, 0f, 500f, 96f);
        public static readonly SpritePlace RowIcon = new(-205f, 0f, 0.5f);
        public static readonly TextPlace RowLabel = new(-160f, 2f, 36);
        public static readonly SpritePlace RowSwitch = new(160f, 0f);

        public static readonly BoxPlace CloseButton = new(270f, 350f, 88f, 88f);
        /// <summary>On the close button.</summary>
        public static readonly SpritePlace CloseCross = new(0f, 3f, 0.5f);

        public static readonly BoxPlace OkButton = new(125f, -402f, 230f, 100f);
        public const int OkTextSize = 46;
        /// <summary>Opens the statistics, beside the OK button.</summary>
        public static readonly BoxPlace StatsButton = new(-125f, -402f, 230f, 100f);
        public const int StatsTextSize = 36;
    }

    /// <summary>The statistics panel over the options; places relative to its dialog object.</summary>
    public static class Stats
    {
        public static readonly System.Numerics.Vector3 Dialog = new(375f, 680f, 0f);
        public static readonly BoxPlace Frame = new(0f, 0f, 600f, 720f);
        public static readonly TextPlace Header = new(0f, 292f, 46);
        /// <summary>The first line's height and the step between lines.</summary>
        public const float FirstLineY = 200f;
        public const float LineStep = 62f;
        public static readonly BoxPlace LineBack = new(0f, 0f, 520f, 54f);
        public static readonly TextPlace Label = new(-240f, 2f, 30);
        public static readonly TextPlace Value = new(240f, 2f, 32);
        public static readonly BoxPlace OkButton = new(0f, -292f, 260f, 100f);
        public const int OkTextSize = 46;
    }
}
