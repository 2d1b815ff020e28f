using Vantrel.Engine;

namespace Vantrel.Content;

/// <summary>Registers every scene template and resource of the game with an engine.</summary>
public static class ContentRegistry
{
    /// <summary>Name of the scene the application starts in.</summary>
    public const string StartScene = "Scene_Loading";

    public static void RegisterAll(Engine.Engine engine)
    {
        engine.Resources.Register(StartScene, () => GameObject.CreateTemplate(StartScene));
    }
}
