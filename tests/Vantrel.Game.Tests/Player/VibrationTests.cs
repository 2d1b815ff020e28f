/*
 * Checks when the vibration manager sends a pulse and when it holds one back. Its state is static,
 * so the constructor resets it, records each pulse length in a list and claims device support, and
 * Dispose undoes all of that. Time passes only through pairs of engine Step and UpdateInterval
 * calls.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Player;

namespace Vantrel.Game.Tests.Player;

[Collection("Engine")]
public sealed class VibrationTests : IDisposable
{
    private readonly Vantrel.Engine.Core.GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });
    private readonly List<long> _pulses = new();

    public VibrationTests()
    {
        VibrationManager.Reset();
        VibrationManager.Pulse += _pulses.Add;
        VibrationManager.SupportOverride = () => true;
    }

    public void Dispose()
    {
        // Removes the handler added in the constructor: two delegates made from the same method on
        // the same list compare equal.
        VibrationManager.Pulse -= _pulses.Add;
        VibrationManager.SupportOverride = null;
        VibrationManager.Reset();
        _engine.Dispose();
    }

    [Fact]
    public void Pulses_respect_the_interval_unless_told_to_ignore_it()
    {
        VibrationManager.Vibration(0.5f, 0, false);
        VibrationManager.Vibration(0.5f, 0, false);
        Assert.Equal(new long[] { 10 }, _pulses);
        // A negative interval falls back to BASE_INTERVAL, and the ignore flag lets this pulse
        // through although the first interval is still running.
        VibrationManager.Vibration(-1, 1, true);
        Assert.Equal(new long[] { 10, 50 }, _pulses);
        Assert.Equal(VibrationManager.BASE_INTERVAL, VibrationManager.Interval);

        VibrationManager.Vibration(0.5f, 0, true);
        // 29 frames are 0.483 s, just short of the 0.5 s interval, so the next call is held back.
        // Two more frames make 0.517 s.
        for (var i = 0; i < 29; i++)
        {
            _engine.Step();
            VibrationManager.UpdateInterval();
        }
        VibrationManager.Vibration(0.5f, 0, false);
        Assert.Equal(3, _pulses.Count);
        _engine.Step();
        VibrationManager.UpdateInterval();
        _engine.Step();
        VibrationManager.UpdateInterval();
        VibrationManager.Vibration(0.5f, 7, false); // an unknown type sends nothing
        VibrationManager.Vibration(0.5f, 0, true);
        Assert.Equal(new long[] { 10, 50, 10, 10 }, _pulses);
    }

    [Fact]
    public void A_device_without_vibration_gets_nothing()
    {
        // Without the override the engine's own answer counts, and even the ignore flag cannot
        // force a pulse.
        VibrationManager.SupportOverride = null; // the desktop answers no
        VibrationManager.Vibration(-1, 1, true);
        Assert.Empty(_pulses);
        Assert.False(_engine.Input.SupportsVibration);
    }
}
