using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>Gives the renderer on this object its colour when created.</summary>
public class TextColor : Behaviour
{
    public Color mColor = Color.White;

    protected override void Awake()
    {
        if (UiTargets.RendererOf(GameObject) is { } r) r.Color = mColor;
    }
}
