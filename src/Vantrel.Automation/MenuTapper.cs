using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Automation;

/// <summary>Knows when a menu wants a tap and where (window pixels, y from the bottom).</summary>
public abstract class MenuTapper
{
    public abstract bool TryGetTap(GameEngine engine, out Vector2 at);

    /// <summary>Types into an open text entry this frame (keys and characters), if the menu wants it.</summary>
    public virtual bool TryType(GameEngine engine, InputState input) => false;
}
