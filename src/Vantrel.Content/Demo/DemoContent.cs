/*
 * Builds the demo scene as a tree of objects under one root template. Build registers the sprite
 * atlas first, because Panel, Disc and the digit glyph look their sprites up in it by name, and
 * then connects the widgets by assigning references between their components. The stick
 * controller, the number display and the marker are finally handed to DemoDriver, which steps them
 * each frame. That driver limits the marker with NATIVE_W and with fixed heights, so moving the
 * marker's field here means changing the limits there too.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;

namespace Vantrel.Content.Demo;

/// <summary>The "demo" scene (<c>--scene demo</c>): a paged scroll strip with its bar at the top, a number
/// display in the middle and the virtual stick below; a tap on the right half counts up the number, the stick
/// moves a marker. Positions are in the UI's native units (750 x 1334, origin bottom left), seen by a 2D
/// toolkit camera.</summary>
internal sealed class DemoContent : IContentModule
{
    public const string SceneName = "demo";
    public const float NATIVE_W = 750f, NATIVE_H = 1334f;
    /// <summary>
    /// Equal to NATIVE_W, so moving the strip by one page brings the next one exactly to the middle
    /// of the screen.
    /// </summary>
    public const float PAGE_W = 750f;
    public const int PAGES = 3;
    public static readonly Vector3 ScrollPos = new(375f, 1080f, 0f);
    /// <summary>
    /// The two ends lie 560 units apart and centre on x = 375, the middle of the 750-unit width.
    /// </summary>
    public static readonly Vector3 BarStart = new(95f, 900f, 0f), BarEnd = new(655f, 900f, 0f);
    public static readonly Vector3 NumberPos = new(375f, 680f, 0f);
    public static readonly Vector3 StickPos = new(190f, 260f, 0f);
    /// <summary>
    /// The height has to stay within the 400 to 560 range that DemoDriver clamps to, or the marker
    /// would jump on its first move.
    /// </summary>
    public static readonly Vector3 MarkerHome = new(375f, 470f, 0f);

    public void Register(GameEngine engine) => engine.Resources.Register(SceneName, Build);

    public const string ATLAS = "demo_ui";

    /// <summary>The demo's sprites: a nine-sliced panel, a disc and the digits 0 to 9.</summary>
    internal static SpriteCollection BuildAtlas()
    {
        var b = new SpriteAtlasBuilder(ATLAS);
        // The 32-pixel border is wider than the corner radius of 28, so the rounded corners lie
        // wholly in the slices that are not stretched and keep their shape at any panel size.
        b.Add("panel", 96, 96, p => p.FillRoundedRect(0, 0, 96, 96, 28, Color.White), SpriteBorder.All(32));
        b.Add("disc", 128, 128, p => p.FillCircle(64, 64, 62, Color.White));
        for (var d = 0; d <= 9; d++)
        {
            // Declared inside the loop so that each painting lambda captures its own digit. The
            // text doubles as the sprite name, which is how a digit is found in the atlas; the
            // invariant culture keeps that name independent of the machine's settings.
            var text = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            b.Add(text, (int)DemoGlyph.BASE_W, (int)DemoGlyph.BASE_H, p => p.Text(text, DemoGlyph.BASE_W / 2f, 0f, DemoGlyph.BASE_H, Color.White, Font.DefaultBold, TextAlignment.Center));
        }
        return b.Build();
    }

    private static ToolkitSlicedSprite Panel(GameObject go, Vector2 size, Color color)
    {
        var s = go.AddComponent<ToolkitSlicedSprite>();
        s.SetSprite(SpriteCollection.Find(ATLAS), "panel");
        s.Dimensions = size;
        s.Color = color;
        return s;
    }

    /// <summary>
    /// Sizes the disc by scaling the object itself: a diameter of 230 gives 230 / 128, about 1.8.
    /// Children of that object would be scaled as well, so anything that must keep its own size
    /// belongs beside the disc, not under it.
    /// </summary>
    private static ToolkitSprite Disc(GameObject go, float diameter, Color color)
    {
        var s = go.AddComponent<ToolkitSprite>();
        s.SetSprite(SpriteCollection.Find(ATLAS), "disc");
        go.Transform.LocalScale = new Vector3(diameter / 128f, diameter / 128f, 1f);
        s.Color = color;
        return s;
    }

    /// <summary>
    /// The text sits on a child object, so its depth can differ from the parent's. Smaller z is
    /// nearer the viewer in this scene (the backdrop is at 10), and the default of -2 puts the text
    /// in front of its panel.
    /// </summary>
    private static TextMesh Label(GameObject parent, string text, int size, Color color, float z = -2f)
    {
        var go = new GameObject("Label", parent.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var t = go.AddComponent<TextMesh>();
        t.Font = Font.DefaultBold;
        t.FontSize = size;
        t.CharacterSize = 10f;
        t.Anchor = TextAnchor.MiddleCenter;
        t.Alignment = TextAlignment.Center;
        t.Text = text;
        t.Color = color;
        return t;
    }

    internal static GameObject Build()
    {
        // Must come before the first Panel call below, which already searches for the atlas by
        // name.
        SpriteCollection.Register(ATLAS, BuildAtlas);
        var root = GameObject.CreateTemplate(SceneName);
        var camGo = new GameObject("UiCamera", root.Transform);
        var uiCamera = camGo.AddComponent<ToolkitCamera>();

        // The scene's touch sampler: every widget below reads the touches through it, as in the game.
        var touch = new GameObject("TouchManager", root.Transform);
        var tm = touch.AddComponent<TouchManager>();
        tm.myCamera = uiCamera;
        tm.mSpriteCamera = uiCamera;

        var bgGo = new GameObject("Backdrop", root.Transform);
        bgGo.Transform.LocalPosition = new Vector3(NATIVE_W / 2f, NATIVE_H / 2f, 10f);
        Panel(bgGo, new Vector2(NATIVE_W, NATIVE_H), new Color(0.96f, 0.97f, 1f));
        var title = new GameObject("Title", root.Transform);
        title.Transform.LocalPosition = new Vector3(NATIVE_W / 2f, 1270f, 0f);
        Label(title, "FRAMEWORK DEMO", 44, new Color(0.2f, 0.22f, 0.3f));

        // Scroll strip: three pages side by side, snapping page by page.
        var scrollGo = new GameObject("Scroll", root.Transform);
        scrollGo.Transform.LocalPosition = ScrollPos;
        var strip = new GameObject("Strip", scrollGo.Transform);
        for (var i = 0; i < PAGES; i++)
        {
            var page = new GameObject("Page" + i, strip.Transform);
            // Pages are 640 wide but 750 apart, which leaves a gap of 110 between neighbours.
            page.Transform.LocalPosition = new Vector3(i * PAGE_W, 0f, 0f);
            Panel(page, new Vector2(640f, 260f), PageColor(i));
            Label(page, "PAGE " + (i + 1), 72, Color.White);
        }
        var scroll = scrollGo.AddComponent<ScrollManager>();
        scroll.scrollObj = strip;
        scroll.scrollTypeHorizon = ScrollManager.SCROLL_TYPE.LEFT;
        scroll.autoScrollAnchor = new Vector3[PAGES];
        // Each anchor is the negated position of its page: page 2 sits at x = 1500, so the strip
        // has to stand at -1500 to show it. Keep both loops on the same PAGE_W and PAGES.
        for (var i = 0; i < PAGES; i++) scroll.autoScrollAnchor[i] = new Vector3(-i * PAGE_W, 0f, 0f);
        // Reaches 140 up and down from the strip's centre, 10 more than half the 260-unit page
        // height, and 375 to each side, the full native width.
        scroll.scrollTourchArea = new ScrollManager.ScrollTourchArea(140f, -140f, -375f, 375f);
        scroll.scrollOverLength = new Vector3(60f, 0f, 0f);

        var bar = new GameObject("ScrollBar", root.Transform);
        var start = new GameObject("Start", bar.Transform);
        start.Transform.LocalPosition = BarStart;
        var end = new GameObject("End", bar.Transform);
        end.Transform.LocalPosition = BarEnd;
        var bg = new GameObject("Background", bar.Transform);
        bg.Transform.LocalPosition = (BarStart + BarEnd) / 2f;
        // 655 - 95 + 40 = 600 units wide, so the track runs 20 past either end of the knob's
        // travel. The box area on the next line is 60 high against the drawn 18, which makes the
        // thin track easier to hit.
        Panel(bg, new Vector2(BarEnd.X - BarStart.X + 40f, 18f), new Color(0.8f, 0.83f, 0.9f));
        bg.AddComponent<UiBoxArea>().size = new Vector3(BarEnd.X - BarStart.X + 40f, 60f, 0f);
        var knob = new GameObject("Knob", bar.Transform);
        knob.Transform.LocalPosition = BarStart + new Vector3(0f, 0f, -1f);
        Panel(knob, new Vector2(64f, 40f), new Color(0.2f, 0.45f, 0.95f));
        // Larger than the drawn 64 x 40 knob, for the same reason as the track's area.
        knob.AddComponent<UiBoxArea>().size = new Vector3(80f, 70f, 0f);
        var barManager = bar.AddComponent<ScrollBarManager>();
        barManager.scrollStartAnchor = start.Transform;
        barManager.scrollEndAnchor = end.Transform;
        barManager.background = bg.Transform;
        barManager.knob = knob.Transform;
        scroll.isScrollBar = true;
        scroll.scrollBarManager = barManager;

        // Number display: taps on the right half count up.
        var glyph = GameObject.CreateTemplate("Glyph");
        glyph.AddComponent<ToolkitSprite>().SetSprite(SpriteCollection.Find(ATLAS), "0");
        var glyphSprite = glyph.AddComponent<ToolkitNumberSprite>();
        var numberGo = new GameObject("Number", root.Transform);
        numberGo.Transform.LocalPosition = NumberPos;
        var numberBack = new GameObject("NumberBack", numberGo.Transform);
        numberBack.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        Panel(numberBack, new Vector2(360f, 130f), Color.White);
        var number = numberGo.AddComponent<NumberSpriteManager>();
        number.mSpritePref = glyphSprite;
        // Has to name the atlas whose sprites are called "0" to "9".
        number.mFont = [ATLAS];
        number.mAnchorType = NumberSpriteManager.ANCHOR_TYPE.CENTER;
        number.SIZE = 1f;
        number.STR_SPACE = 4f;
        number.DIGITS_NUM = 5;
        number.NUM = "0";
        number.CREATE_FLG = true;
        number.FONT_COLOR = new Color(0.15f, 0.17f, 0.25f);

        // Virtual stick and the marker it steers.
        var controllerGo = new GameObject("Controller", root.Transform);
        var stickRoot = new GameObject("StickRoot", controllerGo.Transform);
        var back = new GameObject("StickBack", stickRoot.Transform);
        back.Transform.LocalPosition = StickPos;
        // The disc gets its own child object because Disc scales what it is given; scaling the
        // back itself would also enlarge the knob, which is parented to it.
        var backDisc = new GameObject("Disc", back.Transform);
        Disc(backDisc, 230f, new Color(0.72f, 0.76f, 0.86f, 0.9f));
        var stick = new GameObject("StickKnob", back.Transform);
        stick.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        Disc(stick, 100f, new Color(0.25f, 0.3f, 0.45f));
        var button = new GameObject("Button", stickRoot.Transform);
        button.Transform.LocalPosition = new Vector3(560f, 260f, 0f);
        Panel(button, new Vector2(240f, 120f), new Color(0.95f, 0.55f, 0.2f));
        var label = Label(button, "ACTION", 48, Color.White);
        // The stick and the button take touches on the lower part of the screen only, so the strip's drags stay the strip's.
        var stickArea = new GameObject("StickArea", controllerGo.Transform);
        stickArea.Transform.LocalPosition = new Vector3(NATIVE_W / 2f, 380f, 0f);
        // Centred on y = 380 with a height of 760, the area covers 0 to 760. The scroll bar's
        // touch box starts at 870 and the strip's at 940, so neither overlaps it.
        stickArea.AddComponent<UiBoxArea>().size = new Vector3(NATIVE_W, 760f, 0f);
        var controller = controllerGo.AddComponent<ControllerManager>();
        controller.touchArea = stickArea;
        controller.rootObj = stickRoot;
        // Slot 0 is the index DemoDriver passes to every controller query, so the two must agree.
        // The slot is filled in, not created, here.
        controller.stickObj[0].back = back;
        controller.stickObj[0].stick = stick;
        controller.stickObj[0].button = button;
        // Goes on the label's own object, since DemoLabel finds its TextMesh with GetComponent.
        controller.stickObj[0].btnText = label.GameObject.AddComponent<DemoLabel>();

        var field = new GameObject("Field", root.Transform);
        // Spans y 380 to 580 at z = 2, behind the marker at z = 0.
        field.Transform.LocalPosition = new Vector3(NATIVE_W / 2f, 480f, 2f);
        Panel(field, new Vector2(NATIVE_W - 40f, 200f), new Color(0.88f, 0.9f, 0.95f));
        var marker = new GameObject("Marker", root.Transform);
        marker.Transform.LocalPosition = MarkerHome;
        Disc(marker, 44f, new Color(0.9f, 0.2f, 0.35f));

        var driver = root.AddComponent<DemoDriver>();
        driver.controller = controller;
        driver.number = number;
        driver.marker = marker.Transform;
        return root;
    }

    /// <summary>
    /// Any index from 2 on gets the last colour, so raising PAGES still works but repeats it.
    /// </summary>
    private static Color PageColor(int i) => i switch
    {
        0 => new Color(0.3f, 0.68f, 0.95f),
        1 => new Color(0.45f, 0.78f, 0.3f),
        _ => new Color(0.95f, 0.68f, 0.2f),
    };
}

/// <summary>Size of the demo's digit sprites.</summary>
internal static class DemoGlyph
{
    public const float BASE_W = 56f, BASE_H = 80f;
}
