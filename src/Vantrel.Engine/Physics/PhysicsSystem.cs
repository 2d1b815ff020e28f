/*
 * Keeps a Jitter2 world in line with the scene's Rigidbody and Collider components and steps it.
 * Components that appear or move are put into queues, which SyncTransforms empties in a fixed
 * order before a step or a query. A collider joins the nearest active Rigidbody at or above it in
 * the hierarchy; without one it gets a static body of its own. FixedStep syncs, gives kinematic
 * bodies their velocities, steps the world, writes dynamic poses back to the transforms and then
 * reports triggers and contacts. While _stepping is set, syncing and queries are refused.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Physics;

/// <summary>The physics world of one engine: rigid bodies and box colliders, stepped at the fixed step,
/// single-threaded and deterministic (the same start and the same inputs give the same positions, bit for
/// bit, in every process). After each step it reports trigger entries, then solid contacts that began, to the
/// components of the objects involved, in a stable order. It also answers casts and overlap tests.</summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    /// <inheritdoc />
    public override int Order => SystemOrder.Physics;

    private World _world = null!;
    private bool _disposed;
    /// <summary>
    /// Bit b of entry a says whether layers a and b collide. IgnoreLayerCollision changes both
    /// directions together, so the matrix stays symmetric.
    /// </summary>
    private readonly uint[] _collides = new uint[Layers.Count];
    /// <summary>
    /// Trigger shapes per layer. _triggerLayers has a bit set for the layers whose count is above
    /// zero, which lets PollShape skip its search cheaply.
    /// </summary>
    private readonly int[] _triggerCount = new int[Layers.Count];
    private uint _triggerLayers;

    private readonly List<Rigidbody> _bodies = new();
    /// <summary>
    /// Work queues for SyncTransforms. Entries may be out of date by the time they are read, so the
    /// loops check the component's flags again instead of trusting its presence in the list.
    /// </summary>
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    /// <summary>
    /// Kinematic bodies that got a velocity for the latest step; the next step has to stop them if
    /// they are not moved again.
    /// </summary>
    private readonly List<Rigidbody> _driven = new();
    private readonly List<Rigidbody> _massDirty = new();
    /// <summary>
    /// Colliders attached to a Rigidbody. Those with a static body of their own are not in this
    /// list.
    /// </summary>
    private readonly List<Collider> _bodyColliders = new();
    /// <summary>
    /// Maps the shape ids found in Jitter's contact keys back to our shapes; OnBeginCollide ignores
    /// ids it cannot find here.
    /// </summary>
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    private readonly List<ColliderShape> _pollList = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private bool _stepping;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private int _substeps = 1;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Gravity of the project (world units per second squared).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            // A sum with NaN or infinity in it is not finite, so one test covers the vector; the
            // old gravity stays.
            if (!float.IsFinite(value.X + value.Y + value.Z)) { Log.Warning($"gravity {value} ignored"); return; }
            _gravity = value;
            if (!_disposed) _world.Gravity = ToJ(value);
        }
    }

    /// <summary>Sub-steps per physics step (1 by default); more are steadier and cost more.</summary>
    public int Substeps
    {
        get => _substeps;
        set
        {
            // Clamped to 1..16: 0 becomes 1 and 40 becomes 16.
            _substeps = Math.Clamp(value, 1, 16);
            if (!_disposed) _world.SubstepCount = _substeps;
        }
    }

    /// <summary>A kinematic body whose transform jumps farther than this in one step is put there, not swept there.</summary>
    public float KinematicTeleportDistance { get; set; } = 2f;

    /// <summary>Whether queries see triggers when they do not say (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of bodies and colliders in the world (for diagnostics).</summary>
    public int BodyCount => _bodies.Count;
    /// <summary>Collision shapes in the physics world now (for benchmarks and soak runs).</summary>
    public int ShapeCount => _shapesById.Count;

    /// <inheritdoc />
    protected internal override void Initialize()
    {
        // Sets all bits, so at the start every layer collides with every other and with itself.
        // The filter below receives this same array, which is why later changes to the matrix
        // reach it without further calls.
        Array.Fill(_collides, uint.MaxValue);
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = _substeps,
            Gravity = ToJ(_gravity),
            NarrowPhaseFilter = null,
            BroadPhaseFilter = new LayerFilter(_collides),
        };
        StartPairTableSmall(_world, InitialPairSlots);
    }

    /// <summary>Slots the broad phase's table of overlapping pairs starts with here. Jitter2 starts it at 16,384 and
    /// walks every slot on every step (about 10 us of the step at any scene size); a tower scene has a few dozen
    /// pairs. The table grows by itself when more pairs come (it doubles, to Jitter2's own size first), and the
    /// simulation does not depend on its size.</summary>
    internal const int InitialPairSlots = 1024;

    /// <summary>Puts a smaller, empty array in place of the broad phase's pair table of a new world; nothing happens
    /// when the library is not shaped as expected (another version), and the table keeps its size.</summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(DynamicTree))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties, "Jitter2.Collision.PairHashSet", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The pair table's type and its fields are kept by the DynamicDependency attributes above.")]
    internal static bool StartPairTableSmall(World world, int slots)
    {
        try
        {
            var tree = world.DynamicTree;
            // Goes on only while the table is empty, would really shrink and gets a power-of-two
            // size: 1024 & 1023 is 0 and passes, 1000 & 999 is 992 and is refused.
            if (tree.HashSetInfo is not { TotalSize: > 0, Count: 0 } info || slots >= info.TotalSize || (slots & (slots - 1)) != 0) return false;
            var setField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
            var set = setField?.GetValue(tree);
            var slotsField = set?.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
            // A missing field ends as null through the ?. chain and fails the type test, so a
            // differently built library leads to false and not to an exception.
            if (slotsField?.GetValue(set) is not Array old || old.Length != info.TotalSize) return false;
            slotsField.SetValue(set, Array.CreateInstanceFromArrayType(old.GetType(), slots));
            // Reads the size back through the tree itself, which proves that the new array is the
            // one in use.
            return tree.HashSetInfo.TotalSize == slots;
        }
        catch (Exception e) when (e is MemberAccessException or ArgumentException or TargetException or NotSupportedException)
        {
            Log.Warning("physics: the pair table keeps its size: " + e.Message);
            return false;
        }
    }

    /// <inheritdoc />
    protected internal override void Shutdown()
    {
        if (_disposed) return;
        // Set before anything is torn down, so that the members that check it do nothing from here
        // on.
        _disposed = true;
        // Components can outlive the system, so their links to bodies and shapes are cut before
        // the world is disposed.
        foreach (var rb in _bodies) { rb.Body = null; rb.System = null; }
        foreach (var c in _bodyColliders) { c.Shape = null; c.Owner = null; c.System = null; }
        foreach (var s in _shapesById.Values) { s.Owner.Shape = null; s.Owner.StaticBody = null; s.Owner.System = null; }
        _bodies.Clear();
        _shapesById.Clear();
        _world.Dispose();
    }

    // ---------------------------------------------------------------- layer matrix

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast to uint turns negative layers into huge numbers (-1 becomes 4294967295), so one
        // comparison checks both ends of the range.
        if ((uint)layer1 >= Layers.Count || (uint)layer2 >= Layers.Count)
        {
            Log.Warning($"IgnoreLayerCollision: layers {layer1} and {layer2} must be in 0..31");
            return;
        }
        if (ignore)
        {
            // For layers 3 and 5 this clears bit 5 in entry 3 and bit 3 in entry 5. Both are
            // needed, because the filter looks up whichever proxy comes first.
            _collides[layer1] &= ~(1u << layer2);
            _collides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _collides[layer1] |= 1u << layer2;
            _collides[layer2] |= 1u << layer1;
        }
        // Resting pairs keep their contacts unless they are told.
        if (_disposed) return;
        foreach (var s in _shapesById.Values)
            if (s.Layer == layer1 || s.Layer == layer2) DropContacts(s);
    }

    /// <summary>Bodies on these two layers pass through each other (see <see cref="IgnoreLayerCollision"/>).</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 < Layers.Count && (uint)layer2 < Layers.Count && (_collides[layer1] & (1u << layer2)) == 0;

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < Layers.Count ? (int)_collides[layer] : 0;

    private sealed class LayerFilter(uint[] collides) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            // Triggers never reach the solver, so they push nothing; PollTriggers finds their
            // overlaps after the step.
            if (a.IsTrigger || b.IsTrigger) return false;
            return (collides[a.Layer] & (1u << b.Layer)) != 0;
        }
    }

    // ---------------------------------------------------------------- registration

    internal static Rigidbody? FindOwner(Collider c)
    {
        // Starts at the collider's own object and climbs. Rigidbodies that are disabled, inactive
        // or about to be destroyed are passed over, so a collider can end up on one farther up.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Enabled && !rb.IsDestroyPending && rb.GameObject.ActiveInHierarchy)
                    return rb;
        }
        return null;
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        c.System = this;
        // Listening stays set when the collider is removed, so enabling it again does not register
        // a second listener.
        if (!c.Listening)
        {
            c.Listening = true;
            c.Transform.AddChangeListener(c);
        }
        // NeedsOwner marks a collider that waits for a shape. RemoveCollider lowers the flag but
        // leaves the queue entry, so a collider added again may be queued twice; the first entry
        // lowers the flag and the second is skipped.
        if (c.Shape is not null || c.NeedsOwner) return;
        c.NeedsOwner = true;
        _pendingColliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        c.NeedsOwner = false;
        if (c.Shape is not null) DetachShape(c, dispose: true);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed) return;
        rb.System = this;
        if (!rb.Listening)
        {
            rb.Listening = true;
            rb.Transform.AddChangeListener(rb);
        }
        if (rb.Body is not null || _pendingBodies.Contains(rb)) return;
        _pendingBodies.Add(rb);
    }

    /// <summary>
    /// Takes the body out of the world and sends its colliders back to the pending queue, where the
    /// next sync finds them a new owner or makes them static.
    /// </summary>
    internal void RemoveBody(Rigidbody rb)
    {
        _pendingBodies.Remove(rb);
        if (rb.Body is null || _disposed) return;
        // Its colliders stay: they become static, or join another body above them, at the next sync.
        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            DetachShape(c, dispose: true);
            if (c.IsActiveAndEnabled && c.System == this && !c.NeedsOwner)
            {
                c.NeedsOwner = true;
                _pendingColliders.Add(c);
            }
        }
        rb.Colliders.Clear();
        // Must be the same delegate that CreateBody subscribed, hence it is kept on the Rigidbody.
        if (rb.BeginHandler is not null) rb.Body.BeginCollide -= rb.BeginHandler;
        _world.Remove(rb.Body);
        rb.Body = null;
        // Lowering the flag disarms any entry left in _dirtyBodies, which would otherwise be
        // treated as a move.
        rb.PoseDirty = false;
        rb.Driven = false;
        var idx = _bodies.IndexOf(rb);
        if (idx >= 0) _bodies.RemoveAt(idx);
        _driven.Remove(rb);
    }

    /// <summary>Takes the shape of a collider out of the world.</summary>
    private void DetachShape(Collider c, bool dispose)
    {
        var s = c.Shape;
        if (s is null) return;
        // Partners must forget the shape before it goes, or they would keep a reference to one
        // that is no longer in the world.
        ClearTriggerPairs(s);
        if (s.IsTrigger) CountTrigger(s.Layer, -1);
        _shapesById.Remove(s.ShapeId);
        if (c.Owner is { } rb)
        {
            if (rb.Body is not null && s.RigidBody == rb.Body)
            {
                // Preserve leaves the mass as it is; MarkMassDirty has it worked out once in
                // UpdateMasses, however many shapes change before then.
                rb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                MarkMassDirty(rb);
                rb.Body.SetActivationState(true);
            }
            rb.Colliders.Remove(c);
            _bodyColliders.Remove(c);
            c.Owner = null;
        }
        else if (c.StaticBody is not null)
        {
            // Has to come before the removal, while the static body's contacts can still be
            // listed; otherwise sleeping bodies that rest on it would not be woken.
            WakeTouching(c.StaticBody);
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        c.Shape = null;
        c.PoseDirty = false;
        _ = dispose;
    }

    /// <summary>
    /// Two triggers on layer 5 give count 2 and set bit 5. Removing one leaves the bit, removing
    /// the second clears it. Calls must therefore be paired with the layer the shape was counted
    /// under.
    /// </summary>
    private void CountTrigger(int layer, int delta)
    {
        _triggerCount[layer] += delta;
        if (_triggerCount[layer] > 0) _triggerLayers |= 1u << layer;
        else _triggerLayers &= ~(1u << layer);
    }

    /// <summary>Brings the world up to date with the scene: new bodies and colliders, colliders whose body
    /// went away, and colliders and dynamic bodies that code moved. Kinematic bodies that code moved are
    /// swept to their new place by the next step.</summary>
    public void SyncTransforms()
    {
        if (_disposed || _stepping) return;
        // Bodies come first so that colliders find them, and masses last because the steps before
        // them mark masses as dirty. Handling pending colliders also comes before the moved ones,
        // whose shapes must exist.
        if (_pendingBodies.Count > 0) CreatePendingBodies();
        if (_pendingColliders.Count > 0) ResolvePendingColliders();
        if (_dirtyColliders.Count > 0) SyncColliders();
        if (_dirtyBodies.Count > 0) SyncDynamicBodies();
        if (_massDirty.Count > 0) UpdateMasses();
    }

    private void CreatePendingBodies()
    {
        for (var i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            // A body may have been made, removed or disabled since it was queued.
            if (rb.Body is not null || rb.System != this || !rb.IsActiveAndEnabled) continue;
            CreateBody(rb);
        }
        _pendingBodies.Clear();
    }

    private void CreateBody(Rigidbody rb)
    {
        var body = _world.CreateRigidBody();
        rb.Body = body;
        // The tag lets OnBeginCollide tell a Rigidbody's body from the static body of a lone
        // collider, which carries the Collider instead.
        body.Tag = rb;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
        // Without sleep the waiting time is set so long that the body does not fall asleep.
        body.DeactivationTime = rb.CanSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        body.AllowedMotion = ToAxes(rb.Constraints);
        // Friction and restitution start at 0 here; UpdateMaterial sets them from the colliders
        // once the mass is updated.
        body.Friction = 0;
        body.Restitution = 0;
        ApplyDamping(rb);
        PlaceBody(rb);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.BeginHandler = a => OnBeginCollide(rb, a);
        body.BeginCollide += rb.BeginHandler;
        _bodies.Add(rb);
        rb.PoseDirty = false;
        // Takes velocities that were asked for before the body existed. They are taken for a
        // kinematic body as well, but not applied.
        rb.TakePending(out var v, out var w);
        if (!rb.IsKinematic)
        {
            body.Velocity = ToJ(v);
            body.AngularVelocity = ToJ(w);
        }
        // Stores the starting pose as already polled, so creation does not count as movement. New
        // shapes are queued for polling by AttachShape instead.
        rb.PolledPosition = body.Position;
        rb.PolledOrientation = body.Orientation;
        MarkMassDirty(rb);
        // Colliders below that now belong to this body move over to it.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            // Colliders already waiting are left alone, since they look up their owner when their
            // turn comes.
            if (c.System != this || c.NeedsOwner) continue;
            if (c.Shape is null || c.Owner == rb) continue;
            // A collider with a nearer Rigidbody of its own stays with that one.
            if (FindOwner(c) != rb) continue;
            DetachShape(c, dispose: true);
            c.NeedsOwner = true;
            _pendingColliders.Add(c);
        }
    }

    /// <summary>Puts a body where its transform says (centre of mass and rotation).</summary>
    private static void PlaceBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var rot = t.Rotation;
        var com = t.TransformPoint(rb.CenterOfMass);
        // On a bad placement nothing is written, neither the pose nor ComBody, so the two still
        // fit together.
        if (!FinitePose(com, rot, rb)) return;
        // The body's position is its centre of mass, not the transform's origin. ComBody keeps the
        // offset in the body's own axes: origin (5, 0, 0) and centre (5, 1, 0) without rotation
        // give (0, 1, 0). WriteBack subtracts it again.
        rb.ComBody = Vector3.Transform(com - t.Position, Quaternion.Conjugate(rot));
        var p = ToJ(com);
        var q = ToJQ(rot);
        var body = rb.Body!;
        if (!body.Position.Equals(p)) body.Position = p;
        if (!body.Orientation.Equals(q)) body.Orientation = q;
    }

    private void ResolvePendingColliders()
    {
        // Count is read on each pass, because AttachShape may create a body that appends more
        // colliders; they are handled in this same loop.
        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (!c.NeedsOwner) continue;
            c.NeedsOwner = false;
            if (c.System != this || !c.IsActiveAndEnabled || c.Shape is not null) continue;
            AttachShape(c);
        }
        _pendingColliders.Clear();
    }

    /// <summary>
    /// Creates the shape, places it on its Rigidbody's body or on a new static one, then registers
    /// it by id, counts it if it is a trigger and queues it for polling. That poll matters for a
    /// collider that never moves: it can still appear inside a trigger.
    /// </summary>
    private void AttachShape(Collider c)
    {
        // Keeps the layer within 0..31, the range of the masks and of the arrays indexed by it.
        var s = new ColliderShape(c) { Layer = c.GameObject.Layer & 31, IsTrigger = c.IsTrigger };
        var owner = FindOwner(c);
        if (owner is not null && owner.Body is null && owner.System == this)
        {
            // Its body is still to be made (it was enabled after this collider): make it now.
            _pendingBodies.Remove(owner);
            CreateBody(owner);
        }
        if (owner?.Body is not null)
        {
            ComputeAttachedGeometry(c, owner, out var half, out var offset, out var turn);
            s.SetGeometry(half, offset, turn);
            c.Shape = s;
            c.Owner = owner;
            owner.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(c);
            _bodyColliders.Add(c);
            MarkMassDirty(owner);
            owner.Body.SetActivationState(true);
        }
        else
        {
            c.GetWorldBox(out var center, out var half, out var rot);
            // There is no earlier pose to keep for a new body, so a bad placement puts it at the
            // origin without rotation.
            if (!FinitePose(center, rot, c)) { center = Vector3.Zero; rot = Quaternion.Identity; }
            // The shape sits centred and unrotated on its static body; the body itself carries the
            // world pose.
            s.SetGeometry(ToJ(half), JVector.Zero, JQuaternion.Identity);
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            body.Position = ToJ(center);
            body.Orientation = ToJQ(rot);
            body.MotionType = MotionType.Static;
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
            c.Shape = s;
            c.StaticBody = body;
        }
        _shapesById[s.ShapeId] = s;
        if (s.IsTrigger) CountTrigger(s.Layer, 1);
        c.PoseDirty = false;
        MarkPoll(s);
    }

    private static void ComputeAttachedGeometry(Collider c, Rigidbody rb, out JVector half, out JVector offset, out JQuaternion turn)
    {
        c.GetWorldBox(out var center, out var h, out var rot);
        var t = rb.Transform;
        var inv = Quaternion.Conjugate(t.Rotation);
        // Jitter measures shape offsets from the centre of mass, so ComBody is subtracted. Body at
        // (0, 1, 0) without rotation, ComBody (0, 0.5, 0) and collider centre (1, 1, 0) give (1,
        // 0, 0) - (0, 0.5, 0) = (1, -0.5, 0).
        var local = Vector3.Transform(center - t.Position, inv) - rb.ComBody;
        half = ToJ(h);
        offset = ToJ(local);
        turn = ToJQ(Quaternion.Normalize(inv * rot));
    }

    // ---------------------------------------------------------------- changes from the scene

    internal void ColliderMoved(Collider c)
    {
        c.PoseDirty = true;
        // May add a collider that is already listed; SyncColliders lowers PoseDirty at the first
        // entry and skips the rest.
        _dirtyColliders.Add(c);
    }

    internal void BodyMoved(Rigidbody rb)
    {
        rb.PoseDirty = true;
        _dirtyBodies.Add(rb);
    }

    private void SyncColliders()
    {
        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            if (!c.PoseDirty) continue;
            c.PoseDirty = false;
            var s = c.Shape;
            if (s is null) continue;
            RefreshLayer(c, s);
            if (c.Owner is { Body: { } body } rb)
            {
                ComputeAttachedGeometry(c, rb, out var half, out var offset, out var turn);
                // SetGeometry tells whether anything changed. A collider that merely travelled
                // with its body keeps its local geometry, so the body is not woken and no mass is
                // recalculated.
                if (s.SetGeometry(half, offset, turn))
                {
                    _world.DynamicTree.Update(s);
                    MarkMassDirty(rb);
                    body.SetActivationState(true);
                    MarkPoll(s);
                }
            }
            else if (c.StaticBody is { } sb)
            {
                c.GetWorldBox(out var center, out var half, out var rot);
                // The static body stays at its last good pose.
                if (!FinitePose(center, rot, c)) continue;
                var changed = s.SetGeometry(ToJ(half), JVector.Zero, JQuaternion.Identity);
                var p = ToJ(center);
                var q = ToJQ(rot);
                var moved = false;
                if (!sb.Position.Equals(p)) { sb.Position = p; moved = true; }
                if (!sb.Orientation.Equals(q)) { sb.Orientation = q; moved = true; }
                // When the size changed but no pose was written, the tree has to be told about the
                // new bounds explicitly.
                if (changed && !moved) _world.DynamicTree.Update(s);
                if (changed || moved)
                {
                    // Sleeping bodies that touched this collider must notice that it moved or
                    // changed size.
                    WakeTouching(sb);
                    MarkPoll(s);
                }
            }
        }
        _dirtyColliders.Clear();
    }

    /// <summary>Dynamic bodies that code moved are put there (velocity kept).</summary>
    private void SyncDynamicBodies()
    {
        // Write index for keeping kinematic bodies in the list, still flagged, until
        // DriveKinematicBodies takes them. With D1, K1, D2, K2 the list becomes K1, K2: w ends at
        // 2 and the last two entries are removed.
        var w = 0;
        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            if (!rb.PoseDirty || rb.Body is null) { rb.PoseDirty = false; continue; }
            if (rb.IsKinematic) { _dirtyBodies[w++] = rb; continue; }
            rb.PoseDirty = false;
            PlaceBody(rb);
            MarkBodyPoll(rb);
        }
        _dirtyBodies.RemoveRange(w, _dirtyBodies.Count - w);
    }

    /// <summary>Kinematic bodies that code moved get the velocity that takes them there over the step;
    /// those moved in the step before and not since stop.</summary>
    private void DriveKinematicBodies(float dt)
    {
        for (var i = 0; i < _driven.Count; i++)
        {
            var rb = _driven[i];
            rb.Driven = false;
            // Bodies moved again are passed over here, because the loop below gives them a new
            // velocity.
            if (rb.Body is not { } body || !rb.IsKinematic || rb.PoseDirty) continue;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        _driven.Clear();
        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            if (!rb.PoseDirty) continue;
            rb.PoseDirty = false;
            if (rb.Body is not { } body) continue;
            if (!rb.IsKinematic) { PlaceBody(rb); continue; }
            var t = rb.Transform;
            var rot = t.Rotation;
            if (!FinitePose(t.TransformPoint(rb.CenterOfMass), rot, rb)) continue;
            var target = ToJ(t.TransformPoint(rb.CenterOfMass));
            rb.ComBody = Vector3.Transform(t.TransformPoint(rb.CenterOfMass) - t.Position, Quaternion.Conjugate(rot));
            // The way from the current centre of mass to the wanted one, which the step should
            // cover.
            var delta = target - body.Position;
            var q = ToJQ(rot);
            // A jump this long would make an enormous velocity and sweep through whatever lies
            // between. The pose is set directly, and the overlaps at the new place are polled.
            if (delta.Length() > KinematicTeleportDistance)
            {
                body.Position = target;
                body.Orientation = q;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                MarkBodyPoll(rb);
                continue;
            }
            // Distance divided by time: 0.1 units in a step of 0.02 seconds gives 5 units per
            // second, which brings the body to its target by the end of the step.
            body.Velocity = delta * (1f / dt);
            var cur = body.Orientation;
            if (!cur.Equals(q))
            {
                if ((rb.Constraints & RigidbodyConstraints.FreezeRotation) != 0)
                {
                    // Locked axes would hold the turn back: turn it outright.
                    body.Orientation = q;
                    body.AngularVelocity = JVector.Zero;
                }
                else body.AngularVelocity = AngularVelocityBetween(cur, q, dt);
            }
            else body.AngularVelocity = JVector.Zero;
            // Remembered so that the next step can set the velocity back to zero; otherwise the
            // body would drift on past its target.
            rb.Driven = true;
            _driven.Add(rb);
        }
        _dirtyBodies.Clear();
    }

    private static JVector AngularVelocityBetween(JQuaternion from, JQuaternion to, float dt)
    {
        // The rotation that leads from the first orientation to the second. A quaternion and its
        // negative are the same rotation, so a negative W is flipped to take the shorter way
        // round.
        var d = to * JQuaternion.Conjugate(from);
        if (d.W < 0) d = new JQuaternion(-d.X, -d.Y, -d.Z, -d.W);
        var s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        // Almost no turn: the axis cannot be found, and dividing by s would blow up.
        if (s < 1e-9f) return JVector.Zero;
        // Half the angle is atan2(s, W). A quarter turn about Y has Y = W = 0.7071, so the angle
        // is 1.5708; over 0.02 seconds that is 78.54 radians per second about Y.
        var angle = 2f * MathF.Atan2(s, d.W);
        return new JVector(d.X, d.Y, d.Z) * (angle / (s * dt));
    }

    private void RefreshLayer(Collider c, ColliderShape s)
    {
        var layer = c.GameObject.Layer & 31;
        if (layer == s.Layer) return;
        // Must run while s.Layer still holds the old value, so that the trigger is taken off the
        // layer it was counted on.
        if (s.IsTrigger) { CountTrigger(s.Layer, -1); CountTrigger(layer, 1); }
        s.Layer = layer;
        DropContacts(s);
        MarkPoll(s);
    }

    internal void TriggerChanged(Collider c)
    {
        if (_disposed || c.Shape is not { } s) return;
        if (s.IsTrigger == c.IsTrigger) return;
        // The shape keeps its own copy of the flag, and the count is changed only after a real
        // difference, so repeated calls do not count a trigger twice. Old contacts go, and the
        // next poll looks for overlaps under the new rule.
        s.IsTrigger = c.IsTrigger;
        CountTrigger(s.Layer, s.IsTrigger ? 1 : -1);
        DropContacts(s);
        MarkPoll(s);
    }

    internal void MaterialChanged(Collider c)
    {
        if (c.Owner is { } rb) UpdateMaterial(rb);
        else if (c.StaticBody is { } b) { b.Friction = c.Friction; b.Restitution = c.Bounciness; }
    }

    private static void UpdateMaterial(Rigidbody rb)
    {
        if (rb.Body is null) return;
        // One body has one material, so the highest value among its colliders wins: frictions 0.2
        // and 0.6 give 0.6. Without colliders both values are 0.
        float f = 0, e = 0;
        foreach (var c in rb.Colliders) { f = MathF.Max(f, c.Friction); e = MathF.Max(e, c.Bounciness); }
        rb.Body.Friction = f;
        rb.Body.Restitution = e;
    }

    internal void MotionChanged(Rigidbody rb)
    {
        if (_disposed || rb.Body is not { } body) return;
        // A move still waiting is applied now as a jump, so it is not swept later under the new
        // motion type. Velocities are then cleared, so nothing carries over from the old type.
        if (rb.PoseDirty) { rb.PoseDirty = false; PlaceBody(rb); }
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(true);
        MarkBodyPoll(rb);
    }

    internal void MassChanged(Rigidbody rb)
    {
        if (rb.Body is not null) MarkMassDirty(rb);
    }

    internal void CenterOfMassChanged(Rigidbody rb)
    {
        if (rb.Body is null) return;
        PlaceBody(rb);
        // Shape offsets are measured from the centre of mass, so moving it makes the geometry of
        // all the body's colliders out of date.
        foreach (var c in rb.Colliders) ColliderMoved(c);
        MarkMassDirty(rb);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.Body is null) return;
        var dt = Engine?.Time.FixedDeltaTime ?? 1f / 60f;
        // Turns a drag rate into the share of velocity lost per step: drag 1 at 0.02 seconds gives
        // 1 - 1 / 1.02, about 0.0196. Large drags approach 1 but do not pass it; the clamp catches
        // negative results.
        var lin = 1f - 1f / (1f + rb.Drag * dt);
        var ang = 1f - 1f / (1f + rb.AngularDrag * dt);
        rb.Body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    /// <summary>Puts a body where its transform says right away (used by the position setters).</summary>
    internal void SyncBodyNow(Rigidbody rb)
    {
        if (_disposed || _stepping || rb.Body is null) return;
        // Clearing the flag keeps the next step from driving the same move again as a sweep.
        rb.PoseDirty = false;
        PlaceBody(rb);
        if (rb.IsKinematic) { rb.Body.Velocity = JVector.Zero; rb.Body.AngularVelocity = JVector.Zero; }
        MarkBodyPoll(rb);
    }

    private void MarkMassDirty(Rigidbody rb)
    {
        // The flag keeps a body from being listed twice before UpdateMasses runs.
        if (rb.MassDirty) return;
        rb.MassDirty = true;
        _massDirty.Add(rb);
    }

    private void UpdateMasses()
    {
        foreach (var rb in _massDirty)
        {
            rb.MassDirty = false;
            if (rb.Body is not { } body) continue;
            // If Jitter refuses the mass, a warning is logged, the material is still updated and
            // the other bodies get their turn.
            try
            {
                body.SetMassInertia(rb.Mass);
            }
            catch (Exception e)
            {
                Log.Warning($"{rb.Name}: mass properties not set ({e.Message})");
            }
            UpdateMaterial(rb);
        }
        _massDirty.Clear();
    }

    /// <summary>Forgets the contacts a shape has, so that a changed trigger flag or layer takes hold even on
    /// resting bodies; wakes the bodies involved.</summary>
    private void DropContacts(ColliderShape s)
    {
        var body = s.RigidBody;
        if (body is null) return;
        _arbiterScratch.Clear();
        // Copied first, because removing an arbiter changes the body's contact collection while it
        // would be enumerated.
        foreach (var a in body.Contacts) _arbiterScratch.Add(a);
        foreach (var a in _arbiterScratch)
        {
            ref var cd = ref a.Handle.Data;
            // A body can carry several shapes; contacts that belong to its other shapes stay.
            if (cd.Key.Key1 != s.ShapeId && cd.Key.Key2 != s.ShapeId) continue;
            Wake(a.Body1);
            Wake(a.Body2);
            _world.Remove(a);
        }
        _arbiterScratch.Clear();
        // Wakes the body even if it had no contacts, so that it can react to the new rule.
        Wake(body);
    }

    private void WakeTouching(RigidBody body)
    {
        _arbiterScratch.Clear();
        foreach (var a in body.Contacts) _arbiterScratch.Add(a);
        foreach (var a in _arbiterScratch)
        {
            Wake(a.Body1);
            Wake(a.Body2);
        }
        _arbiterScratch.Clear();
    }

    private static void Wake(RigidBody b)
    {
        // Static bodies do not move, so there is nothing to wake.
        if (b.MotionType != MotionType.Static) b.SetActivationState(true);
    }

    // ---------------------------------------------------------------- the step

    /// <inheritdoc />
    protected internal override void FixedStep(float dt)
    {
        if (_disposed || dt <= 0 || !float.IsFinite(dt)) return;
        SyncTransforms();
        // Looks for layer changes on attached colliders before the step, since a new layer on the
        // GameObject may come without any movement that would queue the collider.
        for (var i = 0; i < _bodyColliders.Count; i++)
        {
            var c = _bodyColliders[i];
            if (c.Shape is { } s && (c.GameObject.Layer & 31) != s.Layer) RefreshLayer(c, s);
        }
        DriveKinematicBodies(dt);
        // Refreshing layers and driving bodies happen after the sync, so masses marked dirty since
        // then are settled before the step uses them.
        if (_massDirty.Count > 0) UpdateMasses();
        // Starts with empty lists even if an earlier step threw before its contacts were
        // dispatched.
        _contacts.Clear();
        _contactPoints.Clear();
        // Callbacks run inside the step, and changing or querying the world from there is blocked
        // by this flag. The finally block lowers it even if the step throws, or syncing would stay
        // blocked.
        _stepping = true;
        try
        {
            _world.Step(dt, multiThread: false);
        }
        finally
        {
            _stepping = false;
        }
        StepCount++;
        // Poses are written back before any handler runs, so handlers read transforms that match
        // the finished step. Triggers are then reported before contacts.
        WriteBack();
        PollTriggers();
        DispatchTriggers();
        DispatchContacts();
    }

    /// <summary>Dynamic bodies put their pose into their transforms.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            // Kinematic bodies take their pose from the transform, not the other way round, and a
            // sleeping body has nothing new to write.
            if (rb.Body is not { } body || rb.IsKinematic || !body.IsActive) continue;
            var q = ToQ(body.Orientation);
            // Goes back from the centre of mass to the transform's origin: body at (5, 1, 0) with
            // ComBody (0, 1, 0) and no rotation gives (5, 0, 0).
            var pos = ToV(body.Position) - Vector3.Transform(rb.ComBody, q);
            var t = rb.Transform;
            // Raised just while physics writes the pose, which sets these changes apart from moves
            // made by code; finally lowers it even if a setter throws.
            rb.WritingPose = true;
            try
            {
                if (t.Position != pos) t.Position = pos;
                if (t.Rotation != q) t.Rotation = q;
            }
            finally
            {
                rb.WritingPose = false;
            }
        }
    }

    // ---------------------------------------------------------------- conversions

    /// <summary>False (with a warning) for a placement physics cannot take: it keeps the last good one.</summary>
    private static bool FinitePose(Vector3 p, Quaternion q, Component who)
    {
        // One sum finds NaN or infinity in any of the seven numbers. The length test also refuses
        // a zero quaternion, which is finite but is no rotation.
        if (float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W) && q.LengthSquared() > 1e-12f) return true;
        Log.Warning($"{who.Name}: placement {p} {q} is not finite; physics keeps the last one");
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static JQuaternion ToJQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        // Starts with all motion allowed and takes away one axis per frozen flag, so
        // FreezePositionY with FreezeRotationX leaves everything except LinearY and AngularX.
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
