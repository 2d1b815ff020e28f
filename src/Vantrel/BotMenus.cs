using Vantrel.Game.Tools.Bot;

namespace Vantrel;

/// <summary>The menu helpers of the built-in player: every <see cref="MenuTapper"/> of the game's assembly.</summary>
public static class BotMenus
{
    public static IEnumerable<MenuTapper> All()
    {
        foreach (var t in typeof(MenuTapper).Assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(MenuTapper).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
            yield return (MenuTapper)Activator.CreateInstance(t)!;
        }
    }
}
