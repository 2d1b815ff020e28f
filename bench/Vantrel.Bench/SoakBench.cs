using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Tools.Bot;

namespace Vantrel.Bench;

/// <summary>What a soak run does.</summary>
public sealed class SoakOptions
{
    /// <summary>Runs to play.</summary>
    public int Runs { get; set; } = 500;

    /// <summary>The built-in player climbs to this height, then ends the run.</summary>
    public float StopAtHeight { get; set; } = 30f;

    public ulong Seed { get; set; } = 1;

    /// <summary>A fresh folder for the save file (made if missing).</summary>
    public required string DataDir { get; set; }

    /// <summary>Frames the title (with the profile panel) may take before the soak starts the run itself.</summary>
    public int TitleFrames { get; set; } = 900;

    /// <summary>Frames after a run's end before the soak asks for the next run itself.</summary>
    public int ResultFrames { get; set; } = 900;

    /// <summary>Frames a run may last before the soak ends it itself ("stalled").</summary>
    public int StallFrames { get; set; } = 60 * 60;

    /// <summary>The name typed into the profile panel.</summary>
    public string PlayerName { get; set; } = "Soak";

    /// <summary>Also count live objects outside the main-game tree by name at each run's start (to find what grows).</summary>
    public bool Census { get; set; }
}

/// <summary>One run of a soak: a value kept in a list sized for all runs at the start, so that the soak's own
/// records take no new memory run after run (it measures the game's growth, not its own).</summary>
public readonly record struct SoakRun(
    int Number,
    int Frames,
    float Height,
    string End,
    int Objects,
    int OutsideTree,
    long ManagedBytes,
    string? PrefsProblem,
    string Title,
    string Next,
    int Errors,
    IReadOnlyDictionary<string, int>? Census);

/// <summary>The outcome of a soak.</summary>
public sealed class SoakResult
{
    public List<SoakRun> Runs { get; } = new();
    public Dictionary<string, int> ErrorMessages { get; } = new(StringComparer.Ordinal);
    public long TotalFrames { get; set; }
    public TimeSpan Elapsed { get; set; }
    public int MenuHelpers { get; set; }

    /// <summary>Set when the soak could not go on (a scene that never came back, for one).</summary>
    public string? Aborted { get; set; }
}

