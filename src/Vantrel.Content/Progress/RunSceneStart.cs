using Vantrel.Engine.Core;
using Vantrel.Game.Progress;

namespace Vantrel.Content.Progress;

/// <summary>Passes the title and loads the framework scene.</summary>
public sealed class RunSceneStart : Behaviour
{
    protected override void Awake()
    {
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
        GameEngine.Current.Scenes.LoadScene(Framework.FrameworkContent.MainSceneName);
    }
}
