
namespace Vantrel.Game.Framework.UI;

/// <summary>A localizer for sprites; the sprite wrappers switch their own English names, so it changes nothing.</summary>
public class SpriteLocalizer : Localizer;
