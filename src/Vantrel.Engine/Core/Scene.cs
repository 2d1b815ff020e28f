namespace Vantrel.Engine.Core;

/// <summary>A loaded scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly HashSet<GameObject> _rootSet = new(ReferenceEqualityComparer.Instance);

    internal Scene(string name) => Name = name;

    /// <summary>The scene's name (its template's name for a loaded scene).</summary>
    public string Name { get; }
    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>The number of root objects.</summary>
    public int RootCount => _roots.Count;
    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;
    /// <summary>The root objects as the list itself, for walks that must not box an enumerator.</summary>
    internal List<GameObject> RootList => _roots;

    internal void AddRoot(GameObject go)
    {
        if (_rootSet.Add(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!_rootSet.Remove(go)) return;
        // Roots removed are usually recent ones: search from the end.
        var i = _roots.LastIndexOf(go);
        if (i >= 0) _roots.RemoveAt(i);
    }
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_rootSet.Contains(go) || !_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>The scene's name.</summary>
    public override string ToString() => Name;
}

/// <summary>The loaded scenes: the active one and the one that holds objects kept across loads.</summary>
public sealed class SceneSet
{
    private readonly GameEngine _engine;
    private readonly List<Scene> _loaded = new();
    private string? _pendingLoad;

    internal SceneSet(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled");
        Persistent = new Scene("DontDestroyOnLoad");
        _loaded.Add(ActiveScene);
        _loaded.Add(Persistent);
    }

    /// <summary>The scene new objects go into: the last loaded template's scene.</summary>
    public Scene ActiveScene { get; private set; }
    /// <summary>The scene that lives for the whole run (objects kept with <see cref="EngineObject.DontDestroyOnLoad"/>).</summary>
    public Scene Persistent { get; }
    /// <summary>The loaded scenes: the active one and the persistent one.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;
    /// <summary>A scene load has been asked for and happens at the end of this frame.</summary>
    public bool LoadPending => _pendingLoad is not null;

    internal void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        var root = go.Transform.Root.GameObject;
        if (root.Scene is null || root.Scene == Persistent) return;
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Replaces the active scene with a new one built from the template registered under
    /// <paramref name="name"/>, at the end of this frame.</summary>
    public void LoadScene(string name) => _pendingLoad = name;

    internal void ProcessPendingLoad()
    {
        if (_pendingLoad is null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) _engine.DestroyNow(root);
        old.IsLoaded = false;
        _loaded.Remove(old);
        ActiveScene = new Scene(name);
        _loaded.Insert(0, ActiveScene);
        _engine.Time.LevelLoadTimeD = _engine.Time.TimeD;
        var template = _engine.Resources.Load<GameObject>(name);
        if (template is null)
        {
            Log.Error($"scene template \"{name}\" is not registered; the scene is empty");
            return;
        }
        var clone = Cloner.Instantiate(template, null, false);
        clone.Name = name;
        Log.Info($"scene \"{name}\" loaded");
    }

    /// <summary>First active component of type T among the loaded scenes (depth first, in root order).</summary>
    public T? FindFirstObjectOfType<T>() where T : class
    {
        foreach (var s in _loaded)
            foreach (var root in s.RootList)
            {
                var r = FindIn<T>(root);
                if (r is not null) return r;
            }
        return null;
    }

    private static T? FindIn<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy || go.IsDestroyPending) return null;
        foreach (var c in go.Components)
        {
            if (c is not T t || c.IsDestroyPending || c.IsDestroyed) continue;
            if (c is Behaviour b && !b.Enabled) continue;
            return t;
        }
        foreach (var child in go.Transform.ChildList)
        {
            var r = FindIn<T>(child.GameObject);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Every component of type T among the loaded scenes (inactive ones only with <paramref name="includeInactive"/>).</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in _loaded)
            foreach (var root in s.RootList)
                root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal GameObject? FindObject(string name)
    {
        foreach (var s in _loaded)
            foreach (var root in s.RootList)
            {
                var r = FindByName(root, name);
                if (r is not null) return r;
            }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.ChildList)
        {
            var r = FindByName(c.GameObject, name);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Counts the live objects of every loaded scene (soak runs watch it).</summary>
    public int CountObjects()
    {
        var n = 0;
        foreach (var s in _loaded)
            foreach (var root in s.RootList) n += Count(root);
        return n;
    }

    private static int Count(GameObject go)
    {
        var n = 1;
        foreach (var c in go.Transform.ChildList) n += Count(c.GameObject);
        return n;
    }
}
