using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.Core;

/// <summary>Turns touches into a game-pad per player: a virtual analogue stick for a finger that drags (most
/// often one that went down in the left half) and a tap button for a finger in the right half. Tolerates the
/// engine renumbering touches as fingers are added and lifted; the space key can stand in for finger 1.
/// Driven by a scene calling <see cref="UpdateMethod"/> once a frame.</summary>
public sealed class ControllerManager : SingletonCustom<ControllerManager>
{
    public const float STICK_MOVE_MAX = 85f;
    public const float FINGER_MOVE_MAX = 85f;
    public const string PREF_IS_SHOW_VIRTUAL_STICK = "PREF_IS_SHOW_VIRTUAL_STICK";

    /// <summary>Travel at which a held slot becomes the stick.</summary>
    public const float STICK_START_LENGTH = 10f;

    /// <summary>Travel at which a right-half slot stops counting as a tap.</summary>
    public const float TAP_CANCEL_LENGTH = 75f;

    /// <summary>Free time after which a slot forgets its kept hold time.</summary>
    public const float TOUCH_TIME_BK_RESET = 0.5f;

    public const float SAME_TOUCH_DISTANCE = 100f;

    /// <summary>Width of the UI's design resolution: the native width used while the screen is not fitted yet.</summary>
    public const float NATIVE_WIDTH = 750f;

    [Serializable]
    public struct TouchData
    {
        public int fingerNo;
        public Vector3 startPos;
        public Vector3 nowPos;
        public Vector3 prevPos;
        public float touchTime;
        public float touchTimeBk;
        public float touchTimeResetTime;
        public bool isTouch;
        public bool isTouchLeft;
        public Vector3 temp;

        public readonly float GetLength() => MathF.Min(FINGER_MOVE_MAX, Vector3.Distance(nowPos, startPos));

        /// <summary>The drag turned onto the ground plane: (n.x, 0, n.y) of the normalised drag; zero for no drag.</summary>
        public Vector3 GetDir()
        {
            temp = nowPos - startPos;
            var len = temp.Length();
            if (len < 1e-5f) return Vector3.Zero;
            temp /= len;
            return new Vector3(temp.X, 0f, temp.Y);
        }
    }

    [Serializable]
    public sealed class ControllerData
    {
        public TouchData[] touchData = NewSlots();
        public int isMove = -1;
        public int isTap = -1;

        private static TouchData[] NewSlots()
        {
            var a = new TouchData[2];
            for (var i = 0; i < a.Length; i++) a[i].fingerNo = -1;
            return a;
        }
    }

    [Serializable]
    public sealed class StickObj
    {
        public GameObject? back;
        public GameObject? stick;
        public GameObject? button;
        public IUiText? btnText;
    }

    public GameObject? touchArea;
    public StickObj[] stickObj = [new StickObj()];
    public GameObject? rootObj;
    public ControllerData[] controllerData = [new ControllerData()];
    public int playerNum = 1;
    public int nowTouchCnt;
    public int playerNoTemp;
    public Vector3 touchPosTemp;

    public static bool IsShowVirtualStick
    {
        get => PlayerPrefs.GetInt(PREF_IS_SHOW_VIRTUAL_STICK, 1) == 1;
        set => PlayerPrefs.SetInt(PREF_IS_SHOW_VIRTUAL_STICK, value ? 1 : 0);
    }

    private static bool SpaceHeld => Input.GetKey(Key.Space);
    private static bool SpaceReleased => Input.GetKeyUp(Key.Space);

