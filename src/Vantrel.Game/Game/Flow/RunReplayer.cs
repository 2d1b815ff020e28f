using Vantrel.Engine.Core;

namespace Vantrel.Game.Flow;

/// <summary>Plays a <see cref="RunRecord"/> back through the real loop: every frame gets the recorded frame time
/// and the recorded input in place of the player's, and the climber's pose is compared with the recorded one after
/// every frame. At 1x every frame is drawn, at 2x every second one; a tap skips to the end (frames are played
/// without being drawn, one in thirty shown). The frames before the run started are played undrawn. When this
/// build plays the record differently (the course or the rules changed), the replay stops on that frame and says
/// so instead of going on with a run that is not the recorded one.</summary>
public sealed class RunReplayer : EngineSystem, IInputSource
{
    private RunRecord? record;
    private int loadFrame;
    private int nextInput;
    private bool sourceAdded;
    private readonly Func<float?> frameTime;

    public RunReplayer() => frameTime = NextFrameTime;

    public override int Order => int.MaxValue - 9;

    public RunRecord? Current => record;

    /// <summary>Frames drawn per frame played: 1 or 2.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>A tap asked to skip to the end.</summary>
    public bool Skipping { get; private set; }

    /// <summary>The record played back differently from the frame <see cref="DivergedFrame"/> on.</summary>
    public bool Diverged { get; private set; }
    public int DivergedFrame { get; private set; }
    public string DivergedWhy { get; private set; } = "";

    /// <summary>The whole record has been played and matched.</summary>
    public bool Finished { get; private set; }

    public int Frame => Engine.Time.FrameCount - loadFrame;

    /// <summary>Called by the main-game scene when it is being built for the replay.</summary>
    public void Begin(RunRecord _record)
    {
        record = _record;
        loadFrame = Engine.Time.FrameCount;
        nextInput = 0;
        Speed = 1;
        speedHeld = tapHeld = true; // what is held when the replay begins (the WATCH click) is not a new press
        Skipping = false;
        Diverged = false;
        Finished = false;
        DivergedWhy = "";
        if (!sourceAdded)
        {
            Engine.AddInputSource(this);
            sourceAdded = true;
        }
        Engine.Time.DeltaTimeOverride = frameTime;
        Note();
    }

    /// <summary>Stops playing (the scene is left): the player's input and clock are the game's again.</summary>
    public void Stop()
    {
        record = null;
        Release();
    }

    private void Release()
    {
        if (sourceAdded)
        {
            Engine.RemoveInputSource(this);
            sourceAdded = false;
        }
        if (Engine.Time.DeltaTimeOverride == frameTime) Engine.Time.DeltaTimeOverride = null;
        Engine.SkipRender = false;
    }

    /// <summary>Plays at 1x or 2x.</summary>
    public void ToggleSpeed()
    {
        Speed = Speed == 1 ? 2 : 1;
        Note();
    }

    public void SkipToEnd()
    {
        if (record is null || Diverged) return;
        Skipping = true;
        Note();
    }

    private float? NextFrameTime()
    {
        var r = record;
        var f = Frame;
        if (r is null || Diverged || f < 1 || f > r.FrameCount) return null;
        return r.FrameTimes[f - 1];
    }

    public void Feed(GameEngine engine, InputState input)
    {
        var r = record;
        if (r is null) return;
        // The player's own input is read for its edges only (what this frame holds is replaced by the record's,
        // so the backend sees every held key and button as new again on the next frame).
        var speedNow = input.GetKey(Key.Alpha2) || input.GetKeyDown(Key.Alpha2) || input.GetKey(Key.Tab) || input.GetKeyDown(Key.Tab);
        var tapNow = Holding(input);
        var speedPressed = speedNow && !speedHeld;
        var tapped = tapNow && !tapHeld;
        speedHeld = speedNow;
        tapHeld = tapNow;
        if (Diverged)
        {
            // Stopped on a wrong frame: the world stays as it is; a tap leaves for the next run.
            if (tapped) RunSession.LeaveStoppedReplay();
            input.ClearFrame();
            return;
        }
        if (speedPressed) ToggleSpeed();
        else if (tapped) SkipToEnd();
        input.ClearFrame();
        input.WindowFocused = true;
        input.WindowMinimized = false;
        var f = Frame;
        while (nextInput < r.Inputs.Count && r.Inputs[nextInput].Frame < f) nextInput++;
        if (nextInput < r.Inputs.Count && r.Inputs[nextInput].Frame == f)
        {
            var fi = r.Inputs[nextInput++];
            foreach (var t in fi.Touches) input.SetTouch(t);
            foreach (var (key, held, down, up) in fi.Keys) input.SetKeyState(key, held, down, up);
            if (fi.Text.Length > 0) input.Type(fi.Text);
            input.WindowFocused = !fi.Unfocused;
            input.WindowMinimized = fi.Minimized;
        }
    }

