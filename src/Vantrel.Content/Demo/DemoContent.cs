using System.Numerics;
using Vantrel.Engine;
using Vantrel.Framework.Core;
using Vantrel.Framework.UI;

namespace Vantrel.Content.Demo;

/// <summary>The "demo" scene (<c>--scene demo</c>): a paged scroll strip with its bar at the top, a number
/// display in the middle and the virtual stick below; a tap on the right half counts up the number, the stick
/// moves a marker. Positions are in the UI's native units (750 x 1334, origin bottom left).</summary>
internal sealed class DemoContent : IContentModule
{
    public const string SceneName = "demo";
    public const float NATIVE_W = 750f, NATIVE_H = 1334f;
    public const float PAGE_W = 750f;
    public const int PAGES = 3;
    public static readonly Vector3 ScrollPos = new(375f, 1080f, 0f);
    public static readonly Vector3 BarStart = new(95f, 900f, 0f), BarEnd = new(655f, 900f, 0f);
    public static readonly Vector3 NumberPos = new(375f, 680f, 0f);
    public static readonly Vector3 StickPos = new(190f, 260f, 0f);
    public static readonly Vector3 MarkerHome = new(375f, 470f, 0f);

    public void Register(Engine.Engine engine) => engine.Resources.Register(SceneName, Build);

    internal static GameObject Build()
    {
        var root = GameObject.CreateTemplate(SceneName);

        // Scroll strip: three pages side by side, snapping page by page.
        var scrollGo = new GameObject("Scroll", root.Transform);
        scrollGo.Transform.LocalPosition = ScrollPos;
        var strip = new GameObject("Strip", scrollGo.Transform);
        for (var i = 0; i < PAGES; i++)
        {
            var page = new GameObject("Page" + i, strip.Transform);
            page.Transform.LocalPosition = new Vector3(i * PAGE_W, 0f, 0f);
            page.AddComponent<DemoPanel>().Set(new Vector2(640f, 260f), PageColor(i), "PAGE " + (i + 1));
        }
        var scroll = scrollGo.AddComponent<ScrollManager>();
        scroll.scrollObj = strip;
        scroll.scrollTypeHorizon = ScrollManager.SCROLL_TYPE.LEFT;
        scroll.autoScrollAnchor = new Vector3[PAGES];
        for (var i = 0; i < PAGES; i++) scroll.autoScrollAnchor[i] = new Vector3(-i * PAGE_W, 0f, 0f);
        scroll.scrollTourchArea = new ScrollManager.ScrollTourchArea(140f, -140f, -375f, 375f);
        scroll.scrollOverLength = new Vector3(60f, 0f, 0f);

        var bar = new GameObject("ScrollBar", root.Transform);
        var start = new GameObject("Start", bar.Transform);
        start.Transform.LocalPosition = BarStart;
        var end = new GameObject("End", bar.Transform);
        end.Transform.LocalPosition = BarEnd;
        var bg = new GameObject("Background", bar.Transform);
        bg.Transform.LocalPosition = (BarStart + BarEnd) / 2f;
        bg.AddComponent<DemoPanel>().Set(new Vector2(BarEnd.X - BarStart.X + 24f, 16f), new Color(0.82f, 0.85f, 0.9f), "");
        bg.AddComponent<UiBoxArea>().size = new Vector3(BarEnd.X - BarStart.X + 40f, 60f, 0f);
        var knob = new GameObject("Knob", bar.Transform);
        knob.Transform.LocalPosition = BarStart + new Vector3(0f, 0f, -1f);
        knob.AddComponent<DemoPanel>().Set(new Vector2(56f, 40f), new Color(0.2f, 0.45f, 0.95f), "");
        knob.AddComponent<UiBoxArea>().size = new Vector3(70f, 70f, 0f);
        var barManager = bar.AddComponent<ScrollBarManager>();
        barManager.scrollStartAnchor = start.Transform;
        barManager.scrollEndAnchor = end.Transform;
        barManager.background = bg.Transform;
        barManager.knob = knob.Transform;
        scroll.isScrollBar = true;
        scroll.scrollBarManager = barManager;

        // Number display: taps on the right half count up.
        var glyph = GameObject.CreateTemplate("Glyph");
        glyph.AddComponent<DemoGlyph>();
        var numberGo = new GameObject("Number", root.Transform);
        numberGo.Transform.LocalPosition = NumberPos;
        var number = numberGo.AddComponent<NumberSpriteManager>();
        number.mSpritePref = glyph.GetComponent<DemoGlyph>();
        number.mFont = ["demo_digits"];
        number.mAnchorType = NumberSpriteManager.ANCHOR_TYPE.CENTER;
        number.SIZE = 1f;
        number.STR_SPACE = 8f;
        number.DIGITS_NUM = 5;
        number.NUM = "0";
        number.CREATE_FLG = true;
        number.FONT_COLOR = new Color(0.15f, 0.15f, 0.2f);

        // Virtual stick and the marker it steers.
        var controllerGo = new GameObject("Controller", root.Transform);
        var stickRoot = new GameObject("StickRoot", controllerGo.Transform);
        var back = new GameObject("StickBack", stickRoot.Transform);
        back.Transform.LocalPosition = StickPos;
        back.AddComponent<DemoPanel>().Set(new Vector2(230f, 230f), new Color(0.75f, 0.78f, 0.85f, 0.9f), "", round: true);
        var stick = new GameObject("StickKnob", back.Transform);
        stick.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        stick.AddComponent<DemoPanel>().Set(new Vector2(100f, 100f), new Color(0.25f, 0.3f, 0.45f), "", round: true);
        var button = new GameObject("Button", stickRoot.Transform);
        button.Transform.LocalPosition = new Vector3(560f, 260f, 0f);
        var label = button.AddComponent<DemoPanel>();
        label.Set(new Vector2(220f, 120f), new Color(0.95f, 0.55f, 0.2f), "ACTION");
        var controller = controllerGo.AddComponent<ControllerManager>();
        controller.rootObj = stickRoot;
        controller.stickObj[0].back = back;
        controller.stickObj[0].stick = stick;
        controller.stickObj[0].button = button;
        controller.stickObj[0].btnText = label;

        var marker = new GameObject("Marker", root.Transform);
        marker.Transform.LocalPosition = MarkerHome;
        marker.AddComponent<DemoPanel>().Set(new Vector2(44f, 44f), new Color(0.9f, 0.2f, 0.35f), "", round: true);

        var driver = root.AddComponent<DemoDriver>();
        driver.controller = controller;
        driver.number = number;
        driver.marker = marker.Transform;
        return root;
    }

