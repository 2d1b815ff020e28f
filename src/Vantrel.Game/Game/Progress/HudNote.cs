using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Game.Progress;

/// <summary>A line of text under the height display, with a dark shadow so that it reads on any sky, drawn under
/// every panel and dialog: what a replay is doing, or the daily run's day and best. Made on first use under the
/// HUD's top anchor.</summary>
public static class HudNote
{
    public const string NoteName = "HudNote";
    public const int NoteOrder = 2;

    private static TextMesh? text, shadow;

    /// <summary>The note now shown, or null.</summary>
    public static string? Shown => text.Alive() && text.GameObject.ActiveInHierarchy ? text.Text : null;

    public static void Show(string _text, bool _warning = false)
    {
        if (!Ensure()) return;
        text!.Text = _text;
        shadow!.Text = _text;
        text.Color = _warning ? new Color(1f, 0.85f, 0.3f, 1f) : Color.White;
        text.Transform.Parent!.GameObject.SetActive(true);
    }

    public static void Hide()
    {
        if (text.Alive()) text.Transform.Parent!.GameObject.SetActive(false);
    }

    private static bool Ensure()
    {
        if (text.Alive() && shadow.Alive()) return true;
        var um = UiManager.InstanceQuiet;
        var top = um?.reachDistanceBack?.Parent;
        if (um is null || top is null) return false;
        var holder = new GameObject(NoteName, top);
        holder.Transform.LocalPosition = new Vector3(0f, -250f, -0.5f);
        shadow = Make(holder.Transform, "Shadow", new Vector3(2f, -3f, 0.05f), new Color(0.05f, 0.07f, 0.15f, 0.85f), NoteOrder);
        text = Make(holder.Transform, "Text", Vector3.Zero, Color.White, NoteOrder + 1);
        return true;
    }

    private static TextMesh Make(Transform parent, string name, Vector3 at, Color color, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var t = go.AddComponent<TextMesh>();
        t.Font = Font.DefaultBold;
        t.FontSize = 30;
        t.CharacterSize = 10;
        t.Anchor = TextAnchor.UpperCenter;
        t.Alignment = TextAlignment.Center;
        t.Color = color;
        t.SortingOrder = order;
        return t;
    }
}
