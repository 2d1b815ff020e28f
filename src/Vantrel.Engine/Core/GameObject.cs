using System.Reflection;

namespace Vantrel.Engine.Core;

/// <summary>A node of the scene graph: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal readonly List<Component> Components = new(4);

    /// <summary>A new active object named <paramref name="name"/> with a transform, under <paramref name="parent"/> (a root of the
    /// active scene when null).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, parent is null ? GameEngine.CurrentOrNull?.Scenes.ActiveScene : null)
    {
    }

    private GameObject(string name, Transform? parent, Scene? scene)
    {
        _name = name;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
        if (parent is not null)
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene = scene;
            scene?.AddRoot(this);
        }
        _activeInHierarchy = ComputeActive();
    }

    /// <summary>Creates the root of a template: a tree that lives outside every scene, receives no calls and is only cloned.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null);

    /// <summary>The object's name (what <see cref="Find"/> and the logs use).</summary>
    public override string Name { get => _name; set => _name = value; }
    /// <summary>The object's placement in its parent's space; every object has one.</summary>
    public Transform Transform { get; }
    /// <summary>The tag physics contacts and the game classify by ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";
    /// <summary>The layer number, 0 to 31 (physics masks and camera culling masks test bit 1 &lt;&lt; Layer).</summary>
    public int Layer { get; set; }
    /// <summary>The scene the object is in; null for a template and an object not yet placed.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for objects outside every scene (templates).</summary>
    public bool IsTemplate => Scene is null;

    /// <summary>The object's own active flag, whatever its parents'.</summary>
    public bool ActiveSelf => _activeSelf;
    /// <summary>Active and every ancestor active: its components get their calls.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The object's tag is <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object on or off; its components and those below it get their enable or disable calls when their
    /// active-in-hierarchy state changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var old = _activeInHierarchy;
        _activeSelf = value;
        HierarchyActiveMaybeChanged(old);
    }

    private bool ComputeActive() => _activeSelf && (Transform.Parent?.GameObject._activeInHierarchy ?? true);

    internal void OnParentChanged(Transform? oldParent)
    {
        var p = Transform.Parent;
        if (oldParent is null) Scene?.RemoveRoot(this);
        if (p is not null) SetSceneRecursive(p.GameObject.Scene);
        else Scene?.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.GameObject.SetSceneRecursive(scene);
    }
    internal void HierarchyActiveMaybeChanged(bool oldActive)
    {
        var now = ComputeActive();
        if (now == oldActive && now == _activeInHierarchy) return;
        PropagateActive();
    }

    private void PropagateActive()
    {
        var now = ComputeActive();
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        var engine = GameEngine.CurrentOrNull;
        if (engine is not null && Scene is not null && !IsDestroyed)
        {
            if (now) engine.Lifecycle.ObjectActivated(this);
            else engine.Lifecycle.ObjectDeactivated(this);
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.PropagateActive();
    }

    internal void ForceActiveState(bool value) => _activeInHierarchy = value;

    /// <summary>Adds a new component of type T; in a live scene it is created (and enabled) at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    /// <summary>Adds a new component of <paramref name="type"/> (a component type with a parameterless constructor).</summary>
    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type}"));
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c, bool runLifecycle = true)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        Components.Add(c);
        if (runLifecycle && Scene is not null && _activeInHierarchy)
            GameEngine.CurrentOrNull?.Lifecycle.ComponentAdded(c);
    }

    internal void RemoveComponentInstance(Component c) => Components.Remove(c);

    /// <summary>The first component of type T on the object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of type T on the object, as a try-get.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Every component of type T on the object, in the order they were added.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first component of type T on the object or below it (depth first); inactive objects are searched only with
    /// <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Every component of type T on the object and below it (depth first); inactive ones only with
    /// <paramref name="includeInactive"/>.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene is not null) return;
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on the object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> s_messageCache = new();

    /// <summary>Calls the method of that name (with no parameter, or one parameter taking <paramref name="arg"/>)
    /// on every behaviour of this object.</summary>
    public void SendMessage(string method, object? arg = null)
    {
        if (IsDestroyed) return;
        for (var i = 0; i < Components.Count; i++)
        {
            if (Components[i] is not Behaviour b || b.IsDestroyed) continue;
            var type = b.GetType();
            if (!s_messageCache.TryGetValue((type, method), out var mi))
            {
                mi = FindMessageMethod(type, method);
                s_messageCache[(type, method)] = mi;
            }
            if (mi is null) continue;
            var ps = mi.GetParameters();
            mi.Invoke(b, ps.Length == 0 ? null : new[] { arg });
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every type looked at here is a component type (or one of its bases): Component's annotation keeps these members on each of them.")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type looked at here is a component type (or one of its bases): Component's annotation keeps these members on each of them.")]
    private static MethodInfo? FindMessageMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1) return m;
        }
        return null;
    }

    /// <summary>The first active object named <paramref name="name"/> in the loaded scenes (depth first, roots in order), or null.</summary>
    public static GameObject? Find(string name) => GameEngine.Current.Scenes.FindObject(name);
}
