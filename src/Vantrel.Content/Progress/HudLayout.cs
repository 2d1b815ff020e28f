using System.Numerics;
using Vantrel.Content.Layout;
using Vantrel.Content.Sprites;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Progress;
using P = Vantrel.Content.Progress.HudPlaces;

namespace Vantrel.Content.Progress;

/// <summary>The in-game HUD under the main-game scene's "UiManager" object, in native pixels of the 2D camera:
/// the coin counter (a coin icon and the coins owned) at the top left, the height display at the top centre
/// (hidden until the run starts), the boss mark below it (transparent until faded in), a red vignette for the
/// damage flash, and the parts this game keeps hidden: the level gauge, the upgrade button, the attack gauges,
/// the crowd label, the confetti and the tutorial display.</summary>
public static class HudLayout
{
    /// <summary>Colours of the HUD.</summary>
    public static readonly Color Frame = UiStyle.Navy.WithAlpha(0.68f);
    public static readonly Color Label = Color.FromBytes(190, 214, 255);
    public static readonly Color BossColor = Color.FromBytes(255, 70, 60, 0);

    /// <summary>Alpha of the damage vignette at the peak of the flash.</summary>
    public const float DamageAlpha = 0.9f;

    /// <summary>The "BEST" line under the height, on the height display.</summary>
    public const string BestTextName = "BestText";

    /// <summary>Names of the objects that tests and the coin flight look for.</summary>
    public const string CoinAnchorName = "CoinAnchor";
    public const string CoinIconName = "CoinIcon";

    /// <summary>Builds the HUD on <paramref name="root"/> (its UiManager is added when missing) and returns the manager.</summary>
    public static UiManager Build(GameObject root)
    {
        var atlas = UiSprites.Collection;
        var um = root.GetComponent<UiManager>() ?? root.AddComponent<UiManager>();
        root.AddComponent<NativeAnchor>().Fraction = new Vector2(0.5f, 0.5f);

        // Everything at the top edge hangs from one anchor at the middle of the top edge.
        var top = new GameObject("HudTop", root.Transform);
        top.AddComponent<NativeAnchor>().Fraction = new Vector2(0.5f, 1f);

        // Coin counter: a dark pill, the coin icon on its left, the coins owned.
        var coinFrame = Sliced(top, "CoinFrame", atlas, "panel_dark", P.CoinFrame, Frame);
        var icon = Plain(coinFrame.GameObject, CoinIconName, atlas, "icon_coin", P.CoinIcon);
        icon.Transform.LocalPosition = P.CoinIcon.Position with { Z = P.CoinIconDepth };
        um.scoreText = Text(coinFrame.GameObject, "ScoreText", "0", P.Score, TextAnchor.MiddleLeft, Color.White, bold: true);
        var coinAnchor = new GameObject(CoinAnchorName, root.Transform);
        coinAnchor.AddComponent<CoinAnchorFollow>().icon = icon.Transform;
        um.coinAnchor = coinAnchor.Transform;

        // Secondary counter: its frame under the coin counter; the text is hidden in this game.
        var addFrame = new GameObject("AddScoreFrame", top.Transform);
        addFrame.Transform.LocalPosition = new Vector3(P.AddScoreFrame, 0);
        um.addScoreText = Text(addFrame, "AddScoreText", "0", P.AddScore, TextAnchor.MiddleCenter, UiStyle.Gold, bold: true);
        um.addScoreText.GameObject.SetActive(false);

        // Height display: a panel with a small label over the best height of the run.
        var heightBack = Sliced(top, "ReachDistanceBack", atlas, "panel_dark", P.HeightBack, Frame);
        var heightIcon = Plain(heightBack.GameObject, "HeightIcon", atlas, ProgressSprites.HeightIcon, P.HeightIcon);
        heightIcon.Color = UiStyle.Yellow;
        Text(heightBack.GameObject, "HeightLabel", "HEIGHT", P.HeightLabel, TextAnchor.MiddleCenter, Label, bold: true);
        um.reachDistanceText = Text(heightBack.GameObject, "ReachDistanceText", "0.0", P.Height, TextAnchor.MiddleCenter, Color.White, bold: true);
        um.reachDistanceBack = heightBack.Transform;
        Text(heightBack.GameObject, BestTextName, "BEST 0.0", P.Best, TextAnchor.MiddleCenter, HudFeelLayout.BestGold, bold: true);
        heightBack.GameObject.SetActive(false);

        // Boss mark: transparent until it is faded in.
        um.bossMark = Text(top, "BossMark", "BOSS!", P.BossMark, TextAnchor.MiddleCenter, BossColor, bold: true);

        BuildHiddenParts(root, top, atlas, um);

        // Damage flash: a red vignette over the whole screen, above the HUD, for a moment.
        var flash = Plain(root, "DamageFade", atlas, ProgressSprites.DamageVignette, new SpritePlace(0, 0));
        flash.Scale = new Vector3(P.DamageSize.X / 128f, P.DamageSize.Y / 128f, 1f);
        flash.Color = Color.White.WithAlpha(DamageAlpha);
        flash.SortingOrder = 5;
        um.damageFade = flash.GameObject.AddComponent<SpriteController>();
        flash.GameObject.SetActive(false);
        return um;
    }

