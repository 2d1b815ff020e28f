using Vantrel.Engine;

namespace Vantrel.Framework.UI;

/// <summary>A text mesh as the text helpers see it: its text, font size (0 = the engine default) and character size.</summary>
public interface ITextMesh
{
    string Text { get; set; }
    int FontSize { get; set; }
    float CharacterSize { get; set; }
}

/// <summary>Finds on an object the drawables the localizers and text helpers act on.</summary>
public static class UiTargets
{
    public static ITextMesh? TextMeshOf(GameObject go) => go.GetComponent<ITextMesh>();

    /// <summary>The plain sprite of the 2D toolkit on the object.</summary>
    public static IColorTarget? PlainSpriteOf(GameObject go) => go.GetComponent<IPlainSprite>();

    /// <summary>The nine-sliced sprite of the 2D toolkit on the object.</summary>
    public static IColorTarget? SlicedSpriteOf(GameObject go) => go.GetComponent<ISlicedSprite>();

    /// <summary>The renderer (its material's colour) on the object.</summary>
    public static IColorTarget? RendererOf(GameObject go) => go.GetComponent<IColorTarget>();
}

/// <summary>A plain sprite of the 2D toolkit.</summary>
public interface IPlainSprite : IColorTarget;

/// <summary>A nine-sliced sprite of the 2D toolkit.</summary>
public interface ISlicedSprite : IColorTarget;
