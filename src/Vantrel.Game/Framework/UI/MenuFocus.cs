using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Flow;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>Menus by keyboard and gamepad. The list that takes the keys is <see cref="FocusList.Top"/>; one of its
/// buttons has the focus (the list's default when the list changes). Enter, Space and the gamepad's south button
/// press it (<see cref="ToolkitButton.Click"/>, as a tap would); the arrow keys and the D-pad move the focus to the
/// nearest button in that direction, Tab and Shift+Tab through the list's order. Once a key has moved or pressed, a
/// frame is drawn round the focused button until the next tap of the mouse or a finger. Nothing is done while a scene
/// change fades.</summary>
public class MenuFocus : SingletonCustom<MenuFocus>
{
    /// <summary>The frame drawn round the focused button (scene).</summary>
    public ToolkitSlicedSprite? frame;

    /// <summary>How far the frame stands out of the button's touch box, native units.</summary>
    public float margin = 12f;

    /// <summary>Seconds of one pulse of the frame's brightness (real time).</summary>
    public float pulseTime = 0.9f;

    [NonSerialized] private FocusList? list;
    [NonSerialized] private ToolkitButton? focused;
    [NonSerialized] private bool keyboardMode;
    [NonSerialized] private ToolkitButton? lastDefault;

    /// <summary>The button that has the focus, or null.</summary>
    public ToolkitButton? Focused => FocusList.CanTake(focused) ? focused : null;

    /// <summary>The list that took the keys on the last frame.</summary>
    public FocusList? List => list;

    /// <summary>The focus frame is shown (a key has been used since the last tap).</summary>
    public bool IsShown => keyboardMode && Focused is not null;

    protected override void Update()
    {
        var input = Engine.Core.GameEngine.Current.Input;
        var top = FocusList.Top;
        var changed = !ReferenceEquals(top, list);
        if (changed || !ReferenceEquals(top?.defaultButton, lastDefault))
        {
            // A new screen, or the screen chose another default (OK once a name is there): the focus goes to it.
            list = top;
            lastDefault = top?.defaultButton;
            focused = top?.DefaultOrFirst();
        }
        else if (top is not null && (!FocusList.CanTake(focused) || !top.buttons.Contains(focused!)))
        {
            focused = top.DefaultOrFirst();
        }
        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && !t.FromKey) keyboardMode = false;
        }
        // A screen takes keys from the frame after it came up: the key that closed the screen above it (Enter on
        // the text entry) is not also a press on it.
        if (changed || top is null || SceneManager.InstanceQuiet is { } sm && sm.GetFadeFlg()) return;

        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        Vector2? dir = null;
        var step = 0;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.GamepadUp)) dir = Vector2.UnitY;
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.GamepadDown)) dir = -Vector2.UnitY;
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.GamepadLeft)) dir = -Vector2.UnitX;
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.GamepadRight)) dir = Vector2.UnitX;
        else if (input.GetKeyDown(Key.Tab)) step = shift ? -1 : 1;

        if (dir is { } d)
        {
            keyboardMode = true;
            focused = Nearest(top, focused, d) ?? Step(top, focused, d.X - d.Y > 0 ? 1 : -1);
        }
        else if (step != 0)
        {
            keyboardMode = true;
            focused = Step(top, focused, step);
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadSouth))
        {
            var b = Focused ?? top.DefaultOrFirst();
            if (b is not null)
            {
                keyboardMode = true;
                focused = b;
                b.Click();
            }
        }
    }

    protected override void LateUpdate()
    {
        if (!frame.Alive()) return;
        var b = IsShown ? Focused : null;
        var show = b is not null && b.GetComponent<UiBoxCollider>() is not null;
        if (frame.GameObject.ActiveSelf != show) frame.GameObject.SetActive(show);
        if (!show) return;
        var r = WorldRect(b!);
        var t = frame.Transform;
        t.Position = new Vector3(r.Center.X, r.Center.Y, t.Position.Z);
        frame.Dimensions = new Vector2(r.Width + 2 * margin, r.Height + 2 * margin);
        var order = b!.GetComponent<ToolkitRenderer>()?.SortingOrder ?? 0;
        frame.SortingOrder = order + 3;
        var p = pulseTime > 0 ? 0.5f + 0.5f * MathF.Cos(Time.UnscaledTime * MathF.PI * 2f / pulseTime) : 1f;
        frame.Color = frame.Color.WithAlpha(0.6f + 0.4f * p);
    }

    /// <summary>The touch box of a button in world units (the 2D camera's native units).</summary>
    public static Rect WorldRect(ToolkitButton b)
    {
        var box = b.GetComponent<UiBoxCollider>();
        var local = box?.GetLocalRect() ?? new Rect(0, 0, 0, 0);
        var t = b.Transform;
        var a = t.TransformPoint(new Vector3(local.XMin, local.YMin, 0));
        var c = t.TransformPoint(new Vector3(local.XMax, local.YMax, 0));
        return Rect.MinMax(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y));
    }

    /// <summary>Puts the focus on a button of the list that takes the keys (a screen's code choosing for the player).</summary>
    public void Focus(ToolkitButton? b)
    {
        if (FocusList.CanTake(b)) focused = b;
    }

    /// <summary>The nearest other button whose centre lies in direction <paramref name="d"/> (a unit axis) from the
    /// focused one: distance along the axis plus twice the distance across it.</summary>
    private static ToolkitButton? Nearest(FocusList l, ToolkitButton? from, Vector2 d)
    {
        if (!FocusList.CanTake(from)) return l.DefaultOrFirst();
        var c0 = WorldRect(from!).Center;
        ToolkitButton? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in l.buttons)
        {
            if (ReferenceEquals(b, from) || !FocusList.CanTake(b)) continue;
            var delta = WorldRect(b).Center - c0;
            var along = Vector2.Dot(delta, d);
            if (along <= 1f) continue;
            var across = MathF.Abs(Vector2.Dot(delta, new Vector2(-d.Y, d.X)));
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>The next (or previous) button of the list that can be pressed, going round (the arrows use it
    /// when no button lies their way: right and down go on to the next, left and up back).</summary>
    private static ToolkitButton? Step(FocusList l, ToolkitButton? from, int step)
    {
        var n = l.buttons.Count;
        if (n == 0) return null;
        var i = from is null ? -1 : l.buttons.IndexOf(from);
        if (i < 0) return l.DefaultOrFirst();
        for (var k = 1; k <= n; k++)
        {
            var b = l.buttons[((i + step * k) % n + n) % n];
            if (FocusList.CanTake(b)) return b;
        }
        return from;
    }
}
