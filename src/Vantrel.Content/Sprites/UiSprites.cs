using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Content.Sprites;

/// <summary>A group of sprites of the game's UI atlas. To add sprites, write a class that implements this
/// interface, add it to <see cref="UiSprites.Sets"/> and call
/// <see cref="SpriteAtlasBuilder.Add"/> for each sprite:
/// <code>
/// internal sealed class HudSprites : ISpriteSet
/// {
///     public void Add(SpriteAtlasBuilder atlas)
///     {
///         atlas.Add("hud_coin", 64, 64, p => UiStyle.Coin(p, 32, 32, 28));
///         atlas.Add("hud_panel", 96, 96, p => UiStyle.Panel(p, 96, 96, UiStyle.White), SpriteBorder.All(36));
///     }
/// }
/// </code>
/// Painting coordinates are pixels of the sprite, x right and y down; one pixel is one native pixel of the 2D
/// camera. The last set to add a name wins.</summary>
public interface ISpriteSet
{
    void Add(SpriteAtlasBuilder atlas);
}

/// <summary>The game's UI atlas ("UiAtlas"): every <see cref="ISpriteSet"/> of <see cref="Sets"/>, painted once
/// per process on first use (or taken from the cache folder).</summary>
public static class UiSprites
{
    public const string CollectionName = "UiAtlas";

    private static bool s_registered;

    /// <summary>Keep the painted atlas in the cache folder between starts (on by default; tests that count painting
    /// switch it off).</summary>
    public static bool CacheAtlas { get; set; } = true;

    /// <summary>The atlas (painted now if it has not been).</summary>
    public static SpriteCollection Collection
    {
        get
        {
            EnsureRegistered();
            return SpriteCollection.Find(CollectionName)!;
        }
    }

    /// <summary>A sprite of the atlas by name (null when missing).</summary>
    public static Sprite? Get(string name) => Collection.GetSprite(name);

    public static void EnsureRegistered()
    {
        if (s_registered) return;
        s_registered = true;
        SpriteCollection.Register(CollectionName, Build);
    }

    /// <summary>Every sprite set of the atlas, named here rather than found by reflection (so that a native build,
    /// which keeps no list of types, paints the same). A new set is added to this list.</summary>
    internal static ISpriteSet[] Sets() =>
    [
        new BaseSprites(),
        new IconSprites(),
        new FlagSprites(),
        new Title.TitleSprites(),
        new Progress.ProgressSprites(),
    ];

    private static SpriteCollection Build()
    {
        var b = new SpriteAtlasBuilder(CollectionName) { CacheFile = CacheAtlas };
        var sets = new List<ISpriteSet>(Sets());
        sets.Sort((x, y) => string.CompareOrdinal(x.GetType().FullName, y.GetType().FullName));
        // The base set first, so that every other set may replace its sprites.
        var i = sets.FindIndex(s => s is BaseSprites);
        if (i > 0) { var s0 = sets[i]; sets.RemoveAt(i); sets.Insert(0, s0); }
        foreach (var s in sets) s.Add(b);
        return b.Build();
    }
}

/// <summary>Registers the UI atlas with the content.</summary>
internal sealed class UiSpritesContent : IContentModule
{
    public int Order => -90;

    private static Task? s_prepaint;

    public void Register(GameEngine engine)
    {
        UiSprites.EnsureRegistered();
        engine.Resources.Register(UiSprites.CollectionName, () => UiSprites.Collection);
        // Paint the atlas beside the rest of the start-up; the first use waits for it if it is not done.
        _ = Font.Default;
        s_prepaint ??= Task.Run(() => SpriteCollection.Find(UiSprites.CollectionName));
    }
}

/// <summary>The UI's palette and painting helpers: candy-like rounded buttons with a darker rim, soft panels,
/// bold outlined labels.</summary>
public static class UiStyle
{
    public static readonly Color White = Color.FromBytes(255, 255, 255);
    public static readonly Color Ink = Color.FromBytes(38, 44, 66);
    public static readonly Color Shadow = Color.FromBytes(20, 24, 48, 90);
    public static readonly Color Green = Color.FromBytes(88, 204, 92);
    public static readonly Color Blue = Color.FromBytes(64, 156, 250);
    public static readonly Color Orange = Color.FromBytes(255, 160, 46);
    public static readonly Color Red = Color.FromBytes(244, 84, 84);
    public static readonly Color Yellow = Color.FromBytes(255, 214, 58);
    public static readonly Color Gray = Color.FromBytes(170, 178, 194);
    public static readonly Color Purple = Color.FromBytes(160, 100, 240);
    public static readonly Color Navy = Color.FromBytes(30, 40, 78);
    public static readonly Color Gold = Color.FromBytes(255, 196, 40);

