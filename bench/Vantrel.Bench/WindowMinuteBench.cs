using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Engine.Raylib;
using Vantrel.Game.Course;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;
using Color = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Bench;

/// <summary>A scripted minute of the real game in the window, uncapped (needs DISPLAY, e.g. Xvfb): the title, a
/// run played by the built-in player, the run paused, the high tower (the climber held at a height of 1,000 with the camera
/// following), and the result screen, between two minimal Raylib windows opened with the same flags. Prints each
/// screen's frame median and p99 with its work, draw and present parts, the resident memory, and the machine's
/// load before and after. Arguments: seconds per screen (default 12), rounds (default 1).</summary>
public sealed class WindowMinuteBench : IBenchmark
{
    public string Name => "window-minute";
    public string Description => "a scripted minute in the window (title, run, high tower, result) beside a minimal window; args: seconds per screen, rounds (needs DISPLAY)";

    private sealed class Samples
    {
        public readonly List<double> Frame = new(), Work = new(), Draw = new(), Present = new(), Cpu = new(), MainCpu = new();
        public long Rss;
        public string Memory = "";
        public int Quads = -1, Draws2D, Draws3D;
        /// <summary>Frames shown again from the kept picture, and frames whose scene was smoothed again undrawn.</summary>
        public int StillFrames, StillScenes, Folded, Parts, Layers;

        private double _cpu = -1, _mainCpu;

        public void Add(double frame, double work, double draw, double present)
        {
            Frame.Add(frame); Work.Add(work); Draw.Add(draw); Present.Add(present);
            // Processor time, all threads (the software renderer's among them) and the game's own thread: less
            // moved by the machine's load than the time on the clock.
            var cpu = CpuClock.Process();
            var main = CpuClock.Thread();
            if (_cpu >= 0)
            {
                Cpu.Add(cpu - _cpu);
                MainCpu.Add(main - _mainCpu);
            }
            (_cpu, _mainCpu) = (cpu, main);
        }

        /// <summary>Restarts the processor clocks (the next frame is not the one after the last measured).</summary>
        public void Pause() => _cpu = -1;
    }

