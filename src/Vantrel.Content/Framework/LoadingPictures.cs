/*
 * Paints the loading pictures with plain shapes, in pixel coordinates whose y grows downwards.
 * Build hands the five painters to an atlas builder, while First runs the climber's painter
 * directly on an image of its own and so needs no atlas. Each painter starts with Badge, because
 * later shapes cover earlier ones, and its coordinates are fixed numbers that assume Size is 240.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Content.Framework;

/// <summary>The five loading pictures ("loading_obj_0" to "loading_obj_4"), painted in code: a climber on a
/// tower, a coin, a magnet, a star and a crown, each on a round badge.</summary>
internal static class LoadingPictures
{
    public const string CollectionName = "LoadingAtlas";
    public const int Size = 240;

    public static SpriteCollection Build()
    {
        var b = new SpriteAtlasBuilder(CollectionName) { CacheFile = Sprites.UiSprites.CacheAtlas };
        // These names are looked up elsewhere; the loading overlay starts with "loading_obj_0".
        b.Add("loading_obj_0", Size, Size, Climber);
        b.Add("loading_obj_1", Size, Size, Coin);
        b.Add("loading_obj_2", Size, Size, Magnet);
        b.Add("loading_obj_3", Size, Size, Star);
        b.Add("loading_obj_4", Size, Size, Crown);
        return b.Build();
    }

    /// <summary>The first loading picture alone (the climber on its badge), for the window to show while the rest
    /// of the game starts.</summary>
    public static RgbaImage First()
    {
        // Has the same size and name as the atlas entry, so both show the same picture.
        var image = new RgbaImage(Size, Size) { Name = "loading_obj_0" };
        Climber(new Painter(image));
        return image;
    }

    private static readonly Color Ink = new(0.16f, 0.18f, 0.28f);

    private static void Badge(Painter p, Color top, Color bottom)
    {
        const float c = Size / 2f;
        p.FillCircle(c, c + 4, c - 6, new Color(0, 0, 0, 0.25f));
        // With c = 120 the disc has radius 112 and spans y 8 to 232, exactly the range of the
        // gradient. The shadow, 4 lower with radius 114, ends at 238 and stays inside the image.
        p.FillCircle(c, c, c - 8, Paint.Vertical(8, top, Size - 8, bottom));
        p.FillRing(c, c, c - 8, c - 16, new Color(1, 1, 1, 0.85f));
    }

    private static void Climber(Painter p)
    {
        Badge(p, new Color(0.45f, 0.8f, 1f), new Color(0.2f, 0.5f, 0.95f));
        // The tower: two walls and ledges.
        p.FillRoundedRect(52, 40, 26, 160, 6, new Color(0.95f, 0.95f, 1f));
        p.FillRoundedRect(162, 40, 26, 160, 6, new Color(0.95f, 0.95f, 1f));
        // The ledges touch the walls: the left one starts at 78, where the left wall ends (52 +
        // 26), and the right one ends at 162, where the right wall begins.
        p.FillRoundedRect(78, 150, 40, 12, 4, new Color(1f, 0.78f, 0.3f));
        p.FillRoundedRect(122, 96, 40, 12, 4, new Color(1f, 0.78f, 0.3f));
        // The stick-man mid-jump.
        var red = new Color(0.95f, 0.3f, 0.3f);
        p.FillCircle(128, 56, 13, red);
        p.Line(126, 70, 114, 108, 9, red);
        p.Line(124, 80, 146, 68, 8, red);
        p.Line(124, 82, 100, 92, 8, red);
        p.Line(114, 108, 134, 128, 8, red);
        p.Line(114, 108, 96, 126, 8, red);
    }

    private static void Coin(Painter p)
    {
        Badge(p, new Color(1f, 0.9f, 0.55f), new Color(1f, 0.65f, 0.2f));
        p.FillCircle(120, 120, 64, new Color(0.85f, 0.55f, 0.05f));
        // The face's top edge meets the rim's at y = 56, but it ends at 176 against the rim's 184,
        // leaving a darker edge below that gives the coin thickness.
        p.FillCircle(120, 116, 60, Paint.Vertical(56, new Color(1f, 0.93f, 0.45f), 176, new Color(1f, 0.72f, 0.1f)));
        p.FillRoundedRect(110, 82, 20, 68, 8, new Color(0.95f, 0.62f, 0.05f));
        p.FillCircle(96, 92, 10, new Color(1, 1, 1, 0.7f));
    }

    private static void Magnet(Painter p)
    {
        Badge(p, new Color(0.7f, 1f, 0.7f), new Color(0.25f, 0.75f, 0.4f));
        var red = new Color(0.9f, 0.2f, 0.25f);
        // A 30-wide stroke around radius 46 covers 31 to 61 from the centre, so its left end spans
        // x 59 to 89, matching the leg below it; the right leg mirrors this at 151 to 181.
        p.Arc(120, 110, 46, 0, 180, 30, red);
        p.FillRect(59, 110, 30, 40, red);
        p.FillRect(151, 110, 30, 40, red);
        p.FillRect(59, 150, 30, 22, new Color(0.9f, 0.92f, 0.96f));
        p.FillRect(151, 150, 30, 22, new Color(0.9f, 0.92f, 0.96f));
    }

    private static void Star(Painter p)
    {
        Badge(p, new Color(0.8f, 0.6f, 1f), new Color(0.5f, 0.3f, 0.9f));
        p.FillStar(120, 124, 74, 32, new Color(0.6f, 0.4f, 0.05f));
        p.FillStar(120, 118, 72, 31, Paint.Vertical(46, new Color(1f, 0.95f, 0.5f), 190, new Color(1f, 0.75f, 0.15f)));
    }

    private static void Crown(Painter p)
    {
        Badge(p, new Color(1f, 0.7f, 0.75f), new Color(0.9f, 0.35f, 0.5f));
        var gold = Paint.Vertical(70, new Color(1f, 0.92f, 0.4f), 170, new Color(0.95f, 0.65f, 0.1f));
        p.FillPolygon([new(58, 160), new(58, 80), new(90, 118), new(120, 66), new(150, 118), new(182, 80), new(182, 160)], gold);
        // Starts at 156, 4 above the polygon's base, so the band overlaps the crown without a
        // seam.
        p.FillRoundedRect(56, 156, 128, 22, 6, new Color(0.9f, 0.6f, 0.1f));
        p.FillCircle(120, 128, 11, new Color(0.3f, 0.6f, 1f));
        p.FillCircle(86, 140, 8, new Color(0.95f, 0.25f, 0.35f));
        p.FillCircle(154, 140, 8, new Color(0.95f, 0.25f, 0.35f));
    }
}
