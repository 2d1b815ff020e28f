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
/// <see cref="IContentModule"/> of <see cref="All"/>, in order.</summary>
public static class ContentRegistry
{
    /// <summary>Name of the scene the application starts in.</summary>
    public const string StartScene = "Scene_Loading";

    /// <summary>Every content module of the game, named here rather than found by reflection (so that a native
    /// build, which keeps no list of types, registers the same). A new module is added to this list.</summary>
    internal static IContentModule[] All() =>
    [
        new Framework.FrameworkContent(),
        new Sprites.UiSpritesContent(),
        new Title.TitleContentModule(),
        new Course.CourseContent(),
        new Climb.ClimberContent(),
        new Demo.DemoContent(),
        new MainGame.MainGameContent(),
        new Progress.ProgressContent(),
        new Progress.RunSceneContent(),
        new RenderTest.RenderTestContent(),
        new Sprites.UiTestScreenContent(),
        new Framework.MainGamePlaceholderContent(),
    ];

    private static IContentModule[]? s_modules;

    public static IReadOnlyList<IContentModule> Modules => s_modules ??= Ordered(All());

    /// <summary>Lower <see cref="IContentModule.Order"/> first; modules of the same order by their full type name.</summary>
    internal static IContentModule[] Ordered(IEnumerable<IContentModule> modules)
        => modules.OrderBy(m => m.Order).ThenBy(m => m.GetType().FullName, StringComparer.Ordinal).ToArray();

    /// <summary>The picture a window shows from its first frame until the game draws: the first loading picture,
    /// on the loading screen's colour.</summary>
    public static (RgbaImage picture, Color background) StartPicture() => (Framework.LoadingPictures.First(), new Color(0.06f, 0.07f, 0.12f));

    public static void RegisterAll(GameEngine engine)
    {
        foreach (var m in Modules) m.Register(engine);
    }
}
