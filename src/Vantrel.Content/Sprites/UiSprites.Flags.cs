/*
 * Draws the country flags into the sprite atlas, one sprite per entry of CountryNames. Add walks
 * the list and hands the builder a painter callback for each index; Flag then picks the drawing by
 * that index, with Horizontal, Vertical and HalfDisc for shapes that recur or need computed
 * points. The index ties together the sprite name, the country name and the case in Flag, so the
 * three must keep the same order. Shapes are painted back to front, with y growing downwards, and
 * a later shape covers an earlier one.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Content.Sprites;

/// <summary>Country flags "NationalFlag_0".."NationalFlag_23" (96 x 64, simplified), in the order of
/// <see cref="CountryNames"/>; the profile's country number is the index.</summary>
public sealed class FlagSprites : ISpriteSet
{
    public const string Prefix = "NationalFlag_";
    public const int Width = 96, Height = 64;

    /// <summary>
    /// Add new countries at the end and give each a case in Flag: inserting one in the middle
    /// shifts the later indexes, and with them the sprite names and any stored country numbers.
    /// </summary>
    public static readonly string[] CountryNames =
    [
        "Japan", "United States", "United Kingdom", "France", "Germany", "Italy", "Canada", "China",
        "South Korea", "Brazil", "Spain", "Russia", "India", "Australia", "Mexico", "Netherlands",
        "Sweden", "Indonesia", "Thailand", "Turkey", "Poland", "Ukraine", "Argentina", "Vietnam",
    ];

    public static int Count => CountryNames.Length;

    private static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    private static readonly Color Red = C(214, 40, 52), White = C(255, 255, 255), Blue = C(30, 60, 150),
        Navy = C(20, 36, 110), Green = C(0, 140, 70), Yellow = C(255, 206, 0), Black = C(20, 20, 20),
        Orange = C(255, 140, 30), Sky = C(110, 180, 240);

    public void Add(SpriteAtlasBuilder a)
    {
        for (var i = 0; i < CountryNames.Length; i++)
        {
            // A for loop has one variable shared by its lambdas, so the callback captures a copy;
            // a callback run after the loop would otherwise see 24 and draw the default flag.
            var k = i;
            a.Add(Prefix + i, Width, Height, p => Flag(p, k));
        }
    }

    private static void Flag(Painter p, int k)
    {
        const float w = Width, h = Height;
        switch (k)
        {
            case 0: p.FillRect(0, 0, w, h, White); p.FillCircle(w / 2, h / 2, h * 0.3f, Red); break;
            case 1:
                // Seven red and seven white bands alternate, each 64 / 14, about 4.6 pixels high.
                // The navy field is 4/7 of the height, exactly eight bands, so its lower edge
                // falls on a band boundary.
                for (var i = 0; i < 7; i++) p.FillRect(0, i * h / 7, w, h / 14, Red);
                for (var i = 0; i < 7; i++) p.FillRect(0, i * h / 7 + h / 14, w, h / 14, White);
                p.FillRect(0, 0, w * 0.42f, h * 4 / 7f, Navy);
                for (var y = 0; y < 3; y++)
                for (var x = 0; x < 4; x++) p.FillStar(6 + x * 10, 7 + y * 11, 3.2f, 1.4f, White);
                break;
            case 2:
                p.FillRect(0, 0, w, h, Navy);
                // Order matters: white diagonals, thinner red ones on them, then the upright cross
                // over both. The widths leave 4 pixels of white on each side of the red, (12 - 4)
                // / 2 and (20 - 12) / 2.
                p.Line(0, 0, w, h, 12, White); p.Line(w, 0, 0, h, 12, White);
                p.Line(0, 0, w, h, 4, Red); p.Line(w, 0, 0, h, 4, Red);
                p.FillRect(w / 2 - 10, 0, 20, h, White); p.FillRect(0, h / 2 - 10, w, 20, White);
                p.FillRect(w / 2 - 6, 0, 12, h, Red); p.FillRect(0, h / 2 - 6, w, 12, Red);
                break;
            case 3: Vertical(p, Blue, White, Red); break;
            case 4: Horizontal(p, Black, Red, Yellow); break;
            case 5: Vertical(p, Green, White, Red); break;
            case 6:
                p.FillRect(0, 0, w, h, White); p.FillRect(0, 0, w / 4, h, Red); p.FillRect(w * 3 / 4, 0, w / 4, h, Red);
                // A star with a small bar below it stands for the leaf and its stem.
                p.FillStar(w / 2, h / 2 - 2, 15, 6, Red, 11);
                p.FillRect(w / 2 - 2, h / 2 + 6, 4, 12, Red);
                break;
            case 7:
                p.FillRect(0, 0, w, h, Red);
                p.FillStar(18, 18, 11, 4.4f, Yellow);
                p.FillStar(34, 8, 4, 1.6f, Yellow); p.FillStar(40, 16, 4, 1.6f, Yellow);
                p.FillStar(40, 26, 4, 1.6f, Yellow); p.FillStar(34, 34, 4, 1.6f, Yellow);
                break;
            case 8:
                p.FillRect(0, 0, w, h, White);
                p.FillCircle(w / 2, h / 2, 15, Blue);
                // The red half disc covers the upper half of the blue circle, so centre and radius
                // must match the circle's.
                p.Fill(p.Path().AddPolygon(HalfDisc(w / 2, h / 2, 15)), Red);
                for (var i = 0; i < 4; i++)
                {
                    // The lowest bit of i picks left or right and i < 2 picks top or bottom; i = 3
                    // gives (80, 50), the lower right group of bars.
                    var x = i % 2 == 0 ? 16f : w - 16;
                    var y = i < 2 ? 14f : h - 14;
                    p.FillRect(x - 7, y - 5, 14, 3, Black); p.FillRect(x - 7, y - 1, 14, 3, Black); p.FillRect(x - 7, y + 3, 14, 3, Black);
                }
                break;
            case 9:
                p.FillRect(0, 0, w, h, Green);
                p.FillPolygon([new(w / 2, 6), new(w - 8, h / 2), new(w / 2, h - 6), new(8, h / 2)], Yellow);
                p.FillCircle(w / 2, h / 2, 15, Blue);
                p.Line(w / 2 - 15, h / 2 - 2, w / 2 + 15, h / 2 + 4, 3, White);
                break;
            case 10:
                p.FillRect(0, 0, w, h, Red); p.FillRect(0, h / 4, w, h / 2, Yellow);
                p.FillRoundedRect(20, h / 2 - 8, 12, 16, 3, Red);
                break;
            case 11: Horizontal(p, White, Blue, Red); break;
            case 12:
                Horizontal(p, Orange, White, Green);
                p.FillRing(w / 2, h / 2, 9, 7, Navy);
                p.FillCircle(w / 2, h / 2, 2, Navy);
                break;
            case 13:
                p.FillRect(0, 0, w, h, Navy);
                p.FillRect(0, 0, w / 2, h / 2, Navy);
                // The cross lies in the upper left quarter, 48 x 32; the 6 pixel white bars go
                // first, so the 3 pixel red ones leave 1.5 pixels of white on each side.
                p.FillRect(w / 4 - 3, 0, 6, h / 2, White); p.FillRect(0, h / 4 - 3, w / 2, 6, White);
                p.FillRect(w / 4 - 1.5f, 0, 3, h / 2, Red); p.FillRect(0, h / 4 - 1.5f, w / 2, 3, Red);
                p.FillStar(w / 4, h * 0.75f, 8, 3.5f, White, 7);
                p.FillStar(w * 0.75f, h * 0.25f, 4, 1.8f, White, 7); p.FillStar(w * 0.65f, h * 0.5f, 4, 1.8f, White, 7);
                p.FillStar(w * 0.85f, h * 0.45f, 4, 1.8f, White, 7); p.FillStar(w * 0.75f, h * 0.8f, 4, 1.8f, White, 7);
                break;
            case 14:
                Vertical(p, Green, White, Red);
                p.FillCircle(w / 2, h / 2, 8, C(140, 90, 40));
                break;
            case 15: Horizontal(p, Red, White, Blue); break;
            case 16:
                p.FillRect(0, 0, w, h, C(0, 100, 180));
                p.FillRect(28, 0, 12, h, Yellow); p.FillRect(0, h / 2 - 6, w, 12, Yellow);
                break;
            case 17: p.FillRect(0, 0, w, h / 2, Red); p.FillRect(0, h / 2, w, h / 2, White); break;
            case 18:
                // Nested bands: white covers 1/6 to 5/6 of the height and navy then covers 1/3 to
                // 2/3, which leaves five stripes from three rectangles.
                p.FillRect(0, 0, w, h, Red); p.FillRect(0, h / 6, w, h * 2 / 3, White); p.FillRect(0, h / 3, w, h / 3, Navy);
                break;
            case 19:
                p.FillRect(0, 0, w, h, Red);
                // The crescent is a white disc with a smaller red one over it, 5 pixels to the
                // right: white spans x 22 to 54 and red 30 to 56, so 8 pixels remain on the left
                // and the right side is open.
                p.FillCircle(38, h / 2, 16, White); p.FillCircle(43, h / 2, 13, Red);
                p.FillStar(58, h / 2, 8, 3.4f, White, 5, -90);
                break;
            case 20: p.FillRect(0, 0, w, h / 2, White); p.FillRect(0, h / 2, w, h / 2, Red); break;
            case 21: p.FillRect(0, 0, w, h / 2, C(0, 90, 190)); p.FillRect(0, h / 2, w, h / 2, Yellow); break;
            case 22:
                Horizontal(p, Sky, White, Sky);
                p.FillCircle(w / 2, h / 2, 7, Yellow);
                break;
            // Draws index 23, the last country, and also any index that has no case of its own.
            default:
                p.FillRect(0, 0, w, h, Red);
                p.FillStar(w / 2, h / 2 + 1, 18, 7, Yellow);
                break;
        }
        // Soft frame so that white flags stand out on white panels.
        p.StrokeRoundedRect(0, 0, w, h, 6, 2, Color.Black.WithAlpha(0.25f));
    }

    private static void Horizontal(Painter p, Color a, Color b, Color c)
    {
        p.FillRect(0, 0, Width, Height / 3f, a);
        p.FillRect(0, Height / 3f, Width, Height / 3f, b);
        // The last band is one pixel taller than a third and ends at 65, past the lower edge, so
        // rounding of the thirds cannot leave an unpainted line.
        p.FillRect(0, Height * 2 / 3f, Width, Height / 3f + 1, c);
    }

    private static void Vertical(Painter p, Color a, Color b, Color c)
    {
        p.FillRect(0, 0, Width / 3f, Height, a);
        p.FillRect(Width / 3f, 0, Width / 3f, Height, b);
        // Runs to x = 64 + 32 + 1 = 97, one pixel over, for the same reason as in Horizontal.
        p.FillRect(Width * 2 / 3f, 0, Width / 3f + 1, Height, c);
    }

    private static List<Vector2> HalfDisc(float cx, float cy, float r)
    {
        var list = new List<Vector2>();
        for (var i = 0; i <= 24; i++)
        {
            // Angles go from pi to 2 pi, where the sine is negative and y lies above the centre.
            // The 25 points run from the left end over the top to the right end, and closing the
            // polygon draws the flat side along the diameter.
            var a = MathF.PI + MathF.PI * i / 24;
            list.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return list;
    }
}
