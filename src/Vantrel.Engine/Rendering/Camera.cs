using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Rendering;

/// <summary>What a camera paints before drawing its view.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky material of <see cref="RenderSettings.Skybox"/> (the background colour when there is none).</summary>
    Skybox,
    /// <summary><see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keep the colours drawn so far, clear depth only (a camera drawn over another).</summary>
    Depth,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>A view of the world into a rectangle of the window. The camera looks along its transform's +z with +y
/// up and +x to the right of the picture. Cameras draw in increasing <see cref="Depth"/>. Screen points are window
/// pixels with (0, 0) at the lower-left corner and y growing upward; their z is the distance in front of the camera
/// along its forward axis, in world units.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag of the camera <see cref="Main"/> prefers.</summary>
    public const string MainCameraTag = "MainCamera";
    private float? _aspect;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>The nearest distance drawn, in world units in front of the camera.</summary>
    public float NearClipPlane { get; set; } = 0.3f;
    /// <summary>The farthest distance drawn, in world units.</summary>
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Parallel projection (no perspective), <see cref="OrthographicSize"/> half the view's height.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The part of the window drawn into, normalised: (0, 0, 1, 1) is the whole window; y from the bottom.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Cameras with a higher depth draw later (on top).</summary>
    public float Depth { get; set; }

    /// <summary>What fills the view before anything is drawn: the sky, a colour, or nothing.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    /// <summary>The colour that fills the view when <see cref="ClearFlags"/> asks for a colour.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Bit mask of the object layers this camera draws (bit n for layer n); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The camera tagged "MainCamera" that is enabled (the first one found), or else the enabled camera
    /// with the lowest depth; null when there is none.</summary>
    public static Camera? Main => GameEngine.CurrentOrNull is { } e ? RenderSystem.Of(e).MainCamera : null;

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderSystem.Of(GameEngine.Current).Cameras;

    /// <summary>Width over height of the camera's pixel rectangle, unless set.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is { } a) return a;
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
        set => _aspect = value > 0 && float.IsFinite(value) ? value : null;
    }

    /// <summary>Goes back to the aspect of the camera's pixel rectangle (after an aspect was set).</summary>
    public void ResetAspect() => _aspect = null;

    /// <summary>The camera's rectangle in window pixels (y from the bottom), clipped to the window.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = WindowSize();
            var r = Rect;
            var x0 = Math.Clamp(r.X, 0f, 1f) * w;
            var y0 = Math.Clamp(r.Y, 0f, 1f) * h;
            var x1 = Math.Clamp(r.X + r.Width, 0f, 1f) * w;
            var y1 = Math.Clamp(r.Y + r.Height, 0f, 1f) * h;
            return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    /// <summary>The width of the camera's part of the window, in pixels.</summary>
    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    /// <summary>The height of the camera's part of the window, in pixels.</summary>
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    private static (float w, float h) WindowSize()
    {
        var b = GameEngine.CurrentOrNull?.Backend;
        return b is null ? (450f, 800f) : (Math.Max(1, b.ScreenWidth), Math.Max(1, b.ScreenHeight));
    }

    /// <summary>World to camera space (x right, y up, z forward), without scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>Camera space to clip space (row vectors; clip depth -1 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? OrthographicMatrix(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : PerspectiveMatrix(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>A perspective projection of <paramref name="fovDegrees"/> vertical field of view (row vectors, looking along +z in view
    /// space as the engine's cameras do; depth −1 at the near plane to 1 at the far one).</summary>
    public static Matrix4x4 PerspectiveMatrix(float fovDegrees, float aspect, float near, float far)
    {
        fovDegrees = Math.Clamp(fovDegrees, 0.01f, 179f);
        near = MathF.Max(near, 1e-4f);
        if (far <= near) far = near + 1e-3f;
        var ys = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        var xs = ys / MathF.Max(aspect, 1e-6f);
        var a = (far + near) / (far - near);
        var b = -2f * far * near / (far - near);
        return new Matrix4x4(xs, 0, 0, 0, 0, ys, 0, 0, 0, 0, a, 1, 0, 0, b, 0);
    }

    /// <summary>A parallel projection showing <paramref name="size"/> half-height, in the engine's conventions.</summary>
    public static Matrix4x4 OrthographicMatrix(float size, float aspect, float near, float far)
    {
        size = MathF.Max(size, 1e-6f);
        if (far <= near) far = near + 1e-3f;
        var ys = 1f / size;
        var xs = ys / MathF.Max(aspect, 1e-6f);
        var a = 2f / (far - near);
        var b = -(far + near) / (far - near);
        return new Matrix4x4(xs, 0, 0, 0, 0, ys, 0, 0, 0, 0, a, 0, 0, 0, b, 1);
    }

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>A world point in window pixels (y up); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>A world point in the camera's normalised rectangle (0..1 inside the view); z is its distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, view.Z);
    }

    /// <summary>The world point at window pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        var vx = r.Width > 0 ? (screen.X - r.X) / r.Width : 0.5f;
        var vy = r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0.5f;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    /// <summary>A viewport point ((0, 0) bottom left to (1, 1) top right; z the distance in front of the camera) in world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var view = ViewportToCamera(viewport.X, viewport.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>A window pixel point (y up; z kept) as a viewport point.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    /// <summary>A viewport point as a window pixel point (y up; z kept).</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through window pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0)));

    /// <summary>The ray from the near plane through window pixel (x, y) (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The ray from the near plane through a viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        var near = ViewportToCamera(viewport.X, viewport.Y, NearClipPlane);
        var origin = pos + Vector3.Transform(near, rot);
        var dir = Orthographic ? Vector3.Transform(Vector3.UnitZ, rot) : Vector3.Transform(near, rot);
        return new Ray(origin, dir);
    }

    private Vector3 ViewportToCamera(float vx, float vy, float z)
    {
        var nx = vx * 2 - 1;
        var ny = vy * 2 - 1;
        if (Orthographic) return new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, z);
        var t = MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad * 0.5f);
        return new Vector3(nx * t * Aspect * z, ny * t * z, z);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderSystem.Of(GameEngine.Current).Add(this);
    /// <inheritdoc />
    protected internal override void OnDisable() => RenderSystem.Of(GameEngine.Current).Remove(this);
}
