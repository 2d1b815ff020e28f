using System.Numerics;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Game.Tests.Framework;

/// <summary>Feeds scripted input: an action per frame number.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Dictionary<int, Action<InputState>> _byFrame = new();

    public void At(int frame, Action<InputState> act)
    {
        if (_byFrame.TryGetValue(frame, out var old)) _byFrame[frame] = s => { old(s); act(s); };
        else _byFrame[frame] = act;
    }

    public void Feed(GameEngine engine, InputState input)
    {
        if (_byFrame.TryGetValue(engine.Time.FrameCount, out var act)) act(input);
    }
}

/// <summary>A fresh engine with fixed frames, a scripted input source and a quiet log that tests can read.</summary>
public class EngineFixture : IDisposable
{
    public readonly GameEngine Engine;
    public readonly ScriptedInput Input = new();
    public readonly List<(LogLevel level, string text)> Logs = new();

    private readonly bool _keepLog = Log.KeepEnabled;

    public EngineFixture()
    {
        Log.KeepEnabled = false;
        StateBaseClass.mPauseFlg = StateBaseClass.PAUSE_LEVEL.NONE;
        Log.Output = TextWriter.Null;
        Log.Listener += OnLog;
        Engine = new GameEngine(new EngineOptions { FixedFrameTime = true });
        Engine.AddInputSource(Input);
    }

    private void OnLog(LogLevel level, string text) => Logs.Add((level, text));

    public int Frame => Engine.Time.FrameCount;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step();
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="max"/> frames.</summary>
    public void StepUntil(Func<bool> done, int max = 600)
    {
        for (var i = 0; i < max; i++)
        {
            if (done()) return;
            Engine.Step();
        }
        Assert.Fail("condition not reached in " + max + " frames");
    }

    public bool Logged(string text) => Logs.Exists(l => l.text == text);

    public virtual void Dispose()
    {
        Engine.Dispose();
        Log.Listener -= OnLog;
        Log.Output = Console.Error;
        Log.Enabled = true;
        Log.KeepEnabled = _keepLog;
        StateBaseClass.mPauseFlg = StateBaseClass.PAUSE_LEVEL.NONE;
    }
}

/// <summary>The game's own content, started as the application starts it.</summary>
public class GameFixture : EngineFixture
{
    public GameFixture()
    {
        ContentRegistry.RegisterAll(Engine);
        Engine.Scenes.LoadScene(ContentRegistry.StartScene);
    }

    public SceneManager Scenes => SceneManager.Instance!;
    public LoadingManager Loading => Scenes.mLoadingManager!;

    /// <summary>Runs the start-up until the first scene is in place and the overlay idle.</summary>
    public void StartUp()
    {
        StepUntil(() => SceneManager.Instance is { } sm && sm.GetSceneObject(SceneManager.SceneType.MAIN_GAME) is not null
            && !sm.GetFadeFlg());
    }

    public void PressBackKey(int frame) => Input.At(frame, s => s.TapKey(Key.Escape));

    public static Vector2 P(float x, float y) => new(x, y);
}
