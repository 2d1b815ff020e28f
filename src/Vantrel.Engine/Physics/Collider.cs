using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Physics;

/// <summary>A collision volume on an object's layer. It belongs to the rigid body of the nearest ancestor (or
/// its own object) that has one, and is static otherwise. Its transform says where physics has it.</summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool isTrigger;
    [SerializeField] private float friction;
    [SerializeField] private float bounciness;

    internal ColliderShape? Shape;          // non-null while the collider is in the physics world
    internal Rigidbody? Owner;              // the body that carries it, null while static
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal PhysicsSystem? System;
    internal bool PoseDirty;
    internal bool NeedsOwner;
    internal bool Listening;
    internal int BodyIndex = -1;            // index in the system's list of body colliders

    /// <summary>A trigger reports entries and does not collide. Can be switched at any time.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            System?.TriggerChanged(this);
        }
    }

    /// <summary>Surface friction (0 by default). Touching surfaces use the larger of their two values.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = float.IsFinite(value) ? Math.Clamp(value, 0f, 1e3f) : 0f;
            System?.MaterialChanged(this);
        }
    }

    /// <summary>Restitution in 0..1 (0 by default). Touching surfaces use the larger of their two values.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            System?.MaterialChanged(this);
        }
    }

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Shape is not null) return Owner;
            // Not in the world yet: the body it will belong to.
            return IsAttached ? PhysicsSystem.FindOwner(this) : null;
        }
    }

    /// <summary>The world-space box that encloses the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!IsAttached) return default;
            GetWorldBox(out var center, out var half, out var rot);
            var ax = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0, 0), rot));
            var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, half.Y, 0), rot));
            var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, half.Z), rot));
            return new Bounds(center, 2f * (ax + ay + az));
        }
    }

    /// <summary>The box in world space as the transform says: centre, half extents and rotation.</summary>
    internal abstract void GetWorldBox(out Vector3 center, out Vector3 halfExtents, out Quaternion rotation);

    /// <summary>True while the collider takes part in physics (enabled on an active object in a scene).</summary>
    public bool InWorld => Shape is not null || NeedsOwner;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (GameObject.IsTemplate) return;
        var sys = GameEngine.CurrentOrNull?.GetSystem<PhysicsSystem>();
        sys?.AddCollider(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => System?.RemoveCollider(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => System?.RemoveCollider(this);

    /// <inheritdoc />
    protected internal override void OnTransformChangedInternal()
    {
        if (Shape is null || PoseDirty) return;
        if (Owner is { WritingPose: true }) return;
        System?.ColliderMoved(this);
    }

    /// <summary>Geometry changed through a property.</summary>
    internal void GeometryChanged()
    {
        if (Shape is null || PoseDirty) return;
        System?.ColliderMoved(this);
    }
}
