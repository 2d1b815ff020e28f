using Vantrel.Engine.Core;

namespace Vantrel.Content.Progress;

/// <summary>The developer scene "main-run" (--scene main-run): starts the application as usual but with the title
/// already passed, so the main game opens straight into a run, as it does after a retry.</summary>
internal sealed class RunSceneContent : IContentModule
{
    public const string SceneName = "main-run";

    public void Register(GameEngine engine)
    {
        engine.Resources.Register(SceneName, () =>
        {
            var root = GameObject.CreateTemplate(SceneName);
            root.AddComponent<RunSceneStart>();
            return root;
        });
    }
}
