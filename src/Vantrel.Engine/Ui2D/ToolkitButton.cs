using System.Collections;
using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Ui2D;

/// <summary>The sprite toolkit's button. A touch of finger slot 0 that begins and ends on its
/// <see cref="UiBoxCollider"/> (and on no collider drawn above it) is a click. Press feedback: the object grows to
/// <see cref="TargetScale"/> times its scale over <see cref="ScaleTime"/> while pressed; after the release it waits
/// <see cref="PressedWaitTime"/>, sends <see cref="MessageName"/> to <see cref="Target"/> (its own object when
/// none) with SendMessage, raises <see cref="Clicked"/>, and shrinks back. Times are real seconds, so buttons work
/// while the game's time is stopped. A disabled button ignores touches; presses during the wait are ignored.</summary>
public sealed class ToolkitButton : Ui2DMember
{
    private Vector3 _baseScale;
    private bool _scaled;
    private float _grow; // 0 at rest, 1 at TargetScale
    private float _growTarget;
    private Coroutine? _anim;
    private bool _hover;

    /// <summary>Object that receives the click message (null: this object).</summary>
    public GameObject? Target { get; set; }

    /// <summary>Name of the method called on the target's behaviours.</summary>
    public string MessageName { get; set; } = "ButtonClick";

    /// <summary>The button's scale while pressed (1: no change).</summary>
    public float TargetScale { get; set; } = 1.1f;
    /// <summary>Real seconds of the scale change in and out.</summary>
    public float ScaleTime { get; set; } = 0.05f;
    /// <summary>Real seconds from the click to its message (presses meanwhile are ignored).</summary>
    public float PressedWaitTime { get; set; } = 0.3f;

    /// <summary>Sprite names shown by the toolkit sprite on this object while the finger is down, during the wait
    /// after a click, and at rest; empty: no change.</summary>
    public string DownSpriteName { get; set; } = "";
    /// <summary>The sprite shown during the wait after a click.</summary>
    public string PressedSpriteName { get; set; } = "";
    /// <summary>The sprite shown at rest.</summary>
    public string UpSpriteName { get; set; } = "";

    /// <summary>Raised on every click, after the message.</summary>
    public event Action<ToolkitButton>? Clicked;

    /// <summary>A finger is down on the button now.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Between a click and the end of its feedback; touches are ignored meanwhile.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>Number of clicks so far.</summary>
    public int ClickCount { get; private set; }

    /// <summary>Looks the sprite names up again (they are looked up by name at each swap, so this only re-applies
    /// the rest sprite).</summary>
    public void RefreshSpriteIds()
    {
        if (!IsPressed && !IsBusy) Swap(UpSpriteName);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (_anim is not null) StopCoroutine(_anim);
        _anim = null;
        IsPressed = false;
        IsBusy = false;
        RestoreScale();
    }

    private protected override void Join(Ui2DSystem system) => system.Register(this);
    private protected override void Leave(Ui2DSystem system) => system.Unregister(this);

    /// <summary>A press and release from a key or a gamepad: the same feedback and click as a tap. False (and
    /// nothing happens) while the button is disabled, inactive, held by a finger or busy with a click.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || IsPressed || IsBusy) return false;
        Press();
        Release(true);
        return true;
    }

    internal void Press()
    {
        if (IsBusy) return;
        IsPressed = true;
        _hover = true;
        Swap(DownSpriteName);
        AnimateTo(1);
    }

    internal void Hover(bool inside)
    {
        if (!IsPressed || inside == _hover) return;
        _hover = inside;
        AnimateTo(inside ? 1 : 0);
    }

    internal void Release(bool click)
    {
        if (!IsPressed) return;
        IsPressed = false;
        if (!click)
        {
            Swap(UpSpriteName);
            AnimateTo(0);
            return;
        }
        IsBusy = true;
        Swap(PressedSpriteName);
        if (_anim is not null) StopCoroutine(_anim);
        _anim = StartCoroutine(ClickRoutine());
    }

    private IEnumerator ClickRoutine()
    {
        _growTarget = 1;
        Step(initial: true);
        while (_grow < 1) { yield return null; Step(); }
        if (PressedWaitTime > 0) yield return new WaitForSecondsRealtime(PressedWaitTime);
        Fire();
        Swap(UpSpriteName);
        _growTarget = 0;
        while (_grow > 0) { yield return null; Step(); }
        IsBusy = false;
        _anim = null;
    }

    private void Fire()
    {
        ClickCount++;
        var target = Target.Alive() ? Target! : GameObject;
        try
        {
            target.SendMessage(MessageName);
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            Log.Error($"button {Name}: {MessageName} failed: {e.InnerException?.Message ?? e.Message}");
        }
        Clicked?.Invoke(this);
    }

    private void AnimateTo(float target)
    {
        _growTarget = target;
        if (_anim is { IsDone: false }) return;
        if (!GameObject.ActiveInHierarchy) return;
        _anim = StartCoroutine(GrowRoutine());
    }

    private IEnumerator GrowRoutine()
    {
        Step(initial: true);
        while (_grow != _growTarget) { yield return null; Step(); }
        _anim = null;
    }

    private void Step(bool initial = false)
    {
        if (!_scaled)
        {
            _baseScale = Transform.LocalScale;
            _scaled = true;
        }
        var dt = initial ? 0f : Time.UnscaledDeltaTime;
        var rate = ScaleTime > 0 ? dt / ScaleTime : 1f;
        if (ScaleTime <= 0) _grow = _growTarget;
        else if (MathF.Abs(_growTarget - _grow) <= rate + 1e-4f) _grow = _growTarget;
        else _grow = _growTarget > _grow ? MathF.Min(_growTarget, _grow + rate) : MathF.Max(_growTarget, _grow - rate);
        var s = 1 + (TargetScale - 1) * _grow;
        Transform.LocalScale = new Vector3(_baseScale.X * s, _baseScale.Y * s, _baseScale.Z);
        if (_grow == 0) _scaled = false;
    }

    private void RestoreScale()
    {
        if (!_scaled) return;
        Transform.LocalScale = _baseScale;
        _scaled = false;
        _grow = 0;
    }

    private void Swap(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        GetComponent<ToolkitSpriteBase>()?.SetSprite(name);
    }
}
