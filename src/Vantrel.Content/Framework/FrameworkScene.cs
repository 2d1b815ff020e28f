using Vantrel.Engine;
using Vantrel.Framework.Core;

namespace Vantrel.Content.Framework;

/// <summary>Extension points of the framework scene: other content adds its managers to the holders here
/// (for example the dialog manager on the "DialogManager" holder) before the scene is first loaded.</summary>
public static class FrameworkScene
{
    public const string DialogHolder = "DialogManager";

    private static readonly Dictionary<string, Action<GameObject>> s_parts = new();

    /// <summary>Sets the builder of a holder object of the framework scene (one builder per holder).</summary>
    public static void SetPart(string holder, Action<GameObject> build)
    {
        lock (s_parts) s_parts[holder] = build;
    }

    internal static void BuildPart(string holder, GameObject go)
    {
        Action<GameObject>? build;
        lock (s_parts) s_parts.TryGetValue(holder, out build);
        build?.Invoke(go);
    }

    internal static void BuildCamera(GameObject go)
    {
    }

    internal static void BuildOverlay(LoadingManager lm)
    {
    }
}
