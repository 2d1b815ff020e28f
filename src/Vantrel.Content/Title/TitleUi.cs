using System.Numerics;
using Vantrel.Content.Sprites;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Content.Title;

/// <summary>Small builders for toolkit UI objects: positions are native units of the 2D camera (750 x 1334, origin
/// bottom left) relative to the parent; the order is the sprite toolkit's sorting order.</summary>
internal static class TitleUi
{
    public static SpriteCollection Atlas => UiSprites.Collection;

    public static ToolkitSlicedSprite Sliced(Transform parent, string name, string sprite, float x, float y, float w, float h, int order, Color? color = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        var s = go.AddComponent<ToolkitSlicedSprite>();
        s.SetSprite(Atlas, sprite);
        s.Dimensions = new Vector2(w, h);
        s.SortingOrder = order;
        if (color is { } c) s.Color = c;
        return s;
    }

    public static ToolkitSprite Sprite(Transform parent, string name, string sprite, float x, float y, float scale, int order, Color? color = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        var s = go.AddComponent<ToolkitSprite>();
        s.SetSprite(Atlas, sprite);
        s.Scale = new Vector3(scale, scale, 1f);
        s.SortingOrder = order;
        if (color is { } c) s.Color = c;
        return s;
    }

    /// <summary>A text whose line is <paramref name="size"/> units tall.</summary>
    public static TextMesh Text(Transform parent, string name, string text, float x, float y, int size, int order, Color color,
        TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = size;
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
        var s = Sprite(parent, name, "white", 375f, 667f, 1f, order, Color.Black.WithAlpha(alpha));
        s.Scale = new Vector3(BlockSize / 8f, BlockSize / 8f, 1f);
        s.GameObject.AddComponent<UiBoxCollider>().Size = new Vector2(BlockSize, BlockSize);
        return s;
    }

    /// <summary>Side of the full-screen blocks: wider than any window shape shows.</summary>
    public const float BlockSize = 4000f;

    /// <summary>A coloured button with a centred label.</summary>
    public static ToolkitSlicedSprite LabelButton(Transform parent, string name, string sprite, string label, float x, float y, float w, float h,
        int order, GameObject? target, string message, int textSize = 44)
    {
        var s = Sliced(parent, name, sprite, x, y, w, h, order);
        Text(s.Transform, "Label", label, 0f, 5f, textSize, order + 1, Color.White);
        Button(s.GameObject, target, message);
        return s;
    }
}
