using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Physics;

/// <summary>Receives the start of a solid contact between a collider of this object (or of the body on this
/// object) and another collider, once per pair of colliders, after the physics step.</summary>
public interface ICollisionEnterHandler
{
    /// <summary>Called on every component of the body's object (and of a non-body collider's object) that implements this, in
    /// the physics step in which a solid contact with another collider began.</summary>
    void OnCollisionEnter(Collision collision);
}

/// <summary>Receives, once per entry, the other collider of a trigger pair in which a collider of this object
/// (or of the body on this object) takes part.</summary>
public interface ITriggerEnterHandler
{
    /// <summary>Called once per entry, in the physics step in which <paramref name="other"/> (or this object's collider) entered a
    /// trigger volume.</summary>
    void OnTriggerEnter(Collider other);
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says.</summary>
    UseGlobal = 0,
    /// <summary>Triggers are left out.</summary>
    Ignore = 1,
    /// <summary>Triggers are hit like solid colliders.</summary>
    Collide = 2,
}

/// <summary>How a moving body is tested against colliders.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Tested at each step's end only: a fast body may pass through a thin collider.</summary>
    Discrete = 0,
    /// <summary>Swept tests between steps: a fast body does not pass through thin colliders.</summary>
    Continuous = 1,
}

/// <summary>How <see cref="Rigidbody.AddForce"/> pushes.</summary>
public enum ForceMode
{
    /// <summary>A force (mass units times acceleration) applied over the next step.</summary>
    Force = 0,
    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>An instant change of momentum.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}

/// <summary>Motion a body may not take, along or about the world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free in every way.</summary>
    None = 0,
    /// <summary>No movement along x.</summary>
    FreezePositionX = 2,
    /// <summary>No movement along y.</summary>
    FreezePositionY = 4,
    /// <summary>No movement along z.</summary>
    FreezePositionZ = 8,
    /// <summary>No turning about x.</summary>
    FreezeRotationX = 16,
    /// <summary>No turning about y.</summary>
    FreezeRotationY = 32,
    /// <summary>No turning about z.</summary>
    FreezeRotationZ = 64,
    /// <summary>No movement at all.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    /// <summary>No turning at all.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    /// <summary>Neither movement nor turning.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/> (made one long).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var l = direction.Length();
        Direction = l > 0 && float.IsFinite(l) ? direction / l : Vector3.Zero;
    }

    /// <summary>Where the ray starts, world space.</summary>
    public Vector3 Origin { get; }
    /// <summary>The ray's direction, one long.</summary>
    public Vector3 Direction { get; }
    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    /// <inheritdoc />
    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    /// <summary>The box's centre, world space.</summary>
    public Vector3 Center { get; set; }
    /// <summary>Half the size.</summary>
    public Vector3 Extents { get; set; }
    /// <summary>The full size (twice the extents).</summary>
    public readonly Vector3 Size => Extents * 2f;
    /// <summary>The corner with the smallest coordinates.</summary>
    public readonly Vector3 Min => Center - Extents;
    /// <summary>The corner with the largest coordinates.</summary>
    public readonly Vector3 Max => Center + Extents;

    /// <summary><paramref name="p"/> lies in the box, faces included.</summary>
    public readonly bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The two boxes overlap (touching counts).</summary>
    public readonly bool Intersects(Bounds o)
        => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <inheritdoc />
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}

/// <summary>The result of a cast: where it hit, the surface normal there, how far along the cast, and what.</summary>
public struct RaycastHit
{
    /// <summary>The hit point, world space.</summary>
    public Vector3 Point { get; set; }
    /// <summary>The surface normal of the hit collider at <see cref="Point"/>, pointing back toward the cast.</summary>
    public Vector3 Normal { get; set; }
    /// <summary>Distance along the cast from its start to the hit.</summary>
    public float Distance { get; set; }
    /// <summary>The collider hit; null for no hit.</summary>
    public Collider? Collider { get; set; }

    /// <summary>The hit collider's object (null for no hit).</summary>
    public readonly GameObject? GameObject => Collider?.GameObject;
    /// <summary>The hit collider's transform (null for no hit).</summary>
    public readonly Transform? Transform => Collider?.Transform;
    /// <summary>The hit collider's rigid body, if it is part of one (null otherwise or for no hit).</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <inheritdoc />
    public override readonly string ToString() => Collider is null ? "no hit" : $"hit {Collider.Name} at {Point}, normal {Normal}, distance {Distance}";
}

/// <summary>One point of a solid contact, as seen from the collider that receives the report.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>The point on the other collider's surface, in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal pointing from the other collider toward ours.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance between the two surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; }
    /// <summary>Our collider (the one receiving the report).</summary>
    public Collider ThisCollider { get; }
    /// <summary>The other collider.</summary>
    public Collider OtherCollider { get; }
}

/// <summary>The report of a solid contact that began in the last physics step.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider thisCollider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        _contacts = contacts;
        RelativeVelocity = relativeVelocity;
        GameObject = other.GameObject;
        Tag = other.GameObject.Tag;
        Layer = other.GameObject.Layer;
    }

    /// <summary>Our collider that touched.</summary>
    public Collider ThisCollider { get; }
    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other collider's object.</summary>
    public GameObject GameObject { get; }
    /// <summary>The other collider's transform.</summary>
    public Transform Transform => GameObject.Transform;
    /// <summary>The other collider's rigid body, or null.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The other object's tag and layer at the time of the contact.</summary>
    public string Tag { get; }
    /// <summary>The other object's layer at the time of the contact.</summary>
    public int Layer { get; }
    /// <summary>The other body's velocity minus ours, at the moment the contact began.</summary>
    public Vector3 RelativeVelocity { get; }
    /// <summary>The number of contact points (at least 1).</summary>
    public int ContactCount => _contacts.Length;
    /// <summary>Contact point <paramref name="index"/>, 0 to <see cref="ContactCount"/> − 1.</summary>
    public ContactPoint GetContact(int index) => _contacts[index];
    /// <summary>Every contact point.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => _contacts;

    /// <summary>The other object's tag was <paramref name="tag"/> at the time of the contact.</summary>
    public bool CompareTag(string tag) => Tag == tag;
    /// <inheritdoc />
    public override string ToString() => $"Collision({ThisCollider.Name} with {Collider.Name}, {ContactCount} points)";
}
