namespace Vantrel.Framework.Core;

public partial class GlobalCameraManager
{
    private void AwakeCamera() { }
    private void SetSpriteCamera(object? camera) { }
    private void ApplyNative(int width, int height) { }
    private void RefreshCamera(bool fullScreen) { }

    /// <summary>The 2D camera's native width.</summary>
    public float GetNativeWidth() => mGameWidth;

    /// <summary>The 2D camera's native height.</summary>
    public float GetNativeHeight() => mGameHeight;
}
