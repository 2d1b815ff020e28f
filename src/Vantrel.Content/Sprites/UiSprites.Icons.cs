/*
 * Draws the interface icons, the digits and the loading pictures into the sprite atlas. Add
 * registers each under a fixed name with its size and a painter callback; Shift, Speaker, Magnet
 * and Loading hold the shapes that are reused or too long for a lambda. Coordinates are pixels
 * with y growing downwards, and arc angles are degrees from the right, so 270 points up. Later
 * shapes cover earlier ones, which is how raised edges, outlines and overlaps are made. Callers
 * find sprites by name, so a renamed string here must change there too.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Content.Sprites;

/// <summary>Icons (white or coloured, 96 x 96), the digit sprites "number_0".."number_9" (with "number_minus",
/// "number_dot"), and the five loading pictures "loading_obj_0".."loading_obj_4".</summary>
internal sealed class IconSprites : ISpriteSet
{
    public void Add(SpriteAtlasBuilder a)
    {
        a.Add("icon_coin", 96, 96, p => UiStyle.Coin(p, 48, 46, 42));
        a.Add("icon_star", 96, 96, p =>
        {
            // A darker copy 4 pixels lower goes first and shows as a raised lower edge; the crown,
            // the close button and the loading cards use the same trick.
            p.FillStar(48, 52, 46, 20, UiStyle.Darker(UiStyle.Yellow, 0.3f));
            p.FillStar(48, 48, 46, 20, Paint.Vertical(4, UiStyle.Lighter(UiStyle.Yellow, 0.4f), 90, UiStyle.Yellow));
        });
        a.Add("icon_crown", 96, 96, p =>
        {
            Vector2[] crown = [new(8, 30), new(30, 52), new(48, 18), new(66, 52), new(88, 30), new(80, 80), new(16, 80)];
            p.FillPolygon(Shift(crown, 0, 4), UiStyle.Darker(UiStyle.Gold, 0.35f));
            p.FillPolygon(crown, Paint.Vertical(18, UiStyle.Lighter(UiStyle.Gold, 0.35f), 80, UiStyle.Gold));
            p.FillCircle(8, 28, 7, UiStyle.Gold); p.FillCircle(48, 16, 7, UiStyle.Gold); p.FillCircle(88, 28, 7, UiStyle.Gold);
            p.FillCircle(48, 62, 7, UiStyle.Red);
        });
        a.Add("icon_gear", 96, 96, p =>
        {
            var path = p.Path();
            var pts = new List<Vector2>();
            for (var i = 0; i < 48; i++)
            {
                var ang = i * MathF.Tau / 48;
                // Three points at radius 44, then three at 34: six points make one tooth, so 48
                // points give 8 teeth, one every 45 degrees. The point count must stay a multiple
                // of 6 or the gear will not close evenly.
                var r = (i / 3) % 2 == 0 ? 44f : 34f;
                pts.Add(new Vector2(48 + r * MathF.Cos(ang), 48 + r * MathF.Sin(ang)));
            }
            path.AddPolygon(pts);
            // A real hole and not a painted disc, so whatever lies behind the icon shows through.
            path.AddHole(PaintPath.EllipsePoints(48, 48, 14, 14));
            p.Fill(path, Color.White);
        });
        a.Add("icon_close", 96, 96, p =>
        {
            p.FillCircle(48, 50, 44, UiStyle.Darker(UiStyle.Red, 0.3f));
            p.FillCircle(48, 46, 44, UiStyle.Red);
            // Both strokes cross at (48, 46), the centre of the upper disc, not of the darker one
            // below it.
            p.Line(30, 28, 66, 64, 12, Color.White);
            p.Line(66, 28, 30, 64, 12, Color.White);
        });
        a.Add("icon_check", 96, 96, p => p.Polyline([new(14, 50), new(38, 74), new(84, 24)], 16, Color.White));
        a.Add("icon_play", 96, 96, p => p.FillPolygon([new(28, 14), new(84, 48), new(28, 82)], Color.White));
        a.Add("icon_pause", 96, 96, p => { p.FillRoundedRect(20, 14, 20, 68, 6, Color.White); p.FillRoundedRect(56, 14, 20, 68, 6, Color.White); });
        a.Add("icon_home", 96, 96, p =>
        {
            p.FillPolygon([new(48, 8), new(90, 46), new(78, 46), new(78, 88), new(18, 88), new(18, 46), new(6, 46)], Color.White);
            p.FillRoundedRect(40, 58, 16, 30, 3, UiStyle.Ink.WithAlpha(0.55f));
        });
        a.Add("icon_retry", 96, 96, p =>
        {
            // The arc sweeps 290 degrees and leaves a gap at the top right; its -60 degree end is
            // at about (63, 24), inside the arrowhead drawn next, which hides the cut end.
            p.Arc(48, 50, 30, -60, 230, 12, Color.White);
            p.FillPolygon([new(70, 4), new(86, 34), new(54, 34)], Color.White);
        });
        // From -45 to 45 degrees the arcs open to the right, away from the speaker, whose cone
        // ends at x = 50.
        a.Add("icon_sound_on", 96, 96, p => { Speaker(p); p.Arc(52, 48, 18, -45, 45, 7, Color.White); p.Arc(52, 48, 32, -45, 45, 7, Color.White); });
        a.Add("icon_sound_off", 96, 96, p => { Speaker(p); p.Line(60, 32, 88, 64, 8, Color.White); p.Line(88, 32, 60, 64, 8, Color.White); });
        a.Add("icon_vibration", 96, 96, p =>
        {
            p.FillRoundedRect(32, 10, 32, 76, 8, Color.White);
            p.FillRoundedRect(37, 18, 22, 56, 3, UiStyle.Ink.WithAlpha(0.5f));
            p.Polyline([new(18, 30), new(10, 40), new(18, 50), new(10, 60)], 5, Color.White);
            p.Polyline([new(78, 30), new(86, 40), new(78, 50), new(86, 60)], 5, Color.White);
        });
        a.Add("icon_arrow_left", 96, 96, p => p.Polyline([new(62, 14), new(28, 48), new(62, 82)], 16, Color.White));
        a.Add("icon_arrow_right", 96, 96, p => p.Polyline([new(34, 14), new(68, 48), new(34, 82)], 16, Color.White));
        a.Add("icon_arrow_up", 96, 96, p => p.Polyline([new(14, 62), new(48, 28), new(82, 62)], 16, Color.White));
        a.Add("icon_lock", 96, 96, p =>
        {
            // 180 to 360 degrees is the upper half circle; its ends are at y 40, the top edge of
            // the body, which is drawn afterwards and covers them.
            p.Arc(48, 40, 22, 180, 360, 10, Color.White);
            p.FillRoundedRect(16, 40, 64, 48, 10, Color.White);
            p.FillCircle(48, 60, 7, UiStyle.Ink.WithAlpha(0.6f));
        });
        a.Add("icon_trophy", 96, 96, p =>
        {
            var g = Paint.Vertical(6, UiStyle.Lighter(UiStyle.Gold, 0.4f), 60, UiStyle.Gold);
            // The left handle bulges through 180 degrees and the right one through 0; the cup is
            // painted over their inner ends.
            p.Arc(22, 30, 14, 90, 270, 7, UiStyle.Gold);
            p.Arc(74, 30, 14, -90, 90, 7, UiStyle.Gold);
            p.FillPolygon([new(20, 8), new(76, 8), new(70, 40), new(56, 56), new(40, 56), new(26, 40)], g);
            p.FillRect(42, 54, 12, 16, UiStyle.Gold);
            p.FillRoundedRect(26, 70, 44, 18, 4, UiStyle.Darker(UiStyle.Gold, 0.25f));
        });
        a.Add("icon_hand", 96, 96, p =>
        {
            // A pointing hand for the tutorial: finger up, palm below.
            p.FillRoundedRect(38, 6, 20, 54, 10, Color.White);
            // The palm starts at y 44 while the finger reaches 60, so they overlap without a gap.
            // Both outlines follow both fills, otherwise the palm would hide part of the finger's
            // outline.
            p.FillRoundedRect(22, 44, 56, 46, 18, Color.White);
            p.StrokeRoundedRect(38, 6, 20, 54, 10, 3, UiStyle.Ink);
            p.StrokeRoundedRect(22, 44, 56, 46, 18, 3, UiStyle.Ink);
        });
        a.Add("icon_magnet", 96, 96, p => Magnet(p, 48, 50, 40));
        a.Add("icon_person", 96, 96, p => { p.FillCircle(48, 28, 20, Color.White); p.FillRoundedRect(16, 54, 64, 38, 18, Color.White); });

        // Digits: bold white with a dark outline, tintable.
        const int dw = 64, dh = 88;
        for (var d = 0; d <= 9; d++)
        {
            // Serves as both the name's ending and the drawn text. Being declared inside the loop,
            // it is a separate variable for each callback.
            var s = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            a.Add("number_" + s, dw, dh, p => UiStyle.Label(p, s, dw / 2f, dh / 2f, 100, Color.White, UiStyle.Ink, 4));
        }
        a.Add("number_minus", dw, dh, p => UiStyle.Label(p, "-", dw / 2f, dh / 2f, 100, Color.White, UiStyle.Ink, 4));
        // Half as wide as a digit, so a decimal point takes less room in a row of number sprites;
        // its label is centred at 16 to match.
        a.Add("number_dot", 32, dh, p => UiStyle.Label(p, ".", 16, dh / 2f, 100, Color.White, UiStyle.Ink, 4));

        // Loading pictures, one motif each on a rounded card with the word "Loading".
        for (var i = 0; i < 5; i++)
        {
            // A copy for each callback, since the loop variable is shared and would be 5 once the
            // loop has ended, past the end of the colours in Loading.
            var k = i;
            a.Add("loading_obj_" + i, 256, 256, p => Loading(p, k));
        }
    }

    private static IEnumerable<Vector2> Shift(Vector2[] pts, float dx, float dy)
    {
        // Yields moved copies and leaves the array as it is, which lets the crown fill the same
        // points again unshifted.
        foreach (var v in pts) yield return v + new Vector2(dx, dy);
    }

    private static void Speaker(Painter p)
    {
        p.FillPolygon([new(8, 34), new(26, 34), new(50, 12), new(50, 84), new(26, 62), new(8, 62)], Color.White);
    }

    private static void Magnet(Painter p, float cx, float cy, float r)
    {
        var path = p.Path();
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        for (var i = 0; i <= 24; i++)
        {
            // From 0 to pi the sine is positive, so the bend is at the bottom. Both arcs run from
            // right to left; the inner one has 0.45 of the radius, which makes the arms 0.55 r
            // thick, 22 pixels for the icon's r of 40.
            var ang = MathF.PI * i / 24;
            outer.Add(new Vector2(cx + r * MathF.Cos(ang), cy + r * MathF.Sin(ang) * 0.9f));
            inner.Add(new Vector2(cx + r * 0.45f * MathF.Cos(ang), cy + r * 0.45f * MathF.Sin(ang) * 0.9f));
        }
        // U shape open to the top: outer arc, then back along the inner arc.
        var u = new List<Vector2> { new(cx + r, cy - r * 0.9f) };
        u.AddRange(outer);
        u.Add(new Vector2(cx - r, cy - r * 0.9f));
        u.Add(new Vector2(cx - r * 0.45f, cy - r * 0.9f));
        // The outline has come down the right side and up the left, so the inner arc must run from
        // left to right to lead back; unreversed, the outline would cross itself.
        inner.Reverse();
        u.AddRange(inner);
        u.Add(new Vector2(cx + r * 0.45f, cy - r * 0.9f));
        path.AddPolygon(u);
        p.Fill(path, UiStyle.Red);
        // Light pole tips over the ends of the arms: the width of 0.55 r matches the arm, and the
        // top is the outline's own upper edge.
        p.FillRect(cx - r, cy - r * 0.9f, r * 0.55f, r * 0.35f, Color.FromBytes(230, 232, 240));
        p.FillRect(cx + r * 0.45f, cy - r * 0.9f, r * 0.55f, r * 0.35f, Color.FromBytes(230, 232, 240));
    }

    private static void Loading(Painter p, int kind)
    {
        var backs = new[] { UiStyle.Blue, UiStyle.Orange, UiStyle.Purple, UiStyle.Green, UiStyle.Red };
        // kind must be 0 to 4, as a larger one throws here. Another picture needs a colour in this
        // array, a case below and a higher loop limit in Add.
        var c = backs[kind];
        p.FillRoundedRect(8, 8, 240, 240, 44, UiStyle.Darker(c, 0.3f));
        p.FillRoundedRect(8, 4, 240, 236, 44, Paint.Vertical(4, UiStyle.Lighter(c, 0.3f), 240, c));
        switch (kind)
        {
            case 0:
            {
                // A stick-man mid-jump.
                var ink = Color.White;
                p.FillCircle(150, 58, 18, ink);
                p.Line(140, 78, 112, 130, 12, ink);
                p.Line(136, 88, 170, 104, 10, ink);
                p.Line(136, 88, 104, 80, 10, ink);
                p.Line(112, 130, 140, 158, 11, ink);
                p.Line(112, 130, 84, 150, 11, ink);
                p.Line(84, 150, 70, 174, 11, ink);
                // The lowest foot is at y 174 and its stroke reaches about 179.5, just short of
                // this bar at 182, so the figure hangs in the air.
                p.FillRect(40, 182, 176, 10, UiStyle.Darker(c, 0.35f));
                break;
            }
            case 1:
                UiStyle.Coin(p, 100, 120, 50);
                UiStyle.Coin(p, 160, 96, 42);
                UiStyle.Coin(p, 150, 150, 34);
                break;
            case 2:
                // With r = 64 the magnet spans y 46 to 162, clear of the word at 214.
                Magnet(p, 128, 104, 64);
                break;
            case 3:
            {
                // A little tower of boxes.
                Color[] cols = [UiStyle.Yellow, UiStyle.Green, UiStyle.Orange, UiStyle.Blue];
                for (var i = 0; i < 4; i++)
                {
                    var x = 82 + (i % 2) * 22;
                    // Boxes are stacked from the bottom up, at y 160, 124, 88 and 52, with x
                    // alternating between 82 and 104. Each step is 36 for a box 32 high, and the
                    // shadow reaches 2 pixels onto the box below, which is already painted.
                    var y = 160 - i * 36;
                    p.FillRoundedRect(x, y + 4, 70, 34, 6, UiStyle.Shadow);
                    p.FillRoundedRect(x, y, 70, 32, 6, cols[i]);
                }
                break;
            }
            default:
                p.FillStar(128, 104, 70, 30, UiStyle.Darker(UiStyle.Yellow, 0.3f));
                // The gradient runs from 30 to 170, the star's centre at y 100 plus and minus its
                // radius of 70.
                p.FillStar(128, 100, 70, 30, Paint.Vertical(30, UiStyle.Lighter(UiStyle.Yellow, 0.5f), 170, UiStyle.Yellow));
                break;
        }
        // Drawn last, on top of every motif, with an outline taken from the card's own colour.
        UiStyle.Label(p, "Loading", 128, 214, 34, Color.White, UiStyle.Darker(c, 0.45f), 2.5f);
    }
}
