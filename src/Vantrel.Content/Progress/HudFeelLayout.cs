/*
 * Creates the HUD's feedback elements and wires them into a HudFeel component, which it also
 * stores on the UiManager. Three anchor objects at the screen's centre, top and bottom carry the
 * elements, so each offset is relative to its own anchor. Nothing shows at first: the texts are
 * inactive and the glow is fully transparent. The manager's score and best-distance references are
 * read during the build, so they need to be set beforehand for those links to be made.
 */
using System.Numerics;
using Vantrel.Content.Sprites;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Progress;

namespace Vantrel.Content.Progress;

/// <summary>The HUD's run-time answers and lessons, beside the HUD of <see cref="HudLayout"/>: the pulsing "Tap to
/// start" under the climber, the second-jump hint under the top panels, the height banner, the red glow along the
/// bottom edge and the "BEST" label at the right wall, which follows the best-height line.</summary>
public static class HudFeelLayout
{
    public static readonly Color Pill = UiStyle.Navy.WithAlpha(0.72f);
    public static readonly Color BestGold = Color.FromBytes(255, 214, 70);

    /// <summary>Places, in native pixels: the prompt from the centre, the hint and the banner from the top edge,
    /// the label's x from the centre, the glow's height.</summary>
    public const float PromptY = -400f, HintY = -190f, BannerY = -300f, BestLabelX = 300f, GlowHeight = 300f;

    public static HudFeel Build(GameObject root, UiManager um)
    {
        var atlas = UiSprites.Collection;
        var feel = root.AddComponent<HudFeel>();
        um.hudFeel = feel;

        var centre = new GameObject("HudFeelCentre", root.Transform);
        // Fractions run from 0 at the bottom to 1 at the top, so the negative offsets place
        // elements below the centre or the top edge.
        centre.AddComponent<NativeAnchor>().Fraction = new Vector2(0.5f, 0.5f);
        var top = new GameObject("HudFeelTop", root.Transform);
        top.AddComponent<NativeAnchor>().Fraction = new Vector2(0.5f, 1f);
        var bottom = new GameObject("HudFeelBottom", root.Transform);
        bottom.AddComponent<NativeAnchor>().Fraction = new Vector2(0.5f, 0f);

        feel.tapToStart = PillText(centre, "TapToStart", HudFeel.TAP_TO_START, 0, PromptY, 54, 420, 96, atlas);
        feel.jumpHint = PillText(top, "SecondJumpHint", HudFeel.SECOND_JUMP_HINT, 0, HintY, 34, 640, 70, atlas);
        // The text is only a starting value on a hidden object. The banner has no panel behind it,
        // so its sorting order is set here instead of in PillText.
        feel.banner = Text(top, "HeightBanner", "100!", 0, BannerY, 96, BestGold);
        feel.banner.SortingOrder = 3;
        feel.banner.GameObject.SetActive(false);

        var glowGo = new GameObject("DangerGlow", bottom.Transform);
        // Raised by half of GlowHeight (150), which also drives the vertical scale, so changing
        // the constant moves and stretches the glow together.
        glowGo.Transform.LocalPosition = new Vector3(0, GlowHeight / 2, 0);
        var glow = glowGo.AddComponent<ToolkitSprite>();
        glow.SetSprite(atlas, ProgressSprites.DangerGlow);
        glow.Scale = new Vector3(1400f / 16f, GlowHeight / 128f, 1f);
        // Hidden through alpha, not by deactivating, so raising the alpha is enough to show it.
        glow.Color = Color.White.WithAlpha(0f);
        glow.SortingOrder = 4;
        feel.dangerGlow = glow;

        var best = Text(centre, "BestLabel", "BEST 0.0", BestLabelX, 0, 28, BestGold, TextAnchor.MiddleRight);
        var bestBack = new GameObject("Back", best.Transform);
        // Right-anchored text grows leftward from its origin, so the panel is shifted left to sit
        // behind it, unlike the centred panels of PillText.
        bestBack.Transform.LocalPosition = new Vector3(-78, 0, 0.1f);
        var pill = bestBack.AddComponent<ToolkitSlicedSprite>();
        pill.SetSprite(atlas, "panel_dark");
        pill.Dimensions = new Vector2(184, 44);
        pill.Color = Pill;
        pill.SortingOrder = 2;
        best.SortingOrder = 3;
        best.GameObject.SetActive(false);
        feel.bestLabel = best;

        // Both links are optional: a missing score text leaves coinFrame unset, and a missing back
        // object or child makes bestText null.
        if (um.scoreText.Alive()) feel.coinFrame = um.scoreText.Transform.Parent;
        feel.bestText = um.reachDistanceBack?.Find(HudLayout.BestTextName)?.GameObject.GetComponent<TextMesh>();
        return feel;
    }

    private static TextMesh PillText(GameObject parent, string name, string text, float x, float y, int size, float w, float h, SpriteCollection atlas)
    {
        var t = Text(parent, name, text, x, y, size, Color.White);
        var back = new GameObject("Back", t.Transform);
        // The panel is a child of the text, so it moves and hides with it. Its lower sorting order
        // (2 against 3) keeps it behind the letters.
        back.Transform.LocalPosition = new Vector3(0, 0, 0.1f);
        var s = back.AddComponent<ToolkitSlicedSprite>();
        s.SetSprite(atlas, "panel_dark");
        s.Dimensions = new Vector2(w, h);
        s.Color = Pill;
        t.SortingOrder = 3;
        s.SortingOrder = 2;
        t.GameObject.SetActive(false);
        return t;
    }

    private static TextMesh Text(GameObject parent, string name, string text, float x, float y, int size, Color color,
        TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, -0.3f);
        var t = go.AddComponent<TextMesh>();
        t.Font = Font.DefaultBold;
        t.Text = text;
        t.FontSize = size;
        t.CharacterSize = 10;
        t.Anchor = anchor;
        // Only these two right anchors align lines to the right; each other anchor gets centred
        // lines.
        t.Alignment = anchor is TextAnchor.LowerRight or TextAnchor.MiddleRight ? TextAlignment.Right : TextAlignment.Center;
        t.Color = color;
        return t;
    }
}
