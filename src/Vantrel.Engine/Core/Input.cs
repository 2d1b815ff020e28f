using System.Numerics;

namespace Vantrel.Engine.Core;

/// <summary>Where a touch is in its life this frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    /// <summary>Down since an earlier frame and moved this frame.</summary>
    Moved,
    /// <summary>Down since an earlier frame and not moved this frame.</summary>
    Stationary,
    /// <summary>Lifted this frame (the touch leaves the list next frame).</summary>
    Ended,
    /// <summary>Taken away this frame without a lift (the window lost the pointer): no click.</summary>
    Canceled,
}

/// <summary>One finger on the screen. Positions are window pixels with y growing upward.</summary>
public struct Touch
{
    /// <summary>The finger's identity, stable while it is down (0 for the mouse's left button).</summary>
    public int FingerId;
    /// <summary>Where the touch is in its life this frame.</summary>
    public TouchPhase Phase;
    /// <summary>Where the finger is, in window pixels with y growing upward.</summary>
    public Vector2 Position;
    /// <summary>How far it moved since the last frame, in window pixels (zero at the press).</summary>
    public Vector2 DeltaPosition;

    /// <summary>Made by a key (Space or the gamepad's south button), not by a pointer: the run takes it as a tap,
    /// the 2D buttons do not (menus take keys through their focus).</summary>
    public bool FromKey;
}

/// <summary>Keys the game reads: keyboard keys by their place on a US layout, and gamepad buttons (the first pad).
/// Backends map their own key codes onto these.</summary>
public enum Key
{
    /// <summary>No key (a binding that is not set).</summary>
    None = 0,
    /// <summary>The space bar: a tap in a run.</summary>
    Space,
    /// <summary>Escape: the back key (closes a dialog, cancels typing, pauses a run).</summary>
    Escape,
    /// <summary>Enter (either one): confirms typing and presses the focused button.</summary>
    Enter,
    /// <summary>Backspace: deletes the character before the caret while typing.</summary>
    Backspace,
    /// <summary>Tab: moves the menu focus (with Shift, back).</summary>
    Tab,
    /// <summary>Delete.</summary>
    Delete,
    /// <summary>The left arrow.</summary>
    Left,
    /// <summary>The right arrow.</summary>
    Right,
    /// <summary>The up arrow.</summary>
    Up,
    /// <summary>The down arrow.</summary>
    Down,
    /// <summary>Home.</summary>
    Home,
    /// <summary>End.</summary>
    End,
    /// <summary>The function key F1.</summary>
    F1,
    /// <summary>The function key F2.</summary>
    F2,
    /// <summary>The function key F3.</summary>
    F3,
    /// <summary>The function key F4.</summary>
    F4,
    /// <summary>The function key F5.</summary>
    F5,
    /// <summary>The function key F6.</summary>
    F6,
    /// <summary>The function key F7.</summary>
    F7,
    /// <summary>The function key F8.</summary>
    F8,
    /// <summary>The function key F9.</summary>
    F9,
    /// <summary>The function key F10.</summary>
    F10,
    /// <summary>The function key F11. Full screen on and off.</summary>
    F11,
    /// <summary>The function key F12.</summary>
    F12,
    /// <summary>The letter key A.</summary>
    A,
    /// <summary>The letter key B.</summary>
    B,
    /// <summary>The letter key C.</summary>
    C,
    /// <summary>The letter key D.</summary>
    D,
    /// <summary>The letter key E.</summary>
    E,
    /// <summary>The letter key F.</summary>
    F,
    /// <summary>The letter key G.</summary>
    G,
    /// <summary>The letter key H.</summary>
    H,
    /// <summary>The letter key I.</summary>
    I,
    /// <summary>The letter key J.</summary>
    J,
    /// <summary>The letter key K.</summary>
    K,
    /// <summary>The letter key L.</summary>
    L,
    /// <summary>The letter key M.</summary>
    M,
    /// <summary>The letter key N.</summary>
    N,
    /// <summary>The letter key O.</summary>
    O,
    /// <summary>The letter key P.</summary>
    P,
    /// <summary>The letter key Q.</summary>
    Q,
    /// <summary>The letter key R.</summary>
    R,
    /// <summary>The letter key S.</summary>
    S,
    /// <summary>The letter key T.</summary>
    T,
    /// <summary>The letter key U.</summary>
    U,
    /// <summary>The letter key V.</summary>
    V,
    /// <summary>The letter key W.</summary>
    W,
    /// <summary>The letter key X.</summary>
    X,
    /// <summary>The letter key Y.</summary>
    Y,
    /// <summary>The letter key Z.</summary>
    Z,
    /// <summary>The digit key 0 of the main row.</summary>
    Alpha0,
    /// <summary>The digit key 1 of the main row.</summary>
    Alpha1,
    /// <summary>The digit key 2 of the main row.</summary>
    Alpha2,
    /// <summary>The digit key 3 of the main row.</summary>
    Alpha3,
    /// <summary>The digit key 4 of the main row.</summary>
    Alpha4,
    /// <summary>The digit key 5 of the main row.</summary>
    Alpha5,
    /// <summary>The digit key 6 of the main row.</summary>
    Alpha6,
    /// <summary>The digit key 7 of the main row.</summary>
    Alpha7,
    /// <summary>The digit key 8 of the main row.</summary>
    Alpha8,
    /// <summary>The digit key 9 of the main row.</summary>
    Alpha9,
    /// <summary>The left Shift key.</summary>
    LeftShift,
    /// <summary>The right Shift key.</summary>
    RightShift,
    /// <summary>The left Control key.</summary>
    LeftControl,
    /// <summary>The right Control key.</summary>
    RightControl,
    /// <summary>The left Alt key.</summary>
    LeftAlt,
    /// <summary>The right Alt key.</summary>
    RightAlt,
    /// <summary>The gamepad's bottom face button (A on most pads): a tap, and presses the focused button.</summary>
    GamepadSouth,
    /// <summary>The gamepad's right face button (B on most pads): the back key.</summary>
    GamepadEast,
    /// <summary>The gamepad's left face button.</summary>
    GamepadWest,
    /// <summary>The gamepad's top face button.</summary>
    GamepadNorth,
    /// <summary>The gamepad's start button: pauses a run.</summary>
    GamepadStart,
    /// <summary>The gamepad's select (back, view) button.</summary>
    GamepadSelect,
    /// <summary>Up on the gamepad's direction pad.</summary>
    GamepadUp,
    /// <summary>Down on the gamepad's direction pad.</summary>
    GamepadDown,
    /// <summary>Left on the gamepad's direction pad.</summary>
    GamepadLeft,
    /// <summary>Right on the gamepad's direction pad.</summary>
    GamepadRight,
    /// <summary>The number of keys (not a key): the size of per-key tables.</summary>
    Count,
}