    public void Run(BenchReport report)
    {
        if (!X11Display.TryProbe(out var sw, out var sh, out var problem))
        {
            report.Line($"skipped: {problem} (start one: Xvfb :91 & DISPLAY=:91 ...)");
            return;
        }
        var seconds = Program.Arguments.Length > 0 && double.TryParse(Program.Arguments[0], out var s) && s > 0 ? s : 12;
        var rounds = Program.Arguments.Length > 1 && int.TryParse(Program.Arguments[1], out var r) && r > 0 ? r : 1;
        report.Line($"machine: {Environment.ProcessorCount} cores; load average (1, 5, 15 min) at start {LoadAverage()}");
        for (var round = 1; round <= rounds; round++)
        {
            var screens = new Dictionary<string, Samples>();
            var options = new RaylibWindowOptions { Title = "Vantrel bench", NoFrameCap = true, ScreenWidth = sw, ScreenHeight = sh };
            // VANTREL_BENCH_MSAA=on|off picks multisampling (default: as the game chooses); VANTREL_BENCH_SMOOTH=off
            // leaves the edges as they are where multisampling is off.
            options.Msaa = Environment.GetEnvironmentVariable("VANTREL_BENCH_MSAA") switch { "on" => true, "off" => false, _ => null };
            options.SmoothEdges = Environment.GetEnvironmentVariable("VANTREL_BENCH_SMOOTH") != "off";
            // VANTREL_BENCH_WINDOW=WxH opens the game's window at that size, =full in full screen (the minimal
            // windows stay at the default size).
            var window = Environment.GetEnvironmentVariable("VANTREL_BENCH_WINDOW");
            if (window == "full") options.Fullscreen = true;
            else if (window?.Split('x') is [var ws, var hs] && int.TryParse(ws, out var ww) && int.TryParse(hs, out var wh)) (options.Width, options.Height) = (ww, wh);
            var flags = RaylibBackend.FlagsFor(options, 0);
            var minimal = MinimalWindow(seconds, flags, false);
            // Where the game smooths its edges by a pass over the picture, the same minimal window drawn through that
            // pass: a texture drawn into, then the pass to the window (two rounds of the renderer a frame, not one).
            var smoothing = options.SmoothEdges && !flags.HasFlag(ConfigFlags.Msaa4xHint);
            var minimalPass = smoothing ? MinimalWindow(seconds / 2, flags, true) : null;
            var startup = PlayGame(seconds, options, screens, out var note);
            var after = MinimalWindow(seconds / 2, flags, false);
            report.Line($"round {round}: window flags {flags}; {(options.SmoothEdges && !flags.HasFlag(ConfigFlags.Msaa4xHint) ? "edges smoothed" : "edges as drawn")}; title reached {startup:0} ms after the engine was made{note}");
            report.Line($"  {"screen",-14} {"frames",6} {"median",8} {"p99",8} {"x minimal",9}   {"work",6} {"draw",6} {"present",7} {"cpu",6} {"main",6} (medians, ms)   {"RSS",6}");
            // The less disturbed of the two minimal windows (the machine is shared: its load moves between them).
            var baseline = Math.Min(Median(minimal.Frame), after.Frame.Count > 0 ? Median(after.Frame) : double.MaxValue);
            Print(report, "minimal window", minimal, baseline);
            if (minimalPass is not null) Print(report, "minimal + pass", minimalPass, baseline);
            foreach (var name in new[] { "title", "run", "paused", "high tower", "result" })
            {
                var any = false;
                foreach (var (key, sm) in screens)
                    if (key == name || key.StartsWith(name + " (", StringComparison.Ordinal)) { Print(report, key, sm, baseline); any = true; }
                if (!any) report.Line($"  {name,-14} not reached");
            }
            Print(report, "minimal again", after, baseline);
            report.Line("  memory by screen:");
            report.Line($"    {"minimal window",-14} {minimal.Memory}");
            if (minimalPass is not null) report.Line($"    {"minimal + pass",-14} {minimalPass.Memory}");
            foreach (var (key, sm) in screens)
                if (sm.Memory.Length > 0) report.Line($"    {key,-14} {sm.Memory}");
            report.Line($"    {"minimal again",-14} {after.Memory}");
            if (minimalPass is not null && minimalPass.Frame.Count > 0)
            {
                // Each screen beside the minimal window drawn through the same smoothing pass.
                var pass = Median(minimalPass.Frame);
                var line = new System.Text.StringBuilder("  x minimal + pass:");
                foreach (var (key, sm) in screens)
                    if (sm.Frame.Count > 0) line.Append($" {key} {Median(sm.Frame) / pass:0.00};");
                report.Line(line.ToString().TrimEnd(';'));
            }
            report.Line("  (x minimal: the screen's median over the lower of the two minimal windows' medians; cpu: processor time of all the process's threads, main: of the game's thread; RSS of \"minimal again\" includes the game before it)");
            report.Line($"  load average after round {round}: {LoadAverage()}");
        }
    }

    private static void Print(BenchReport report, string name, Samples s, double baseline)
        => PrintLine(report, name.Length > 14 ? name.Replace("high tower", "high").Replace("(smoothed)", "smooth").Replace("(as drawn)", "raw")
            .Replace("(reused)", "re").Replace("(redrawn)", "new").Replace("(dim folded)", "fold").Replace("(dim drawn)", "dim").Replace("(in part)", "part").Replace("(savings)", "new").Replace("(whole)", "all").Replace("(layer kept)", "kept").Replace("(layer drawn)", "drawn") : name, s, baseline);