    public void UpdateMethod()
    {
        var touch = TouchManager.InstanceQuiet;
        if (touch is null) return;
        var max = TouchManager.TOUCH_MAX;
        var dt = Time.DeltaTime;

        // 1. A press on a finger number already held means the engine inserted a touch before it.
        for (var f = 0; f < max; f++)
        {
            if (touch.GetTouchType(f) != TouchManager.TOUCH_TYPE.DOWN || !AnyHeldOnFinger(f)) continue;
            ShiftFingers(f, +1);
        }

        // 2. Held slots follow their finger; free slots are reset.
        for (var p = 0; p < playerNum && p < controllerData.Length; p++)
        {
            var cd = controllerData[p];
            for (var s = 0; s < cd.touchData.Length; s++)
            {
                ref var t = ref cd.touchData[s];
                if (t.isTouch)
                {
                    var type = touch.GetTouchType(t.fingerNo);
                    var fakeFinger = t.fingerNo == 1 && SpaceHeld;
                    if (type == TouchManager.TOUCH_TYPE.MAX && !fakeFinger && !SpaceReleased)
                    {
                        t.isTouch = false;
                        continue;
                    }
                    t.touchTime += dt;
                    t.touchTimeBk += dt;
                    t.prevPos = t.nowPos;
                    t.nowPos = touch.GetTouchPos(TouchManager.TOUCH_TYPE.MAX, t.fingerNo);
                    if (cd.isMove == -1 && t.GetLength() >= STICK_START_LENGTH)
                    {
                        cd.isMove = s;
                        if (IsShowVirtualStick && p < stickObj.Length && stickObj[p].stick is { } knob)
                            knob.Transform.LocalPosition = new Vector3(0f, 0f, knob.Transform.LocalPosition.Z);
                    }
                    if (cd.isMove != s && t.GetLength() >= TAP_CANCEL_LENGTH && !t.isTouchLeft && !fakeFinger)
                        t.isTouch = false;
                }
                else
                {
                    ResetSlot(cd, s, t.touchTimeResetTime >= TOUCH_TIME_BK_RESET);
                    cd.touchData[s].touchTimeResetTime += dt;
                }
            }
        }

        // 3. New touches and releases.
        for (var f = 0; f < max; f++)
        {
            var type = touch.GetTouchType(f);
            if (type == TouchManager.TOUCH_TYPE.DOWN && CanTouch(f))
            {
                var cd = controllerData[0];
                for (var s = 0; s < cd.touchData.Length; s++)
                {
                    ref var t = ref cd.touchData[s];
                    if (t.isTouch) continue;
                    t.isTouch = true;
                    t.fingerNo = f;
                    t.touchTime = 0f;
                    t.touchTimeBk = 0f;
                    t.startPos = t.nowPos = t.prevPos = touch.GetTouchPos(TouchManager.TOUCH_TYPE.DOWN, f);
                    t.isTouchLeft = CheckLeftArea(0, t.startPos);
                    break;
                }
            }
            else if (type == TouchManager.TOUCH_TYPE.UP || (f == 1 && SpaceReleased))
            {
                for (var p = 0; p < playerNum && p < controllerData.Length; p++)
                {
                    var cd = controllerData[p];
                    for (var s = 0; s < cd.touchData.Length; s++)
                    {
                        ref var t = ref cd.touchData[s];
                        if (!t.isTouch || t.fingerNo != f) continue;
                        if (cd.isMove != s && !t.isTouchLeft) cd.isTap = s;
                        t.touchTimeResetTime = 0f;
                        t.isTouch = false;
                        t.fingerNo = -1;
                        if (cd.isMove == s) cd.isMove = -1;
                    }
                }
            }
        }

        // 4. The knob follows the stick.
        for (var p = 0; p < playerNum && p < stickObj.Length; p++)
        {
            var so = stickObj[p];
            if (so.back is not { ActiveInHierarchy: true } || so.stick is null) continue;
            var d = GetMoveDir(p);
            var l = GetMoveLength(p);
            so.stick.Transform.LocalPosition = new Vector3(d.X * l * STICK_MOVE_MAX, d.Z * l * STICK_MOVE_MAX, 0f);
        }

        // 5. A lifted finger shifts the numbers above it down.
        for (var f = 0; f < max; f++)
        {
            if (touch.GetTouchType(f) != TouchManager.TOUCH_TYPE.UP) continue;
            ShiftFingers(f, -1);
        }

        // 6.
        if (rootObj is not null)
        {
            var show = IsShowVirtualStick;
            if (rootObj.ActiveSelf != show) rootObj.SetActive(show);
        }
    }

    /// <summary>+1: every held slot on finger f or above moves up; -1: every slot above finger f moves down.</summary>
    private void ShiftFingers(int f, int by)
    {
        for (var p = 0; p < controllerData.Length; p++)
        {
            var slots = controllerData[p].touchData;
            for (var s = 0; s < slots.Length; s++)
            {
                ref var t = ref slots[s];
                if (by > 0 ? t.isTouch && t.fingerNo >= f : t.fingerNo > f) t.fingerNo += by;
            }
        }
    }

    private bool AnyHeldOnFinger(int f)
    {
        for (var p = 0; p < controllerData.Length; p++)
            foreach (var t in controllerData[p].touchData)
                if (t.isTouch && t.fingerNo == f) return true;
        return false;
    }

    private static void ResetSlot(ControllerData cd, int s, bool bkReset)
    {
        ref var t = ref cd.touchData[s];
        t.isTouch = false;
        t.touchTime = 0f;
        if (bkReset)
        {
            t.touchTimeBk = 0f;
            t.fingerNo = -1;
        }
        if (cd.isMove == s) cd.isMove = -1;
        if (cd.isTap == s) cd.isTap = -1;
    }

