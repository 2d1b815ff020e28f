using System.Diagnostics;
using System.Numerics;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;

namespace Vantrel.Automation;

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
            var report = new RunReport().Attach(engine);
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
                        if (end.Length == 0) end = report.Endings.Count > 0 ? report.Endings[^1].Cause : "other";
                        report.Clear();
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