/// <summary>Plays the real game loop headless in one process, run after run, with the built-in player: through
/// the title and the profile panel, the run, the result screen and its next button, all by taps and typed keys
/// (the player's menu helpers, or the soak's own where it has none). Where nothing got past a screen in time, the
/// soak presses on itself and says so in the run's record (<see cref="SoakRun.Title"/>, <see cref="SoakRun.Next"/>: "tap", "soak", or "-" where not shown).</summary>
public static class Soak
{
    public static SoakResult Play(SoakOptions o, Action<SoakRun>? onRun = null)
    {
        Directory.CreateDirectory(o.DataDir);
        var result = new SoakResult();
        result.Runs.Capacity = Math.Max(o.Runs, 1);
        var errorsThisRun = 0;
        void OnLog(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            errorsThisRun++;
            var key = message.Length > 160 ? message[..160] : message;
            result.ErrorMessages[key] = result.ErrorMessages.GetValueOrDefault(key) + 1;
        }

        Log.Listener += OnLog;
        var clock = Stopwatch.StartNew();
        try
        {
            using var engine = new GameEngine(new EngineOptions { Seed = o.Seed, FixedFrameTime = true, DataDirectory = o.DataDir },
                new HeadlessBackend(450, 800));
            ContentRegistry.RegisterAll(engine);
            var bot = new AutoPlayer { StopAtHeight = o.StopAtHeight };
            foreach (var m in BotMenus.All()) bot.Menus.Add(m);
            result.MenuHelpers = bot.Menus.Count;
            engine.AddInputSource(bot);
            // The menus by the same input a person uses, where the player has no helper for them.
            if (result.MenuHelpers == 0) engine.AddInputSource(new MenuPlayer(o.PlayerName));
            RunReport.Clear();
            engine.Scenes.LoadScene(ContentRegistry.StartScene);

            var prefsPath = Path.Combine(o.DataDir, PrefsStore.FileName);
            var lastCoins = 0;
            MainGameManager? current = null;
            var seenAt = 0;
            var runAt = -1;
            var endAt = -1;
            var titleBy = "-";
            var nextBy = "-";
            IReadOnlyDictionary<string, int>? census = null;
            var objects = 0;
            var outside = 0;
            long bytes = 0;
            var height = 0f;
            var end = "";

            void Finish()
            {
                var problem = PrefsShape.Check(prefsPath);
                var coins = PrefsShape.ReadInt(prefsPath, "HAVE_POINT");
                if (problem is null && coins < lastCoins) problem = $"coins went down from {lastCoins} to {coins}";
                lastCoins = Math.Max(lastCoins, coins);
                var run = new SoakRun(result.Runs.Count + 1, endAt >= 0 && runAt >= 0 ? endAt - runAt : 0, height, end, objects, outside, bytes,
                    problem, titleBy, nextBy, errorsThisRun, census);
                result.Runs.Add(run);
                onRun?.Invoke(run);
                // Keep the name counts of runs 1 and 10 and the last only, so that the soak's own records do not
                // grow with the runs it measures.
                if (result.Runs.Count >= 2 && result.Runs[^2] is { Census: not null, Number: not (1 or 10) } older)
                    result.Runs[^2] = older with { Census = null };
                errorsThisRun = 0;
            }

            while (result.Runs.Count < o.Runs)
            {
                engine.Step();
                var frame = engine.Time.FrameCount;
                var mgm = MainGameManager.InstanceQuiet;
                if (mgm is null || mgm != current)
                {
                    if (mgm is null)
                    {
                        if (current is not null && frame - endAt > o.ResultFrames * 4)
                        {
                            result.Aborted = $"no main-game scene {frame - endAt} frames after run {result.Runs.Count + 1} ended";
                            break;
                        }
                        if (current is null && frame > o.TitleFrames * 4)
                        {
                            result.Aborted = "the main-game scene never appeared";
                            break;
                        }
                        continue;
                    }
                    // A new main-game scene: the previous run is over and its result was stored.
                    if (current is not null) Finish();
                    if (result.Runs.Count >= o.Runs) break;
                    current = mgm;
                    seenAt = frame;
                    runAt = endAt = -1;
                    titleBy = mgm.CheckState(MainGameManager.StateType.TITLE) ? "tap" : "-";
                    nextBy = "-";
                    census = null;
                    height = 0f;
                    end = "";
                }

                var pm = PlayerManager.InstanceQuiet;
                if (runAt < 0)
                {
                    if (mgm.CheckState(MainGameManager.StateType.RUN))
                    {
                        runAt = frame;
                        objects = engine.Scenes.CountObjects();
                        // The audio manager makes one source per sound the first time it plays, and keeps it: those
                        // are bounded by the number of sounds and are not counted as growth.
                        outside = objects - CountTree(SceneManager.Instance?.GetSceneObject(SceneManager.SceneType.MAIN_GAME))
                                  - (CountTree(Vantrel.Game.Framework.Audio.AudioManager.InstanceQuiet?.GameObject) - 1);
                        bytes = FullCollection();
                        if (o.Census) census = CountByName(engine, SceneManager.Instance?.GetSceneObject(SceneManager.SceneType.MAIN_GAME));
                    }
                    else if (frame - seenAt > o.TitleFrames)
                    {
                        // No helper got through the title: start the run as its play button would.
                        titleBy = "soak";
                        var driver = engine.Scenes.FindFirstObjectOfType<Scene_MainGame>();
                        if (driver?.title is { } title) title.GameStart();
                        else mgm.RunStart();
                        seenAt = frame;
                    }
                    continue;
                }

                if (endAt < 0)
                {
                    height = pm?.ReachDistance ?? 0f;
                    if (mgm.IsGameEnd)
                    {
                        endAt = frame;
                        nextBy = "tap";
                        if (end.Length == 0) end = RunReport.Endings.Count > 0 ? RunReport.Endings[^1].Cause : "other";
                        RunReport.Clear();
                        continue;
                    }
                    if (frame - runAt > o.StallFrames)
                    {
                        end = "stalled";
                        mgm.GameEnd();
                    }
                    continue;
                }

                if (frame - endAt == o.ResultFrames)
                {
                    // No helper pressed the result screen's next button: ask for the scene as it would.
                    nextBy = "soak";
                    SceneManager.Instance?.NextScene(SceneManager.SceneType.MAIN_GAME);
                }
            }
            result.TotalFrames = engine.Time.FrameCount;
        }
        finally
        {
            Log.Listener -= OnLog;
        }
        result.Elapsed = clock.Elapsed;
        return result;
    }

