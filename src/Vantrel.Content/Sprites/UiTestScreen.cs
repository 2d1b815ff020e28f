/*
 * Builds the "ui-test" scene as a template and handles the clicks on its buttons. Registering
 * hands Build to the engine's resources under the scene name, so the objects are made when that
 * resource is built. Build places sprites and text meshes through the helpers Sliced, Sprite and
 * Text, in a 750 by 1334 space with y running up, then adds a canvas list by BuildCanvasList,
 * which lays out with anchors. The root carries the UiTestScreen component, and the buttons reach
 * it by method name, so button names and its Click methods must stay in step.
 */
using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Content.Sprites;

/// <summary>The 2D layer's test screen, scene "ui-test" (run with --scene ui-test): nine-sliced buttons at several
/// sizes, flags, digits, texts at sizes 20 to 96, the nine anchors, rich text, a missing sprite and a canvas list of
/// rows. A click on a button shows its name in the status line.</summary>
internal sealed class UiTestScreenContent : IContentModule
{
    /// <summary>
    /// Serves both as the resource key and as the name of the template's root object.
    /// </summary>
    public const string SceneName = "ui-test";

    public void Register(GameEngine engine)
    {
        // Repeated calls return at once, so this module need not run after the one that registers
        // the atlas.
        UiSprites.EnsureRegistered();
        engine.Resources.Register(SceneName, Build);
    }

    internal static GameObject Build()
    {
        // Reading Collection makes sure the atlas is registered before asking for it, so Build
        // also works when called without Register.
        var atlas = UiSprites.Collection;
        var root = GameObject.CreateTemplate(SceneName);
        var screen = root.AddComponent<UiTestScreen>();
        var camObj = new GameObject("ToolkitCamera", root.Transform);
        camObj.AddComponent<ToolkitCamera>();

        // Background and header band.
        var bg = Sliced(root, "Background", atlas, "white", 375, 667, 750, 1334, z: 10);
        // The "white" sprite is plain white, so the tint set here becomes the colour seen.
        bg.Color = Color.FromBytes(214, 236, 255);
        // Centred at 1284 and 100 high, the band spans 1234 to 1334, the top edge of the screen.
        // Its z of 9 puts it just in front of the background at 10.
        var band = Sliced(root, "Header", atlas, "white", 375, 1284, 750, 100, z: 9);
        band.Color = UiStyle.Blue;
        Text(root, "Title", "<b>2D layer test</b>", 375, 1284, 56, TextAnchor.MiddleCenter, Color.White);

        // Nine-sliced buttons at several sizes; each sends its own message to the screen.
        (string name, string sprite, float x, float w, float h, string label, int size)[] buttons =
        [
            ("ButtonSmall", "button_green", 95, 130, 70, "OK", 32),
            ("ButtonMedium", "button_blue", 275, 200, 90, "Start", 40),
            ("ButtonLarge", "button_orange", 510, 250, 110, "Play", 52),
            ("ButtonRound", "button_red", 690, 96, 96, "X", 44),
        ];
        foreach (var (name, sprite, x, w, h, label, size) in buttons)
        {
            var s = Sliced(root, name, atlas, sprite, x, 1160, w, h, z: 0);
            s.GameObject.AddComponent<UiBoxCollider>();
            var b = s.GameObject.AddComponent<ToolkitButton>();
            b.Target = root;
            // The message is the object name with its first six letters replaced: "ButtonSmall"
            // gives "ClickSmall". It must match a method of UiTestScreen, and as it is a string
            // the compiler does not check it; a name that does not begin with "Button" would be
            // cut in the wrong place.
            b.MessageName = "Click" + name["Button".Length..];
            var t = Text(s.GameObject, "Label", label, 0, 4, size, TextAnchor.MiddleCenter, Color.White);
            // Text has put the label at z -0.5; this moves it to -0.1, still in front of its
            // button but closer to it. The position is relative to the button, not the screen.
            t.Transform.LocalPosition = new Vector3(0, 4, -0.1f);
        }
        screen.Status = Text(root, "Status", "Tap a button", 375, 1080, 28, TextAnchor.MiddleCenter, UiStyle.Ink);

        // Flags in two rows, digits below.
        for (var i = 0; i < FlagSprites.Count; i++)
        {
            // Twelve flags to a row: i = 13 is column 1 of row 1, at x 105 and y 984. The integer
            // division picks the row.
            var s = Sprite(root, "Flag" + i, atlas, FlagSprites.Prefix + i, 45 + (i % 12) * 60, 1030 - (i / 12) * 46, 0.56f);
            _ = s;
        }
        for (var d = 0; d <= 9; d++) Sprite(root, "Digit" + d, atlas, "number_" + d, 60 + d * 46, 920, 0.62f);
        Sprite(root, "Coin", atlas, "icon_coin", 540, 920, 0.7f);
        Sprite(root, "Star", atlas, "icon_star", 610, 920, 0.7f);
        // Keep this name out of the atlas, or the screen no longer tests a missing sprite.
        Sprite(root, "Missing", atlas, "no_such_sprite", 690, 920, 0.8f);

        // Texts at sizes 20 to 96 (left), the nine anchors around markers (right).
        var y = 870f;
        // The anchor is the upper left, so y is the top of each line and drops by the line's own
        // size plus 8: 870, 842, 806, 762, 706, 634.
        foreach (var size in new[] { 20, 28, 36, 48, 64, 96 })
        {
            // The smallest line also carries a digraph letter, a star and a Han character, to try
            // glyphs beyond ASCII.
            Text(root, "Size" + size, "Size " + size.ToString(CultureInfo.InvariantCulture) + (size == 20 ? " Ǆ ★ 漢" : ""), 24, y, size, TextAnchor.UpperLeft, UiStyle.Ink);
            y -= size + 8;
        }
        for (var i = 0; i < 9; i++)
        {
            // Column is i % 3 and row is i / 3, so i = 5 lands at x 690, y 740.
            var ax = 470 + (i % 3) * 110f;
            var ay = 830 - (i / 3) * 90f;
            var m = Sprite(root, "Marker" + i, atlas, "circle", ax, ay, 0.16f);
            m.Color = UiStyle.Red;
            // Sprite leaves the marker at z 0, behind the text at -0.5; at -1 the marker stays
            // visible over the letters it is there to measure.
            m.Transform.LocalPosition = new Vector3(ax, ay, -1);
            // The cast relies on the nine anchors having the values 0 to 8; C# does not check it.
            var anchor = (TextAnchor)i;
            Text(root, "Anchor" + i, "Ag", ax, ay, 28, anchor, UiStyle.Navy);
        }
        Text(root, "Rich", "<color=#E03030>red</color> <size=40>big</size> <b>bold</b> <color=#2A8A2A>green</color>\nsecond line, centred",
            570, 600, 26, TextAnchor.UpperCenter, UiStyle.Ink).Alignment = TextAlignment.Center;

        BuildCanvasList(root, atlas);
        return root;
    }

