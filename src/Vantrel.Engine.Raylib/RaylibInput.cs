using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

using Vantrel.Engine.Core;

/// <summary>Samples Raylib's keyboard, mouse, touch points and gamepads once a frame into the engine's input.
/// Keys come from the key queue as well as their state, so a tap shorter than a frame is not lost. The left mouse
/// button is finger 0; Space and the gamepad's south button also tap with finger 0 (at the pointer, or the
/// window's centre when the pointer is outside; such touches are marked as made by a key); Escape and the gamepad's
/// east button are the back key. Mouse-button events come from a queue (<see cref="GlfwMouseHook"/>) where it can
/// be had, so a click shorter than a frame is a tap too.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key key, KeyboardKey rl)[] s_keys = BuildKeyMap();
    private readonly Key[] _fromRaylib = new Key[512];
    private readonly bool[] _tappedThisFrame = new bool[(int)Key.Count];
    private readonly bool[] _padHeld = new bool[(int)Key.Count];
    private bool _mouseDown;
    private bool _keyTouchDown;
    private bool _keyTouchReleaseNext;
    private readonly bool[] _touchSlot = new bool[InputState.MaxTouches];

    public RaylibInput()
    {
        foreach (var (key, rl) in s_keys) _fromRaylib[(int)rl] = key;
        _fromRaylib[(int)KeyboardKey.KpEnter] = Key.Enter;
    }

    /// <summary>F11 went down this frame (the backend toggles full screen).</summary>
    public bool ToggleFullscreenRequested { get; private set; }

    public void Poll(InputState input, int width, int height)
    {
        ToggleFullscreenRequested = false;
        Array.Clear(_tappedThisFrame);
        var mouse = RL.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        input.PointerPosition = pointer;
        input.WheelDelta = RL.GetMouseWheelMove();

        // Keys: first what the queue says went down (quick taps included), then the held state.
        for (var guard = 0; guard < 64; guard++)
        {
            var code = RL.GetKeyPressed();
            if (code <= 0) break;
            if (code >= _fromRaylib.Length) continue;
            var k = _fromRaylib[code];
            if (k == Key.None) continue;
            if (k == Key.F11) ToggleFullscreenRequested = true;
            if (RL.IsKeyDown((KeyboardKey)code)) input.PressKey(k);
            else
            {
                input.TapKey(k);
                _tappedThisFrame[(int)k] = true;
            }
        }
        foreach (var (key, rl) in s_keys)
        {
            if (_tappedThisFrame[(int)key]) continue;
            var down = RL.IsKeyDown(rl);
            if (down && !input.GetKey(key)) input.PressKey(key);
            else if (!down && input.GetKey(key)) input.ReleaseKey(key);
        }

        for (var guard = 0; guard < 64; guard++)
        {
            var c = RL.GetCharPressed();
            if (c <= 0) break;
            if (c is >= 0xD800 and <= 0xDFFF or > 0x10FFFF) continue; // not a character
            if (c < 0x10000) input.Type((char)c);
            else input.Type(char.ConvertFromUtf32(c));
        }

        PollGamepads(input);

        // Finger 0: the left mouse button. With the event queue, each frame takes at most one press or release,
        // so a click that came and went between two frames is a press on this frame and a release on the next.
        if (GlfwMouseHook.Installed) PollMouseQueue(input, pointer);
        else PollMouseState(input, pointer);

        // Space and the gamepad's south button tap with finger 0 while the mouse is up.
        if (!_mouseDown)
        {
            var tapPos = pointer.X >= 0 && pointer.Y >= 0 && pointer.X < width && pointer.Y < height
                ? pointer
                : new Vector2(width * 0.5f, height * 0.5f);
            if (_keyTouchReleaseNext)
            {
                input.TouchUp(0);
                _keyTouchReleaseNext = false;
                _keyTouchDown = false;
            }
            var began = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadSouth);
            var held = input.GetKey(Key.Space) || input.GetKey(Key.GamepadSouth);
            if (began)
            {
                if (_keyTouchDown) input.TouchUp(0);
                input.TouchDown(0, tapPos, fromKey: true);
                _keyTouchDown = true;
                // A tap that came and went inside this frame lifts the finger on the next one.
                if (!held) _keyTouchReleaseNext = true;
            }
            else if (_keyTouchDown && held) input.TouchDown(0, tapPos, fromKey: true);
            else if (_keyTouchDown && !held && !_keyTouchReleaseNext)
            {
                input.TouchUp(0, tapPos);
                _keyTouchDown = false;
            }
        }

        // Real touch points take the other slots (a touch screen also moves the mouse, which is finger 0).
        var n = Math.Min(RL.GetTouchPointCount(), InputState.MaxTouches);
        Span<bool> seen = stackalloc bool[InputState.MaxTouches];
        var slot = 1;
        for (var i = 0; i < n && slot < InputState.MaxTouches; i++)
        {
            var p = RL.GetTouchPosition(i);
            var pos = new Vector2(p.X, height - p.Y);
            if (_mouseDown && Vector2.DistanceSquared(pos, pointer) < 4f) continue;
            input.TouchDown(slot, pos);
            seen[slot] = true;
            _touchSlot[slot] = true;
            slot++;
        }
        for (var s = 1; s < InputState.MaxTouches; s++)
        {
            if (_touchSlot[s] && !seen[s])
            {
                input.TouchUp(s);
                _touchSlot[s] = false;
            }
        }
    }

    private void PollMouseQueue(InputState input, Vector2 pointer)
    {
        var took = false;
        while (!took && GlfwMouseHook.TryDequeue(out var button, out var down))
        {
            if (button != 0) continue;
            if (down && !_mouseDown)
            {
                if (_keyTouchDown) input.TouchUp(0);
                input.TouchDown(0, pointer);
                _mouseDown = true;
                _keyTouchDown = false;
                _keyTouchReleaseNext = false;
                took = true;
            }
            else if (!down && _mouseDown)
            {
                input.TouchUp(0, pointer);
                _mouseDown = false;
                took = true;
            }
        }
        if (!took && _mouseDown) input.TouchDown(0, pointer);
    }

    private void PollMouseState(InputState input, Vector2 pointer)
    {
        var mouseDown = RL.IsMouseButtonDown(MouseButton.Left);
        var mousePressed = RL.IsMouseButtonPressed(MouseButton.Left);
        if (mouseDown || mousePressed)
        {
            if (mousePressed && _mouseDown) input.TouchUp(0, pointer);
            input.TouchDown(0, pointer);
            _mouseDown = true;
            _keyTouchDown = false;
            _keyTouchReleaseNext = false;
        }
        else if (_mouseDown)
        {
            input.TouchUp(0, pointer);
            _mouseDown = false;
        }
    }

    private void PollGamepads(InputState input)
    {
        Span<bool> now = stackalloc bool[10];
        for (var pad = 0; pad < 4; pad++)
        {
            if (!RL.IsGamepadAvailable(pad)) continue;
            now[0] |= RL.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown);
            now[1] |= RL.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight);
            now[2] |= RL.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft);
            now[3] |= RL.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp);
            now[4] |= RL.IsGamepadButtonDown(pad, GamepadButton.MiddleRight);
            now[5] |= RL.IsGamepadButtonDown(pad, GamepadButton.MiddleLeft);
            now[6] |= RL.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp);
            now[7] |= RL.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown);
            now[8] |= RL.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft);
            now[9] |= RL.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight);
        }
        ReadOnlySpan<Key> keys = [Key.GamepadSouth, Key.GamepadEast, Key.GamepadWest, Key.GamepadNorth, Key.GamepadStart, Key.GamepadSelect,
            Key.GamepadUp, Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight];
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (now[i] && !_padHeld[(int)k]) input.PressKey(k);
            else if (!now[i] && _padHeld[(int)k]) input.ReleaseKey(k);
            _padHeld[(int)k] = now[i];
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }
}
