using Vantrel.Engine.Core;

namespace Vantrel.Game.Flow;

/// <summary>The start-up scene's component: loads the scene that holds the framework.</summary>
public class Scene_Loading : BehaviourBase
{
    /// <summary>The scene loaded at start-up.</summary>
    public string nextSceneName = "Scene_Main";

    protected override void Awake()
    {
        Log.Info("Scene_Loading: loading " + nextSceneName);
        GameEngine.Current.Scenes.LoadScene(nextSceneName);
    }
}
