using System.Reflection;
using Vantrel.Engine;
using Vantrel.Engine.Tweening;

namespace Vantrel.Framework.Tween;

/// <summary>Blinks this object's renderer: shown for one interval, hidden for the next, while enabled.</summary>
public class FlashingScript : Behaviour
{
    /// <summary>Seconds of one interval.</summary>
    public float INTERVAL_FLASHING_TIME = 1f;

    private Component? _renderer;
    private PropertyInfo? _enabledProperty;
    private Action<float>? _handler;

    protected override void OnEnable()
    {
        _handler ??= UpdateHandler;
        TableTween.ValueTo(GameObject, TableTween.Hash(
            "from", 0f, "to", 1f, "time", INTERVAL_FLASHING_TIME, "looptype", LoopType.PingPong, "onupdate", _handler));
    }

    protected override void OnDisable() => TableTween.Stop(GameObject);

    /// <summary>Hides the renderer at exactly 1 and shows it at exactly 0; other values change nothing.</summary>
    public void UpdateHandler(float value)
    {
        if (value == 1f) SetRendererVisible(false);
        else if (value == 0f) SetRendererVisible(true);
    }

    private void SetRendererVisible(bool visible)
    {
        if (!_renderer.Alive()) FindRenderer();
        switch (_renderer)
        {
            case null: return;
            case Behaviour b: b.Enabled = visible; break;
            default: _enabledProperty?.SetValue(_renderer, visible); break;
        }
    }

    /// <summary>The first component on this object that is a renderer (a type named "…Renderer").</summary>
    private void FindRenderer()
    {
        _renderer = null;
        _enabledProperty = null;
        foreach (var c in GetComponents<Component>())
        {
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (!t.Name.EndsWith("Renderer", StringComparison.Ordinal)) continue;
                _renderer = c;
                if (c is not Behaviour)
                {
                    _enabledProperty = c.GetType().GetProperty("Enabled", BindingFlags.Public | BindingFlags.Instance);
                    if (_enabledProperty is null || _enabledProperty.PropertyType != typeof(bool) || !_enabledProperty.CanWrite)
                    {
                        _renderer = null;
                        _enabledProperty = null;
                        continue;
                    }
                }
                return;
            }
        }
    }
}
