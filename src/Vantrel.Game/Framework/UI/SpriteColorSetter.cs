using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.UI;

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