    private static void BuildHiddenParts(GameObject root, GameObject top, SpriteCollection atlas, UiManager um)
    {
        // Level-progress gauge: anchor / frame / number backs with the two level numbers, the bar and a line.
        var stageAnchor = new GameObject("StageDataAnchor", top.Transform);
        stageAnchor.Transform.LocalPosition = new Vector3(P.StageAnchor, 0);
        var stageFrame = new GameObject("StageFrame", stageAnchor.Transform);
        var line = Sliced(stageFrame, "StageLine", atlas, "white", P.StageLine, UiStyle.Gray);
        um.stageLine = line.GameObject.AddComponent<SlicedSpriteController>();
        var bar = Sliced(stageFrame, "StageGauge", atlas, "round_rect", P.StageBar, UiStyle.Green);
        bar.Anchor = TextAnchor.MiddleLeft;
        um.stageSprite = [bar.GameObject.AddComponent<SlicedSpriteController>()];
        um.stageGaugeLength = P.StageGaugeLength;
        var backs = new SpriteController[2];
        var texts = new TextMesh[2];
        for (var i = 0; i < 2; i++)
        {
            var back = Plain(stageFrame, "StageTextBack" + i, atlas, "circle", i == 0 ? P.StageNumberLeft : P.StageNumberRight);
            back.Color = UiStyle.Blue;
            backs[i] = back.GameObject.AddComponent<SpriteController>();
            texts[i] = Text(back.GameObject, "StageText" + i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), P.StageNumber,
                TextAnchor.MiddleCenter, Color.White, bold: true);
        }
        um.stageTextBack = backs;
        um.stageText = texts;
        um.stageDataAnchor = stageAnchor;
        stageAnchor.SetActive(false);

        // Upgrade button with its price and level; hidden for the whole scene.
        var upgrade = Sliced(root, "UpgradeButton", atlas, "button_orange", P.UpgradeButton, Color.White);
        upgrade.GameObject.AddComponent<UiBoxCollider>();
        var button = upgrade.GameObject.AddComponent<ToolkitButton>();
        button.Target = root;
        button.MessageName = nameof(UiManager.ClickUpgradeBtn);
        um.upgradePointLevel = Text(upgrade.GameObject, "UpgradePointLevel", "Lv.1", P.UpgradeLevel, TextAnchor.MiddleCenter, Color.White, bold: true);
        um.upgradePointText = Text(upgrade.GameObject, "UpgradePointText", "1000", P.UpgradePrice, TextAnchor.MiddleCenter, Color.White, bold: true);
        upgrade.GameObject.SetActive(false);

        // Attack gauges (the player's and two enemies'), hidden again after every frame of the run.
        um.gaugePlayer = Gauge(root, "GaugePlayer", atlas, P.GaugePlayer, UiStyle.Green);
        um.gaugeEnemy = [Gauge(root, "GaugeEnemy0", atlas, P.GaugeEnemy0, UiStyle.Red), Gauge(root, "GaugeEnemy1", atlas, P.GaugeEnemy1, UiStyle.Red)];

        // Crowd-size label.
        var crowd = Sliced(root, "CharaNumBack", atlas, "panel_dark", P.CrowdBack, Frame);
        Text(crowd.GameObject, "CharaNumText", "1", P.Crowd, TextAnchor.MiddleCenter, Color.White, bold: true);
        um.charaNumBack = crowd.Transform;
        crowd.GameObject.SetActive(false);

        var confetti = new GameObject("ConfettiEffect", root.Transform);
        confetti.SetActive(false);
        um.confettiEffect = confetti;

        um.tutorial = new GameObject("Tutorial", root.Transform).AddComponent<TutorialManager>();
    }

    private static UiManager.AttackGauge Gauge(GameObject root, string name, SpriteCollection atlas, Vector2 at, Color color)
    {
        var anchor = new GameObject(name, root.Transform);
        anchor.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);
        Sliced(anchor, "Back", atlas, "round_rect", P.GaugeBack, UiStyle.Navy.WithAlpha(0.6f));
        var bar = Sliced(anchor, "Gauge", atlas, "round_rect", P.GaugeBar, color);
        bar.Anchor = TextAnchor.MiddleLeft;
        anchor.SetActive(false);
        return new UiManager.AttackGauge { anchor = anchor.Transform, gauge = bar.GameObject.AddComponent<SlicedSpriteController>() };
    }

    internal static ToolkitSlicedSprite Sliced(GameObject parent, string name, SpriteCollection atlas, string sprite, BoxPlace box, Color color)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = box.Position;
        var s = go.AddComponent<ToolkitSlicedSprite>();
        s.SetSprite(atlas, sprite);
        s.Dimensions = box.Size;
        s.Color = color;
        return s;
    }

    internal static ToolkitSprite Plain(GameObject parent, string name, SpriteCollection atlas, string sprite, SpritePlace at)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = at.Position;
        var s = go.AddComponent<ToolkitSprite>();
        s.SetSprite(atlas, sprite);
        s.Scale = new Vector3(at.Scale, at.Scale, 1);
        return s;
    }

    /// <summary>Texts sit a little in front of the frames they are on.</summary>
    public const float TextDepth = -0.2f;

    internal static TextMesh Text(GameObject parent, string name, string text, TextPlace at, TextAnchor anchor, Color color, bool bold = false)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = at.Position with { Z = TextDepth };
        var t = go.AddComponent<TextMesh>();
        if (bold) t.Font = Font.DefaultBold;
        t.Text = text;
        t.FontSize = at.Size;
        t.CharacterSize = 10;
        t.Anchor = anchor;
        t.Alignment = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => TextAlignment.Left,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => TextAlignment.Right,
            _ => TextAlignment.Center,
        };
        t.Color = color;
        return t;
    }
}
