/*
 * Registers title screen and dialog pictures in a sprite atlas, pairing a name and a size with a
 * callback that paints the picture in code. Add is the entry point; Labelled and PaintLogo serve
 * as callbacks for the longer paintings. Coordinates inside a callback are written for the size
 * registered beside it, so the two must change together. Later shapes cover earlier ones, which
 * makes the drawing order matter.
 */
using System.Numerics;
using Vantrel.Content.Sprites;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Content.Title;

/// <summary>The title screen's sprites and the message dialog's label sprites.</summary>
internal sealed class TitleSprites : ISpriteSet
{
    public const string Logo = "title_logo";
    public const string PlayButton = "title_play";
    public const string SelectFrame = "flag_select_frame";
    public const string FlagCard = "flag_card";
    public const string Hint = "title_hint_back";
    public const string MusicIcon = "icon_music";

    public void Add(SpriteAtlasBuilder a)
    {
        // Label sprites of the message dialog's fixed words.
        a.Add("pause_back_button", 223, 96, p => Labelled(p, UiStyle.Gray, "BACK"), SpriteBorder.All(40));
        a.Add("common_rating_now", 223, 96, p => Labelled(p, UiStyle.Orange, "RATE NOW", 36), SpriteBorder.All(40));
        a.Add("common_later", 223, 96, p => Labelled(p, UiStyle.Gray, "LATER"), SpriteBorder.All(40));

        a.Add(Logo, 640, 220, PaintLogo);
        a.Add(PlayButton, 360, 150, p =>
        {
            UiStyle.Button(p, 360, 150, UiStyle.Green, 60);
            p.FillPolygon([new(78, 42), new(126, 72), new(78, 102)], UiStyle.ButtonInk);
            // The word is centred at 212 rather than 180, the button's middle, to leave room for
            // the triangle that ends at 126.
            UiStyle.Label(p, "PLAY", 212, 70, 76, UiStyle.ButtonInk, UiStyle.LabelHalo(UiStyle.Green), 3);
        });
        a.Add(SelectFrame, 64, 64, p =>
        {
            p.StrokeRoundedRect(2, 2, 60, 60, 18, 7, Color.White);
        }, SpriteBorder.All(24));
        a.Add(FlagCard, 64, 64, p =>
        {
            // The shadow reaches down to 63 and the card only to 59, so a 4-unit strip shows
            // beneath it.
            p.FillRoundedRect(1, 3, 62, 60, 16, UiStyle.Shadow);
            p.FillRoundedRect(1, 1, 62, 58, 16, Color.White);
        }, SpriteBorder.All(22));
        a.Add(MusicIcon, 96, 96, p =>
        {
            p.FillEllipse(30, 72, 16, 12, Color.White);
            p.FillEllipse(70, 62, 16, 12, Color.White);
            p.FillRect(40, 18, 7, 56, Color.White);
            p.FillRect(80, 10, 7, 54, Color.White);
            p.FillPolygon([new(40, 18), new(87, 8), new(87, 22), new(40, 32)], Color.White);
        });
        // Radius and border are both 30, leaving a 4-unit middle to stretch while the round
        // corners keep their shape.
        a.Add(Hint, 64, 64, p => p.FillRoundedRect(0, 0, 64, 64, 30, Color.White), SpriteBorder.All(30));
    }

    private static void Labelled(Painter p, Color c, string word, float size = 44)
    {
        // The size repeats the 223 x 96 given in Add.
        UiStyle.Button(p, 223, 96, c);
        UiStyle.Label(p, word, 111, 44, size, UiStyle.ButtonInk, UiStyle.LabelHalo(c), 2);
    }

    /// <summary>The game's name in chunky outlined letters with two stars.</summary>
    private static void PaintLogo(Painter p)
    {
        var ink = UiStyle.Navy;
        UiStyle.Label(p, "VANTREL", 320, 90, 132, ink, ink, 12);
        UiStyle.Label(p, "VANTREL", 320, 84, 132, ink, ink, 11);
        UiStyle.Label(p, "VANTREL", 320, 84, 132, Color.White, Color.White, 5);
        // Text is placed by its top, unlike Label: 84 - 68.64 gives 15.36, so the gradient runs
        // from 39.36 to 139.36.
        var top = 84 - 132 * 0.52f;
        p.Text("VANTREL", 320, top, 132, Paint.Vertical(top + 24, UiStyle.Lighter(UiStyle.Orange, 0.45f), top + 124, UiStyle.Darker(UiStyle.Orange, 0.08f)),
            Font.DefaultBold, TextAlignment.Center);
        p.FillStar(600, 40, 26, 11, UiStyle.Yellow);
        p.FillStar(40, 120, 18, 8, UiStyle.Yellow);
    }
}
