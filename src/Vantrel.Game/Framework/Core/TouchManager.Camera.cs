using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Game.Framework.Core;

public partial class TouchManager
{
    /// <summary>Per slot, the result of the last ray cast.</summary>
    [NonSerialized] public RaycastHit[] mHitObj = new RaycastHit[TOUCH_MAX];
    /// <summary>The last ray cast.</summary>
    [NonSerialized] public Ray mRay;

    /// <summary>The 2D UI camera of the screen-to-world conversion (scene; <see cref="SetCamera"/> replaces it).
    /// Without one, window pixels are the world.</summary>
    public ToolkitCamera? myCamera;
    /// <summary>Source of the native resolution (scene).</summary>
    public ToolkitCamera? mSpriteCamera;
    /// <summary>Per slot, the 2D collider under the touch (the 2D layer's hit test), or null.</summary>
    [NonSerialized] public UiBoxCollider?[] mHitUi = new UiBoxCollider?[TOUCH_MAX];

    private void AwakeHits()
    {
        mHitObj = new RaycastHit[TOUCH_MAX];
        mHitUi = new UiBoxCollider?[TOUCH_MAX];
    }

    private Vector2 ComputeNativeScale()
    {
        if (!mSpriteCamera.Alive()) return Vector2.One;
        return new Vector2(Screen.Width / Math.Max(mSpriteCamera.NativeWidth, 1f), Screen.Height / Math.Max(mSpriteCamera.NativeHeight, 1f));
    }

    private Vector3 ScreenToWorld(Vector3 screen) => myCamera.Alive() ? myCamera.ScreenToWorldPoint(new Vector2(screen.X, screen.Y)) : screen;

    private Vector3 WorldToScreen(Vector3 world)
    {
        if (!myCamera.Alive()) return world;
        var p = myCamera.WorldToScreenPoint(world);
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Replaces the UI camera.</summary>
    public void SetCamera(ToolkitCamera? _camera) => myCamera = _camera;

    /// <summary>The ray through a screen point into the UI world: the UI camera looks along +z.</summary>
    private Ray ScreenRay(Vector3 screen)
    {
        var world = ScreenToWorld(screen);
        return new Ray(new Vector3(world.X, world.Y, -10000f), Vector3.UnitZ);
    }

    /// <summary>Casts the slot's ray through its current position against the default ray-cast layers.</summary>
    public bool CheckRayHit(int _fingerNo = 0)
    {
        if (!ValidSlot(_fingerNo)) return false;
        var screen = WorldToScreen(GetTouchPos(TOUCH_TYPE.MAX, _fingerNo));
        mRay = ScreenRay(screen);
        Physics.Raycast(mRay, out var hit);
        mHitObj[_fingerNo] = hit;
        var ui = GameEngine.Current.GetSystem<Ui2DSystem>().HitTest(new Vector2(screen.X, screen.Y));
        mHitUi[_fingerNo] = ui;
        return hit.Collider is not null || ui is not null;
    }

    /// <summary>Casts a fresh ray from <paramref name="_checkCamera"/> through the slot's current point; true when
    /// the first collider it hits is <paramref name="_checkObj"/>'s.</summary>
    public bool CheckHitObject(Camera? _checkCamera, GameObject? _checkObj, int _fingerNo)
    {
        if (!_checkCamera.Alive() || !_checkObj.Alive() || TypeOf(_fingerNo) == TOUCH_TYPE.MAX) return false;
        var screen = WorldToScreen(GetTouchPos(TOUCH_TYPE.MAX, _fingerNo));
        var ray = _checkCamera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        return Physics.Raycast(ray, out var hit) && hit.Collider is { } c && c.GameObject == _checkObj;
    }

    /// <summary>The slot's last ray-cast result.</summary>
    public RaycastHit GetHitObj(int _fingerNo = 0) => ValidSlot(_fingerNo) ? mHitObj[_fingerNo] : default;

    /// <summary>With a slot: it holds a touch whose last ray hit <paramref name="_checkObj"/>'s collider (a physics
    /// collider or a 2D one), or whose point lies on the object's <see cref="IUiTouchArea"/>. With −1: any slot does.</summary>
    public bool CheckHitObject(GameObject? _checkObj, int _fingerNo = -1)
    {
        if (!_checkObj.Alive()) return false;
        if (_fingerNo == -1)
        {
            for (var i = 0; i < TOUCH_MAX; i++)
                if (HitBy(_checkObj, i)) return true;
            return false;
        }
        return ValidSlot(_fingerNo) && HitBy(_checkObj, _fingerNo);
    }

    private bool HitBy(GameObject obj, int f)
    {
        if (TypeOf(f) == TOUCH_TYPE.MAX) return false;
        if ((mHitObj[f].Collider is { } c && c.GameObject == obj) || (mHitUi[f] is { } u && u.Alive() && u.GameObject == obj)) return true;
        return obj.ActiveInHierarchy && obj.GetComponent<IUiTouchArea>() is { } area && area.ContainsWorldPoint(GetTouchPos(TOUCH_TYPE.MAX, f));
    }
}
