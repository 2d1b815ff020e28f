using System.Collections;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Flow;

/// <summary>Base of the game's own components: runs an action after a delay of game time.</summary>
public class BehaviourBase : Behaviour
{
    /// <summary>Waits <paramref name="_wait"/> seconds of game time, then invokes <paramref name="_act"/> once.
    /// Stops (and never invokes) if the object is disabled or destroyed first.</summary>
    public void WaitAfterExec(float _wait, Action _act)
    {
        StartCoroutine(_WaitAfterExec(_wait, _act));
    }

    private static IEnumerator _WaitAfterExec(float _wait, Action _act)
    {
        yield return new WaitForSeconds(_wait);
        _act();
    }
}

/// <summary>A scene singleton: one live instance per type, found lazily through <see cref="Instance"/>.</summary>
public abstract class SingletonCustom<T> : BehaviourBase where T : SingletonCustom<T>
{
    private static T? instance;

    /// <summary>The live instance, searched for when none is cached; null (with an error log) when none exists.</summary>
    public static T? Instance
    {
        get
        {
            if (instance.Alive()) return instance;
            instance = GameEngine.FindFirstObjectOfType<T>();
            if (!instance.Alive())
            {
                instance = null;
                Log.Error(typeof(T).FullName + "is nothing");
            }
            return instance;
        }
    }

    /// <summary>The live instance, or null without a log (for tools that look before the scene exists).</summary>
    public static T? InstanceQuiet
    {
        get
        {
            if (instance.Alive()) return instance;
            var found = GameEngine.CurrentOrNull?.Scenes.FindFirstObjectOfType<T>();
            if (found.Alive()) instance = found;
            return found.Alive() ? found : null;
        }
    }

    /// <summary>True if this component is the live instance; otherwise destroys this object and returns false.</summary>
    protected bool CheckInstance()
    {
        if (Instance == this) return true;
        Destroy(GameObject);
        return false;
    }

    protected override void OnEnable()
    {
        CheckInstance();
        Resume();
    }

    protected override void OnDisable()
    {
    }

    protected override void OnDestroy()
    {
        instance = null;
    }

    /// <summary>Refreshes the singleton whenever it is enabled; nothing by default.</summary>
    public virtual void Resume()
    {
    }
}
