using System.Numerics;

namespace Vantrel.Engine.Core;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>. Its members are kept in a trimmed
/// or native build on every component type: the cloner copies fields, <see cref="GameObject.SendMessage"/> finds
/// methods and the lifecycle looks for overridden phases by reflection.</summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.Kept)]
public abstract class Component : EngineObject
{
    /// <summary>The members a trimmed or native build keeps on every component type.</summary>
    internal const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes Kept =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor |
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicConstructors |
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields |
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields |
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods |
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods |
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicProperties;

    private GameObject? _gameObject;

    /// <summary>The object the component is on; throws for a component that is not attached (a detached template part).</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    /// <summary>The transform of the component's object.</summary>
    public Transform Transform => GameObject.Transform;

    internal void Attach(GameObject go) => _gameObject = go;
    internal bool IsAttached => _gameObject is not null;

    /// <summary>The name of the component's object (setting it renames the object).</summary>
    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    /// <summary>The tag of the component's object ("Untagged" by default).</summary>
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    /// <summary>The component's object has the tag <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>The first component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    /// <summary>The first component of type T on the same object, as a try-get.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? c) where T : class => GameObject.TryGetComponent(out c);
    /// <summary>Every component of type T on the same object, in the order they were added.</summary>
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    /// <summary>The first component of type T on the object or below it (depth first); inactive ones only with
    /// <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>Every component of type T on the object and below it (depth first).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    /// <summary>The first component of type T on the object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    /// <summary>Calls the public method <paramref name="method"/> (with <paramref name="arg"/> when it takes one) on every
    /// component of the object that has it.</summary>
    public void SendMessage(string method, object? arg = null) => GameObject.SendMessage(method, arg);

    /// <summary>Called after the component has been cloned from <paramref name="source"/>; the clone map redirects references.</summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }

    /// <summary>Called by the engine right before the component is removed.</summary>
    protected internal virtual void OnDestroyInternal() { }

    /// <summary>Called when the transform (or an ancestor's) changed placement, for components that asked
    /// with <see cref="Transform.AddChangeListener"/>.</summary>
    protected internal virtual void OnTransformChangedInternal() { }

    /// <summary>A shorthand for a vector (x, y, z).</summary>
    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
