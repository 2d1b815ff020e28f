using Vantrel.Engine.Core;
using Vantrel.Game.Shared;

namespace Vantrel.Game.Framework.UI;

/// <summary>Swaps a text mesh's text and character size for English when enabled.</summary>
public class TextMeshController : Behaviour
{
    public ITextMesh? textMesh;
    public bool IS_ENGLISH_CHANGE;
    public string ENGLISH_TEXT = "";
    public float ENGLISH_SIZE = -1f;
    public string textDef = "";
    public float sizeDef;

    /// <summary>The text mesh on this object; the first use records its text and size as the defaults.</summary>
    public ITextMesh? Instance
    {
        get
        {
            if (textMesh is not null) return textMesh;
            textMesh = UiTargets.TextMeshOf(GameObject);
            if (textMesh is null) return null;
            textDef = textMesh.Text;
            sizeDef = textMesh.CharacterSize;
            if (ENGLISH_SIZE < 0f) ENGLISH_SIZE = sizeDef;
            return textMesh;
        }
    }

    protected override void OnEnable()
    {
        if (Instance is not { } t) return;
        if (Define.IsEnglishLanguage())
        {
            t.Text = ENGLISH_TEXT ?? "";
            t.CharacterSize = ENGLISH_SIZE;
        }
        else
        {
            t.Text = textDef;
            t.CharacterSize = sizeDef;
        }
    }

    public string Text
    {
        get => Instance?.Text ?? "";
        set
        {
            if (Instance is { } t) t.Text = value;
        }
    }
}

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
        if (tetxMesh.FontSize < MIN_FONT_SIZE) tetxMesh.FontSize = MIN_FONT_SIZE;
        tetxMesh.CharacterSize = BASE_HEIGHT / tetxMesh.FontSize * fontScale;
    }
}

/// <summary>Gives the renderer on this object its colour when created.</summary>
public class TextColor : Behaviour
{
    public Color mColor = Color.White;

    protected override void Awake()
    {
        if (UiTargets.RendererOf(GameObject) is { } r) r.Color = mColor;
    }
}

/// <summary>Sets and fades the alpha of the sprite on this object (a plain sprite, else a sliced one).</summary>
public class SpriteColorSetter : Behaviour
{
    public IColorTarget? targetSprite;
    public IColorTarget? targetSpriteSliced;
    public float alpha;
    public float speed;
    public bool isFading;

    protected override void Awake()
    {
        targetSprite = UiTargets.PlainSpriteOf(GameObject);
        if (targetSprite is null) targetSpriteSliced = UiTargets.SlicedSpriteOf(GameObject);
    }

    private bool HasTarget => targetSprite is not null || targetSpriteSliced is not null;

    /// <summary>Sets the targets' alpha, clamped to [0, 1]; the fade's own value is left alone.</summary>
    public void SetAlpha(float alpha)
    {
        var a = Math.Clamp(alpha, 0f, 1f);
        if (targetSprite is not null) targetSprite.Color = targetSprite.Color.WithAlpha(a);
        if (targetSpriteSliced is not null) targetSpriteSliced.Color = targetSpriteSliced.Color.WithAlpha(a);
    }

    /// <summary>Fades from 0 by <paramref name="speed"/> a second.</summary>
    public void FadeIn(float speed) => StartFade(0f, speed);

    /// <summary>Fades from 1 by <paramref name="speed"/> a second (a negative speed goes down).</summary>
    public void FadeOut(float speed) => StartFade(1f, speed);

    private void StartFade(float from, float speed)
    {
        if (!HasTarget) return;
        alpha = from;
        this.speed = speed;
        isFading = true;
        SetAlpha(alpha);
    }

    protected override void Update()
    {
        if (!isFading) return;
        alpha = Math.Clamp(alpha + speed * Time.DeltaTime, 0f, 1f);
        SetAlpha(alpha);
        if (alpha == 0f || alpha == 1f) isFading = false;
    }
}
