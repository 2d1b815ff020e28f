namespace Vantrel.Game.Framework.UI;

/// <summary>Something that shows a text a widget can read and replace (a text of the UI package, a text mesh).</summary>
public interface IUiText
{
    string Text { get; set; }
}
