using System.Collections;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Rect = Vantrel.Engine.Rendering.Rect;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.Core;

/// <summary>The authority on the design resolution and the screen: the 2D layout is authored for 750 × 1334;
/// fits the 2D camera to any screen (letter-boxed or full screen) and gives cameras their viewport rectangle.</summary>
public partial class GlobalCameraManager : SingletonCustom<GlobalCameraManager>
{
    public enum Orientation
    {
        PORTRAIT = 0,
        LANDSCAPE = 1,
        AUTO = 2,
    }

    [NonSerialized] public int mScreenWidth;
    [NonSerialized] public int mScreenHeight;
    [NonSerialized] public int mScreenWidthBuf;
    [NonSerialized] public int mScreenHeightBuf;
    [NonSerialized] public float mGameWidth = 750f;
    [NonSerialized] public float mGameHeight = 1334f;
    [NonSerialized] public float mGameWidthBuf;
    [NonSerialized] public float mGameHeightBuf;
    [NonSerialized] public float screenChangeScale = 1f;
    [NonSerialized] public float spriteChangeScale = 1f;
    [NonSerialized] public float screenScaleMag = 1f;
    [NonSerialized] public float screenRatio;
    /// <summary>Viewport rectangle for cameras; the scene gives its first value, fitting overwrites it.</summary>
    public Rect mGlobalRect = FullRect;

    private static readonly Rect FullRect = new(0, 0, 1, 1);
    public Transform? mLeftBottomAnchor;
    public Transform? mRightTopAnchor;
    /// <summary>Show two debug texts with the window size.</summary>
    public bool SHOW_WINDOW_SIZE;
    public GameObject? mWindowWidthText;
    public GameObject? mWindowHeightText;
    [NonSerialized] public Orientation nowOrientation = Orientation.PORTRAIT;
    /// <summary>The last fitting filled the screen height rather than its width.</summary>
    [NonSerialized] public bool isVerticalFull;
    public Vector2 STANDARD_RESOLUTION = new(750f, 1334f);
    [NonSerialized] public int landscapeDefType;
    [NonSerialized] public Action? settingAspectCompCallBack;
    [NonSerialized] public string orientationLog = "";
    [NonSerialized] public string testLog = "";

    public int ScreenWidth => mScreenWidth;
    public int ScreenHeight => mScreenHeight;
    public float GameWidth => mGameWidth;
    public float GameHeight => mGameHeight;
    public float GameWidthBuf => mGameWidthBuf;
    public float GameHeightBuf => mGameHeightBuf;
    public float ScreenChangeScale => screenChangeScale;
    public float SpriteChangeScale => spriteChangeScale;
    public float ScreenScaleMag => screenScaleMag;
    public float ScreenRatio => screenRatio;
    public Orientation NowOrientation => nowOrientation;
    public bool IsPortrait => nowOrientation == Orientation.PORTRAIT;
    public Vector2 StandardResolution => STANDARD_RESOLUTION;

    protected override void Awake()
    {
        if (SHOW_WINDOW_SIZE)
        {
            mWindowWidthText?.SetActive(true);
            mWindowHeightText?.SetActive(true);
        }
        nowOrientation = Orientation.PORTRAIT;
        AwakeCamera();
    }

    public void SetGlobalRect(Rect _rect) => mGlobalRect = _rect;
    public Rect GetGlobalRect() => mGlobalRect;

    /// <summary>The design width (750).</summary>
    public float GetWidth() => STANDARD_RESOLUTION.X;

    /// <summary>The design height (1334).</summary>
    public float GetHeight() => STANDARD_RESOLUTION.Y;

    /// <summary>Stores the screen size and fits the 2D camera to it (full screen or letter-boxed).</summary>
    public void SetInit(int _width, int _heiht, ToolkitCamera? _camera = null, bool _fullScreen = true)
    {
        mScreenWidth = _width;
        mScreenHeight = _heiht;
        SetSpriteCamera(_camera);
        if (_fullScreen) ViewSettingFullScreen(_camera);
        else ViewSetting(_camera);
    }

    private (float rx, float ry, float s) BeginFit()
    {
        var w = Math.Max(mScreenWidth, 1);
        var h = Math.Max(mScreenHeight, 1);
        var rx = w / STANDARD_RESOLUTION.X;
        var ry = h / STANDARD_RESOLUTION.Y;
        mGlobalRect = FullRect;
        isVerticalFull = rx > ry;
        mGameWidthBuf = mGameWidth;
        mGameHeightBuf = mGameHeight;
        return (rx, ry, Math.Min(rx, ry));
    }

