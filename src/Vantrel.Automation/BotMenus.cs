namespace Vantrel.Automation;

/// <summary>The menu helpers of the built-in player: the title and profile panel's buttons, and the result
/// screen's next button once its board has climbed.</summary>
public static class BotMenus
{
    public static IEnumerable<MenuTapper> All() => new MenuTapper[] { new ButtonTapper(), new ResultScreenTapper() };
}
