using System.Numerics;
using Vantrel.Content.Layout;

namespace Vantrel.Content.Progress;

/// <summary>Where the HUD puts its parts, in native units of the 2D camera. The top parts hang from the middle of
/// the screen's top edge (y grows upward, so they sit at negative heights); the others from the screen's centre.
/// The pieces on a frame are relative to that frame.</summary>
public static class HudPlaces
{
    /// <summary>The coin counter: its dark pill and, on the pill, the coin icon and the coins owned.</summary>
    public static readonly BoxPlace CoinFrame = new(-262f, -46f, 196f, 64f);
    public static readonly SpritePlace CoinIcon = new(-64f, 1f, 0.52f);
    /// <summary>The coin icon sits a little in front of its pill.</summary>
    public const float CoinIconDepth = -0.1f;
    public static readonly TextPlace Score = new(-30f, 0f, 38);

    /// <summary>The secondary counter under the coin counter (its text is hidden in this game).</summary>
    public static readonly Vector2 AddScoreFrame = new(-248f, -126f);
    public static readonly TextPlace AddScore = new(0f, 0f, 32);

    /// <summary>The height display: its panel and, on the panel, the icon, the label, the run's best height and,
    /// under it, the stored best. Small and see-through, so that the top of the view stays readable.</summary>
    public static readonly BoxPlace HeightBack = new(0f, -62f, 232f, 108f);
    public static readonly SpritePlace HeightIcon = new(-60f, 32f, 0.3f);
    public static readonly TextPlace HeightLabel = new(8f, 32f, 20);
    public static readonly TextPlace Height = new(0f, 0f, 44);
    public static readonly TextPlace Best = new(0f, -34f, 22);

    public static readonly TextPlace BossMark = new(0f, -196f, 64);

    /// <summary>The damage vignette over the whole screen: its 128 x 128 sprite stretched to this size.</summary>
    public static readonly Vector2 DamageSize = new(1100f, 1900f);

    /// <summary>The hidden level gauge below the top edge: its anchor, its line, its bar (growing to the right
    /// from its left end) and the two level-number circles.</summary>
    public static readonly Vector2 StageAnchor = new(0f, -280f);
    public static readonly BoxPlace StageLine = new(0f, 0f, 300f, 6f);
    public static readonly BoxPlace StageBar = new(-150f, 0f, 0f, 20f);
    public const float StageGaugeLength = 300f;
    public static readonly SpritePlace StageNumberLeft = new(-180f, 0f, 0.8f);
    public static readonly SpritePlace StageNumberRight = new(180f, 0f, 0.8f);
    public static readonly TextPlace StageNumber = new(0f, 0f, 32);

    /// <summary>The hidden upgrade button with its level and price.</summary>
    public static readonly BoxPlace UpgradeButton = new(0f, -520f, 260f, 110f);
    public static readonly TextPlace UpgradeLevel = new(0f, 22f, 30);
    public static readonly TextPlace UpgradePrice = new(0f, -16f, 38);

    /// <summary>The hidden attack gauges: where each hangs, and its back and bar on it.</summary>
    public static readonly Vector2 GaugePlayer = new(0f, -300f);
    public static readonly Vector2 GaugeEnemy0 = new(-200f, 200f);
    public static readonly Vector2 GaugeEnemy1 = new(200f, 200f);
    public static readonly BoxPlace GaugeBack = new(0f, 0f, 160f, 24f);
    public static readonly BoxPlace GaugeBar = new(-78f, 0f, 120f, 18f);

    /// <summary>The hidden crowd-size label.</summary>
    public static readonly BoxPlace CrowdBack = new(0f, -380f, 140f, 64f);
    public static readonly TextPlace Crowd = new(0f, 0f, 36);
}