    /// <summary>Letter-boxes the 2D camera to the design aspect, widening up to 1000 native pixels.</summary>
    public void ViewSetting(ToolkitCamera? _camera = null)
    {
        var (rx, ry, s) = BeginFit();
        float w = Math.Max(mScreenWidth, 1), h = Math.Max(mScreenHeight, 1);
        var nh = STANDARD_RESOLUTION.Y;
        // w / s written as w * design height / h (s = ry here), so that exact sizes stay exact.
        var nw = rx <= ry ? STANDARD_RESOLUTION.X : (float)Math.Min((double)w * STANDARD_RESOLUTION.Y / h, 1000.0);
        SetNative((int)nw, (int)nh);
        var rw = s * nw / w;
        var rh = s * nh / h;
        mGlobalRect = new Rect((1 - rw) / 2, (1 - rh) / 2, rw, rh);
    }

    /// <summary>Fills the screen, stretching the native size along the longer side.</summary>
    public void ViewSettingFullScreen(ToolkitCamera? _camera = null)
    {
        var (rx, ry, s) = BeginFit();
        float w = Math.Max(mScreenWidth, 1), h = Math.Max(mScreenHeight, 1);
        // h / s and w / s, written so that exact sizes stay exact (1080 x 2340 gives 1625, not 1624).
        if (rx <= ry) SetNative((int)STANDARD_RESOLUTION.X, (int)((double)h * STANDARD_RESOLUTION.X / w));
        else SetNative((int)((double)w * STANDARD_RESOLUTION.Y / h), (int)STANDARD_RESOLUTION.Y);
        Log.Info("mGameWidth = " + mGameWidth + " : mGameHeight = " + mGameHeight);
        mGlobalRect = FullRect;
    }

    private void SetNative(int width, int height)
    {
        ApplyNative(width, height);
        mGameWidth = width;
        mGameHeight = height;
    }

    /// <summary>Asks the 2D camera to re-evaluate its orientation, then refreshes its anchors.</summary>
    public void ChangeOrientation(bool _fullScreen)
    {
        RefreshCamera(_fullScreen);
    }

    /// <summary>Re-fits, then recomputes the scale values from the screen's change.</summary>
    public void SettingAspectData(bool _fullScreen)
    {
        ChangeOrientation(_fullScreen);
        screenChangeScale = mScreenHeightBuf == 0 ? 1f : mScreenHeight / (float)mScreenHeightBuf;
        if (screenChangeScale <= 0) screenChangeScale = 1f;
        spriteChangeScale = Math.Min(1f / screenChangeScale, STANDARD_RESOLUTION.Y / STANDARD_RESOLUTION.X);
        var sw = Screen.Width;
        var sh = Math.Max(Screen.Height, 1);
        screenRatio = sw / (float)sh;
        screenScaleMag = Math.Max(screenRatio - spriteChangeScale, 0f) + 1f;
    }

    /// <summary>Waits for the screen to settle after a turn, then re-fits and calls the completion callback.</summary>
    public IEnumerator _SettingCameraAspect(bool _fullScreen)
    {
        yield return null;
        while (CheckChangingScreenDir()) yield return null;
        testLog += "セーフエリアサイズ変換後\n(" + Screen.Width + "," + Screen.Height + ")";
        SettingAspectData(_fullScreen);
        yield return null;
        settingAspectCompCallBack?.Invoke();
    }

    /// <summary>Does nothing.</summary>
    public void SettingCameraAspect(Action? _compCallBack, Orientation _orientation = Orientation.PORTRAIT, bool _fullScreen = false) { }

    /// <summary>The screen is still turning toward the current orientation.</summary>
    public bool CheckChangingScreenDir() => nowOrientation switch
    {
        Orientation.LANDSCAPE => Screen.Height > Screen.Width,
        Orientation.PORTRAIT => Screen.Width > Screen.Height,
        _ => false,
    };

    /// <summary>Records which landscape side the device is held in; a desktop reports no device orientation.</summary>
    public void SettingLandscapeType()
    {
        if (CheckChangingScreenDir() || nowOrientation != Orientation.LANDSCAPE) return;
        orientationLog = "landscape " + landscapeDefType;
    }
}