    /// <summary>Labels on the bright buttons: dark ink, which keeps a contrast of at least 4.5:1 against every
    /// button colour it is put on (white on the light green, orange and grey was about 2:1).</summary>
    public static readonly Color ButtonInk = Ink;

    /// <summary>The red of a labelled button, lighter than <see cref="Red"/> so that its ink label stays readable.</summary>
    public static readonly Color ButtonRed = Color.FromBytes(255, 122, 118);

    /// <summary>The halo drawn round an ink label on a button of colour <paramref name="c"/>.</summary>
    public static Color LabelHalo(Color c) => Lighter(c, 0.55f);

    public static Color Lighter(Color c, float t = 0.35f) => Color.Lerp(c, Color.White, t).WithAlpha(c.A);
    public static Color Darker(Color c, float t = 0.3f) => Color.Lerp(c, Color.Black, t).WithAlpha(c.A);

    /// <summary>A rounded button filling (0, 0, w, h): shadow, darker rim below, gradient body, gloss.</summary>
    public static void Button(Painter p, float w, float h, Color c, float radius = 36)
    {
        p.FillRoundedRect(2, 6, w - 4, h - 6, radius, Shadow);
        p.FillRoundedRect(2, 8, w - 4, h - 10, radius, Darker(c, 0.28f));
        p.FillRoundedRect(2, 2, w - 4, h - 12, radius, Paint.Vertical(2, Lighter(c, 0.25f), h - 10, c));
        p.FillRoundedRect(10, 6, w - 20, (h - 12) * 0.36f, radius * 0.6f, White.WithAlpha(0.28f));
    }

    /// <summary>A soft panel: shadow, body, thin lighter edge.</summary>
    public static void Panel(Painter p, float w, float h, Color c, float radius = 28)
    {
        p.FillRoundedRect(2, 6, w - 4, h - 6, radius, Shadow);
        p.FillRoundedRect(2, 2, w - 4, h - 8, radius, c);
        p.StrokeRoundedRect(2, 2, w - 4, h - 8, radius, 3, Darker(c, 0.12f));
    }

    /// <summary>Text with a dark outline, centred on (cx, cy).</summary>
    public static void Label(Painter p, string text, float cx, float cy, float size, Color fill, Color? outline = null, float outlineWidth = 3)
    {
        var bold = Font.DefaultBold;
        var top = cy - size * 0.52f;
        if (outline is { } o)
        {
            for (var k = 0; k < 12; k++)
            {
                var a = k * MathF.Tau / 12;
                p.Text(text, cx + MathF.Cos(a) * outlineWidth, top + MathF.Sin(a) * outlineWidth, size, o, bold, TextAlignment.Center);
            }
        }
        p.Text(text, cx, top, size, fill, bold, TextAlignment.Center);
    }

    /// <summary>A gold coin with a rim and a star.</summary>
    public static void Coin(Painter p, float cx, float cy, float r)
    {
        p.FillCircle(cx, cy + r * 0.08f, r, Darker(Gold, 0.35f));
        p.FillCircle(cx, cy, r, Paint.Vertical(cy - r, Lighter(Gold, 0.4f), cy + r, Gold));
        p.FillRing(cx, cy, r * 0.8f, r * 0.7f, Darker(Gold, 0.15f));
        p.FillStar(cx, cy, r * 0.45f, r * 0.2f, White.WithAlpha(0.9f));
    }
}

