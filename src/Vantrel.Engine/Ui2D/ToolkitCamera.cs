using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>How the native area of a <see cref="ToolkitCamera"/> is fitted into its viewport.</summary>
public enum CameraScaleMode
{
    /// <summary>Uniform scale, the whole native area visible, centred (bars where the aspects differ).</summary>
    FitInside,
    /// <summary>Independent x and y scales: the native area fills the viewport.</summary>
    Stretch,
}

/// <summary>The 2D camera of the sprite toolkit. Its world units are native pixels with y up: with the camera at
/// (0, 0) the native area runs from (0, 0) at its lower-left corner to (<see cref="NativeWidth"/>,
/// <see cref="NativeHeight"/>); moving the camera's object moves the world point shown at that corner. 2D objects
/// are drawn above the 3D scene; cameras draw in <see cref="Depth"/> order, each the objects whose layer is in its
/// <see cref="CullingMask"/>. With no camera in the scene a default 750 x 1334 camera is used.</summary>
public sealed class ToolkitCamera : Ui2DMember
{
    [SerializeField] private float _nativeWidth = DefaultNativeWidth;
    [SerializeField] private float _nativeHeight = DefaultNativeHeight;

    /// <summary>The native width when nothing sets one: the design's 750.</summary>
    public const float DefaultNativeWidth = 750;
    /// <summary>The native height when nothing sets one: the design's 1334.</summary>
    public const float DefaultNativeHeight = 1334;

    /// <summary>Native resolution (world units shown across the viewport); the framework's screen fitting sets it.</summary>
    public float NativeWidth
    {
        get => _nativeWidth;
        set => _nativeWidth = float.IsFinite(value) && value > 0 ? value : _nativeWidth;
    }

    /// <summary>The height of the native area in world units (native pixels); more than 0.</summary>
    public float NativeHeight
    {
        get => _nativeHeight;
        set => _nativeHeight = float.IsFinite(value) && value > 0 ? value : _nativeHeight;
    }

    /// <summary>Native width and height.</summary>
    public Vector2 NativeResolution
    {
        get => new(_nativeWidth, _nativeHeight);
        set { NativeWidth = value.X; NativeHeight = value.Y; }
    }

    /// <summary>Part of the window the camera draws into, as fractions (0, 0, 1, 1 is the whole window; y up).</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>How the native area is fitted into the window.</summary>
    public CameraScaleMode ScaleMode { get; set; } = CameraScaleMode.FitInside;

    /// <summary>Cameras with a lower depth draw first.</summary>
    public int Depth { get; set; }

    /// <summary>Bit i set: objects on layer i are drawn by this camera.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The enabled camera with the lowest depth, or null.</summary>
    public static ToolkitCamera? Main => GameEngine.CurrentOrNull?.GetSystem<Ui2DSystem>().MainCamera;

    private protected override void Join(Ui2DSystem system) => system.Register(this);
    private protected override void Leave(Ui2DSystem system) => system.Unregister(this);

    /// <summary>Window pixels (y up) per world unit along x and y, for a window of that size.</summary>
    public Vector2 GetPixelScale(int windowWidth, int windowHeight)
    {
        var vp = ViewportPixels(windowWidth, windowHeight);
        var sx = vp.Width / _nativeWidth;
        var sy = vp.Height / _nativeHeight;
        if (ScaleMode == CameraScaleMode.FitInside) sx = sy = MathF.Min(sx, sy);
        return new Vector2(sx, sy);
    }

    /// <summary>The window rectangle (pixels, y up) that shows the native area.</summary>
    public Rect GetScreenRect(int windowWidth, int windowHeight)
    {
        var vp = ViewportPixels(windowWidth, windowHeight);
        var s = GetPixelScale(windowWidth, windowHeight);
        var w = _nativeWidth * s.X;
        var h = _nativeHeight * s.Y;
        return new Rect(vp.X + (vp.Width - w) * 0.5f, vp.Y + (vp.Height - h) * 0.5f, w, h);
    }

    /// <summary>World to window pixels (y up) for a window of that size.</summary>
    public Matrix3x2 GetWorldToScreenMatrix(int windowWidth, int windowHeight)
    {
        var s = GetPixelScale(windowWidth, windowHeight);
        var r = GetScreenRect(windowWidth, windowHeight);
        var cam = Transform.Position;
        return Matrix3x2.CreateTranslation(-cam.X, -cam.Y) * Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateTranslation(r.X, r.Y);
    }

    /// <summary>World point to window pixels (y up) in the current window.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = WindowSize();
        return Vector2.Transform(new Vector2(world.X, world.Y), GetWorldToScreenMatrix(w, h));
    }

    /// <summary>Window pixels (y up) to a world point (z 0) in the current window.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var (w, h) = WindowSize();
        return ScreenToWorldPoint(screen, w, h);
    }

    /// <summary>Window pixels (y up) to a world point (z 0) for a window of the given size.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, int windowWidth, int windowHeight)
    {
        Matrix3x2.Invert(GetWorldToScreenMatrix(windowWidth, windowHeight), out var inv);
        var p = Vector2.Transform(screen, inv);
        return new Vector3(p.X, p.Y, 0);
    }

    internal static (int w, int h) WindowSize()
    {
        var b = GameEngine.CurrentOrNull?.Backend;
        return b is null ? (450, 800) : (Math.Max(1, b.ScreenWidth), Math.Max(1, b.ScreenHeight));
    }

    private Rect ViewportPixels(int w, int h)
    {
        var v = ViewportRect;
        return new Rect(v.X * w, v.Y * h, MathF.Max(1e-3f, v.Width * w), MathF.Max(1e-3f, v.Height * h));
    }
}
