/*
 * Builds a detached copy of an object tree in passes, then puts it into play. Instantiate lends
 * Clone a map and a pair list; CloneStructure creates the objects and components and fills both.
 * Only then does CopyFields write field values, looking references up in the finished map, and
 * OnCloned lets components adjust themselves. Naming and placement follow, and Enter attaches the
 * tree and starts its creation calls last, so those calls see complete data. The field cache is
 * shared between threads under a lock, while the spare map and list belong to one thread.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Vantrel.Engine.Core;

/// <summary>While cloning, maps objects of the copied tree to their copies.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Keyed by instance, so a class that defines its own equality cannot make two distinct objects
    /// share one entry.
    /// </summary>
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject src, EngineObject dst) => _map[src] = dst;

    internal int Count => _map.Count;

    internal void Clear() => _map.Clear();

    /// <summary>The copy of <paramref name="obj"/> when it lies inside the copied tree; otherwise the object itself.</summary>
    public T? Map<T>(T? obj) where T : EngineObject
        => obj is not null && _map.TryGetValue(obj, out var d) ? (T)d : obj;

    /// <summary><paramref name="obj"/> lies inside the tree being copied (it has a copy).</summary>
    public bool Contains(EngineObject obj) => _map.ContainsKey(obj);
}

/// <summary>Copies an object tree with every component and its designer-visible fields: public fields,
/// [SerializeField] fields and auto-properties with a public getter and setter. References into the copied
/// tree are redirected to the copies; other references are kept.</summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>
    /// Given a component, this copies the whole object that holds it and returns the matching
    /// component of the copy. Null throws, and so does an engine object that is neither an object
    /// nor a component.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays,
        Vector3? position = null, Quaternion? rotation = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var srcRoot = original as GameObject ?? (original as Component)?.GameObject
            ?? throw new ArgumentException("only objects and components can be cloned");
        // The map and the list of copied components of the last clone are used again (a clone made while another
        // is being made, from a creation call, gets its own): a course part is about 25 objects, made every few
        // hundred frames, and these were most of what building one left behind.
        var map = s_spareMap ?? new CloneMap();
        var pairs = s_sparePairs ?? new List<(Component src, Component dst)>();
        // Both slots are emptied before work begins. Otherwise a clone started from OnCloned or a
        // creation call would take the same map and list, and clear them on its way out while this
        // one still reads them.
        s_spareMap = null;
        s_sparePairs = null;
        try
        {
            return Clone(original, srcRoot, parent, worldPositionStays, position, rotation, map, pairs);
        }
        finally
        {
            // A very large clone (a whole scene) does not keep its large tables alive.
            if (map.Count <= SpareLimit)
            {
                // Clearing also drops the references to originals and copies, which the spare
                // would otherwise keep alive until the next clone. It runs after a failed clone
                // too, so the next one starts empty.
                map.Clear();
                s_spareMap = map;
            }
            if (pairs.Count <= SpareLimit)
            {
                pairs.Clear();
                s_sparePairs = pairs;
            }
        }
    }

    /// <summary>
    /// Counted in entries, not objects: the map takes two per object (itself and its transform)
    /// plus one per other component. With three such components each, 204 objects give 1020 entries
    /// and the map is kept; 205 give 1025 and it is dropped, though the list, at 615 pairs, stays.
    /// </summary>
    private const int SpareLimit = 1024;
    [ThreadStatic] private static CloneMap? s_spareMap;
    [ThreadStatic] private static List<(Component src, Component dst)>? s_sparePairs;

    /// <summary>
    /// The order matters: fields are copied only once the whole structure exists, because a
    /// reference to an object not yet in the map would be left pointing at the original.
    /// </summary>
    private static T Clone<T>(T original, GameObject srcRoot, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation,
        CloneMap map, List<(Component src, Component dst)> pairs) where T : EngineObject
    {
        var root = CloneStructure(srcRoot, null, map, pairs);
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        foreach (var (src, dst) in pairs)
        {
            // A component that throws here is logged and the rest still get their call, so one
            // faulty script does not abort the clone.
            try { dst.OnCloned(src, map); }
            catch (Exception e) { Log.Error($"cloning {src.GetType().Name}: {e}"); }
        }
        // A copy of a template keeps the plain name, while a copy of a live object is marked:
        // "Coin" becomes "Coin(Clone)", and a clone of that "Coin(Clone)(Clone)".
        root.Name = srcRoot.Name + (srcRoot.IsTemplate ? "" : "(Clone)");
        if (srcRoot.IsTemplate) root.Name = srcRoot.Name;

        var rt = root.Transform;
        if (parent is not null && worldPositionStays)
        {
            // Re-expresses the source's world placement in the parent's space. With an unrotated,
            // unscaled parent at x = 10 and the source at x = 12, the local x becomes 2. When this
            // step is skipped, the local values copied from the source stand.
            var wp = srcRoot.Transform.Position;
            var wr = srcRoot.Transform.Rotation;
            rt.LocalPosition = Vector3.Transform(wp, parent.WorldToLocalMatrix);
            rt.LocalRotation = Quaternion.Inverse(parent.Rotation) * wr;
        }
        if (position is { } p || rotation is not null)
        {
            var pos = position ?? rt.LocalPosition;
            var rot = rotation ?? rt.LocalRotation;
            if (parent is not null)
            {
                // A position or rotation passed in is in world space, so under a parent it is
                // converted to local. Without a parent the two are the same.
                pos = Vector3.Transform(pos, parent.WorldToLocalMatrix);
                rot = Quaternion.Inverse(parent.Rotation) * rot;
            }
            rt.SetLocalPositionAndRotation(pos, rot);
        }
        Enter(root, parent);
        // The map turns the original into its counterpart: the new root for an object, the copied
        // component for a component.
        return map.Map(original)!;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Every type looked at here is a component type (or one of its bases): Component's annotation keeps these members on each of them.")]
    private static GameObject CloneStructure(GameObject src, Transform? dstParent, CloneMap map, List<(Component, Component)> pairs)
    {
        // Only the root is made as a template, which keeps the tree out of any scene while it is
        // built; children are created directly under their copied parent.
        var dst = dstParent is null ? GameObject.CreateTemplate(src.Name) : new GameObject(src.Name, dstParent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        map.Add(src, dst);
        // The new object already has its transform, so this is paired by hand and the loop below
        // passes transforms over.
        map.Add(src.Transform, dst.Transform);
        dst.Transform.CopyLocalFrom(src.Transform);
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"cannot create {c.GetType()}"));
            // Creation calls are held back here, since the fields are still unset and later
            // siblings and children do not exist yet.
            dst.AddComponentInstance(copy, runLifecycle: false);
            // The enabled flag is a private field of Behaviour, where FieldsOf stops, so
            // CopyFields would miss it. Setting it silently makes no enable or disable call.
            if (c is Behaviour sb && copy is Behaviour db) db.SetEnabledSilently(sb.Enabled);
            map.Add(c, copy);
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.ChildList)
        {
            if (child.GameObject.IsDestroyed) continue;
            CloneStructure(child.GameObject, dst.Transform, map, pairs);
        }
        return dst;
    }

    /// <summary>Puts a detached clone into the scene (under <paramref name="parent"/> or as a root of the active
    /// scene) and runs its creation and enable calls, parents before children.</summary>
    private static void Enter(GameObject root, Transform? parent)
    {
        var engine = GameEngine.CurrentOrNull;
        if (parent is not null)
        {
            // Under a template the clone becomes part of that template: it joins no scene and gets
            // no creation calls.
            if (parent.GameObject.IsTemplate)
            {
                root.Transform.SetParent(parent, false);
                return;
            }
            root.Transform.AttachRaw(parent);
            root.SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            var scene = engine?.Scenes.ActiveScene;
            // With no engine or no active scene the clone stays detached, and its creation calls
            // are not run.
            if (scene is null) return;
            root.SetSceneRecursive(scene);
            scene.AddRoot(root);
        }
        RecomputeActive(root);
        if (engine is null) return;
        ActivateTree(engine, root);
    }

    /// <summary>
    /// Runs top down because each object reads its parent's finished state: under an inactive
    /// parent, a child that is itself active still gets false. The whole tree is settled before the
    /// first creation call can look at it.
    /// </summary>
    private static void RecomputeActive(GameObject go)
    {
        var p = go.Transform.Parent;
        go.ForceActiveState(go.ActiveSelf && (p is null || p.GameObject.ActiveInHierarchy));
        foreach (var c in go.Transform.ChildList) RecomputeActive(c.GameObject);
    }

    /// <summary>
    /// An inactive object ends the descent, as nothing below it can be active. The test is made on
    /// reaching each object, since an earlier creation call may have deactivated or destroyed it.
    /// </summary>
    private static void ActivateTree(GameEngine engine, GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        engine.Lifecycle.ObjectActivated(go);
        var children = go.Transform.ChildList;
        // Walks by index and rereads the count because creation calls may add or remove children
        // during the loop.
        for (var i = 0; i < children.Count; i++) ActivateTree(engine, children[i].GameObject);
    }

    /// <summary>
    /// Climbs from the concrete type to just below the engine's base classes, one level at a time,
    /// because reflection does not return a base class's private fields from a derived type.
    /// Private fields without the attribute are left out and keep what the constructor gave them.
    /// The result is cached per type.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every type looked at here is a component type (or one of its bases): Component's annotation keeps these members on each of them.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type looked at here is a component type (or one of its bases): Component's annotation keeps these members on each of them.")]
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsDefined(typeof(NonSerializedAttribute)) || fi.IsLiteral) continue;
                    if (fi.IsPublic || fi.IsDefined(typeof(SerializeFieldAttribute)) || IsPublicAutoProperty(t, fi))
                        list.Add(fi);
                }
            }
            f = list.ToArray();
            s_fields[type] = f;
            return f;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every type looked at here is a component type (or one of its bases): Component's annotation keeps these members on each of them.")]
    private static bool IsPublicAutoProperty(Type declaring, FieldInfo fi)
    {
        // The compiler names the field after its property: in "<Speed>k__BackingField" the closing
        // bracket is at index 6, so characters 1 to 5 give "Speed". A property with a private
        // setter, or none, does not count.
        var n = fi.Name;
        if (!n.StartsWith('<')) return false;
        var end = n.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return false;
        var prop = declaring.GetProperty(n[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return prop is { GetMethod.IsPublic: true, SetMethod.IsPublic: true };
    }

    private static void CopyFields(Component src, Component dst, CloneMap map)
    {
        foreach (var fi in FieldsOf(src.GetType()))
        {
            var v = fi.GetValue(src);
            fi.SetValue(dst, CopyValue(v, map, 0));
        }
    }

    // Lists and plain data held by components are of the game's own types (its assemblies are kept whole in a
    // native build, see the app's project) or of the base library's lists of them.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "the game's assemblies are kept whole in a trimmed build")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the game's assemblies are kept whole in a trimmed build")]
    private static object? CopyValue(object? v, CloneMap map, int depth)
    {
        // The order of cases matters: engine objects are redirected, never duplicated, and must be
        // caught before the general rules below. Arrays of primitives hold no references, so a
        // flat clone is enough, while other arrays and lists are rebuilt item by item.
        switch (v)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.Map(eo);
            case string:
                return v;
            case Array arr when arr.GetType().GetElementType() is { } et && !et.IsPrimitive:
            {
                var copy = Array.CreateInstanceFromArrayType(arr.GetType(), arr.Length);
                for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
                return copy;
            }
            case Array arr:
                return arr.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map, depth + 1));
                return copy;
            }
        }
        var type = v.GetType();
        if (type.IsValueType) return v;
        // The depth limit ends cycles. An object whose field points to itself is copied at depths
        // 0 to 7, eight copies in all, and the last one refers to the original.
        if (depth < 8 && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // Plain designer data: a copy of its own, references inside redirected.
            var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            // No constructor ran, so each instance field is filled in, private ones and those of
            // base classes included.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    fi.SetValue(copy, CopyValue(fi.GetValue(v), map, depth + 1));
            return copy;
        }
        // Whatever is left, such as delegates and classes not marked serializable, is shared
        // between the original and the clone.
        return v;
    }
}
