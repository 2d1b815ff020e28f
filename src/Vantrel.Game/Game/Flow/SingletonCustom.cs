using Vantrel.Engine.Core;

namespace Vantrel.Game.Flow;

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
