using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Content.Framework;

/// <summary>Stand-in scene component: owns its layer on the layer-close stack while it is enabled; a tap on it
/// asks for the next scene.</summary>
public sealed class MainGamePlaceholder : BehaviourBase
{
    public SceneManager.SceneType next = SceneManager.SceneType.TITLE;

    protected override void OnEnable()
    {
        Log.Info(Name + " (placeholder) enabled");
        SceneManager.Instance?.AddNowLayerCloseCallBack(LayerEnd);
    }

    protected override void Update()
    {
        if (IsActive() && TouchManager.Instance is { } tm && tm.CheckTouchDown(0)) SceneManager.Instance?.NextScene(next);
    }

    public bool IsActive() => Equals(SceneManager.Instance?.GetNowLayerCloseCallBack(), (SceneManager.LayerClose)LayerEnd);

    private void LayerEnd(SceneManager.LayerCloseType _closeType) { }
}
