using System.Numerics;
using Vantrel.Content.Sprites;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Content.Progress;

/// <summary>Sprites of the HUD and the result screen: the damage vignette, the next and retry buttons, the result
/// title and the game-over banner.</summary>
internal sealed class ProgressSprites : ISpriteSet
{
    public const string DamageVignette = "hud_damage";
    public const string NextButton = "next_button";
    public const string RetryButton = "retry_button";
    public const string ResultTitle = "result_title";
    public const string GameOverBanner = "game_over_banner";
    public const string HeightIcon = "hud_height";
    public const string DangerGlow = "hud_danger_glow";

    public const int ButtonWidth = 340, ButtonHeight = 116;

    public void Add(SpriteAtlasBuilder a)
    {
        // Clear in the middle, red towards the edges: stretched over the screen it reads as a hit.
        a.Add(DamageVignette, 128, 128, p =>
            p.FillRect(0, 0, 128, 128, Paint.Radial(new Vector2(64, 64), 92, Color.FromBytes(255, 40, 40, 40), Color.FromBytes(220, 0, 0, 255))));

        // Clear at the top, red at the bottom: laid along the bottom edge it warns of falling out.
        a.Add(DangerGlow, 16, 128, p =>
            p.FillRect(0, 0, 16, 128, Paint.Vertical(0, Color.FromBytes(255, 30, 30, 0), 128, Color.FromBytes(255, 20, 20, 235))));

        a.Add(NextButton, ButtonWidth, ButtonHeight, p => LabelButton(p, UiStyle.Green, "NEXT", arrow: true));
        a.Add(RetryButton, ButtonWidth, ButtonHeight, p => LabelButton(p, UiStyle.Orange, "RETRY", arrow: false));

        a.Add(ResultTitle, 440, 120, p =>
        {
            p.FillStar(40, 60, 30, 13, UiStyle.Gold);
            p.FillStar(400, 60, 30, 13, UiStyle.Gold);
            UiStyle.Label(p, "RESULT", 220, 58, 84, Color.White, UiStyle.Navy, 6);
        });

        a.Add(GameOverBanner, 600, 160, p =>
        {
            // A ribbon: two folded tails behind a wide band.
            var dark = UiStyle.Darker(UiStyle.Red, 0.4f);
            p.FillPolygon([new(0, 56), new(70, 56), new(70, 136), new(0, 136), new(26, 96)], dark);
            p.FillPolygon([new(600, 56), new(530, 56), new(530, 136), new(600, 136), new(574, 96)], dark);
            p.FillRoundedRect(40, 24, 520, 100, 18, UiStyle.Shadow);
            p.FillRoundedRect(40, 16, 520, 100, 18, Paint.Vertical(16, UiStyle.Lighter(UiStyle.Red, 0.2f), 116, UiStyle.Red));
            p.FillRoundedRect(56, 24, 488, 28, 12, Color.White.WithAlpha(0.22f));
            UiStyle.Label(p, "GAME OVER", 300, 64, 70, Color.White, dark, 5);
        });

        // A small upward arrow with a flag: the mark beside the height.
        a.Add(HeightIcon, 64, 64, p =>
        {
            p.FillPolygon([new(32, 4), new(58, 34), new(42, 34), new(42, 60), new(22, 60), new(22, 34), new(6, 34)], Color.White);
        });
    }

    private static void LabelButton(Painter p, Color c, string word, bool arrow)
    {
        UiStyle.Button(p, ButtonWidth, ButtonHeight, c, 44);
        var outline = UiStyle.LabelHalo(c);
        var cx = arrow ? ButtonWidth / 2f - 18 : ButtonWidth / 2f;
        UiStyle.Label(p, word, cx, 52, 56, UiStyle.ButtonInk, outline, 3);
        if (arrow)
        {
            Vector2[] tri = [new(250, 30), new(290, 52), new(250, 74)];
            var shadow = new Vector2[tri.Length];
            for (var i = 0; i < tri.Length; i++) shadow[i] = tri[i] + new Vector2(0, 3);
            p.FillPolygon(shadow, outline);
            p.FillPolygon(tri, UiStyle.ButtonInk);
        }
    }
}
