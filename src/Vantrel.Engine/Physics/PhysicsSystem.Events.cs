/*
 * Turns what happens during a physics step into OnCollisionEnter and OnTriggerEnter calls. Solid
 * contacts arrive through OnBeginCollide while the world steps and are merely stored, because
 * handlers may change the scene. Trigger overlaps come from PollTriggers after the step, since the
 * broad-phase filter keeps triggers away from the solver. FixedStep then runs DispatchTriggers
 * before DispatchContacts. Records are sorted by a key built from the two instance ids, so
 * delivery does not follow the order in which pairs were found.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Physics;

// Contact and trigger reports: gathered while the world steps, handed to components after it returns.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// S1 belongs to Body1 and S2 to Body2. First and Count cut this contact's slice out of
    /// _contactPoints. Velocities and body objects are captured during the step, before handlers
    /// can change them.
    /// </summary>
    private struct ContactRecord
    {
        public ColliderShape S1, S2;
        public GameObject? Body1Object, Body2Object;
        public Vector3 V1, V2;
        public int First, Count;
        public long Key;
    }

    private struct PointRecord
    {
        public Vector3 P1, P2, N;
    }

    /// <summary>
    /// A holds the collider with the lower instance id, so its side is told first.
    /// </summary>
    private struct TriggerRecord
    {
        public ColliderShape A, B;
        public GameObject? BodyAObject, BodyBObject;
        public long Key;
    }

    private readonly List<ContactRecord> _contacts = new();
    private readonly List<PointRecord> _contactPoints = new();
    private readonly List<TriggerRecord> _triggers = new();
    /// <summary>
    /// Stamp of the current PollShape run. A shape whose Mark equals it was found overlapping in
    /// that run.
    /// </summary>
    private int _mark;

    private static readonly Comparison<ContactRecord> s_byContactKey = (a, b) => a.Key.CompareTo(b.Key);
    private static readonly Comparison<TriggerRecord> s_byTriggerKey = (a, b) => a.Key.CompareTo(b.Key);

    /// <summary>
    /// Gives the same key whichever collider comes first: ids 7 and 3 become x = 3, y = 7, so the
    /// key is 3 * 2^32 + 7 = 12884901895. The uint cast stops a negative y from overwriting the
    /// upper half with sign bits.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Runs inside the step: only records what began.</summary>
    private void OnBeginCollide(Rigidbody me, Arbiter a)
    {
        var meBody = me.Body;
        if (meBody is null) return;
        // When both bodies are ours, the first body's handler records the pair.
        if (a.Body1 != meBody && a.Body1.Tag is Rigidbody) return;
        ref var cd = ref a.Handle.Data;
        if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) return;
        RigidBody b1 = a.Body1, b2 = a.Body2;
        // Positions and velocities are read from b1 and b2 below, so the shapes must be in the
        // same order as the bodies.
        if (s1.RigidBody != b1) (s1, s2) = (s2, s1);
        var first = _contactPoints.Count;
        // The low four bits say which contact slots are filled: 0b0101 reads slots 0 and 2 and
        // gives Count = 2. With no bit set, slot 0 is read anyway, so a record has at least one
        // point.
        var mask = cd.UsageMask & 0xF;
        if (mask == 0) mask = 1;
        for (var i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            _contactPoints.Add(new PointRecord
            {
                P1 = ToV(b1.Position + c.RelativePosition1),
                P2 = ToV(b2.Position + c.RelativePosition2),
                N = ToV(c.Normal),
            });
        }
        _contacts.Add(new ContactRecord
        {
            S1 = s1,
            S2 = s2,
            Body1Object = s1.Owner.Owner?.GameObject,
            Body2Object = s2.Owner.Owner?.GameObject,
            V1 = ToV(b1.Velocity),
            V2 = ToV(b2.Velocity),
            First = first,
            Count = _contactPoints.Count - first,
            Key = PairKey(s1.Owner, s2.Owner),
        });
    }

    private void DispatchContacts()
    {
        if (_contacts.Count == 0) return;
        // Sorting moves the records but not the points; First stays valid because _contactPoints
        // keeps its order.
        _contacts.Sort(s_byContactKey);
        // Handlers may step nothing, but they may switch bodies and triggers: the list is ours until the end.
        for (var i = 0; i < _contacts.Count; i++)
        {
            var r = _contacts[i];
            Collider c1 = r.S1.Owner, c2 = r.S2.Owner;
            // Lower id first, whichever body Jitter called first.
            if (c1.InstanceId <= c2.InstanceId)
            {
                DeliverContact(r, side: 1);
                DeliverContact(r, side: 2);
            }
            else
            {
                DeliverContact(r, side: 2);
                DeliverContact(r, side: 1);
            }
        }
        _contacts.Clear();
        _contactPoints.Clear();
    }

    /// <summary>
    /// Builds the contact as seen from one side and sends it to the collider's object and then to
    /// its body's object. When both are the same object, bodyObject becomes null so that it hears
    /// of the contact once.
    /// </summary>
    private void DeliverContact(in ContactRecord r, int side)
    {
        var me = side == 1 ? r.S1.Owner : r.S2.Owner;
        var other = side == 1 ? r.S2.Owner : r.S1.Owner;
        var bodyObject = side == 1 ? r.Body1Object : r.Body2Object;
        var own = me.IsAttached ? me.GameObject : null;
        if (bodyObject == own) bodyObject = null;
        // Checked before the point array is allocated, so contacts nobody listens to cost no
        // garbage.
        if (!Receives<ICollisionEnterHandler>(own) && !Receives<ICollisionEnterHandler>(bodyObject)) return;
        var points = new ContactPoint[r.Count];
        for (var k = 0; k < r.Count; k++)
        {
            var p = _contactPoints[r.First + k];
            // Distance from P1 to P2 measured along N: P1 = (0, 0, 0), P2 = (0, -0.1, 0) and N =
            // (0, 1, 0) give -0.1. Both sides get the same value, though the normal is turned
            // round for side 1.
            var sep = Vector3.Dot(p.P2 - p.P1, p.N);
            points[k] = side == 1
                ? new ContactPoint(p.P2, -p.N, sep, me, other)
                : new ContactPoint(p.P1, p.N, sep, me, other);
        }
        // Velocity of the other body minus the own one. With V1 = (2, 0, 0) and V2 at rest, side 1
        // gets (-2, 0, 0) and side 2 gets (2, 0, 0).
        var rel = side == 1 ? r.V2 - r.V1 : r.V1 - r.V2;
        var collision = new Collision(me, other, points, rel);
        Send(own, collision);
        Send(bodyObject, collision);
    }

    private static bool Usable(GameObject? go) => go is not null && go.ActiveInHierarchy && !go.IsDestroyPending && !go.IsDestroyed;

    private static bool Receives<T>(GameObject? go) where T : class
    {
        if (!Usable(go)) return false;
        var comps = go!.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && Listens(comps[i])) return true;
        return false;
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state to test, so it listens until its
    /// destruction is pending.
    /// </summary>
    private static bool Listens(Component c) => !c.IsDestroyPending && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static void Send(GameObject? go, Collision collision)
    {
        if (!Usable(go)) return;
        var comps = go!.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ICollisionEnterHandler h || !Listens(comps[i])) continue;
            // Asked again before each call, because the handler before it may have deactivated or
            // destroyed the object. An exception is logged and the remaining handlers still run.
            if (!Usable(go)) return;
            try { h.OnCollisionEnter(collision); }
            catch (Exception e) { Log.Error($"OnCollisionEnter of {comps[i].GetType().Name} on {go.Name}: {e}"); }
        }
    }

    private static void Send(GameObject? go, Collider other)
    {
        if (!Usable(go)) return;
        var comps = go!.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerEnterHandler h || !Listens(comps[i])) continue;
            if (!Usable(go)) return;
            try { h.OnTriggerEnter(other); }
            catch (Exception e) { Log.Error($"OnTriggerEnter of {comps[i].GetType().Name} on {go.Name}: {e}"); }
        }
    }

    // ---------------------------------------------------------------- triggers

    private void MarkPoll(ColliderShape? s)
    {
        // The value -2 means the shape already waits in _pollList, which keeps it from being
        // queued twice.
        if (s is null || s.PolledStep == -2) return;
        s.PolledStep = -2;
        _pollList.Add(s);
    }

    private void MarkBodyPoll(Rigidbody rb)
    {
        for (var i = 0; i < rb.Colliders.Count; i++) MarkPoll(rb.Colliders[i].Shape);
    }

    private void ClearTriggerPairs(ColliderShape s)
    {
        var list = s.TriggerPartners;
        if (list is null) return;
        // Partner lists are mutual, so the shape is taken out of its partners' lists too. A later
        // overlap then counts as a new entry.
        for (var i = 0; i < list.Count; i++) list[i].TriggerPartners?.Remove(s);
        list.Clear();
    }

    /// <summary>Finds trigger pairs that began: every shape that moved or changed looks at what it overlaps.</summary>
    private void PollTriggers()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { } body) continue;
            var p = body.Position;
            var q = body.Orientation;
            // Exact comparison: a body that has not moved at all since the last poll queues
            // nothing here.
            if (p.Equals(rb.PolledPosition) && q.Equals(rb.PolledOrientation)) continue;
            rb.PolledPosition = p;
            rb.PolledOrientation = q;
            MarkBodyPoll(rb);
        }
        if (_pollList.Count == 0) return;
        for (var i = 0; i < _pollList.Count; i++)
        {
            var s = _pollList[i];
            // The 30-bit mask keeps the value from being negative, so it cannot be taken for the
            // -2 that means queued.
            s.PolledStep = (int)(StepCount & 0x3FFFFFFF);
            // A shape detached while it waited is no longer its collider's shape and is passed
            // over.
            if (s.Owner.Shape == s) PollShape(s);
        }
        _pollList.Clear();
    }

    private void PollShape(ColliderShape s)
    {
        var body = s.RigidBody;
        if (body is null) return;
        var partners = s.TriggerPartners;
        // A solid shape can pair with triggers alone, so it stops here if its layer collides with
        // no layer that holds one. Existing partners still force the search, or ended overlaps
        // would stay listed.
        if (!s.IsTrigger && (_collides[s.Layer] & _triggerLayers) == 0 && (partners is null || partners.Count == 0)) return;
        var ownsBody = s.Owner.Owner is not null;
        s.CalculateBoundingBox(body.Orientation, body.Position, out var box);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        var mark = ++_mark;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape o || o == s) continue;
            var ob = o.RigidBody;
            if (ob is null || ob == body) continue;
            if (!s.IsTrigger && !o.IsTrigger) continue;
            // At least one of the two must belong to a Rigidbody; two static colliders report
            // nothing.
            if (!ownsBody && o.Owner.Owner is null) continue;
            if ((_collides[s.Layer] & (1u << o.Layer)) == 0) continue;
            if (!NarrowPhase.Overlap(s, o, body.Orientation, ob.Orientation, body.Position, ob.Position)) continue;
            // Stamped before the partner check, so that a continuing overlap survives the clean-up
            // below without being reported again.
            o.Mark = mark;
            partners = s.TriggerPartners ??= new List<ColliderShape>(2);
            if (partners.Contains(o)) continue;
            partners.Add(o);
            (o.TriggerPartners ??= new List<ColliderShape>(2)).Add(s);
            var (a, b) = s.Owner.InstanceId <= o.Owner.InstanceId ? (s, o) : (o, s);
            _triggers.Add(new TriggerRecord
            {
                A = a,
                B = b,
                BodyAObject = a.Owner.Owner?.GameObject,
                BodyBObject = b.Owner.Owner?.GameObject,
                Key = PairKey(a.Owner, b.Owner),
            });
        }
        _candidates.Clear();
        partners = s.TriggerPartners;
        if (partners is null) return;
        // Drops partners this run did not stamp. If X and Y were partners and only Y was found, X
        // is removed on both sides and can enter again later. Going backwards keeps RemoveAt from
        // skipping entries.
        for (var i = partners.Count - 1; i >= 0; i--)
        {
            var p = partners[i];
            if (p.Mark == mark) continue;
            partners.RemoveAt(i);
            p.TriggerPartners?.Remove(s);
        }
    }

    private void DispatchTriggers()
    {
        if (_triggers.Count == 0) return;
        _triggers.Sort(s_byTriggerKey);
        for (var i = 0; i < _triggers.Count; i++)
        {
            var r = _triggers[i];
            DeliverTrigger(r.A.Owner, r.BodyAObject, r.B.Owner);
            DeliverTrigger(r.B.Owner, r.BodyBObject, r.A.Owner);
        }
        _triggers.Clear();
    }

    private static void DeliverTrigger(Collider me, GameObject? bodyObject, Collider other)
    {
        // An earlier handler may have detached the collider; then own is null and Send ignores it,
        // while the body's object is still told.
        var own = me.IsAttached ? me.GameObject : null;
        Send(own, other);
        if (bodyObject != own) Send(bodyObject, other);
    }

    /// <summary>Hands a trigger entry to the components of <paramref name="target"/>'s object (and of its body's
    /// object), as physics does; for helpers that find entries themselves.</summary>
    public static void SendTriggerEnter(Collider target, Collider other)
    {
        if (!target.Alive() || !other.Alive()) return;
        DeliverTrigger(target, target.AttachedRigidbody?.GameObject, other);
    }
}
