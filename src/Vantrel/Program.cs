using Vantrel.Content;
using Vantrel.Engine;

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
        var dataDir = options.ResolveDataDir();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.User($"cannot create the data folder {dataDir}: {e.Message}; progress will not be saved");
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
        using var engine = new Engine.Engine(engineOptions, backend);
        Log.Info($"vantrel {typeof(Program).Assembly.GetName().Version} on the {backend.Name} backend, seed {engineOptions.Seed}, data in {dataDir}");
        ContentRegistry.RegisterAll(engine);
        engine.Scenes.LoadScene(options.Scene ?? ContentRegistry.StartScene);
        engine.Run(options.Frames);
        Log.Info($"ran {engine.Time.FrameCount} frames");
        return 0;
    }
}