/// <summary>Basic shapes, buttons, panels and dialog parts.</summary>
internal sealed class BaseSprites : ISpriteSet
{
    public void Add(SpriteAtlasBuilder a)
    {
        a.Add("white", 8, 8, p => p.FillRect(0, 0, 8, 8, Color.White), SpriteBorder.All(2));
        a.Add("circle", 64, 64, p => p.FillCircle(32, 32, 31, Color.White));
        a.Add("ring", 64, 64, p => p.FillRing(32, 32, 31, 25, Color.White));
        a.Add("round_rect", 64, 64, p => p.FillRoundedRect(0, 0, 64, 64, 20, Color.White), SpriteBorder.All(24));
        a.Add("round_frame", 64, 64, p => p.StrokeRoundedRect(0, 0, 64, 64, 20, 5, Color.White), SpriteBorder.All(24));
        a.Add("gradient_v", 8, 64, p => p.FillRect(0, 0, 8, 64, Paint.Vertical(0, Color.White, 64, Color.White.WithAlpha(0))));
        a.Add("soft_shadow", 64, 64, p => p.FillCircle(32, 32, 32, Paint.Radial(new Vector2(32, 32), 32, Color.Black.WithAlpha(0.45f), Color.Black.WithAlpha(0))));

        var buttons = new (string name, Color c)[]
        {
            ("button_green", UiStyle.Green), ("button_blue", UiStyle.Blue), ("button_orange", UiStyle.Orange),
            ("button_red", UiStyle.Red), ("button_yellow", UiStyle.Yellow), ("button_gray", UiStyle.Gray),
            ("button_purple", UiStyle.Purple), ("button_white", Color.FromBytes(250, 250, 252)),
        };
        foreach (var (name, c) in buttons)
            a.Add(name, 96, 96, p => UiStyle.Button(p, 96, 96, c), SpriteBorder.All(40));

        a.Add("panel_white", 96, 96, p => UiStyle.Panel(p, 96, 96, Color.FromBytes(252, 252, 255)), SpriteBorder.All(36));
        a.Add("panel_cream", 96, 96, p => UiStyle.Panel(p, 96, 96, Color.FromBytes(255, 248, 226)), SpriteBorder.All(36));
        a.Add("panel_dark", 96, 96, p =>
        {
            p.FillRoundedRect(2, 2, 92, 92, 28, UiStyle.Navy.WithAlpha(0.82f));
            p.StrokeRoundedRect(2, 2, 92, 92, 28, 3, Color.White.WithAlpha(0.25f));
        }, SpriteBorder.All(34));
        a.Add("row_back", 64, 64, p => p.FillRoundedRect(0, 0, 64, 64, 14, Color.White), SpriteBorder.All(18));
        a.Add("dialog_frame", 128, 128, p =>
        {
            UiStyle.Panel(p, 128, 128, Color.FromBytes(252, 252, 255), 40);
            p.StrokeRoundedRect(8, 8, 112, 106, 32, 4, UiStyle.Blue.WithAlpha(0.55f));
        }, SpriteBorder.All(48));

        // Dialog button labels drawn as sprites, and the plain button under a text label.
        a.Add("common_yes", 223, 96, p => { UiStyle.Button(p, 223, 96, UiStyle.Green); UiStyle.Label(p, "YES", 111, 44, 46, UiStyle.ButtonInk, UiStyle.LabelHalo(UiStyle.Green), 2); }, SpriteBorder.All(40));
        a.Add("common_no", 223, 96, p => { UiStyle.Button(p, 223, 96, UiStyle.ButtonRed); UiStyle.Label(p, "NO", 111, 44, 46, UiStyle.ButtonInk, UiStyle.LabelHalo(UiStyle.ButtonRed), 2); }, SpriteBorder.All(40));
        a.Add("common_ok", 223, 96, p => { UiStyle.Button(p, 223, 96, UiStyle.Blue); UiStyle.Label(p, "OK", 111, 44, 46, UiStyle.ButtonInk, UiStyle.LabelHalo(UiStyle.Blue), 2); }, SpriteBorder.All(40));
        a.Add("common_underlay", 223, 96, p => UiStyle.Button(p, 223, 96, UiStyle.Blue), SpriteBorder.All(40));

        // Toggle buttons of the options dialog; the English variants carry the words.
        a.Add("on_button", 160, 80, p => Toggle(p, true, null));
        a.Add("off_button", 160, 80, p => Toggle(p, false, null));
        a.Add("on_button_English", 160, 80, p => Toggle(p, true, "ON"));
        a.Add("off_button_English", 160, 80, p => Toggle(p, false, "OFF"));
    }

    private static void Toggle(Painter p, bool on, string? word)
    {
        var c = on ? UiStyle.Green : UiStyle.Gray;
        p.FillRoundedRect(2, 6, 156, 72, 36, UiStyle.Shadow);
        p.FillRoundedRect(2, 2, 156, 72, 36, Paint.Vertical(2, UiStyle.Lighter(c, 0.2f), 74, c));
        var kx = on ? 120f : 40f;
        p.FillCircle(kx, 38, 30, UiStyle.Darker(c, 0.25f));
        p.FillCircle(kx, 36, 30, Color.White);
        if (word is not null) UiStyle.Label(p, word, on ? 56 : 104, 38, 34, UiStyle.ButtonInk, UiStyle.LabelHalo(c), 2);
    }
}
