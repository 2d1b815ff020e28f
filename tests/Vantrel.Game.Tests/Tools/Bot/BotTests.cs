/*
 * Lets the automated player play one seeded run and checks that it taps and gains height. The
 * constructor prepares the engine, the content and a run report; the test then adds the bot as an
 * input source, loads the start scene and steps frame by frame.
 */
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;
using Vantrel.Automation;

namespace Vantrel.Game.Tests.Tools.Bot;

[Collection("Engine")]
public sealed class BotTests : IDisposable
{
    private readonly Vantrel.Engine.Core.GameEngine _engine;
    private readonly RunReport _runs;

    public BotTests()
    {
        _engine = new Vantrel.Engine.Core.GameEngine(new EngineOptions { FixedFrameTime = true, Seed = 11 });
        Log.Output = TextWriter.Null;
        GameSaveData.ResetRunValues();
        // MAIN mode has to be set before the scene loads, so that the run starts without the title
        // screen.
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
        ContentRegistry.RegisterAll(_engine);
        _runs = new RunReport().Attach(_engine);
    }

    public void Dispose()
    {
        _engine.Dispose();
        Log.Output = Console.Error;
    }

    [Fact]
    public void The_built_in_player_climbs()
    {
        var bot = new AutoPlayer();
        _engine.AddInputSource(bot);
        _engine.Scenes.LoadScene(ContentRegistry.StartScene);
        var best = 0f;
        // The cap of 3600 frames ends a run that never reaches its game end.
        for (var i = 0; i < 60 * 60; i++)
        {
            _engine.Step();
            var pm = PlayerManager.InstanceQuiet;
            if (pm is not null) best = MathF.Max(best, pm.ReachDistance);
            if (MainGameManager.InstanceQuiet?.IsGameEnd == true) break;
        }
        Assert.True(bot.TapCount > 10, $"taps {bot.TapCount}");
        Assert.True(best >= 20f, $"height {best}; {_runs.Summary(_engine)}");
    }
}
