using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Game.Progress;

namespace Vantrel;

public static class Program
{
    public static int Main(string[] args)
    {
        StartTimeline.Mark("main");
        // The window's libraries load beside the parsing of the command line (not for runs that open no window).
        if (!args.Any(a => a is "--headless" or "--help" or "-h" or "-?" or "--version")) Engine.Raylib.GlPreload.Start();
        var code = CommandLine.Parse(args, out var options, Console.Out, Console.Error);
        if (code is { } c) return c;
        return GameApp.Run(options);
    }
}

/// <summary>Builds the engine for the options, registers the content and runs the loop.</summary>
public static class GameApp
{
    public static int Run(AppOptions options)
    {
        Log.KeepEnabled = options.Verbose;
        Log.MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Warning;

        // Everything that can make the run pointless is checked before anything is written.
        foreach (var (flag, file) in new[] { ("--screenshot", options.ScreenshotFile), ("--record", options.RecordFile) })
        {
            if (file is null || SafeFile.WhyCannotCreate(file) is not { } problem) continue;
            Console.Error.WriteLine($"vantrel: {flag} {file} cannot be written: {problem}");
            return 2;
        }
        TapRecording? replay = null;
        Vantrel.Game.Flow.RunRecord? runReplay = null;
        if (options.InputFile is { } runFile && LooksLikeRunRecord(runFile))
        {
            // A run record of the game's data folder: played back through the real loop from its own start.
            if (!Vantrel.Game.Flow.RunFiles.TryRead(Path.GetFullPath(runFile), out var rec, out var why))
            {
                Console.Error.WriteLine($"vantrel: --input {runFile}: {(why.Length > 0 ? why : "no such file")}");
                return 2;
            }
            if (rec.Build != Vantrel.Game.Flow.RunRecord.CurrentBuild)
                Log.User($"--input {runFile} was recorded by build {rec.Build}; this is {Vantrel.Game.Flow.RunRecord.CurrentBuild}: it is checked frame by frame as it plays");
            runReplay = rec;
        }
        else if (options.InputFile is { } inputFile)
        {
            if (!ReadRecording(inputFile, out replay)) return 2;
            if (options.SeedGiven && options.Seed != replay!.Seed)
                Log.User($"--seed {options.Seed} ignored: the recording was made with seed {replay.Seed}");
            options.Seed = replay!.Seed;
            options.SeedGiven = true;
        }

        string? dataDir = options.ResolveDataDir();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once here; the store then keeps progress in memory only and does not report each save.
            Log.User($"cannot create the data folder {dataDir}: {WhyNoFolder(dataDir, e)}; the game runs on, but progress will not be saved");
            dataDir = null;
        }
        var lockProblem = "";
        var heldBy = 0;
        using var folderLock = dataDir is null ? null : DataFolderLock.TryAcquire(dataDir, out lockProblem, out heldBy);
        if (dataDir is not null && folderLock is null)
        {
            if (lockProblem == DataFolderLock.HeldByAnother)
            {
                // A second game on the same folder would overwrite the first one's progress with its own.
                var who = heldBy > 0 ? $" (process {heldBy})" : "";
                Console.Error.WriteLine($"vantrel: the data folder {dataDir} is in use by another game{who}; close that one first, or give this one a folder of its own with --data-dir DIR");
                return 1;
            }
            // A folder where no lock file can be made cannot take saves either; the store says so when it saves.
            Log.Info("no lock on the data folder: " + lockProblem);
        }

        StartTimeline.Mark("data folder held");
        IBackend backend;
        if (options.Headless)
        {
            backend = new HeadlessBackend(options.WindowWidth ?? 450, options.WindowHeight ?? 800);
        }
        else
        {
            var made = BackendFactory.TryCreateWindow(options, out var error);
            if (made is null)
            {
                Console.Error.WriteLine("vantrel: " + error);
                return 1;
            }
            backend = made;
        }

