using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Game.Framework.UI;

/// <summary>The buttons of one screen that the keyboard and the gamepad can reach, and the one that Enter, Space
/// and the gamepad's south button press when none has been chosen. Of the lists whose objects are active, the one
/// with the highest <see cref="order"/> takes the keys (<see cref="MenuFocus"/>); a list without buttons takes
/// them too and does nothing with them (a text entry that reads the keys itself). Any button can join a screen's
/// list by being added to <see cref="buttons"/>.</summary>
public class FocusList : Behaviour
{
    private static readonly List<FocusList> s_live = new();

    /// <summary>The buttons in reading order (Tab goes through them in this order).</summary>
    public List<ToolkitButton> buttons = new();

    /// <summary>The button pressed when none has been moved to; null: the first.</summary>
    public ToolkitButton? defaultButton;

    /// <summary>Lists with a higher order take the keys from lists with a lower one (the screen's drawing order).</summary>
    public int order;

    /// <summary>Whether the list takes keys now besides being active (null: always).</summary>
    [NonSerialized] public Func<bool>? gate;

    /// <summary>Every list whose object is active, in the order they became so.</summary>
    public static IReadOnlyList<FocusList> Live => s_live;

    /// <summary>The list that takes the keys now, or null.</summary>
    public static FocusList? Top
    {
        get
        {
            FocusList? best = null;
            for (var i = 0; i < s_live.Count; i++)
            {
                var l = s_live[i];
                if (!l.IsActiveAndEnabled || (l.gate is { } g && !g())) continue;
                if (best is null || l.order >= best.order) best = l;
            }
            return best;
        }
    }

    /// <summary>Adds a button to the list (once).</summary>
    public void Add(ToolkitButton? button)
    {
        if (button is not null && !buttons.Contains(button)) buttons.Add(button);
    }

    /// <summary>The default button when it can be pressed, else the first button that can.</summary>
    public ToolkitButton? DefaultOrFirst()
    {
        if (CanTake(defaultButton)) return defaultButton;
        foreach (var b in buttons) if (CanTake(b)) return b;
        return null;
    }

    /// <summary>The button is alive, active and enabled.</summary>
    public static bool CanTake(ToolkitButton? b) => b.Alive() && b.IsActiveAndEnabled;

    protected override void OnEnable()
    {
        if (!s_live.Contains(this)) s_live.Add(this);
    }

    protected override void OnDisable() => s_live.Remove(this);

    protected override void OnDestroy() => s_live.Remove(this);
}
