using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Physics;

/// <summary>A rigid body: dynamic (moved by physics, its pose written back to the transform after every step)
/// or kinematic (moved by its transform, pushing what it meets). It carries the colliders of its object and of
/// the descendants that have no nearer body. Removing it leaves those colliders static.</summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField] private float mass = 1f;
    [SerializeField] private bool isKinematic;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private RigidbodyConstraints constraints;
    [SerializeField] private CollisionDetectionMode collisionDetectionMode;
    [SerializeField] private bool canSleep = true;
    [SerializeField] private Vector3 centerOfMass;

    internal RigidBody? Body;
    internal PhysicsSystem? System;
    internal readonly List<Collider> Colliders = new(2);
    internal bool PoseDirty;
    internal bool Driven;              // a kinematic body given a drive velocity for the last step
    internal bool WritingPose;
    internal bool Listening;
    internal int Index = -1;
    internal Action<Arbiter>? BeginHandler;
    internal Vector3 ComBody;          // the centre of mass in body axes, measured from the object's origin
    internal bool MassDirty;
    internal JVector PolledPosition;
    internal JQuaternion PolledOrientation;
    private Vector3 _pendingVelocity, _pendingAngular;

    /// <summary>Mass in the content's units (the project sets the climber's); more than 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
            if (value <= 0 || !float.IsFinite(value)) Log.Warning($"{Name}: mass must be positive and finite");
            System?.MassChanged(this);
        }
    }

    /// <summary>Kinematic bodies follow their transform and are not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            System?.MotionChanged(this);
        }
    }

    /// <summary>Whether gravity pulls the body (when not kinematic).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>Linear drag per second; 0 (the default) keeps free flight a pure ballistic arc.</summary>
    public float Drag
    {
        get => drag;
        set { drag = float.IsFinite(value) ? Math.Max(0, value) : 0; System?.ApplyDamping(this); }
    }

    /// <summary>How quickly spinning slows, per second (0: never).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = float.IsFinite(value) ? Math.Max(0, value) : 0; System?.ApplyDamping(this); }
    }

    /// <summary>Locked axes of movement and rotation.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (Body is not null) Body.AllowedMotion = PhysicsSystem.ToAxes(value); }
    }

    /// <summary>Locks all rotation (the body stays upright).</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>How the body is kept from passing through thin things at speed.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set { collisionDetectionMode = value; if (Body is not null) Body.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>False keeps the body awake for ever.</summary>
    public bool CanSleep
    {
        get => canSleep;
        set { canSleep = value; if (Body is not null) Body.DeactivationTime = value ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue; }
    }

    /// <summary>The point the body turns about, in the local space of its object (the local origin by default).</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) value = Vector3.Zero;
            centerOfMass = value;
            System?.CenterOfMassChanged(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body is not null ? PhysicsSystem.ToV(Body.Position) : Transform.TransformPoint(centerOfMass);

    /// <summary>Velocity in units per second (setting it replaces the current velocity; on a kinematic body it is kept for when
    /// it turns dynamic).</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? PhysicsSystem.ToV(Body.Velocity) : _pendingVelocity;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) { Log.Warning($"{Name}: velocity {value} ignored"); return; }
            if (Body is null) { _pendingVelocity = value; return; }
            if (isKinematic) return; // a kinematic body moves with its transform
            Body.Velocity = PhysicsSystem.ToJ(value);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? PhysicsSystem.ToV(Body.AngularVelocity) : _pendingAngular;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) return;
            if (Body is null) { _pendingAngular = value; return; }
            if (isKinematic) return;
            Body.AngularVelocity = PhysicsSystem.ToJ(value);
        }
    }

    /// <summary>The body's world position (of its object's origin). Setting it moves the object at once.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body is null || PoseDirty) return Transform.Position;
            var q = PhysicsSystem.ToQ(Body.Orientation);
            return PhysicsSystem.ToV(Body.Position) - Vector3.Transform(ComBody, q);
        }
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) return;
            Transform.Position = value;
            System?.SyncBodyNow(this);
        }
    }

    /// <summary>The body's world rotation (the physics pose between steps).</summary>
    public Quaternion Rotation
    {
        get => Body is null || PoseDirty ? Transform.Rotation : PhysicsSystem.ToQ(Body.Orientation);
        set
        {
            Transform.Rotation = value;
            System?.SyncBodyNow(this);
        }
    }

    /// <summary>Moves a kinematic body to a place over the next step (pushing what it meets); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z)) return;
        Transform.Position = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> (its transform follows).</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Pushes the body: a force or an impulse, or a change of velocity or acceleration that ignores the mass, as
    /// <paramref name="mode"/> says.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z) || isKinematic) return;
        if (Body is null)
        {
            if (mode == ForceMode.Impulse) _pendingVelocity += force / mass;
            else if (mode == ForceMode.VelocityChange) _pendingVelocity += force;
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
            {
                var f = PhysicsSystem.ToJ(force);
                Body.AddForce(f, true);
                break;
            }
            case ForceMode.Acceleration:
            {
                var f = PhysicsSystem.ToJ(force * mass);
                Body.AddForce(f, true);
                break;
            }
            case ForceMode.Impulse:
                Body.Velocity += PhysicsSystem.ToJ(force / mass);
                break;
            default:
                Body.Velocity += PhysicsSystem.ToJ(force);
                break;
        }
    }

    /// <summary>The body is resting and not simulated until something wakes it.</summary>
    public bool IsSleeping() => Body is not null && !Body.IsActive;

    /// <summary>Wakes a resting body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Puts the body to rest until something touches it or it is moved.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (GameObject.IsTemplate) return;
        GameEngine.CurrentOrNull?.GetSystem<PhysicsSystem>().AddBody(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => System?.RemoveBody(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => System?.RemoveBody(this);

    /// <inheritdoc />
    protected internal override void OnTransformChangedInternal()
    {
        if (Body is null || WritingPose || PoseDirty) return;
        System?.BodyMoved(this);
    }

    internal void TakePending(out Vector3 velocity, out Vector3 angular)
    {
        velocity = _pendingVelocity;
        angular = _pendingAngular;
        _pendingVelocity = _pendingAngular = Vector3.Zero;
    }
}
