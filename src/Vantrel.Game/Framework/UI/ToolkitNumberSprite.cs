/*
 * Adapts a ToolkitSprite to INumberSprite by forwarding each call to it; without one, reads return
 * defaults and writes do nothing.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Game.Framework.UI;

/// <summary>Lets the number displays drive a plain sprite of the 2D toolkit on the same object.</summary>
public sealed class ToolkitNumberSprite : Component, INumberSprite
{
    private ToolkitSprite? _sprite;

    /// <summary>
    /// Looks the component up again whenever the cached one is missing or destroyed.
    /// </summary>
    private ToolkitSprite? Sprite => _sprite.Alive() ? _sprite : _sprite = GetComponent<ToolkitSprite>();

    public string SpriteName
    {
        get => Sprite?.SpriteName ?? "";
        set => Sprite?.SetSprite(value);
    }

    public Color Color
    {
        get => Sprite?.Color ?? Color.White;
        set
        {
            if (Sprite is { } s) s.Color = value;
        }
    }

    public float Width => Sprite?.GetWorldBounds().Width ?? 0f;

    public void SetCollection(string collectionName)
    {
        if (Sprite is not { } s || string.IsNullOrEmpty(collectionName)) return;
        if (s.Collection?.Name == collectionName) return;
        // An unknown collection name leaves the sprite as it was.
        if (SpriteCollection.Find(collectionName) is not { } c) return;
        // Keeps the current sprite name across the change, unless there is none to look up in the
        // new collection.
        if (string.IsNullOrEmpty(s.SpriteName)) s.SwitchCollection(c);
        else s.SetSprite(c, s.SpriteName);
    }
}