    /// <summary>
    /// Builds canvas, panel, list and rows from the outside in, since each RectTransform is created
    /// under its parent's transform.
    /// </summary>
    private static void BuildCanvasList(GameObject root, SpriteCollection atlas)
    {
        var canvasObj = new GameObject("Canvas", root.Transform);
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        // The same 750 by 1334 as the sprite part, so sizes in both halves of the screen compare
        // directly.
        scaler.ReferenceResolution = new Vector2(750, 1334);
        scaler.MatchWidthOrHeight = 0.5f;

        var panel = RectTransform.Create("Panel", canvasObj.Transform);
        panel.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(690, 440), new Vector2(0, 30));
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Sprite = atlas.GetSprite("panel_white");
        panelImage.Type = ImageType.Sliced;

        var list = RectTransform.Create("Rows", panel.Transform);
        list.Stretch(16, 20, 16, 16);
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // Five rows of 72 with four gaps of 8 take 392 of the panel's 440, so a sixth row would
        // need a taller panel.
        layout.Spacing = 8;
        string[] names = ["Emily", "Jacob", "You", "Olivia", "Daniel"];
        for (var i = 0; i < names.Length; i++)
        {
            var row = RectTransform.Create("Row" + i, list.Transform);
            // Each row gets the same zero position; the layout group on the list does the
            // stacking. The width of 658 is the panel's 690 less 16 on either side.
            row.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(658, 72), Vector2.Zero);
            var back = row.GameObject.AddComponent<Image>();
            back.Sprite = atlas.GetSprite("row_back");
            back.Type = ImageType.Sliced;
            // The player's row is tested first, so "You" at index 2 is yellow and not the white of
            // an even row.
            back.Color = names[i] == "You" ? Color.FromBytes(255, 248, 135) : i % 2 == 0 ? Color.White : Color.FromBytes(226, 238, 252);

