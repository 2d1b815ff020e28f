using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>A character sprite that the number displays lay out: a sprite of the 2D toolkit whose sprite name
/// is the character it shows, in a sprite collection named by its font.</summary>
public interface INumberSprite
{
    GameObject GameObject { get; }
    Transform Transform { get; }
    string SpriteName { get; set; }
    Color Color { get; set; }

    /// <summary>Width of the sprite's bounds, its own scale included.</summary>
    float Width { get; }

    /// <summary>Draws from the sprite collection of this name.</summary>
    void SetCollection(string collectionName);
}