    private static Color PageColor(int i) => i switch
    {
        0 => new Color(0.35f, 0.75f, 0.95f),
        1 => new Color(0.55f, 0.85f, 0.35f),
        _ => new Color(0.98f, 0.8f, 0.3f),
    };
}

/// <summary>Drives the demo: maps the window onto the native units, steps the stick, counts taps.</summary>
internal sealed class DemoDriver : Behaviour
{
    public ControllerManager? controller;
    public NumberSpriteManager? number;
    public Transform? marker;
    public int count;
    public float markerSpeed = 400f;

    protected override void Awake()
    {
        EngineTouchSampler.ScreenToWorld = p =>
        {
            var b = Engine.Engine.Current.Backend;
            return new Vector3(p.X * DemoContent.NATIVE_W / Math.Max(1, b.ScreenWidth), p.Y * DemoContent.NATIVE_H / Math.Max(1, b.ScreenHeight), 0f);
        };
    }

    protected override void Update()
    {
        if (controller is null) return;
        controller.UpdateMethod();
        if (controller.IsTap(0))
        {
            count++;
            number?.SetNumber(count.ToString(System.Globalization.CultureInfo.InvariantCulture), -1f, -1f, NumberSpriteManager.FONT_TYPE.MAX);
            controller.ResetTapData(0);
        }
        if (marker is not null && controller.IsMove(0))
        {
            var d = controller.GetMoveDir(0) * controller.GetMoveLength(0) * markerSpeed * Time.DeltaTime;
            var p = marker.LocalPosition + new Vector3(d.X, d.Z, 0f);
            p.X = Math.Clamp(p.X, 40f, DemoContent.NATIVE_W - 40f);
            p.Y = Math.Clamp(p.Y, 400f, 560f);
            marker.LocalPosition = p;
        }
    }
}

/// <summary>A flat rectangle (or disc) with an optional label, drawn by the 2D layer.</summary>
internal sealed class DemoPanel : Component, IUiText
{
    public Vector2 size;
    public Color color;
    public string label = "";
    public bool round;

    public string Text { get => label; set => label = value ?? ""; }

    public DemoPanel Set(Vector2 size, Color color, string label, bool round = false)
    {
        this.size = size;
        this.color = color;
        this.label = label;
        this.round = round;
        return this;
    }
}

/// <summary>A digit of the demo's number display: 56 x 80 native units at scale 1.</summary>
internal sealed class DemoGlyph : Component, INumberSprite
{
    public const float BASE_W = 56f, BASE_H = 80f;
    public string spriteName = "";
    public string collection = "";
    public Color color = Color.White;

    public string SpriteName { get => spriteName; set => spriteName = value ?? ""; }
    public Color Color { get => color; set => color = value; }
    public float Width => BASE_W * Transform.LossyScale.X;
    public void SetCollection(string collectionName) => collection = collectionName;
}
