using System.Numerics;
using Vantrel.Content.Layout;
using Vantrel.Content.Progress;
using Vantrel.Content.Sprites;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.UI;

namespace Vantrel.Content.Title;

/// <summary>Small builders for toolkit UI objects, placed by the layout records (<see cref="SpritePlace"/>,
/// <see cref="BoxPlace"/>, <see cref="TextPlace"/>): native units of the 2D camera (750 x 1334, origin bottom left)
/// relative to the parent; the order is the sprite toolkit's sorting order.</summary>
internal static class TitleUi
{
    public static SpriteCollection Atlas => UiSprites.Collection;

    public static ToolkitSlicedSprite Sliced(Transform parent, string name, string sprite, BoxPlace box, int order, Color? color = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = box.Position;
        var s = go.AddComponent<ToolkitSlicedSprite>();
        s.SetSprite(Atlas, sprite);
        s.Dimensions = box.Size;
        s.SortingOrder = order;
        if (color is { } c) s.Color = c;
        return s;
    }

    public static ToolkitSprite Sprite(Transform parent, string name, string sprite, SpritePlace at, int order, Color? color = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at.Position;
        var s = go.AddComponent<ToolkitSprite>();
        s.SetSprite(Atlas, sprite);
        s.Scale = new Vector3(at.Scale, at.Scale, 1f);
        s.SortingOrder = order;
        if (color is { } c) s.Color = c;
        return s;
    }

    /// <summary>A text whose line is <see cref="TextPlace.Size"/> units tall, anchored at the place's point.</summary>
    public static TextMesh Text(Transform parent, string name, string text, TextPlace at, int order, Color color,
        TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at.Position;
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = at.Size;
        t.CharacterSize = 10f;
        t.Anchor = anchor;
        t.Alignment = anchor is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft ? TextAlignment.Left
            : anchor is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? TextAlignment.Right : TextAlignment.Center;
        t.Color = color;
        t.SortingOrder = order;
        return t;
    }

    /// <summary>Makes the object a button whose click sends <paramref name="message"/> to <paramref name="target"/>.</summary>
    public static ToolkitButton Button(GameObject go, GameObject? target, string message, Vector2? size = null, float wait = 0.12f)
    {
        var c = go.AddComponent<UiBoxCollider>();
        if (size is { } s) c.Size = s;
        var b = go.AddComponent<ToolkitButton>();
        b.Target = target;
        b.MessageName = message;
        b.PressedWaitTime = wait;
        return b;
    }

    /// <summary>A full-screen block that darkens what is under it and keeps taps from it.</summary>
    public static ToolkitSprite Block(Transform parent, string name, float alpha, int order)
    {
        var s = Sprite(parent, name, "white", new SpritePlace(ScreenCentre.X, ScreenCentre.Y), order, Color.Black.WithAlpha(alpha));
        s.Scale = new Vector3(BlockSize / 8f, BlockSize / 8f, 1f);
        s.GameObject.AddComponent<UiBoxCollider>().Size = new Vector2(BlockSize, BlockSize);
        return s;
    }

    /// <summary>Side of the full-screen blocks: wider than any window shape shows.</summary>
    public const float BlockSize = 4000f;

    /// <summary>The middle of the design area in native units.</summary>
    public static readonly Vector2 ScreenCentre = new(375f, 667f);

    /// <summary>Where a button's label sits on the button.</summary>
    public static readonly Vector2 LabelOffset = new(0f, 5f);

    /// <summary>Keeps a screen authored in design units (750 x 1334 from the bottom left) centred in the 2D camera's
    /// native area of any shape: the design's middle sits on the native area's middle.</summary>
    public static NativeAnchor CentreScreen(GameObject root)
    {
        var a = root.AddComponent<NativeAnchor>();
        a.Fraction = new Vector2(0.5f, 0.5f);
        a.Offset = -ScreenCentre;
        return a;
    }

    /// <summary>The keyboard's list of a screen: its buttons in reading order, the first the default unless
    /// <paramref name="defaultButton"/> is given.</summary>
    public static FocusList Focus(GameObject on, int order, ToolkitButton? defaultButton, params ToolkitButton?[] buttons)
    {
        var f = on.AddComponent<FocusList>();
        f.order = order;
        foreach (var b in buttons) f.Add(b);
        f.defaultButton = defaultButton;
        return f;
    }

    /// <summary>The toolkit button on a built button object.</summary>
    public static ToolkitButton? ButtonOf(Component c) => c.GetComponent<ToolkitButton>();

    /// <summary>A coloured button with a centred label.</summary>
    public static ToolkitSlicedSprite LabelButton(Transform parent, string name, string sprite, string label, BoxPlace box,
        int order, GameObject? target, string message, int textSize = 44)
    {
        var s = Sliced(parent, name, sprite, box, order);
        Text(s.Transform, "Label", label, new TextPlace(LabelOffset.X, LabelOffset.Y, textSize), order + 1, UiStyle.ButtonInk);
        Button(s.GameObject, target, message);
        return s;
    }
}