        var engineOptions = new EngineOptions
        {
            Seed = options.SeedGiven ? options.Seed : (ulong)Environment.TickCount64,
            FixedFrameTime = options.FixedStep || options.Headless,
            DataDirectory = dataDir,
            PrefsSchema = GameSaveData.Schema,
        };
        using var engine = new GameEngine(engineOptions, backend);
        StartTimeline.Mark("engine made");
        Log.Info($"vantrel {typeof(Program).Assembly.GetName().Version} on the {backend.Name} backend, seed {engineOptions.Seed}, data in {dataDir ?? "memory only"}");
        var clock = options.Verbose ? engine.GetSystem<FrameClock>() : null;
        // In a window held to a frame rate, young collections run in the time the cap would wait.
        var spare = !options.Headless && !options.NoFrameCap ? engine.GetSystem<SpareTimeCollection>() : null;
        ContentRegistry.RegisterAll(engine);
        StartTimeline.Mark("content registered");
        if (options.Scene is { } scene && !engine.Resources.IsRegistered(scene))
        {
            Console.Error.WriteLine($"vantrel: --scene {scene}: no such scene; the developer scenes are {string.Join(", ", DeveloperScenes(engine))}");
            return 2;
        }
        if (replay is not null) engine.AddInputSource(new TapReplayer(replay));
        Automation.AutoPlayer? bot = null;
        var runs = new Automation.RunReport().Attach(engine);
        if (options.Autoplay)
        {
            bot = new Automation.AutoPlayer { StopAtHeight = options.AutoplayUntil };
            foreach (var m in Automation.BotMenus.All()) bot.Menus.Add(m);
            engine.AddInputSource(bot);
        }
        var recorder = options.RecordFile is null ? null : new TapRecorder(engine, engineOptions.Seed);
        Vantrel.Game.Flow.RunSession.ResetRunValues();
        if (runReplay is not null) Vantrel.Game.Flow.RunSession.RequestReplay(runReplay);
        else if (options.Daily is { } day)
        {
            Vantrel.Game.Flow.RunSession.RequestDaily(day);
            Vantrel.Game.Progress.GameSaveData.SetSelectMainGameMode(Vantrel.Game.Progress.GameSaveData.MainGameMode.MAIN);
        }
        engine.Scenes.LoadScene(options.Scene ?? ContentRegistry.StartScene);
        StartTimeline.Mark("start scene loaded");
        using (QuitSignals.Install(engine)) engine.Run(options.Frames);
        var code = 0;
        if (recorder is not null && !recorder.Save(options.RecordFile!)) code = 2;
        Log.Info("run summary: " + runs.Summary(engine));
        clock?.Report();
        if (clock is not null && spare is not null) Log.Info(spare.Describe());
        Log.Info($"ran {engine.Time.FrameCount} frames");
        // A screenshot that was asked for and not written is a failed run, whatever else went well.
        if (backend is Engine.Raylib.RaylibBackend { ScreenshotWritten: false } && options.ScreenshotFile is not null) code = 2;
        return code;
    }

    /// <summary>The file begins like a run record (a tap recording begins otherwise).</summary>
    private static bool LooksLikeRunRecord(string path)
    {
        try
        {
            // Through the bounded reader: a FIFO or a device is refused here, never waited on.
            using var fs = SafeFile.OpenRead(path, Vantrel.Game.Flow.RunRecord.MaxFileBytes);
            var head = new byte[12];
            var n = fs.Read(head, 0, head.Length);
            return System.Text.Encoding.ASCII.GetString(head, 0, n).StartsWith("vantrel-run", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Reads an --input recording as a stream, within its bounds; false after saying what is wrong.</summary>
    private static bool ReadRecording(string path, out TapRecording? recording)
    {
        recording = null;
        try
        {
            using var stream = SafeFile.OpenRead(path, TapRecording.MaxFileBytes);
            using var reader = new StreamReader(stream, new System.Text.UTF8Encoding(false, true), false, 64 * 1024);
            if (!TapRecording.TryParse(reader, out var rec, out var why))
            {
                Console.Error.WriteLine($"vantrel: --input {path}: {why}");
                return false;
            }
            recording = rec;
            return true;
        }
        catch (System.Text.DecoderFallbackException)
        {
            Console.Error.WriteLine($"vantrel: --input {path}: not a tap recording (it is not UTF-8 text)");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vantrel: cannot read --input {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The names --scene takes: the registered scene templates in lower case (the game's own start in
    /// its scene files are named "Scene_...").</summary>
    private static IEnumerable<string> DeveloperScenes(GameEngine engine)
        => engine.Resources.Names.Where(n => n.Length > 0 && n.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-')).Order(StringComparer.Ordinal);

    /// <summary>The reason a folder cannot be made: a file in the way, or the system's message.</summary>
    private static string WhyNoFolder(string dir, Exception e)
    {
        for (var p = Path.GetDirectoryName(dir); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            if (File.Exists(p)) return $"{p} is a file, not a folder";
        return e.Message;
    }
}

/// <summary>SIGINT and SIGTERM end the game as closing the window does: the loop stops after its frame, a run that
/// is going is ended and kept, the recording is written and the exit code is 0. A second signal ends the process
/// at once.</summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _registrations = new();
    private int _count;

    public static QuitSignals Install(Engine.Core.GameEngine engine)
    {
        var q = new QuitSignals();
        void Handle(System.Runtime.InteropServices.PosixSignalContext ctx)
        {
            if (Interlocked.Increment(ref q._count) > 1) return;
            ctx.Cancel = true;
            engine.QuitRequested = true;
        }
        foreach (var sig in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM })
        {
            try { q._registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, Handle)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
        return q;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
