using Vantrel.Content;
using Vantrel.Engine.Core;

namespace Vantrel;

public static class Program
{
    public static int Main(string[] args)
    {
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
            string text;
            try
            {
                text = File.ReadAllText(inputFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"vantrel: cannot read --input {inputFile}: {e.Message}");
                return 2;
            }
            if (!TapRecording.TryParse(text, out var rec, out var why))
            {
                Console.Error.WriteLine($"vantrel: --input {inputFile}: {why}");
                return 2;
            }
            replay = rec;
            if (options.SeedGiven && options.Seed != rec.Seed)
                Log.User($"--seed {options.Seed} ignored: the recording was made with seed {rec.Seed}");
            options.Seed = rec.Seed;
            options.SeedGiven = true;
        }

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
        };
        using var engine = new GameEngine(engineOptions, backend);
        Log.Info($"vantrel {typeof(Program).Assembly.GetName().Version} on the {backend.Name} backend, seed {engineOptions.Seed}, data in {dataDir ?? "memory only"}");
        var clock = options.Verbose ? engine.GetSystem<FrameClock>() : null;
        ContentRegistry.RegisterAll(engine);
        if (replay is not null) engine.AddInputSource(new TapReplayer(replay));
        Game.Tools.Bot.AutoPlayer? bot = null;
        if (options.Autoplay)
        {
            bot = new Game.Tools.Bot.AutoPlayer { StopAtHeight = options.AutoplayUntil };
            foreach (var m in BotMenus.All()) bot.Menus.Add(m);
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
        engine.Run(options.Frames);
        if (recorder is not null) recorder.Save(options.RecordFile!);
        Log.Info("run summary: " + Game.Tools.Bot.RunReport.Summary(engine));
        clock?.Report();
        Log.Info($"ran {engine.Time.FrameCount} frames");
        return 0;
    }

    /// <summary>The file begins like a run record (a tap recording begins otherwise).</summary>
    private static bool LooksLikeRunRecord(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var head = new byte[12];
            var n = fs.Read(head, 0, head.Length);
            return System.Text.Encoding.ASCII.GetString(head, 0, n).StartsWith("vantrel-run", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The reason a folder cannot be made: a file in the way, or the system's message.</summary>
    private static string WhyNoFolder(string dir, Exception e)
    {
        for (var p = Path.GetDirectoryName(dir); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            if (File.Exists(p)) return $"{p} is a file, not a folder";
        return e.Message;
    }
}
