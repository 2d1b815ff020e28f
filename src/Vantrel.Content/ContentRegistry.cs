using System.Reflection;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Content;

/// <summary>A group of content that registers its templates and resources with an engine.</summary>
public interface IContentModule
{
    /// <summary>Lower registers first.</summary>
    int Order => 0;

    void Register(GameEngine engine);
}

/// <summary>Registers every scene template and resource of the game with an engine: every
/// <see cref="IContentModule"/> of this assembly, in order.</summary>
public static class ContentRegistry
{
    /// <summary>Name of the scene the application starts in.</summary>
    public const string StartScene = "Scene_Loading";

    private static IContentModule[]? s_modules;

    public static IReadOnlyList<IContentModule> Modules => s_modules ??= Discover();

    private static IContentModule[] Discover()
    {
        var list = new List<IContentModule>();
        foreach (var t in typeof(ContentRegistry).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IContentModule).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) is null) continue;
            list.Add((IContentModule)Activator.CreateInstance(t)!);
        }
        return list.OrderBy(m => m.Order).ThenBy(m => m.GetType().FullName, StringComparer.Ordinal).ToArray();
    }

    /// <summary>The picture a window shows from its first frame until the game draws: the first loading picture,
    /// on the loading screen's colour.</summary>
    public static (RgbaImage picture, Color background) StartPicture() => (Framework.LoadingPictures.First(), new Color(0.06f, 0.07f, 0.12f));

    public static void RegisterAll(GameEngine engine)
    {
        foreach (var m in Modules) m.Register(engine);
    }
}
