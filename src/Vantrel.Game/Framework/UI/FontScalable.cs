/*
 * Finds the object's text mesh once in Start, then resizes its characters every frame, so later
 * font size changes are followed.
 */
using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>Keeps a text's on-screen height at 12.8 × <see cref="fontScale"/> whatever its font size.</summary>
public class FontScalable : Behaviour
{
    public const int MIN_FONT_SIZE = 12;
    public const float BASE_HEIGHT = 12.8f;

    public float fontScale = 1f;
    public ITextMesh? tetxMesh;

    protected override void Start() => tetxMesh = UiTargets.TextMeshOf(GameObject);

    protected override void Update()
    {
        if (tetxMesh is null) return;
        // Raised before the division below, which keeps the divisor from being zero.
        if (tetxMesh.FontSize < MIN_FONT_SIZE) tetxMesh.FontSize = MIN_FONT_SIZE;
        tetxMesh.CharacterSize = BASE_HEIGHT / tetxMesh.FontSize * fontScale;
    }
}
