namespace Vantrel.Engine.Core;

/// <summary>Marks a private field as designer-visible: it is copied when an object is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Base of everything that lives in the scene graph: objects and their components.</summary>
public abstract class EngineObject
{
    private static int s_nextId;

    /// <summary>Gives the object a unique instance id.</summary>
    protected EngineObject()
    {
        InstanceId = ++s_nextId;
    }

    /// <summary>A number unique to this object within the process, growing with creation order.</summary>
    public int InstanceId { get; }

    /// <summary>True once the engine has removed the object (after the end of the frame in which it was destroyed).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment the object was asked to be destroyed.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The object's name (what <see cref="GameObject.Find"/> and logs use).</summary>
    public abstract string Name { get; set; }

    /// <summary>Asks the engine to destroy an object or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => GameEngine.Current.Destroy(obj, 0f);

    /// <summary>Asks the engine to destroy an object after a delay of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay) => GameEngine.Current.Destroy(obj, delay);

    /// <summary>Clones an object (or a template) with its whole tree into the active scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, false);

    /// <summary>Clones <paramref name="original"/> with its tree under <paramref name="parent"/> (the scene root when null); with
    /// <paramref name="worldPositionStays"/> it keeps its world placement, else its local one.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays);

    /// <summary>Clones <paramref name="original"/> with its tree at a world <paramref name="position"/> and
    /// <paramref name="rotation"/>, under <paramref name="parent"/> (the scene root when null).</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        var clone = Cloner.Instantiate(original, parent, false, position, rotation);
        return clone;
    }

    /// <summary>Keeps an object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => GameEngine.Current.Scenes.DontDestroyOnLoad(obj);

    /// <summary>The name and the type, for logs.</summary>
    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>The engine's liveness test for objects that may have been destroyed.</summary>
public static class EngineObjectExtensions
{
    /// <summary>The engine's liveness test: false for null and for an object the engine has destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj)
        => obj is not null && !obj.IsDestroyed;
}