    /// <summary>Objects of a tree, its root included; 0 for none.</summary>
    public static int CountTree(GameObject? root)
    {
        if (!root.Alive()) return 0;
        var n = 1;
        for (var i = 0; i < root.Transform.ChildCount; i++) n += CountTree(root.Transform.GetChild(i).GameObject);
        return n;
    }

    /// <summary>Live objects of every loaded scene by name, leaving out the tree of <paramref name="skip"/>.</summary>
    public static Dictionary<string, int> CountByName(GameEngine engine, GameObject? skip)
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        void Walk(GameObject go)
        {
            if (go == skip) return;
            var path = go.Transform.Parent is { } p ? p.GameObject.Name + "/" + go.Name : go.Name;
            d[path] = d.GetValueOrDefault(path) + 1;
            for (var i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject);
        }
        foreach (var s in engine.Scenes.Loaded)
            foreach (var root in s.Roots) Walk(root);
        return d;
    }

    /// <summary>Managed bytes in use after a full, compacting collection.</summary>
    public static long FullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        return GC.GetTotalMemory(true);
    }

    /// <summary>Gets through the title, the profile panel (typing a name), dialogs (with the back key) and the
    /// result screen's next button with finger-0 taps at the buttons' screen points and typed keys.</summary>
    private sealed class MenuPlayer(string name) : IInputSource
    {
        private int _upAt = -1;
        private int _quietUntil;
        private Vector2 _at;

        public void Feed(GameEngine engine, InputState input)
        {
            var frame = engine.Time.FrameCount;
            if (_upAt >= 0)
            {
                if (frame < _upAt) return;
                input.TouchUp(0, _at);
                _upAt = -1;
                _quietUntil = frame + 20;
                return;
            }
            if (frame < _quietUntil) return;
            var sm = SceneManager.InstanceQuiet;
            if (sm is null || sm.GetFadeFlg()) return;
            var keyboard = engine.Scenes.FindFirstObjectOfType<TextEntryPanel>();
            if (keyboard is { IsOpen: true })
            {
                input.Type(name);
                input.TapKey(Key.Enter);
                _quietUntil = frame + 20;
                return;
            }
            if (DM.InstanceQuiet is { State: DM.DIALOG_STATE.OPEN })
            {
                input.TapKey(Key.Escape);
                _quietUntil = frame + 30;
                return;
            }
            var target = Target(engine);
            if (target is null) return;
            _at = engine.GetSystem<Ui2DSystem>().CameraFor(target.Layer).WorldToScreenPoint(target.Transform.Position);
            input.TouchDown(0, _at);
            _upAt = frame + 2;
        }

        private static GameObject? Target(GameEngine engine)
        {
            var mgm = MainGameManager.InstanceQuiet;
            if (mgm is null) return null;
            if (mgm.IsGameEnd)
            {
                var result = mgm.Result;
                return result.Alive() && result.IsEndProduction && result.rootObj is { ActiveInHierarchy: true } && result.nextButton.Alive()
                    ? result.nextButton.GameObject
                    : null;
            }
            if (!mgm.CheckState(MainGameManager.StateType.TITLE)) return null;
            var title = engine.Scenes.FindFirstObjectOfType<Scene_MainGame>()?.title;
            if (title?.rootObj is not { ActiveInHierarchy: true } root) return null;
            var profile = title.profileObj;
            var panel = profile.Alive() ? profile.Transform.Parent : null;
            if (panel is not null && panel.GameObject.ActiveInHierarchy)
                return panel.FindDeep(profile!.IsBlankSpace() ? "NameButton" : "OkButton")?.GameObject;
            return root.Transform.FindDeep("PlayButton")?.GameObject;
        }
    }
}

