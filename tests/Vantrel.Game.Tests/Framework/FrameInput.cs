using Vantrel.Engine.Core;

namespace Vantrel.Game.Tests.Framework;

/// <summary>Writes scripted input in the engine's input step: the action given to <see cref="Step"/> runs in
/// that frame. Touches persist between frames as the engine's input keeps them.</summary>
internal sealed class FrameInput : IInputSource
{
    private readonly GameEngine _engine;
    private Action<InputState>? _next;

    public FrameInput(GameEngine engine)
    {
        _engine = engine;
        engine.AddInputSource(this);
    }

    public void Feed(GameEngine engine, InputState input)
    {
        var a = _next;
        _next = null;
        a?.Invoke(input);
    }

    public void Step(Action<InputState>? write = null)
    {
        _next = write;
        _engine.Step();
    }
}