            var rank = RectTransform.Create("Rank", row.Transform);
            rank.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(90, 60), new Vector2(50, 0));
            var rankText = rank.GameObject.AddComponent<Text>();
            rankText.Value = (120 + i).ToString(CultureInfo.InvariantCulture);
            rankText.FontSize = 34;
            rankText.FontStyle = FontStyle.Bold;
            rankText.Alignment = TextAnchor.MiddleCenter;
            rankText.Color = UiStyle.Navy;

            var flag = RectTransform.Create("Flag", row.Transform);
            flag.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(72, 48), new Vector2(140, 0));
            // Steps of five spread the choice over the flag set, and the remainder keeps the index
            // below Count.
            flag.GameObject.AddComponent<Image>().Sprite = atlas.GetSprite(FlagSprites.Prefix + (i * 5 % FlagSprites.Count));

            var name = RectTransform.Create("Name", row.Transform);
            // The pivot is on the left edge, so names start at x 196, 20 past the flag, which ends
            // at 140 + 36 = 176.
            name.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(300, 60), new Vector2(196, 0));
            var nameText = name.GameObject.AddComponent<Text>();
            nameText.Value = names[i];
            nameText.FontSize = 34;
            nameText.Alignment = TextAnchor.MiddleLeft;
            nameText.Color = UiStyle.Ink;

            var score = RectTransform.Create("Score", row.Transform);
            score.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(160, 60), new Vector2(-20, 0));
            var scoreText = score.GameObject.AddComponent<Text>();
            // Gives 88.4, 81.1, 73.8, 66.5 and 59.2; the invariant culture keeps the decimal point
            // on every system.
            scoreText.Value = (88.4f - i * 7.3f).ToString("0.0", CultureInfo.InvariantCulture);
            scoreText.FontSize = 34;
            scoreText.Alignment = TextAnchor.MiddleRight;
            scoreText.Color = UiStyle.Ink;
        }
    }

    /// <summary>
    /// Sizes the sprite by Dimensions rather than by scale, so the nine-slice borders are not
    /// stretched with it.
    /// </summary>
    private static ToolkitSlicedSprite Sliced(GameObject parent, string name, SpriteCollection atlas, string sprite, float x, float y, float w, float h, float z)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        var s = go.AddComponent<ToolkitSlicedSprite>();
        s.SetSprite(atlas, sprite);
        s.Dimensions = new Vector2(w, h);
        return s;
    }

    /// <summary>
    /// Unlike Sliced, this scales the whole picture: a 64 pixel sprite at 0.16 comes out about 10
    /// units wide.
    /// </summary>
    private static ToolkitSprite Sprite(GameObject parent, string name, SpriteCollection atlas, string sprite, float x, float y, float scale)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var s = go.AddComponent<ToolkitSprite>();
        s.SetSprite(atlas, sprite);
        s.Scale = new Vector3(scale, scale, 1);
        return s;
    }

    private static TextMesh Text(GameObject parent, string name, string text, float x, float y, int size, TextAnchor anchor, Color color)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, -0.5f);
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = size;
        // The same for every text here, so differences in size come from FontSize or from size
        // tags.
        t.CharacterSize = 10;
        t.Anchor = anchor;
        t.Color = color;
        return t;
    }
}

/// <summary>The test screen's behaviour: shows which button was clicked.</summary>
public sealed class UiTestScreen : Behaviour
{
    public TextMesh? Status;
    public int Clicks;
    public string LastClick = "";

    /// <summary>
    /// Counts before writing, so the first click reads "Clicked OK (1)". The count and the last
    /// name are kept even when there is no live status text.
    /// </summary>
    private void Show(string what)
    {
        Clicks++;
        LastClick = what;
        if (Status.Alive()) Status!.Text = $"Clicked {what} ({Clicks})";
    }

    /// <summary>
    /// These four are called by name through the button messages; each repeats its button's label
    /// by hand, so change both together.
    /// </summary>
    public void ClickSmall() => Show("OK");
    public void ClickMedium() => Show("Start");
    public void ClickLarge() => Show("Play");
    public void ClickRound() => Show("X");
}
