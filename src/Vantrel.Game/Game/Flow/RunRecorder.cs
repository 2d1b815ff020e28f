using Vantrel.Engine.Core;
using Vantrel.Game.Player;

namespace Vantrel.Game.Flow;

/// <summary>Records the run of the main-game scene as it is played: each frame's time and input right after the
/// input is read, and the climber's pose once the frame's updates are done. When the run ends the record is handed
/// to <see cref="RunSession"/>. Nothing is allocated per frame but the record's own entries.</summary>
public sealed class RunRecorder : EngineSystem
{
    private RunRecord? record;
    private int loadFrame;
    private bool subscribed;

    public override int Order => int.MaxValue - 10;

    /// <summary>The record being made, or null.</summary>
    public RunRecord? Current => record;

    /// <summary>Run time of this frame: seconds of game time since the frame the run started on.</summary>
    public float RunTime { get; private set; }

    /// <summary>Frame of the scene being recorded (the first frame after the scene's load is 1).</summary>
    public int Frame => Engine.Time.FrameCount - loadFrame;

    public void Begin(RunRecord _record)
    {
        if (!subscribed)
        {
            Engine.InputSampled += OnInput;
            subscribed = true;
        }
        record = _record;
        loadFrame = Engine.Time.FrameCount;
        RunTime = 0f;
    }

    /// <summary>Stops without handing anything on (the scene is replaced, or a replay begins).</summary>
    public void Stop() => record = null;

    /// <summary>The run started on this frame.</summary>
    public void MarkStart()
    {
        if (record is null || record.StartFrame >= 0) return;
        record.StartFrame = Frame;
        record.PoseStart = Math.Max(1, Frame);
        RunTime = 0f;
    }

    private void OnInput()
    {
        var r = record;
        if (r is null || r.Ended) return;
        if (r.FrameTimes.Count >= RunRecord.MaxFrames)
        {
            Log.Info("the run is too long to be recorded; it will have no replay");
            record = null;
            return;
        }
        var dt = Engine.Time.DeltaTime;
        r.FrameTimes.Add(dt);
        if (r.StartFrame >= 0 && Frame > r.StartFrame) RunTime += dt;
        Capture(Engine.Input, Frame, r.Inputs);
    }

    /// <summary>Appends what <paramref name="input"/> holds this frame, if anything, to <paramref name="into"/>.</summary>
    internal static void Capture(InputState input, int frame, List<RunRecord.FrameInput> into)
    {
        RunRecord.FrameInput? fi = null;
        foreach (var t in input.Touches) (fi ??= new RunRecord.FrameInput { Frame = frame }).Touches.Add(t);
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            bool held = input.GetKey(k), down = input.GetKeyDown(k), up = input.GetKeyUp(k);
            if (held || down || up) (fi ??= new RunRecord.FrameInput { Frame = frame }).Keys.Add((k, held, down, up));
        }
        if (input.InputString.Length > 0) (fi ??= new RunRecord.FrameInput { Frame = frame }).Text = input.InputString;
        if (!input.WindowFocused) (fi ??= new RunRecord.FrameInput { Frame = frame }).Unfocused = true;
        if (input.WindowMinimized) (fi ??= new RunRecord.FrameInput { Frame = frame }).Minimized = true;
        if (fi is not null) into.Add(fi);
    }

    /// <summary>How an end is written in a record and counted in the statistics.</summary>
    public static string CauseName(MainGameManager.EndCause? cause) => cause switch
    {
        MainGameManager.EndCause.FELL => "fell",
        MainGameManager.EndCause.NEEDLE => "needle",
        MainGameManager.EndCause.GOAL => "goal",
        MainGameManager.EndCause.QUIT => "quit",
        _ => "",
    };

    /// <summary>The pose of the player's body now.</summary>
    internal static bool TryPose(float t, out RunRecord.Pose pose)
    {
        pose = default;
        var pm = PlayerManager.InstanceQuiet;
        if (pm is null || pm.player.Count == 0 || !pm.player[0].Alive() || pm.player[0].stickMan.Count == 0) return false;
        var body = pm.player[0].stickMan[0];
        if (!body.Alive()) return false;
        var anim = body.Anim_jumper?.Ani;
        var state = anim?.CurrentStateName ?? "";
        var nt = anim?.NormalizedTime ?? 0f;
        pose = new RunRecord.Pose(t, body.Transform.Position, body.Transform.Rotation, state.Replace(' ', '_'), float.IsFinite(nt) ? nt : 0f);
        return true;
    }

    protected override void BeforeRender()
    {
        var r = record;
        if (r is null || r.Ended || r.StartFrame < 0 || Frame < r.PoseStart) return;
        if (Frame - r.PoseStart == r.Poses.Count && TryPose(RunTime, out var pose)) r.Poses.Add(pose);
        var mgm = MainGameManager.InstanceQuiet;
        if (mgm is null || !mgm.IsGameEnd) return;
        r.EndFrame = Frame;
        r.Height = PlayerManager.InstanceQuiet?.ReachDistance ?? 0f;
        r.Cause = CauseName(mgm.RunEndCause);
        r.Coins = Math.Max(0, Progress.GameSaveData.GetHavePoint() - Progress.GameSaveData.GetPrevHavePoint());
        record = null;
        RunSession.RunRecorded(r);
    }
}
