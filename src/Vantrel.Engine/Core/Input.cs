using System.Numerics;

namespace Vantrel.Engine.Core;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are window pixels with y growing upward.</summary>
public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    public Vector2 Position;
    public Vector2 DeltaPosition;

    /// <summary>Made by a key (Space or the gamepad's south button), not by a pointer: the run takes it as a tap,
    /// the 2D buttons do not (menus take keys through their focus).</summary>
    public bool FromKey;
}

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None = 0,
    Space, Escape, Enter, Backspace, Tab, Delete,
    Left, Right, Up, Down, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    GamepadSouth, GamepadEast, GamepadWest, GamepadNorth, GamepadStart, GamepadSelect,
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
    Count,
}

/// <summary>The input of one frame, sampled once at the start of the frame by the backend and by any other
/// source (the built-in player, a replay) through the same calls.</summary>
public sealed class InputState
{
    public const int MaxTouches = 4;
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private int _touchCount;
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly System.Text.StringBuilder _typed = new();
    private string _typedString = "";

    public int TouchCount => _touchCount;
    public Touch GetTouch(int index) => _touches[index];
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);

    /// <summary>The mouse (or last pointer) position in window pixels, y upward.</summary>
    public Vector2 PointerPosition { get; set; }
    public float WheelDelta { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public string InputString => _typedString;

    /// <summary>Whether the device can vibrate (false on the desktop).</summary>
    public bool SupportsVibration { get; set; }

    /// <summary>The window has the keyboard focus (always true without a window).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The window is minimised (never without a window).</summary>
    public bool WindowMinimized { get; set; }

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _down[(int)k];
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

    public void EndFrame()
    {
        _typedString = _typed.Length == 0 ? "" : _typed.ToString();
    }

    public void PressKey(Key k)
    {
        if (!_held[(int)k]) _down[(int)k] = true;
        _held[(int)k] = true;
    }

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

    public void Type(string text) => _typed.Append(text);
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
    void Feed(GameEngine engine, InputState input);
}

/// <summary>Shortcuts to the current engine's input.</summary>
public static class Input
{
    private static InputState S => GameEngine.Current.Input;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static string InputString => S.InputString;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool BackKeyDown => S.BackKeyDown;
}