/// <summary>Checks a save file against its stable shape: {"version": 1, "ints": {K: int}, "floats": {K: number},
/// "strings": {K: string}}, each key in one section only.</summary>
public static class PrefsShape
{
    /// <summary>Null when the file is valid; otherwise what is wrong.</summary>
    public static string? Check(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot read: " + e.Message;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not an object";
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n != 1)
                return "no version 1";
            var keys = new HashSet<string>(StringComparer.Ordinal);
            var sections = 0;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "version") continue;
                if (p.Name is not ("ints" or "floats" or "strings")) return $"unknown section \"{p.Name}\"";
                if (p.Value.ValueKind != JsonValueKind.Object) return $"\"{p.Name}\" is not an object";
                sections++;
                foreach (var e in p.Value.EnumerateObject())
                {
                    var ok = p.Name switch
                    {
                        "ints" => e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetInt32(out _),
                        "floats" => e.Value.ValueKind == JsonValueKind.Number && double.IsFinite(e.Value.GetDouble()),
                        _ => e.Value.ValueKind == JsonValueKind.String,
                    };
                    if (!ok) return $"\"{p.Name}.{e.Name}\" has the wrong type";
                    if (!keys.Add(e.Name)) return $"\"{e.Name}\" is in more than one section";
                }
            }
            return sections == 3 ? null : "a section is missing";
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
    }

    /// <summary>An int of the file, 0 when missing or unreadable.</summary>
    public static int ReadInt(string path, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty(key, out var v) && v.TryGetInt32(out var n) ? n : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return 0;
        }
    }
}

/// <summary>The built-in player plays many runs in a row; figures of growth from run to run.</summary>
public class SoakBench : IBenchmark
{
    public virtual string Name => "soak";
    public virtual string Description => "the built-in player plays 500 runs headless in one process (VANTREL_SOAK_RUNS=N for another count)";
    protected virtual int DefaultRuns => 500;

