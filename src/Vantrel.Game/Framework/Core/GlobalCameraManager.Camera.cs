using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Game.Framework.Core;

public partial class GlobalCameraManager
{
    /// <summary>The 2D camera being fitted (scene reference).</summary>
    public ToolkitCamera? mMainCameraSprite;
    /// <summary>Fit the 2D camera to the window when it starts and whenever the window changes size.</summary>
    public bool FIT_TO_WINDOW = true;
    /// <summary>The fitting used: full screen (true) or letter-boxed.</summary>
    public bool FIT_FULL_SCREEN = true;
    /// <summary>Toolkit camera anchors to refresh after an orientation change (scene).</summary>
    public List<Transform> cameraAnchorList = new();
    [NonSerialized] public Camera? mMainCamera;

    private int _fittedWidth, _fittedHeight;

    private void AwakeCamera() { }

    protected override void Start()
    {
        if (FIT_TO_WINDOW) FitToWindow();
    }

    protected override void Update()
    {
        if (FIT_TO_WINDOW && (Screen.Width != _fittedWidth || Screen.Height != _fittedHeight)) FitToWindow();
    }

    private void FitToWindow()
    {
        _fittedWidth = Screen.Width;
        _fittedHeight = Screen.Height;
        SetInit(_fittedWidth, _fittedHeight, mMainCameraSprite, FIT_FULL_SCREEN);
        RefreshAnchors();
    }

    /// <summary>Puts every anchor of <see cref="cameraAnchorList"/> where the current fitting wants it.</summary>
    public void RefreshAnchors()
    {
        for (var i = cameraAnchorList.Count - 1; i >= 0; i--)
        {
            var t = cameraAnchorList[i];
            if (!t.Alive()) { cameraAnchorList.RemoveAt(i); continue; }
            t.GetComponent<ICameraAnchor>()?.Refresh();
        }
    }

    private void SetSpriteCamera(ToolkitCamera? camera)
    {
        if (camera.Alive()) mMainCameraSprite = camera;
    }

    private void ApplyNative(int width, int height)
    {
        if (!mMainCameraSprite.Alive()) return;
        mMainCameraSprite.NativeWidth = width;
        mMainCameraSprite.NativeHeight = height;
    }

    private void RefreshCamera(bool fullScreen)
    {
        if (mScreenWidth <= 0 || mScreenHeight <= 0) return;
        if (fullScreen) ViewSettingFullScreen(mMainCameraSprite);
        else ViewSetting(mMainCameraSprite);
        RefreshAnchors();
    }

    /// <summary>The 2D camera's native width.</summary>
    public float GetNativeWidth() => mMainCameraSprite.Alive() ? mMainCameraSprite.NativeWidth : mGameWidth;

    /// <summary>The 2D camera's native height.</summary>
    public float GetNativeHeight() => mMainCameraSprite.Alive() ? mMainCameraSprite.NativeHeight : mGameHeight;

    /// <summary>The 2D camera when T is the toolkit camera type; otherwise the plain camera on its object
    /// (looked up once).</summary>
    public T? GetMainCamera<T>() where T : class
    {
        if (typeof(T) == typeof(ToolkitCamera)) return mMainCameraSprite as T;
        if (!mMainCamera.Alive() && mMainCameraSprite.Alive()) mMainCamera = mMainCameraSprite.GetComponent<Camera>();
        return mMainCamera as T;
    }

    /// <summary>Gives a camera the viewport rectangle of the fitting.</summary>
    public void SetCameraGlobalRect(Camera? _camera)
    {
        if (_camera.Alive()) _camera.Rect = mGlobalRect;
    }

    /// <summary>Gives the camera on an object the viewport rectangle of the fitting.</summary>
    public void SetCameraGlobalRect(GameObject? _camera) => SetCameraGlobalRect(_camera.Alive() ? _camera.GetComponent<Camera>() : null);
}