/// <summary>The input of one frame, sampled once at the start of the frame by the backend and by any other
/// source (the built-in player, a replay) through the same calls.</summary>
public sealed class InputState
{
    /// <summary>The most touches kept at once; a fifth finger is ignored.</summary>
    public const int MaxTouches = 4;
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private int _touchCount;
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly System.Text.StringBuilder _typed = new();
    private string _typedString = "";

    /// <summary>The touches of this frame (at most <see cref="MaxTouches"/>), including those that ended this frame.</summary>
    public int TouchCount => _touchCount;
    /// <summary>Touch <paramref name="index"/> of this frame, 0 to <see cref="TouchCount"/> − 1, in the order the fingers went down.</summary>
    public Touch GetTouch(int index) => _touches[index];
    /// <summary>This frame's touches in order.</summary>
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);

    /// <summary>The mouse (or last pointer) position in window pixels, y upward.</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public float WheelDelta { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public string InputString => _typedString;

    /// <summary>Whether the device can vibrate (false on the desktop).</summary>
    public bool SupportsVibration { get; set; }

    /// <summary>The window has the keyboard focus (always true without a window).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The window is minimised (never without a window).</summary>
    public bool WindowMinimized { get; set; }

    /// <summary>The key is held now.</summary>
    public bool GetKey(Key k) => _held[(int)k];
    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key k) => _down[(int)k];
    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key k) => _up[(int)k];

    /// <summary>The back key went down this frame (Escape or the gamepad's east button).</summary>
    public bool BackKeyDown => _down[(int)Key.Escape] || _down[(int)Key.GamepadEast];

    /// <summary>Clears what lasts one frame; called before the sources write the new frame.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _typed.Clear();
        WheelDelta = 0;
        // Ended touches leave; the rest become stationary until a source says otherwise.
        var w = 0;
        for (var i = 0; i < _touchCount; i++)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            t.Phase = TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            _touches[w++] = t;
        }
        _touchCount = w;
    }

    /// <summary>Called by the engine after every source has written the frame: the typed text becomes <see cref="InputString"/>.</summary>
    public void EndFrame()
    {
        _typedString = _typed.Length == 0 ? "" : _typed.ToString();
    }

    /// <summary>The key is down (first frame down: <see cref="GetKeyDown"/> is true this frame).</summary>
    public void PressKey(Key k)
    {
        if (!_held[(int)k]) _down[(int)k] = true;
        _held[(int)k] = true;
    }

    /// <summary>The key is up (if it was held, <see cref="GetKeyUp"/> is true this frame).</summary>
    public void ReleaseKey(Key k)
    {
        if (_held[(int)k]) _up[(int)k] = true;
        _held[(int)k] = false;
    }

    /// <summary>A key that went down and up within one frame (a quick tap read from a key queue).</summary>
    public void TapKey(Key k)
    {
        _down[(int)k] = true;
        _up[(int)k] = true;
    }

    /// <summary>Adds typed text to this frame's <see cref="InputString"/>.</summary>
    public void Type(string text) => _typed.Append(text);
    /// <summary>Adds one typed character to this frame's <see cref="InputString"/>.</summary>
    public void Type(char c) => _typed.Append(c);

    /// <summary>Finger <paramref name="fingerId"/> is down at <paramref name="position"/> this frame.</summary>
    public void TouchDown(int fingerId, Vector2 position) => TouchDown(fingerId, position, false);

    /// <summary>Finger <paramref name="fingerId"/> is down at <paramref name="position"/> this frame; a new touch
    /// made by a key is marked <see cref="Touch.FromKey"/>.</summary>
    public void TouchDown(int fingerId, Vector2 position, bool fromKey)
    {
        for (var i = 0; i < _touchCount; i++)
        {
            if (_touches[i].FingerId != fingerId) continue;
            ref var t = ref _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                // Up and down again within one frame: a new touch.
                t.Phase = TouchPhase.Began;
                t.DeltaPosition = Vector2.Zero;
                t.FromKey = fromKey;
            }
            else
            {
                t.DeltaPosition = position - t.Position;
                if (t.Phase != TouchPhase.Began)
                    t.Phase = t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            t.Position = position;
            return;
        }
        if (_touchCount >= MaxTouches) return;
        _touches[_touchCount++] = new Touch { FingerId = fingerId, Phase = TouchPhase.Began, Position = position, FromKey = fromKey };
    }

    /// <summary>Finger <paramref name="fingerId"/> was lifted this frame.</summary>
    public void TouchUp(int fingerId, Vector2? position = null, bool canceled = false)
    {
        for (var i = 0; i < _touchCount; i++)
        {
            if (_touches[i].FingerId != fingerId) continue;
            ref var t = ref _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) return;
            if (position is { } p)
            {
                t.DeltaPosition = p - t.Position;
                t.Position = p;
            }
            t.Phase = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
            return;
        }
    }

    /// <summary>Forgets everything this frame holds (touches, keys, typed text): a replay puts its recorded input
    /// in place of what the backend read.</summary>
    public void ClearFrame()
    {
        _touchCount = 0;
        Array.Clear(_held);
        Array.Clear(_down);
        Array.Clear(_up);
        _typed.Clear();
        WheelDelta = 0;
    }

    /// <summary>Puts a touch into this frame as it stands (a replay of a recorded frame).</summary>
    public void SetTouch(Touch touch)
    {
        for (var i = 0; i < _touchCount; i++)
        {
            if (_touches[i].FingerId != touch.FingerId) continue;
            _touches[i] = touch;
            return;
        }
        if (_touchCount < MaxTouches) _touches[_touchCount++] = touch;
    }

    /// <summary>Sets a key's held, went-down and went-up flags of this frame as they stand (a replay).</summary>
    public void SetKeyState(Key k, bool held, bool down, bool up)
    {
        if (k <= Key.None || k >= Key.Count) return;
        _held[(int)k] = held;
        _down[(int)k] = down;
        _up[(int)k] = up;
    }

    /// <summary>Finger <paramref name="fingerId"/> is down (and not lifted this frame).</summary>
    public bool IsFingerDown(int fingerId)
    {
        for (var i = 0; i < _touchCount; i++)
            if (_touches[i].FingerId == fingerId && _touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        return false;
    }
}

/// <summary>Something besides the backend that feeds input each frame (the built-in player, a replay).</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input into <paramref name="input"/>: called once a frame after the backend's own input,
    /// in the order the sources were added.</summary>
    void Feed(GameEngine engine, InputState input);
}

/// <summary>Shortcuts to the current engine's input.</summary>
public static class Input
{
    private static InputState S => GameEngine.Current.Input;
    /// <summary>The current engine's touch count this frame.</summary>
    public static int TouchCount => S.TouchCount;
    /// <summary>The current engine's touch <paramref name="index"/> this frame.</summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);
    /// <summary>The key is held now (current engine).</summary>
    public static bool GetKey(Key k) => S.GetKey(k);
    /// <summary>The key went down this frame (current engine).</summary>
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    /// <summary>The key went up this frame (current engine).</summary>
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    /// <summary>Text typed this frame (current engine).</summary>
    public static string InputString => S.InputString;
    /// <summary>The mouse position in window pixels, y up (current engine).</summary>
    public static Vector2 PointerPosition => S.PointerPosition;
    /// <summary>The back key went down this frame (current engine).</summary>
    public static bool BackKeyDown => S.BackKeyDown;
}
