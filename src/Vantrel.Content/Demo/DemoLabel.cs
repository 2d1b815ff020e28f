using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.UI;

namespace Vantrel.Content.Demo;

/// <summary>The button label as the stick controller sets it.</summary>
internal sealed class DemoLabel : Component, IUiText
{
    public string Text
    {
        get => GetComponent<TextMesh>()?.Text ?? "";
        set
        {
            if (GetComponent<TextMesh>() is { } t) t.Text = value ?? "";
        }
    }
}