    private static void PrintLine(BenchReport report, string name, Samples s, double baseline)
    {
        if (s.Frame.Count == 0)
        {
            report.Line($"  {name,-14} no frames");
            return;
        }
        var m = Median(s.Frame);
        report.Line($"  {name,-14} {s.Frame.Count,6} {m,8:0.00} {Percentile(s.Frame, 0.99),8:0.00} {m / baseline,9:0.00}   " +
                    $"{Median(s.Work),6:0.00} {Median(s.Draw),6:0.00} {Median(s.Present),7:0.00} {Median(s.Cpu),6:0.00} {Median(s.MainCpu),6:0.00}                  {s.Rss / 1048576.0,4:0} MB" +
                    (s.Quads >= 0 ? $"   2D: {s.Quads} quads in {s.Draws2D} draws; 3D: {s.Draws3D} draws" : "") +
                    (s.StillScenes > 0 ? $"; still: scene {100.0 * s.StillScenes / s.Frame.Count:0}%, kept picture {100.0 * s.StillFrames / s.Frame.Count:0}%" : "") +
                    (s.Folded > 0 ? $"; dim in the smoothing pass {100.0 * s.Folded / s.Frame.Count:0}%" : "") +
                    (s.Parts > 0 ? $"; scene drawn in part {100.0 * s.Parts / s.Frame.Count:0}%" : "") +
                    (s.Layers > 0 ? $"; 2D start from a kept texture {100.0 * s.Layers / s.Frame.Count:0}%" : ""));
    }

