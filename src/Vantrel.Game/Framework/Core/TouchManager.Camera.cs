using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Framework.Core;

public partial class TouchManager : IUiTouchSource
{
    /// <summary>Per slot, the result of the last ray cast.</summary>
    [NonSerialized] public RaycastHit[] mHitObj = new RaycastHit[TOUCH_MAX];
    /// <summary>The last ray cast.</summary>
    [NonSerialized] public Ray mRay;

    private void AwakeHits() => mHitObj = new RaycastHit[TOUCH_MAX];

    private Vector2 ComputeNativeScale() => Vector2.One;

    private Vector3 ScreenToWorld(Vector3 screen) => screen;

    private Vector3 WorldToScreen(Vector3 world) => world;

    /// <summary>The ray through a screen point: with no UI camera, the screen is the world and the ray looks along +z.</summary>
    private static Ray ScreenRay(Vector3 screen) => new(new Vector3(screen.X, screen.Y, -10000f), Vector3.UnitZ);

    /// <summary>Casts the slot's ray through its current position against the default ray-cast layers.</summary>
    public bool CheckRayHit(int _fingerNo = 0)
    {
        if (!ValidSlot(_fingerNo)) return false;
        var screen = WorldToScreen(GetTouchPos(TOUCH_TYPE.MAX, _fingerNo));
        mRay = ScreenRay(screen);
        Physics.Raycast(mRay, out var hit);
        mHitObj[_fingerNo] = hit;
        return hit.Collider is not null;
    }

    /// <summary>The slot's last ray-cast result.</summary>
    public RaycastHit GetHitObj(int _fingerNo = 0) => ValidSlot(_fingerNo) ? mHitObj[_fingerNo] : default;

    /// <summary>With a slot: it holds a touch whose last ray hit <paramref name="_checkObj"/>'s collider. With −1: any slot does.</summary>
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
        => mTouchType[f] != TOUCH_TYPE.MAX && mHitObj[f].Collider is { } c && c.GameObject == obj;

    // The widgets' view of the touches (scroll areas, virtual stick, text fields).
    int IUiTouchSource.TouchMax => TOUCH_MAX;
    UiTouchType IUiTouchSource.GetTouchType(int _fingerNo) => (UiTouchType)TypeOf(_fingerNo);
    Vector3 IUiTouchSource.GetTouchPos(UiTouchType _type, int _fingerNo) => GetTouchPos((TOUCH_TYPE)_type, _fingerNo);
    Vector3 IUiTouchSource.GetTouchPosPrev(UiTouchType _type, int _fingerNo) => GetTouchPosPrev((TOUCH_TYPE)_type, _fingerNo);
    Vector3 IUiTouchSource.GetDeltaPos(int _fingerNo) => GetDeltaPos(_fingerNo);
    Vector2 IUiTouchSource.MoveVec2Length(int _fingerNo) => MoveVec2Length(_fingerNo);

    bool IUiTouchSource.CheckHitObject(GameObject _checkObj, int _fingerNo)
    {
        if (CheckHitObject(_checkObj, _fingerNo)) return true;
        if (!_checkObj.Alive() || !_checkObj.ActiveInHierarchy || TypeOf(_fingerNo) == TOUCH_TYPE.MAX) return false;
        return _checkObj.GetComponent<IUiTouchArea>() is { } area && area.ContainsWorldPoint(GetTouchPos(TOUCH_TYPE.MAX, _fingerNo));
    }
}
