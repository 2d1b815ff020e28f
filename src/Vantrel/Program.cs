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
        if (options.InputFile is { } inputFile)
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
        engine.Scenes.LoadScene(options.Scene ?? ContentRegistry.StartScene);
        using (QuitSignals.Install(engine)) engine.Run(options.Frames);
        if (recorder is not null) recorder.Save(options.RecordFile!);
        Log.Info("run summary: " + Game.Tools.Bot.RunReport.Summary(engine));
        clock?.Report();
        Log.Info($"ran {engine.Time.FrameCount} frames");
        return 0;
    }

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
