namespace Vantrel.Engine.Core;

/// <summary>Resources registered by name: templates, clips, sprite collections and other content, built on first load.</summary>
public sealed class ResourceStore
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new();

    internal ResourceStore(GameEngine engine) => _engine = engine;

    /// <summary>Registers (or replaces) the factory that makes the asset <paramref name="name"/> when it is first loaded.</summary>
    public void Register(string name, Func<object> factory) => _factories[name] = factory;

    /// <summary>Registers an object that is already built.</summary>
    public void Register(string name, object asset)
    {
        _factories[name] = () => asset;
        _loaded[name] = asset;
    }

    /// <summary>A factory is registered under <paramref name="name"/>.</summary>
    public bool IsRegistered(string name) => _factories.ContainsKey(name);
    /// <summary>The registered names.</summary>
    public IEnumerable<string> Names => _factories.Keys;

    /// <summary>Loads a resource synchronously; null (with one warning) when the name is unknown or of another type.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (!_loaded.TryGetValue(name, out var asset))
        {
            if (!_factories.TryGetValue(name, out var f))
            {
                if (_warned.Add(name)) Log.Warning($"resource \"{name}\" not found");
                return null;
            }
            try
            {
                asset = f();
            }
            catch (Exception e)
            {
                Log.Error($"resource \"{name}\" failed to build: {e}");
                return null;
            }
            _loaded[name] = asset;
        }
        if (asset is T t) return t;
        if (_warned.Add(name)) Log.Warning($"resource \"{name}\" is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>Starts an asynchronous load; the request completes on a later frame.</summary>
    public ResourceRequest LoadAsync<T>(string name) where T : class
        => new(_engine, () => Load<T>(name), _engine.Time.FrameCount);

    /// <summary>The asset <paramref name="name"/> has been made (loaded) and is kept.</summary>
    public bool IsLoaded(string name) => _loaded.ContainsKey(name);

    /// <summary>Drops one loaded resource; it is built again on the next load.</summary>
    public void Unload(string name) => _loaded.Remove(name);

    /// <summary>Drops every loaded resource from the cache. Objects still referenced by live code stay valid;
    /// what nothing references is left to the collector.</summary>
    public void UnloadUnusedAssets()
    {
        var keep = new List<KeyValuePair<string, object>>();
        foreach (var kv in _loaded)
            if (kv.Value is IPinnedResource) keep.Add(kv);
        _loaded.Clear();
        foreach (var kv in keep) _loaded[kv.Key] = kv.Value;
    }
}

/// <summary>A resource that stays loaded through <see cref="ResourceStore.UnloadUnusedAssets"/> (a GPU atlas, say).</summary>
public interface IPinnedResource;

/// <summary>An asynchronous resource load; yield it from a sequence to wait for it.</summary>
public sealed class ResourceRequest : CustomYieldInstruction
{
    private readonly GameEngine _engine;
    private readonly Func<object?> _load;
    private readonly int _frame;
    private bool _done;
    private object? _asset;

    internal ResourceRequest(GameEngine engine, Func<object?> load, int frame)
    {
        _engine = engine;
        _load = load;
        _frame = frame;
    }

    /// <summary>The asset is ready (never in the frame of the request: it is made on a later frame).</summary>
    public bool IsDone
    {
        get
        {
            if (_done) return true;
            if (_engine.Time.FrameCount <= _frame) return false;
            _asset = _load();
            _done = true;
            return true;
        }
    }

    /// <summary>The loaded asset once <see cref="IsDone"/>, else null.</summary>
    public object? Asset => IsDone ? _asset : null;
    /// <summary>A sequence yielding the request waits until the asset is ready.</summary>
    public override bool KeepWaiting => !IsDone;
}

/// <summary>Shortcuts to the current engine's resources.</summary>
public static class Resources
{
    /// <summary>The asset <paramref name="name"/> of the current engine as T, made on first use; null (with a warning) when
    /// nothing is registered under that name or it is not a T.</summary>
    public static T? Load<T>(string name) where T : class => GameEngine.Current.Resources.Load<T>(name);
    /// <summary>Asks the current engine for the asset <paramref name="name"/>, ready on a later frame.</summary>
    public static ResourceRequest LoadAsync<T>(string name) where T : class => GameEngine.Current.Resources.LoadAsync<T>(name);
    /// <summary>Forgets the current engine's loaded assets that are made again on the next load.</summary>
    public static void UnloadUnusedAssets() => GameEngine.Current.Resources.UnloadUnusedAssets();
}
