using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Flow;

namespace Vantrel.Automation;

/// <summary>Gets the built-in player through the menus the way a person does: it taps the centre of the first
/// wanted button that is on screen and not covered by anything drawn above it.</summary>
public sealed class ButtonTapper : MenuTapper
{
    /// <summary>Button object names, most wanted first: the result screen's next button, then the title's play.</summary>
    public List<string> Wanted { get; } = new() { "NextButton", "PlayButton" };

    private int _next;

    /// <summary>The name the player types into the profile panel.</summary>
    public string PlayerName { get; set; } = "Bot";

    public override bool TryGetTap(GameEngine engine, out Vector2 at)
    {
        at = default;
        var frame = engine.Time.FrameCount;
        if (frame < _next) return false;
        _next = frame + 10;
        var mgm = MainGameManager.InstanceQuiet;
        if (mgm is not null && mgm.CheckState(MainGameManager.StateType.RUN) && !mgm.IsGameEnd) return false;
        // On the profile panel: the name first, then its OK button.
        var profile = engine.Scenes.FindFirstObjectOfType<Vantrel.Game.Progress.ProfileScript>();
        if (profile is not null && profile.GameObject.Transform.Parent is { } panel && panel.GameObject.ActiveInHierarchy)
        {
            if (profile.keyboard is { Active: true }) return false;
            var wanted = profile.nameText?.Text == Vantrel.Game.Progress.ProfileScript.PLACEHOLDER ? "NameButton" : "OkButton";
            if (FindTap(engine, wanted, panel, out at)) { _next = frame + 45; return true; }
        }
        foreach (var name in Wanted)
        {
            if (!FindTap(engine, name, null, out at)) continue;
            _next = frame + 45; // let the press feedback and the fade run
            return true;
        }
        return false;
    }

    private string? _typed;

    /// <summary>Types a name into an open text entry, then confirms it with Enter on the next frame.</summary>
    public override bool TryType(GameEngine engine, InputState input)
    {
        // No text entry is open while a run goes on; the scene is not searched for one then (a walk over every
        // object, every frame).
        var mgm = MainGameManager.InstanceQuiet;
        if (mgm is not null && mgm.CheckState(MainGameManager.StateType.RUN) && !mgm.IsGameEnd)
        {
            _typed = null;
            return false;
        }
        var profile = engine.Scenes.FindFirstObjectOfType<Vantrel.Game.Progress.ProfileScript>();
        if (profile?.keyboard is not { Active: true } kb) { _typed = null; return false; }
        if (_typed is null)
        {
            _typed = PlayerName;
            input.Type(_typed);
            return true;
        }
        if (kb.Text.Length > 0)
        {
            input.TapKey(Key.Enter);
            _typed = null;
            return true;
        }
        return false;
    }

    /// <summary>The screen point of the named button (under <paramref name="scope"/> when given) when it is on
    /// screen and nothing is drawn above it there.</summary>
    public static bool FindTap(GameEngine engine, string name, Transform? scope, out Vector2 at)
    {
        at = default;
        var ui = engine.FindSystem<Ui2DSystem>();
        if (ui is null) return false;
        var buttons = scope is null ? engine.Scenes.FindObjectsOfType<ToolkitButton>() : scope.GameObject.GetComponentsInChildren<ToolkitButton>();
        var cameras = engine.Scenes.FindObjectsOfType<ToolkitCamera>();
        foreach (var b in buttons)
        {
            if (b.GameObject.Name != name || !b.IsActiveAndEnabled) continue;
            var col = b.GetComponent<UiBoxCollider>();
            if (col is null) continue;
            var r = col.GetLocalRect();
            var world = b.Transform.TransformPoint(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
            foreach (var cam in cameras)
            {
                var p = cam.WorldToScreenPoint(world);
                if (ui.ButtonAt(p) != b) continue;
                at = p;
                return true;
            }
        }
        return false;
    }
}
