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

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;

    internal void Attach(GameObject go) => _gameObject = go;
    internal bool IsAttached => _gameObject is not null;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? c) where T : class => GameObject.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public void SendMessage(string method, object? arg = null) => GameObject.SendMessage(method, arg);

    /// <summary>Called after the component has been cloned from <paramref name="source"/>; the clone map redirects references.</summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }

    /// <summary>Called by the engine right before the component is removed.</summary>
    protected internal virtual void OnDestroyInternal() { }

    /// <summary>Called when the transform (or an ancestor's) changed placement, for components that asked
    /// with <see cref="Transform.AddChangeListener"/>.</summary>
    protected internal virtual void OnTransformChangedInternal() { }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
