using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Tweening;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Game.Framework.Tween;

/// <summary>Blinks this object's renderer: shown for one interval, hidden for the next, while enabled.</summary>
public class FlashingScript : Behaviour
{
    /// <summary>Seconds of one interval.</summary>
    public float INTERVAL_FLASHING_TIME = 1f;

    private Behaviour? _renderer;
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
        if (!_renderer.Alive()) _renderer = FindRenderer();
        if (_renderer is not null) _renderer.Enabled = visible;
    }

    /// <summary>The first renderer on this object: a 3D renderer, a 2D toolkit sprite or text, or a trail.</summary>
    private Behaviour? FindRenderer()
    {
        foreach (var b in GetComponents<Behaviour>())
            if (b is Renderer or ToolkitRenderer or TrailRenderer) return b;
        return null;
    }
}
