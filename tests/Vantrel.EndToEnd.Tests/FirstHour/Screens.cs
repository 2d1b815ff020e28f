namespace Vantrel.EndToEnd.Tests.FirstHour;

/// <summary>What the screens of the game look like in a 450 x 800 window, as shares of colour classes over a few
/// regions (measured on screenshots of each screen), and the button positions of the menus in design units.</summary>
public static class Screens
{
    // Buttons (design units, y up).
    public static readonly (float x, float y) Play = (375, 560);
    public static readonly (float x, float y) Options = (375, 405);
    public static readonly (float x, float y) ProfileName = (375, 783);
    public static readonly (float x, float y) ProfileOk = (375, 462);
    public static readonly (float x, float y) OptionsSound = (375 + 160, 680 - 40);
    public static readonly (float x, float y) OptionsOk = (375 + 125, 680 - 402);
    public static readonly (float x, float y) Next = (375, 1334 / 2f - 508);

    public static bool White((int r, int g, int b) c)
        => Math.Min(c.r, Math.Min(c.g, c.b)) >= 240 && Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) <= 12;

    public static bool Green((int r, int g, int b) c) => c.g > c.r + 50 && c.g > c.b + 40;
    /// <summary>The HUD's translucent navy panels over any background, or the dimmed backdrop of a dialog.</summary>
    public static bool Dark((int r, int g, int b) c) => Math.Max(c.r, Math.Max(c.g, c.b)) < 140 && c.b + 10 >= c.r;
    public static bool Deep((int r, int g, int b) c) => c.r < 80 && c.g < 90 && c.b < 140;
    public static bool Yellow((int r, int g, int b) c) => c.r > 230 && c.g > 200 && c.b < 150;
    public static bool Orange((int r, int g, int b) c) => c.r > c.g + 60 && c.r > c.b + 80;

    /// <summary>The title's green play button.</summary>
    public static double PlayButton(Picture p) => p.Share(150, 440, 300, 490, Green);

    /// <summary>A white dialog frame over the upper middle (the profile panel or the options dialog).</summary>
    public static double Dialog(Picture p) => p.Share(60, 200, 390, 300, White);

    /// <summary>The options dialog's white frame around its header (higher than the profile panel's frame).</summary>
    public static double OptionsDialog(Picture p) => p.Share(60, 168, 350, 232, White);

    /// <summary>The text entry's dimmed backdrop over the top-left corner.</summary>
    public static double Dimmed(Picture p) => p.Share(20, 18, 140, 78, Deep);

    /// <summary>The result screen's green next button.</summary>
    public static double NextButton(Picture p) => p.Share(150, 685, 300, 725, Green);

    /// <summary>The player's yellow row on the ranking board.</summary>
    public static double PlayerRow(Picture p) => p.Share(25, 230, 425, 630, Yellow);

    /// <summary>The dark height panel of the HUD, centred on the top edge of a window of any size: the panel is 232 x
    /// 108 design units, its centre 62 below the top edge, at the scale the 2D camera fits the design into the window.
    /// Returns the share of dark pixels inside the panel and in a strip of the same height right of it.</summary>
    public static (double inside, double beside) HeightPanel(Picture p)
    {
        var s = Math.Min(p.Width / 750.0, p.Height / 1334.0);
        var cx = p.Width / 2;
        var cy = (int)(62 * s);
        int hx = (int)(80 * s), hy = (int)(35 * s);
        var inside = p.Share(cx - hx, cy - hy, cx + hx, cy + hy, Dark);
        var beside = p.Share(cx + (int)(140 * s), cy - hy, cx + (int)(240 * s), cy + hy, Dark);
        return (inside, beside);
    }

    /// <summary>Columns holding the options dialog's orange best-height text: (first, last), or (-1, -1).</summary>
    public static (int first, int last) BestText(Picture p)
    {
        int first = -1, last = -1;
        for (var x = 160; x < 340; x++)
        {
            var hits = 0;
            for (var y = 262; y < 304; y++) if (Orange(p.At(x, y))) hits++;
            if (hits < 2) continue;
            if (first < 0) first = x;
            last = x;
        }
        return (first, last);
    }
}
