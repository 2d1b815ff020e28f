using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Player;

/// <summary>A brief shake of a camera inside its rig: its local position wobbles about where it was and dies away
/// over the shake's time, on real time (so slow motion does not stretch it). The wobble is a sum of waves, so the
/// game's random source is not drawn from.</summary>
public class CameraShake : Behaviour
{
    [NonSerialized] private Vector3 rest;
    [NonSerialized] private float amount;
    [NonSerialized] private float length;
    [NonSerialized] private float elapsed = -1f;

    /// <summary>True while the camera is shaking.</summary>
    public bool IsShaking => elapsed >= 0f;

    /// <summary>Shakes <paramref name="_camera"/> by up to <paramref name="_amount"/> units for <paramref name="_time"/> real seconds.</summary>
    public static void Shake(Camera? _camera, float _amount, float _time)
    {
        if (!_camera.Alive() || _time <= 0f) return;
        var shake = _camera.GetComponent<CameraShake>() ?? _camera.GameObject.AddComponent<CameraShake>();
        shake.Begin(_amount, _time);
    }

    private void Begin(float a, float t)
    {
        if (elapsed < 0f) rest = Transform.LocalPosition;
        amount = a;
        length = t;
        elapsed = 0f;
    }

    protected override void LateUpdate()
    {
        if (elapsed < 0f) return;
        elapsed += GameEngine.Current.Time.UnscaledDeltaTime;
        if (elapsed >= length)
        {
            Transform.LocalPosition = rest;
            elapsed = -1f;
            return;
        }
        var k = amount * (1f - elapsed / length);
        var t = elapsed * 60f;
        var dx = MathF.Sin(t * 1.9f) * 0.6f + MathF.Sin(t * 3.7f + 1.3f) * 0.4f;
        var dy = MathF.Sin(t * 2.3f + 0.7f) * 0.6f + MathF.Sin(t * 4.1f + 2.1f) * 0.4f;
        Transform.LocalPosition = rest + new Vector3(dx * k, dy * k, 0f);
    }

    protected override void OnDisable()
    {
        if (elapsed < 0f) return;
        Transform.LocalPosition = rest;
        elapsed = -1f;
    }
}
