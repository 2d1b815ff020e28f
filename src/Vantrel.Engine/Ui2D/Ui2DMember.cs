using Vantrel.Engine.Core;
namespace Vantrel.Engine.Ui2D;

/// <summary>A 2D component the 2D system keeps a list of (cameras, renderers, colliders, buttons, canvases): it
/// joins the list when it is first created or enabled and leaves it when it is destroyed.</summary>
public abstract class Ui2DMember : Behaviour
{
    private bool _registered;

    private protected abstract void Join(Ui2DSystem system);
    private protected abstract void Leave(Ui2DSystem system);

    /// <inheritdoc />
    protected internal override void Awake() => Register();
    /// <inheritdoc />
    protected internal override void OnEnable() => Register();

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (_registered && GameEngine.CurrentOrNull?.FindSystem<Ui2DSystem>() is { } s) Leave(s);
        _registered = false;
    }

    private void Register()
    {
        if (_registered || GameEngine.CurrentOrNull is not { } e) return;
        _registered = true;
        Join(e.GetSystem<Ui2DSystem>());
    }
}
