using Vantrel.Content;
using Vantrel.Content.Sprites;

namespace Vantrel.Game.Tests.Content;

public sealed class ContentListTests
{
    private static string[] Implementations<T>() => typeof(ContentRegistry).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && !t.IsInterface && typeof(T).IsAssignableFrom(t))
        .Select(t => t.FullName!).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_named_lists_hold_every_content_module_and_sprite_set_once()
    {
        // The lists replace a scan of the assembly: one left out would be missing from the game without a word.
        Assert.Equal(Implementations<IContentModule>(), ContentRegistry.All().Select(m => m.GetType().FullName!).Order(StringComparer.Ordinal));
        Assert.Equal(Implementations<ISpriteSet>(), UiSprites.Sets().Select(s => s.GetType().FullName!).Order(StringComparer.Ordinal));
        var orders = ContentRegistry.Modules.Select(m => m.Order).ToArray();
        Assert.Equal(orders.Order(), orders);
        Assert.IsType<Vantrel.Content.Framework.FrameworkContent>(ContentRegistry.Modules[0]);
    }
}
