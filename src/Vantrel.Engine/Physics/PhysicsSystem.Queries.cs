/*
 * Answers ray, box-sweep and box-overlap questions against the dynamic tree of the physics world.
 * A query first rejects unusable input, then calls BeginQuery, which brings the world up to date
 * and stores the layer mask and trigger choice in fields. The cached filter delegates read those
 * fields through Accept while the tree is searched. Linecast goes through Raycast, and the box
 * tests share Overlap, which leaves its colliders in _overlapScratch for the caller to copy and
 * clear. Because fields and scratch lists are shared, one query must finish before the next
 * begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Vantrel.Engine.Physics;

// Casts and overlap tests. None of them allocates except the array-returning OverlapBox.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Filter settings of the query in progress. They are fields so that the delegates can be
    /// created once and reused, instead of capturing new values for each call.
    /// </summary>
    private int _qMask;
    private bool _qTriggers;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private DynamicTree.RayCastFilterPost? _rayCollect;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;
    private readonly List<RaycastHit> _hitScratch = new();
    private readonly List<Collider> _overlapScratch = new();
    private Vector3 _collectOrigin, _collectDir;

    /// <summary>
    /// Equal distances are ordered by instance id. List.Sort is not stable, so without this, two
    /// colliders hit at the same distance could swap places.
    /// </summary>
    private static readonly Comparison<RaycastHit> s_byDistance = (a, b) =>
    {
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider!.InstanceId.CompareTo(b.Collider!.InstanceId);
    };

    private static readonly Comparison<Collider> s_byId = (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    /// <summary>
    /// Returns false during a step or after shutdown, and callers then report no hit. Otherwise
    /// pending scene changes are applied first, so the query sees them; kinematic bodies moved
    /// through their transform keep their old place until the next step drives them.
    /// </summary>
    private bool BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        if (_disposed || _stepping) return false;
        SyncTransforms();
        _qMask = layerMask;
        // Any value other than Ignore and Collide falls back to the system-wide setting.
        _qTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        _rayPre ??= p => Accept(p);
        // A hit at lambda 0 means the cast began inside the shape; refusing it lets the tree go on
        // to shapes farther away.
        _rayPost ??= r => r.Lambda > 0;
        _sweepPre ??= p => Accept(p);
        _sweepPost ??= r => r.Lambda > 0;
        return true;
    }

    /// <summary>
    /// Bit test on the shape's layer: layer 5 needs bit 32, so mask 32 accepts it and mask 31 does
    /// not. Overlap relies on the type check here for its cast to ColliderShape.
    /// </summary>
    private bool Accept(IDynamicTreeProxy p)
        => p is ColliderShape s && (_qMask & (1 << s.Layer)) != 0 && (_qTriggers || !s.IsTrigger);

    /// <summary>
    /// Normalises by hand to catch bad lengths: (0, 0, 5) gives (0, 0, 1), while a zero vector, NaN
    /// or a length that overflows to infinity yields Vector3.Zero and false.
    /// </summary>
    private static bool ValidDirection(Vector3 d, out Vector3 unit)
    {
        var l = d.Length();
        unit = l > 1e-12f && float.IsFinite(l) ? d / l : Vector3.Zero;
        return unit != Vector3.Zero;
    }

    /// <summary>
    /// One test covers three components, because NaN or infinity in any of them makes the sum
    /// non-finite; even infinity plus minus infinity gives NaN.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);

    /// <summary>The nearest collider along a ray that starts outside it, within <paramref name="maxDistance"/>
    /// (inclusive). Colliders the origin lies in are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Written as !(maxDistance > 0) so that NaN is refused along with zero and negative
        // distances.
        if (!Finite(origin) || !ValidDirection(direction, out var d) || !(maxDistance > 0)) return false;
        if (!BeginQuery(layerMask, triggers)) return false;
        var o = ToJ(origin);
        var jd = ToJ(d);
        bool ok;
        IDynamicTreeProxy? proxy;
        JVector n;
        float lambda;
        // A finite limit is raised to the next float, so that a hit at exactly maxDistance still
        // counts.
        if (float.IsPositiveInfinity(maxDistance))
            ok = _world.DynamicTree.RayCast(o, jd, _rayPre, _rayPost, out proxy, out n, out lambda);
        else
            ok = _world.DynamicTree.RayCast(o, jd, MathF.BitIncrement(maxDistance), _rayPre, _rayPost, out proxy, out n, out lambda);
        if (!ok || proxy is not ColliderShape s) return false;
        // The direction has length 1, so lambda is already the distance in world units.
        hit = new RaycastHit { Point = origin + d * lambda, Normal = ToV(n), Distance = lambda, Collider = s.Owner };
        return true;
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/>; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results is null || results.Length == 0) return 0;
        if (!Finite(origin) || !ValidDirection(direction, out var d) || !(maxDistance > 0)) return 0;
        if (!BeginQuery(layerMask, triggers)) return 0;
        _hitScratch.Clear();
        _collectOrigin = origin;
        _collectDir = d;
        // Returning false tells the tree to refuse the hit and keep searching, so the filter sees
        // the hits along the ray and stores them itself. The delegate is cached, hence it takes
        // origin and direction from fields.
        _rayCollect ??= r =>
        {
            if (r.Lambda > 0 && r.Entity is ColliderShape s)
                _hitScratch.Add(new RaycastHit { Point = _collectOrigin + _collectDir * r.Lambda, Normal = ToV(r.Normal), Distance = r.Lambda, Collider = s.Owner });
            return false;
        };
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : MathF.BitIncrement(maxDistance);
        _world.DynamicTree.RayCast(ToJ(origin), ToJ(d), max, _rayPre, _rayCollect, out _, out _, out _);
        _hitScratch.Sort(s_byDistance);
        // Cut down after sorting, so a short array keeps the nearest hits: five found with room
        // for two returns 2. Entries past the returned count are left as they were.
        var n = Math.Min(results.Length, _hitScratch.Count);
        for (var i = 0; i < n; i++) results[i] = _hitScratch[i];
        _hitScratch.Clear();
        return n;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var d = end - start;
        var len = d.Length();
        // Too short a segment has no usable direction, and NaN or infinite lengths fail as well.
        // From (0, 0, 0) to (0, 0, 4) the ray runs along (0, 0, 1) with limit 4, end point
        // included.
        if (!(len > 1e-9f) || !float.IsFinite(len)) return false;
        return Raycast(start, d / len, out hit, len, layerMask, triggers);
    }

    /// <summary>Sweeps a box (centre, half extents, rotation) along a direction; the first collider it meets
    /// that it did not already overlap at the start. The hit point lies on that collider; the normal is its
    /// surface normal there.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Finite(center) || !Finite(halfExtents) || !ValidDirection(direction, out var d) || !(maxDistance > 0)) return false;
        if (!BeginQuery(layerMask, triggers)) return false;
        // Negative half extents lose their sign and zero ones become 1e-5, so the swept box keeps
        // some volume.
        var he = ToJ(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f)));
        var q = ToJQ(SafeRotation(orientation));
        var c = ToJ(center);
        var jd = ToJ(d);
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : MathF.BitIncrement(maxDistance);
        if (!_world.DynamicTree.SweepCastBox(he, q, c, jd, max, _sweepPre, _sweepPost,
                out var proxy, out _, out var pB, out var n, out var lambda)
            || proxy is not ColliderShape s) return false;
        var normal = -ToV(n);
        var nl = normal.Length();
        // If the returned normal is too short to normalise, the reverse of the sweep direction
        // stands in for it.
        normal = nl > 1e-9f ? normal / nl : -d;
        hit = new RaycastHit { Point = ToV(pB), Normal = normal, Distance = lambda, Collider = s.Owner };
        return true;
    }

    /// <summary>True when any collider overlaps the box.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Overlap(center, halfExtents, orientation, layerMask, triggers, firstOnly: true) > 0;

    /// <summary>The colliders that overlap the box, in creation order (allocates the array).</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var n = Overlap(center, halfExtents, orientation, layerMask, triggers, firstOnly: false);
        // The list is copied because the next query reuses it; an empty result shares one array.
        var arr = n == 0 ? Array.Empty<Collider>() : _overlapScratch.ToArray();
        _overlapScratch.Clear();
        return arr;
    }

    /// <summary>The colliders that overlap the box, in creation order, into <paramref name="results"/>; returns how many.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results is null || results.Length == 0) return 0;
        var n = Math.Min(Overlap(center, halfExtents, orientation, layerMask, triggers, firstOnly: false), results.Length);
        for (var i = 0; i < n; i++) results[i] = _overlapScratch[i];
        _overlapScratch.Clear();
        return n;
    }

    /// <summary>
    /// Coarse then exact: the tree gives shapes near the box, NarrowPhase.Overlap decides. With
    /// firstOnly it stops at the first match and leaves the list empty, so just the returned count
    /// is useful.
    /// </summary>
    private int Overlap(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask,
        QueryTriggerInteraction triggers, bool firstOnly)
    {
        // Emptied before the input checks, so that after an early return of 0 callers do not find
        // colliders of an older query.
        _overlapScratch.Clear();
        if (!Finite(center) || !Finite(halfExtents)) return 0;
        if (!BeginQuery(layerMask, triggers)) return 0;
        var rot = SafeRotation(orientation);
        var he = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f));
        // The rotated half axes, made positive and added, give the half size of the upright box
        // around the turned one. Half extents (2, 1, 1) turned 90 degrees about Y give (0, 0, 2) +
        // (0, 1, 0) + (1, 0, 0) = (1, 1, 2).
        var ax = Vector3.Abs(Vector3.Transform(new Vector3(he.X, 0, 0), rot));
        var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, he.Y, 0), rot));
        var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, he.Z), rot));
        var ext = ax + ay + az;
        var box = new JBoundingBox(ToJ(center - ext), ToJ(center + ext));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        var query = SupportPrimitives.CreateBox(ToJ(he));
        var q = ToJQ(rot);
        var c = ToJ(center);
        var found = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (!Accept(_candidates[i])) continue;
            var s = (ColliderShape)_candidates[i];
            var b = s.RigidBody;
            if (b is null) continue;
            if (!NarrowPhase.Overlap(query, s, q, b.Orientation, c, b.Position)) continue;
            found++;
            _overlapScratch.Add(s.Owner);
            if (firstOnly) break;
        }
        _candidates.Clear();
        if (!firstOnly) _overlapScratch.Sort(s_byId);
        else _overlapScratch.Clear();
        return found;
    }

    /// <summary>
    /// A default quaternion is all zeros and cannot be normalised, so it counts as no rotation. (0,
    /// 0, 0, 2) has squared length 4 and becomes (0, 0, 0, 1).
    /// </summary>
    private static Quaternion SafeRotation(Quaternion q)
    {
        var l = q.LengthSquared();
        return l > 1e-12f && float.IsFinite(l) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
