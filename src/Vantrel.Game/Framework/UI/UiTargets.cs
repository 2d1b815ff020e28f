using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Game.Framework.UI;

/// <summary>A text mesh as the text helpers see it: its text, font size (0 = the engine default) and character size.</summary>
public interface ITextMesh
{
    string Text { get; set; }
    int FontSize { get; set; }
    float CharacterSize { get; set; }
}

/// <summary>A plain sprite as the localizers see it.</summary>
public interface IPlainSprite : IColorTarget;

/// <summary>A nine-sliced sprite as the localizers see it.</summary>
public interface ISlicedSprite : IColorTarget;

/// <summary>The engine's text mesh seen as an <see cref="ITextMesh"/>.</summary>
public sealed class TextMeshTarget(TextMesh mesh) : ITextMesh, IUiText
{
    public TextMesh Mesh { get; } = mesh;
    public string Text { get => Mesh.Text; set => Mesh.Text = value ?? ""; }
    public int FontSize { get => Mesh.FontSize; set => Mesh.FontSize = value; }
    public float CharacterSize { get => Mesh.CharacterSize; set => Mesh.CharacterSize = value; }
}

/// <summary>Finds on an object the drawables the localizers and text helpers act on: the 2D toolkit's text
/// mesh, plain sprite and sliced sprite, or components that present themselves through the interfaces above.</summary>
public static class UiTargets
{
    public static ITextMesh? TextMeshOf(GameObject go)
    {
        if (go.GetComponent<TextMesh>() is { } m) return new TextMeshTarget(m);
        return go.GetComponent<ITextMesh>();
    }

    public static IColorTarget? PlainSpriteOf(GameObject go) => (IColorTarget?)go.GetComponent<ToolkitSprite>() ?? go.GetComponent<IPlainSprite>();

    public static IColorTarget? SlicedSpriteOf(GameObject go) => (IColorTarget?)go.GetComponent<ToolkitSlicedSprite>() ?? go.GetComponent<ISlicedSprite>();

    /// <summary>The renderer on the object (its material's colour), or any other colour target.</summary>
    public static IColorTarget? RendererOf(GameObject go) => (IColorTarget?)go.GetComponent<Renderer>() ?? go.GetComponent<IColorTarget>();
}