    private bool speedHeld, tapHeld;

    /// <summary>A finger, the mouse button or a tapping key is down this frame.</summary>
    private static bool Holding(InputState input)
    {
        foreach (var t in input.Touches) if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        foreach (var k in TapKeys) if (input.GetKey(k) || input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>Keys that skip to the end like a tap (the back key too: a replay has nothing else to go back to).</summary>
    private static readonly Key[] TapKeys = [Key.Space, Key.Enter, Key.GamepadSouth, Key.Escape, Key.GamepadEast];

    /// <summary>The course the scene built, checked against the record's before anything is shown.</summary>
    public void CheckCourse(string course)
    {
        if (record is null || Diverged || record.Course.Length == 0 || record.Course == course) return;
        Diverge(0, "the tower is built differently");
    }

    protected override void BeforeRender()
    {
        var r = record;
        if (r is null) return;
        // The recorded input of this frame has been read by the game: it goes, so that the next frame's sources
        // start from the player's own input alone.
        Engine.Input.ClearFrame();
        if (Diverged)
        {
            Engine.SkipRender = false;
            return;
        }
        var f = Frame;
        if (f < 1) return;
        var mgm = MainGameManager.InstanceQuiet;
        if (f == Math.Max(1, r.StartFrame) && RunSession.RunStartFrame != r.StartFrame)
            Diverge(f, "the run started on another frame");
        else if (r.TryGetPose(f, out var want))
        {
            if (!RunRecorder.TryPose(want.T, out var have) || have.Position != want.Position || have.Rotation != want.Rotation)
                Diverge(f, "the climber moved differently");
        }
        if (!Diverged && mgm is not null && mgm.IsGameEnd != (f >= r.EndFrame))
            Diverge(f, f < r.EndFrame ? "the run ended early" : "the run did not end where it did");
        if (Diverged)
        {
            Engine.SkipRender = false;
            return;
        }
        if (f >= r.EndFrame)
        {
            Finished = true;
            record = null;
            Release();
            RunSession.ReplayFinished(r);
            return;
        }
        var dt = r.FrameTimes[f - 1];
        bool skip;
        if (f < r.StartFrame) skip = f % 30 != 0;          // the wait before the run: played quickly
        else if (Skipping) skip = f % 30 != 0;
        else if (dt <= 0f) skip = true;                     // a paused stretch: nothing moves
        else skip = Speed == 2 && f % 2 == 1;
        Engine.SkipRender = skip;
    }

    private void Diverge(int frame, string why)
    {
        Diverged = true;
        DivergedFrame = frame;
        DivergedWhy = why;
        Engine.Time.DeltaTimeOverride = null;
        Engine.Time.TimeScale = 0f;
        var r = record;
        var other = r is not null && r.Build != RunRecord.CurrentBuild ? $" (it was made by build {r.Build})" : "";
        Log.User($"the replay stopped at frame {frame}: {why}; this build does not play the record back as it was played{other}");
        Note();
    }

    private void Note()
    {
        string text;
        if (Diverged)
        {
            var r = record;
            var other = r is not null && r.Build != RunRecord.CurrentBuild ? "\nIt was made by another build of the game." : "";
            text = "This replay no longer plays back\non this build: " + DivergedWhy + "." + other + "\nTap to go on.";
        }
        else if (Skipping) text = "REPLAY  -  skipping to the end";
        else text = (Speed == 1 ? "REPLAY 1x" : "REPLAY 2x") + "\n2 or Tab: speed   tap: skip to the end";
        Progress.HudNote.Show(text, Diverged);
    }
}
