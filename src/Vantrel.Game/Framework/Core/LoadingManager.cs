using Vantrel.Engine.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.Core;

/// <summary>The fade overlay that scene changes run behind: a full-screen quad whose alpha is animated in real
/// time, with an optional pause in the middle that shows a loading picture while the scene is replaced.</summary>
public class LoadingManager : BehaviourBase
{
    public enum FADE_TYPE
    {
        /// <summary>Idle, overlay hidden.</summary>
        NONE = 0,
        /// <summary>Fading the game in: alpha falls from 1 to 0.</summary>
        IN = 1,
        /// <summary>Prepares IN; the next scene is built here.</summary>
        IN_INIT = 2,
        /// <summary>Fading the game out: alpha rises from 0 to 1.</summary>
        OUT = 3,
        /// <summary>Prepares OUT.</summary>
        OUT_INIT = 4,
        /// <summary>Prepares OUT already complete (opaque at once).</summary>
        OUT_IMMEDIATE = 5,
        /// <summary>Prepares IN already complete (transparent at once).</summary>
        IN_IMMEDIATE = 6,
    }

    /// <summary>Seconds of one fade.</summary>
    public float FADE_TIME = 0.3f;
    /// <summary>Seconds of the loading pause between the two fades, given by each request.</summary>
    [NonSerialized] public float LOADING_TIME;
    [NonSerialized] public FADE_TYPE mFadeType = FADE_TYPE.NONE;
    /// <summary>The full-screen quad: a component whose colour is the overlay's (a renderer).</summary>
    public Component? mFade;
    /// <summary>The colour the quad starts from; only its alpha changes.</summary>
    public Color originColor = Color.Black;
    /// <summary>The loading picture's object.</summary>
    public GameObject? mLoading;
    [NonSerialized] public Color mCalcColor;
    [NonSerialized] public bool mLoadingFlg;
    [NonSerialized] public bool mFadeFlg;
    [NonSerialized] public float mIntervalTime;
    [NonSerialized] public float mLoadingTime;
    [NonSerialized] public bool isHideLoadingText;

    private SceneManager.LayerClose? _layer;

    protected override void Awake()
    {
        mCalcColor = mFade is IColorTarget ct ? ct.Color : originColor;
        mFadeType = FADE_TYPE.NONE;
        mLoadingFlg = mFadeFlg = isHideLoadingText = false;
        mIntervalTime = mLoadingTime = LOADING_TIME = 0;
        _layer = LayerEnd;
    }

    /// <summary>Starts a request: IN and OUT start at their preparation step.</summary>
    public void STATE_FADE(FADE_TYPE _type, bool _loadingflg = false, float _loadingTime = 0f, float _loadingDelay = 0f)
    {
        mFadeType = _type switch
        {
            FADE_TYPE.IN => FADE_TYPE.IN_INIT,
            FADE_TYPE.OUT => FADE_TYPE.OUT_INIT,
            _ => _type,
        };
        LOADING_TIME = _loadingTime;
        mFadeFlg = true;
        mLoadingFlg = _loadingflg;
        mIntervalTime = _loadingDelay;
        OpenLayer();
    }

    /// <summary>Stops where it is.</summary>
    public void STATE_PAUSE()
    {
        mFadeType = FADE_TYPE.NONE;
        mFadeFlg = false;
    }

    public bool GetFadeFlg() => mFadeFlg;

    /// <summary>The overlay's layer is on top of the layer-close stack.</summary>
    public bool IsActive()
    {
        var sm = SceneManager.Instance;
        return sm is not null && Equals(sm.GetNowLayerCloseCallBack(), _layer ??= LayerEnd);
    }

    /// <summary>The next loading pause shows no picture.</summary>
    public void HideLoadingText() => isHideLoadingText = true;

    /// <summary>The alpha the quad shows now.</summary>
    public float Alpha => mCalcColor.A;

    private void OpenLayer() => SceneManager.Instance?.AddNowLayerCloseCallBack(_layer ??= LayerEnd);

    // The overlay's layer takes no close request of any kind: nothing under it gets input during a fade.
    private void LayerEnd(SceneManager.LayerCloseType _closeType) { }

    protected override void Update()
    {
        var dt = GameEngine.Current.Time.UnscaledDeltaTime;
        if (mIntervalTime > 0)
        {
            mIntervalTime -= dt;
            return;
        }
        switch (mFadeType)
        {
            case FADE_TYPE.OUT_INIT:
            case FADE_TYPE.OUT_IMMEDIATE:
                var immediateOut = mFadeType == FADE_TYPE.OUT_IMMEDIATE;
                mCalcColor.A = immediateOut ? 1f : 0f;
                mLoadingTime = immediateOut ? FADE_TIME : 0f;
                ApplyColor();
                ShowQuad(true);
                mFadeType = FADE_TYPE.OUT;
                break;
            case FADE_TYPE.OUT:
                if (mLoadingTime <= FADE_TIME)
                {
                    mLoadingTime += dt;
                    mCalcColor.A = Ratio(mLoadingTime);
                }
                else
                {
                    mCalcColor.A = 1f;
                    if (mLoadingFlg)
                    {
                        if (LOADING_TIME > 0)
                        {
                            mIntervalTime = LOADING_TIME;
                            if (!isHideLoadingText) ShowLoading(true);
                            isHideLoadingText = false;
                        }
                        SceneManager.Instance?.DestroyScene();
                    }
                    mFadeType = FADE_TYPE.IN_INIT;
                }
                ApplyColor();
                break;
            case FADE_TYPE.IN_INIT:
            case FADE_TYPE.IN_IMMEDIATE:
                var immediateIn = mFadeType == FADE_TYPE.IN_IMMEDIATE;
                if (mLoadingFlg)
                {
                    SceneManager.Instance?.LoadScene();
                    StateBaseClass.SetPauseFlg(StateBaseClass.PAUSE_LEVEL.NONE);
                }
                ShowLoading(false);
                mCalcColor.A = immediateIn ? 0f : 1f;
                mLoadingTime = immediateIn ? FADE_TIME : 0f;
                ApplyColor();
                ShowQuad(true);
                mFadeType = FADE_TYPE.IN;
                mIntervalTime = 0.1f;
                break;
            case FADE_TYPE.IN:
                if (mLoadingTime <= FADE_TIME)
                {
                    mLoadingTime += dt;
                    mCalcColor.A = 1f - Ratio(mLoadingTime);
                    ApplyColor();
                }
                else
                {
                    mCalcColor.A = 0f;
                    ApplyColor();
                    mFadeType = FADE_TYPE.NONE;
                    mFadeFlg = false;
                    ShowQuad(false);
                    var sm = SceneManager.Instance;
                    if (sm is not null && IsActive()) sm.CloseComplete();
                }
                break;
        }
    }

    private float Ratio(float t) => FADE_TIME <= 0 ? 1f : Math.Clamp(t / FADE_TIME, 0f, 1f);

    private void ApplyColor()
    {
        if (mFade is IColorTarget ct && mFade.Alive()) ct.Color = mCalcColor;
    }

    private void ShowQuad(bool show)
    {
        if (!mFade.Alive()) return;
        if (mFade is Behaviour b) b.Enabled = show;
        else if (mFade.GameObject != GameObject) mFade.GameObject.SetActive(show);
    }

    private void ShowLoading(bool show)
    {
        if (mLoading.Alive() && mLoading != GameObject) mLoading.SetActive(show);
    }
}
