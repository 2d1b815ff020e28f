namespace Vantrel.Engine.Core;

/// <summary>The order in which the engine's systems run within each step of the frame (lower first). Every system
/// has its own order, so that the order never depends on which system a scene happened to create first.</summary>
public static class SystemOrder
{
    /// <summary>Tweens move their objects first, so that particles, animators and sounds see where things are.</summary>
    public const int Tweens = -100;

    /// <summary>Physics steps in the fixed steps (the only system with work there).</summary>
    public const int Physics = 0;

    /// <summary>The 2D layer (it works in the input step, outside this order).</summary>
    public const int Ui2D = 10;

    /// <summary>Particles and trails advance, then every camera's frame is worked out before drawing.</summary>
    public const int Render = 100;

    /// <summary>Animators advance after the particles.</summary>
    public const int Animators = 110;

    /// <summary>Audio last of the engine's systems: sounds started anywhere in the frame are mixed.</summary>
    public const int Audio = 200;
}
