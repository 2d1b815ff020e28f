namespace Vantrel.Engine.Core;

/// <summary>A part of the engine with work at fixed points of the frame (physics, tweens, animators, audio).
/// Systems are created on first use with <see cref="GameEngine.GetSystem{T}"/> and run in <see cref="Order"/>.</summary>
public abstract class EngineSystem
{
    /// <summary>The engine the system belongs to (set by <see cref="GameEngine.GetSystem{T}"/> before <see cref="Initialize"/>).</summary>
    public GameEngine Engine { get; internal set; } = null!;

    /// <summary>Lower runs first within each frame step. Each system has its own (see <see cref="SystemOrder"/>);
    /// <see cref="GameEngine.GetSystem{T}"/> refuses a second system with an order already taken.</summary>
    public abstract int Order { get; }

    /// <summary>Once, when the system is added.</summary>
    protected internal virtual void Initialize() { }

    /// <summary>Frame step 3, inside each fixed step, after the fixed-step calls (physics steps and reports contacts here).</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>Frame step 6, after the sequences (tweens and animators advance here).</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After the after-frame calls and before drawing.</summary>
    protected internal virtual void BeforeRender() { }

    /// <summary>Frame step 10, after deferred destruction.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>The engine is being disposed.</summary>
    protected internal virtual void Shutdown() { }
}