    private ControllerData? Data(int _no) => (uint)_no < (uint)controllerData.Length ? controllerData[_no] : null;

    public bool IsMove(int _no) => Data(_no) is { isMove: >= 0 };

    public Vector3 GetMoveDir(int _no)
    {
        var cd = Data(_no);
        if (cd is null || cd.isMove < 0) return Vector3.Zero;
        return cd.touchData[cd.isMove].GetDir();
    }

    public float GetMoveLength(int _no)
    {
        var cd = Data(_no);
        if (cd is null || cd.isMove < 0) return 0f;
        return MathF.Min(1f, cd.touchData[cd.isMove].GetLength() / FINGER_MOVE_MAX);
    }

    public bool IsTap(int _no) => Data(_no) is { isTap: >= 0 };

    /// <summary>The hold time of the player's first slot that is neither the stick nor in the stick half.</summary>
    public float GetTapTime(int _no)
    {
        var cd = Data(_no);
        if (cd is null) return 0f;
        for (var s = 0; s < cd.touchData.Length; s++)
            if (s != cd.isMove && !cd.touchData[s].isTouchLeft) return cd.touchData[s].touchTime;
        return 0f;
    }

    /// <summary>Resets the tap slot and every slot outside the stick half.</summary>
    public void ResetTapData(int _no)
    {
        var cd = Data(_no);
        if (cd is null) return;
        if (cd.isTap >= 0) ResetSlot(cd, cd.isTap, false);
        for (var s = 0; s < cd.touchData.Length; s++)
            if (!cd.touchData[s].isTouchLeft) ResetSlot(cd, s, false);
    }

    public void ResetTouchData(int _no, bool _bkReset)
    {
        var cd = Data(_no);
        if (cd is null) return;
        for (var s = 0; s < cd.touchData.Length; s++) ResetSlot(cd, s, _bkReset);
    }

    public ControllerData? GetTouchData(int _no) => Data(_no);

    public Vector3 GetTouchPos(TouchManager.TOUCH_TYPE _type, int _finger) => TouchManager.InstanceQuiet?.GetTouchPos(_type, _finger) ?? Vector3.Zero;
    public Vector3 GetTouchPosPrev(TouchManager.TOUCH_TYPE _type, int _finger) => TouchManager.InstanceQuiet?.GetTouchPosPrev(_type, _finger) ?? Vector3.Zero;

    public bool CanTouch(int _touchNo) => touchArea is null || TouchManager.InstanceQuiet?.CheckHitObject(touchArea, _touchNo) == true;

    public int CheckPlayerNo(Vector3 _pos) => 0;

    public bool CheckLeftArea(int _playerNo, Vector3 _pos)
    {
        var half = NativeWidth() * 0.5f;
        return _playerNo == 0 ? _pos.X <= half : _pos.X >= half;
    }

    /// <summary>The 2D camera's native width as the screen fitting set it (wider than the design's 750 on a wide
    /// window), or <see cref="NATIVE_WIDTH"/> before there is one.</summary>
    private static float NativeWidth()
    {
        var w = GlobalCameraManager.InstanceQuiet?.GetNativeWidth() ?? 0f;
        return w > 0f ? w : NATIVE_WIDTH;
    }

    public bool CheckSameTouchPos(Vector3 _checkPos, Vector3 _touchPos) => CalcManager.Length(_checkPos, _touchPos) <= SAME_TOUCH_DISTANCE;

    /// <summary>When two held slots follow the same finger, frees one: a slot of a player other than 0 first.</summary>
    public void BanTouchOverlapInsurance()
    {
        for (var p = 0; p < controllerData.Length; p++)
        {
            var a = controllerData[p].touchData;
            for (var s = 0; s < a.Length; s++)
            {
                if (!a[s].isTouch) continue;
                for (var q = p; q < controllerData.Length; q++)
                {
                    var b = controllerData[q].touchData;
                    for (var r = q == p ? s + 1 : 0; r < b.Length; r++)
                    {
                        if (!b[r].isTouch || b[r].fingerNo != a[s].fingerNo) continue;
                        if (p != 0) ResetSlot(controllerData[p], s, true);
                        else ResetSlot(controllerData[q], r, true);
                        return;
                    }
                }
            }
        }
    }

    public void SetBtnText(int _no, bool _action = true)
    {
        if ((uint)_no < (uint)stickObj.Length && stickObj[_no].btnText is { } t) t.Text = _action ? "ACTION" : "SHOOT";
    }

    public void ShowControllerButton() => SetButtons(true);
    public void HideControllerButton() => SetButtons(false);

    private void SetButtons(bool on)
    {
        foreach (var so in stickObj) so.button?.SetActive(on);
    }
}