    /// <summary>Plays the game through its screens; returns the milliseconds from making the engine to the first
    /// title frame.</summary>
    private static double PlayGame(double seconds, RaylibWindowOptions options, Dictionary<string, Samples> screens, out string note)
    {
        note = "";
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        var dataDir = Path.Combine(Path.GetTempPath(), $"vantrel-window-minute-{Environment.ProcessId}");
        try
        {
            var made = Stopwatch.GetTimestamp();
            var backend = new RaylibBackend(options);
            using var engine = new GameEngine(new EngineOptions { Seed = 5, DataDirectory = dataDir }, backend);
            var clock = engine.GetSystem<FrameClock>();
            clock.Logging = false;
            GameSaveData.ResetRunValues();
            ContentRegistry.RegisterAll(engine);
            engine.Scenes.LoadScene(ContentRegistry.StartScene);

            var (stillFrames, stillScenes, folded, parts, layers) = (0, 0, 0, 0, 0);
            bool Step()
            {
                // Counted from here: a frame stepped outside the measured screens is left out of their shares.
                (stillFrames, stillScenes, folded, parts, layers) = (backend.KeptFrames, backend.StillScenes, backend.FoldedFrames, backend.PartFrames, backend.LayerFrames);
                engine.Step();
                return !backend.CloseRequested;
            }
            // Settings switched on and off by turns of 20 frames, each screen's frames kept apart by them, so that
            // both sides are measured under the same load.
            var turns = new List<(Func<bool> get, Action<bool> set, string on, string off)>();
            // VANTREL_BENCH_X=off turns one of the backend's savings off; =alternate switches it by turns.
            void Saving(string variable, Func<bool> get, Action<bool> set, string on, string off)
            {
                var value = Environment.GetEnvironmentVariable(variable);
                set(value != "off");
                if (value == "alternate") turns.Add((get, set, on, off));
            }
            // VANTREL_BENCH_SMOOTH=alternate: edge smoothing on and off (=off is an option of the window, above).
            if (Environment.GetEnvironmentVariable("VANTREL_BENCH_SMOOTH") == "alternate" && backend.SmoothEdges)
                turns.Add((() => backend.SmoothEdges, v => backend.SmoothEdges = v, " (smoothed)", " (as drawn)"));
            // VANTREL_BENCH_SAVINGS=alternate switches three together (a repeated frame shown again, the dim in
            // the smoothing pass, the scene drawn in part) against drawing every frame whole.
            if (Environment.GetEnvironmentVariable("VANTREL_BENCH_SAVINGS") == "alternate")
                turns.Add((() => backend.PartialRedraw, v => backend.PartialRedraw = backend.FoldBackdrops = backend.ReuseStillFrames = v, " (savings)", " (whole)"));
            // The 2D layer's start kept in a texture and laid over by the pass, against the layer drawn every frame.
            Saving("VANTREL_BENCH_LAYER", () => backend.KeepLayers, v => backend.KeepLayers = v, " (layer kept)", " (layer drawn)");
            // The scene drawn again only round what moved, against the whole scene whenever any of it moved.
            Saving("VANTREL_BENCH_PART", () => backend.PartialRedraw, v => backend.PartialRedraw = v, " (in part)", " (whole)");
            // A dialog's dim blended in by the pass, against a quad of its own.
            Saving("VANTREL_BENCH_FOLD", () => backend.FoldBackdrops, v => backend.FoldBackdrops = v, " (dim folded)", " (dim drawn)");
            // A frame that repeats the last shown again, against every frame drawn.
            Saving("VANTREL_BENCH_REUSE", () => backend.ReuseStillFrames, v => backend.ReuseStillFrames = v, " (reused)", " (redrawn)");
            // VANTREL_BENCH_SHOTS=DIR writes a screenshot of each screen there (once its frames are measured).
            var shots = Environment.GetEnvironmentVariable("VANTREL_BENCH_SHOTS");
            void Record(string screen)
            {
                foreach (var (get, set, on, off) in turns)
                {
                    // The frame just drawn was drawn with the setting in force; the next 20 switch it.
                    var now = get();
                    screen += now ? on : off;
                    if (engine.Time.FrameCount % 20 == 0) set(!now);
                }
                if (!screens.TryGetValue(screen, out var sm)) screens[screen] = sm = new Samples();
                sm.Add(clock.LastFrameMs, clock.LastWorkMs, clock.LastDrawMs, clock.LastPresentMs);
                sm.StillFrames += backend.KeptFrames - stillFrames;
                sm.StillScenes += backend.StillScenes - stillScenes;
                sm.Folded += backend.FoldedFrames - folded;
                sm.Parts += backend.PartFrames - parts;
                sm.Layers += backend.LayerFrames - layers;
            }
            void Rss(string screen)
            {
                if (!string.IsNullOrEmpty(shots))
                {
                    // The next frame, drawn as the screen is measured, is written out.
                    Directory.CreateDirectory(shots);
                    var file = Path.Combine(shots, screen.Replace(' ', '-') + ".png");
                    backend.ScreenshotNextFrame(file);
                    engine.Step();
                    if (Environment.GetEnvironmentVariable("VANTREL_BENCH_FOLD") == "alternate")
                    {
                        // The same screen in the next two frames with the dim blended in by the smoothing pass and
                        // drawn as a quad, to compare the two.
                        foreach (var on in new[] { true, false })
                        {
                            backend.FoldBackdrops = on;
                            backend.ScreenshotNextFrame(Path.Combine(shots, screen.Replace(' ', '-') + (on ? "-dim-folded.png" : "-dim-drawn.png")));
                            engine.Step();
                        }
                    }
                }
                if (!screens.TryGetValue(screen, out var sm)) sm = new Samples();
                using var p = Process.GetCurrentProcess();
                sm.Rss = p.WorkingSet64;
                sm.Memory = MemoryBreakdown.Line();
                var (textures, textureBytes) = Ui2DOverlay.Instance.Textures;
                sm.Memory += $"; 2D textures {textures} ({textureBytes / 1048576.0:0.0} MB)";
                sm.Quads = Ui2DOverlay.Instance.LastQuadCount;
                foreach (var (key, other) in screens)
                    if (key.StartsWith(screen + " (", StringComparison.Ordinal)) (other.Rss, other.Quads, other.Draws2D, other.Draws3D) = (sm.Rss, Ui2DOverlay.Instance.LastQuadCount, Ui2DOverlay.Instance.LastDrawCalls, backend.LastDrawCalls);
                sm.Draws2D = Ui2DOverlay.Instance.LastDrawCalls;
                sm.Draws3D = backend.LastDrawCalls;
            }
            MainGameManager? Mgm() => MainGameManager.InstanceQuiet;
            bool In(MainGameManager.StateType st) => Mgm() is { } m && m.CheckState(st) && !(st == MainGameManager.StateType.RUN && m.IsGameEnd);
            bool OnResult() => Mgm() is { IsGameEnd: true } && engine.Scenes.FindFirstObjectOfType<ResultManager>() is { IsActiveAndEnabled: true };

            // The title: from its first frame, after a second to settle.
            var limit = Stopwatch.StartNew();
            while (!In(MainGameManager.StateType.TITLE) && limit.Elapsed.TotalSeconds < 30) if (!Step()) return 0;
            var startup = Stopwatch.GetElapsedTime(made).TotalMilliseconds;
            Hold(engine, 1.0);
            var t = Stopwatch.StartNew();
            (stillFrames, stillScenes, folded, parts) = (backend.KeptFrames, backend.StillScenes, backend.FoldedFrames, backend.PartFrames);
            while (t.Elapsed.TotalSeconds < seconds && In(MainGameManager.StateType.TITLE)) { if (!Step()) return startup; Record("title"); }
            Rss("title");

            // A run played by the built-in player.
            engine.Scenes.FindFirstObjectOfType<Scene_MainGame>()?.title?.GameStart();
            var bot = new Automation.AutoPlayer();
            var runs = new Automation.RunReport().Attach(engine);
            engine.AddInputSource(bot);
            limit.Restart();
            while (!In(MainGameManager.StateType.RUN) && limit.Elapsed.TotalSeconds < 10) if (!Step()) return startup;
            t.Restart();
            (stillFrames, stillScenes, folded, parts) = (backend.KeptFrames, backend.StillScenes, backend.FoldedFrames, backend.PartFrames);
            while (t.Elapsed.TotalSeconds < seconds && In(MainGameManager.StateType.RUN)) { if (!Step()) return startup; Record("run"); }
            Rss("run");
            engine.RemoveInputSource(bot);

            // The run paused (its panel over the still tower).
            if (In(MainGameManager.StateType.RUN) && PauseManager.InstanceQuiet is { } pause)
            {
                pause.Pause(false);
                Hold(engine, 0.5);
                t.Restart();
            (stillFrames, stillScenes, folded, parts) = (backend.KeptFrames, backend.StillScenes, backend.FoldedFrames, backend.PartFrames);
                while (t.Elapsed.TotalSeconds < seconds && pause.IsPaused) { if (!Step()) return startup; Record("paused"); }
                Rss("paused");
                pause.ResumeRun();
            }
            if (!In(MainGameManager.StateType.RUN)) note += $"; the run ended after {t.Elapsed.TotalSeconds:0.0} s";

            // The high tower: the climber held at a height of 1,000 (as the HUD shows it), the camera following.
            if (In(MainGameManager.StateType.RUN) && StageManager.InstanceQuiet?.Stage is { } stage && PlayerManager.InstanceQuiet is { } pm)
            {
                var climber = pm.player[0];
                var baseY = pm.PlayerAnchor?.Position.Y ?? 0f;
                var y = baseY + 1000f / 2f;
                while (stage.GetPartBaseY(stage.PartCount - 1) < y + 60f) stage.CreateStageParts(10, false);
                climber.rigid!.IsKinematic = true;
                var at = new Vector3(climber.Transform.Position.X, y, climber.Transform.Position.Z);
                Hold(climber, at);
                // The rig follows from the next frame on; put it there now so that the climber is not below it.
                if (CameraManager.InstanceQuiet is { } cm) cm.MoveCamera(new Vector3(cm.CameraTarget.X, y, cm.CameraTarget.Z), cm.CameraOffsetNow);
                for (var i = 0; i < 120 && In(MainGameManager.StateType.RUN); i++) { Hold(climber, at); if (!Step()) return startup; }
                t.Restart();
                while (t.Elapsed.TotalSeconds < seconds && In(MainGameManager.StateType.RUN))
                {
                    Hold(climber, at);
                    if (!Step()) return startup;
                    Record("high tower");
                }
                Rss("high tower");
                if (!In(MainGameManager.StateType.RUN))
                    note += $"; the held climber's run ended after {t.Elapsed.TotalSeconds:0.0} s ({runs.Summary(engine)}; state {Mgm()?.ST})";
                climber.rigid!.IsKinematic = false;
            }
            // The run ends as a fall would end it.
            if (In(MainGameManager.StateType.RUN)) Mgm()!.GameEnd();

            // The result screen: its board is measured once it has come in.
            limit.Restart();
            while (!OnResult() && limit.Elapsed.TotalSeconds < 30) if (!Step()) return startup;
            Hold(engine, 2.0);
            t.Restart();
            (stillFrames, stillScenes, folded, parts) = (backend.KeptFrames, backend.StillScenes, backend.FoldedFrames, backend.PartFrames);
            while (t.Elapsed.TotalSeconds < seconds && OnResult()) { if (!Step()) return startup; Record("result"); }
            Rss("result");
            return startup;
        }
        finally
        {
            Log.Output = output;
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Hold(GameEngine engine, double seconds)
    {
        var t = Stopwatch.StartNew();
        while (t.Elapsed.TotalSeconds < seconds && !engine.Backend.CloseRequested) engine.Step();
    }

    /// <summary>A Raylib window with the given flags that clears and draws one rectangle and a line of text a frame;
    /// with <paramref name="throughPass"/>, drawn into a texture and then through the edge smoothing pass to the window.</summary>
    private static Samples MinimalWindow(double seconds, ConfigFlags flags, bool throughPass)
    {
        var s = new Samples();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(450, 800, "minimal");
        RL.SetTargetFPS(0);
        for (var i = 0; i < 60; i++) { RL.BeginDrawing(); RL.ClearBackground(Color.SkyBlue); RL.EndDrawing(); }
        var edges = throughPass ? new EdgeSmoothing() : null;
        var t = Stopwatch.StartNew();
        var last = Stopwatch.GetTimestamp();
        while (t.Elapsed.TotalSeconds < seconds && !RL.WindowShouldClose())
        {
            var start = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            var pass = throughPass && edges!.Begin(450, 800);
            RL.ClearBackground(Color.SkyBlue);
            RL.DrawRectangle(100, 300, 250, 200, Color.Orange);
            RL.DrawText("minimal", 150, 380, 40, Color.Black);
            if (pass) edges!.End();
            var present = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            var end = Stopwatch.GetTimestamp();
            s.Add(Stopwatch.GetElapsedTime(last, end).TotalMilliseconds, Stopwatch.GetElapsedTime(last, start).TotalMilliseconds,
                Stopwatch.GetElapsedTime(start, present).TotalMilliseconds, Stopwatch.GetElapsedTime(present, end).TotalMilliseconds);
            last = end;
        }
        using (var p = Process.GetCurrentProcess()) s.Rss = p.WorkingSet64;
        s.Memory = MemoryBreakdown.Line();
        // The pass's texture and shader go while the window's context is still there.
        edges?.Dispose();
        RL.CloseWindow();
        return s;
    }

    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (IOException) { return "unknown"; }
    }

    private static double Median(List<double> v) => Percentile(v, 0.5);

    private static double Percentile(List<double> v, double q)
    {
        if (v.Count == 0) return 0;
        var a = v.ToArray();
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(a.Length * q))];
    }

    /// <summary>Holds the climber at a place: out of flight (the climb model moves a climber in flight), still.</summary>
    private static void Hold(Player climber, Vector3 at)
    {
        climber.InFlight = false;
        climber.Velocity = Vector3.Zero;
        climber.Transform.Position = at;
    }

    /// <summary>Processor time used so far, in milliseconds.</summary>
    private static class CpuClock
    {
        private struct TimeSpec
        {
            public long Seconds, Nanoseconds;
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        private const int ProcessClock = 2, ThreadClock = 3;

        public static double Process() => Read(ProcessClock);
        public static double Thread() => Read(ThreadClock);

        private static double Read(int clock) => ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }
}