    public void Run(BenchReport report)
    {
        var runs = int.TryParse(Environment.GetEnvironmentVariable("VANTREL_SOAK_RUNS"), out var n) && n > 0 ? n : DefaultRuns;
        var stop = float.TryParse(Environment.GetEnvironmentVariable("VANTREL_SOAK_HEIGHT"), System.Globalization.CultureInfo.InvariantCulture, out var h) && h >= 0 ? h : new SoakOptions { DataDir = "" }.StopAtHeight;
        var dir = Path.Combine(Path.GetTempPath(), $"vantrel-soak-{Guid.NewGuid():N}");
        var options = new SoakOptions { Runs = runs, DataDir = dir, Census = true, StopAtHeight = stop };
        Log.MinimumLevel = LogLevel.Warning;
        report.Line($"{runs} runs, stop height {options.StopAtHeight}, seed {options.Seed}, data in {dir}");
        report.Line("  run  frames  height  end      objects (outside the main-game tree)  managed KB  prefs  title/next");
        SoakRun? previous = null;
        var result = Soak.Play(options, r =>
        {
            report.Line(
            $"{r.Number,5} {r.Frames,7} {r.Height,7:0.0}  {r.End,-8} {r.Objects,7} ({r.OutsideTree,4}) {r.ManagedBytes / 1024.0,11:0}  {(r.PrefsProblem is null ? "ok" : "BAD: " + r.PrefsProblem),-5}  " +
            $"{r.Title}/{r.Next}{(r.Errors > 0 ? $"  {r.Errors} errors" : "")}");
            if (previous is { } p && p.OutsideTree != r.OutsideTree) CensusDiff(report, p, r);
            previous = r;
        });
        Summarise(report, result);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void CensusDiff(BenchReport report, SoakRun a, SoakRun b)
    {
        if (a.Census is null || b.Census is null) return;
        foreach (var name in a.Census.Keys.Union(b.Census.Keys).OrderBy(k => k, StringComparer.Ordinal))
        {
            int x = a.Census.GetValueOrDefault(name), y = b.Census.GetValueOrDefault(name);
            if (x != y) report.Line($"    outside the main-game tree, \"{name}\": {x} at run {a.Number}, {y} at run {b.Number}");
        }
    }

    public static void Summarise(BenchReport report, SoakResult result)
    {
        var rs = result.Runs;
        report.Line($"{rs.Count} runs, {result.TotalFrames} frames in {result.Elapsed.TotalSeconds:0.0} s " +
                    $"({result.TotalFrames / Math.Max(0.001, result.Elapsed.TotalSeconds):0} frames/s); {result.MenuHelpers} menu helpers");
        if (result.Aborted is not null) report.Line("ABORTED: " + result.Aborted);
        if (rs.Count == 0) return;
        var from = rs[Math.Min(9, rs.Count - 1)];
        var last = rs[^1];
        report.Line($"live objects at run start: run {from.Number} {from.Objects}, run {last.Number} {last.Objects} " +
                    $"(growth {last.Objects - from.Objects}); min {rs.Min(r => r.Objects)}, max {rs.Max(r => r.Objects)}; " +
                    $"outside the main-game tree {from.OutsideTree} and {last.OutsideTree}");
        report.Line($"managed memory after a full collection: run {from.Number} {from.ManagedBytes / 1024.0:0} KB, run {last.Number} " +
                    $"{last.ManagedBytes / 1024.0:0} KB (growth {(last.ManagedBytes - from.ManagedBytes) / 1024.0:0} KB)");
        var heights = rs.Select(r => r.Height).OrderBy(h => h).ToArray();
        report.Line($"height: median {heights[heights.Length / 2]:0.0}, max {heights[^1]:0.0}; frames per run: median " +
                    $"{rs.Select(r => r.Frames).OrderBy(f => f).ElementAt(rs.Count / 2)}");
        report.Line("ends: " + string.Join(", ", rs.GroupBy(r => r.End).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}")));
        report.Line($"save file valid after {rs.Count(r => r.PrefsProblem is null)} of {rs.Count} runs");
        report.Line($"title: passed by taps {rs.Count(r => r.Title == "tap")}, by the soak {rs.Count(r => r.Title == "soak")}; " +
                    $"next run: by taps {rs.Count(r => r.Next == "tap")}, by the soak {rs.Count(r => r.Next == "soak")}");
        CensusDiff(report, from, last);
        report.Line(result.ErrorMessages.Count == 0 ? "no errors logged" : $"errors logged ({result.ErrorMessages.Values.Sum()}):");
        foreach (var (m, c) in result.ErrorMessages.OrderByDescending(kv => kv.Value)) report.Line($"  {c,6} x {m}");
    }
}

/// <summary>A short soak for a quick look.</summary>
public sealed class QuickSoakBench : SoakBench
{
    public override string Name => "soak-quick";
    public override string Description => "the soak with 20 runs";
    protected override int DefaultRuns => 20;
}
