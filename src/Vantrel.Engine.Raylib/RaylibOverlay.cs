namespace Vantrel.Engine.Raylib;

using Vantrel.Engine.Core;

/// <summary>Something the window backend draws after the 3D cameras, in <see cref="Order"/> (the 2D layer, debug
/// boxes). Overlays are registered with <see cref="RaylibOverlays.Add"/> before or after the window opens.</summary>
public interface IRaylibOverlay
{
    /// <summary>Drawing order among the overlays: lower first (so a higher one is drawn over it).</summary>
    int Order { get; }

    /// <summary>Called once when the window is open (load textures and fonts here).</summary>
    void Load(GameEngine engine);

    /// <summary>Called every frame inside the frame's drawing, after the 3D cameras, with the window's size in pixels.</summary>
    void Draw(GameEngine engine, int windowWidth, int windowHeight);

    /// <summary>Called before the window closes.</summary>
    void Unload();
}

/// <summary>The overlays the window backend draws.</summary>
public static class RaylibOverlays
{
    private static readonly List<IRaylibOverlay> s_overlays = new();

    /// <summary>The registered overlays in drawing order.</summary>
    public static IReadOnlyList<IRaylibOverlay> All => s_overlays;

    /// <summary>Registers an overlay (once; a second call with the same one does nothing) and keeps the list in <see cref="IRaylibOverlay.Order"/>.</summary>
    public static void Add(IRaylibOverlay overlay)
    {
        if (s_overlays.Contains(overlay)) return;
        s_overlays.Add(overlay);
        s_overlays.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Unregisters an overlay; nothing if it was not registered.</summary>
    public static void Remove(IRaylibOverlay overlay) => s_overlays.Remove(overlay);
}
