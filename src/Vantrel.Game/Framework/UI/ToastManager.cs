/*
 * Runs a queue whose first entry is the message on screen. ShowToast appends to it, and Update
 * drives the cycle: fade in, hold for FADE_INTERVAL, fade out, then remove the entry and load the
 * next. An entry leaves the queue only when its fade-out ends, so Current stays set throughout the
 * cycle.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.UI;

/// <summary>Shows queued short messages one after the other: each fades in, stays, and fades out. Runs on real
/// time, so a toast shown over the pause panel fades as it would anywhere. A toast has no touch box: it never
/// takes a tap.</summary>
public class ToastManager : SingletonCustom<ToastManager>
{
    public enum FADE_STATE
    {
        IN = 0,
        OUT = 1,
    }

    [NonSerialized] public FADE_STATE mFadeState;
    public float FADE_TIME;
    /// <summary>
    /// Peak alpha of the backdrop; the text is scaled separately so that it peaks at 1.
    /// </summary>
    public float FADE_ALPHA;
    public float FADE_INTERVAL;
    public ToolkitSpriteBase? mBackFade;
    public TextMesh? mToastText;
    [NonSerialized] public Color mColor;
    [NonSerialized] public List<string> mTextList = new();
    [NonSerialized] public float mFadeTime;
    [NonSerialized] public float mIntervalTime;

    protected override void Awake()
    {
        mTextList = new List<string>();
        mColor = mBackFade.Alive() ? mBackFade.Color : Color.Black;
        mIntervalTime = 0f;
    }

    public void ShowToast(string text)
    {
        text ??= "";
        // Only a message arriving at an empty queue sets the text at once; later ones wait until
        // Update reaches them, so the visible toast is not overwritten.
        if (mTextList.Count == 0)
        {
            if (mToastText.Alive()) mToastText.Text = text;
            mFadeState = FADE_STATE.IN;
        }
        mTextList.Add(text);
    }

    /// <summary>The message on screen (or fading), or null.</summary>
    public string? Current => mTextList.Count > 0 ? mTextList[0] : null;

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        mIntervalTime -= dt;
        // A positive interval freezes the fade at full strength, which is what keeps the message
        // readable between the two fades.
        if (mIntervalTime > 0f || mTextList.Count == 0) return;
        mFadeTime += dt;
        // Avoids dividing by zero; with FADE_TIME at 0 each fade completes in a single frame.
        var fade = FADE_TIME > 0f ? FADE_TIME : 1e-6f;
        float alpha;
        if (mFadeState == FADE_STATE.IN)
        {
            alpha = mFadeTime / fade * FADE_ALPHA;
            if (mFadeTime >= FADE_TIME)
            {
                alpha = FADE_ALPHA;
                mFadeState = FADE_STATE.OUT;
                mFadeTime = 0f;
                mIntervalTime = FADE_INTERVAL;
            }
        }
        else
        {
            // With a FADE_TIME of 0.5 and a FADE_ALPHA of 0.8, 0.25 seconds in gives a backdrop
            // alpha of 0.4 and a text alpha of 0.5.
            alpha = FADE_ALPHA * (1f - mFadeTime / fade);
            if (mFadeTime >= FADE_TIME)
            {
                mFadeTime = 0f;
                alpha = 0f;
                mTextList.RemoveAt(0);
                if (mTextList.Count > 0)
                {
                    mFadeState = FADE_STATE.IN;
                    if (mToastText.Alive()) mToastText.Text = mTextList[0];
                }
            }
        }
        mColor.A = alpha;
        if (mBackFade.Alive()) mBackFade.Color = mColor;
        if (mToastText.Alive())
        {
            var c = mToastText.Color;
            mToastText.Color = c.WithAlpha(FADE_ALPHA > 0f ? alpha / FADE_ALPHA : 0f);
        }
    }
}
