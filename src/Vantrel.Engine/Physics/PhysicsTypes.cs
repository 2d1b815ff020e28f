using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Physics;

/// <summary>Receives the start of a solid contact between a collider of this object (or of the body on this
/// object) and another collider, once per pair of colliders, after the physics step.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Receives, once per entry, the other collider of a trigger pair in which a collider of this object
/// (or of the body on this object) takes part.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

public enum CollisionDetectionMode
{
    Discrete = 0,
    /// <summary>Swept tests between steps: a fast body does not pass through thin colliders.</summary>
    Continuous = 1,
}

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
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var l = direction.Length();
        Direction = l > 0 && float.IsFinite(l) ? direction / l : Vector3.Zero;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Center { get; set; }
    /// <summary>Half the size.</summary>
    public Vector3 Extents { get; set; }
    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly bool Intersects(Bounds o)
        => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}

/// <summary>The result of a cast: where it hit, the surface normal there, how far along the cast, and what.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; set; }
    /// <summary>The surface normal of the hit collider at <see cref="Point"/>, pointing back toward the cast.</summary>
    public Vector3 Normal { get; set; }
    public float Distance { get; set; }
    public Collider? Collider { get; set; }

    public readonly GameObject? GameObject => Collider?.GameObject;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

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
    public Collider ThisCollider { get; }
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
    public Transform Transform => GameObject.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The other object's tag and layer at the time of the contact.</summary>
    public string Tag { get; }
    public int Layer { get; }
    /// <summary>The other body's velocity minus ours, at the moment the contact began.</summary>
    public Vector3 RelativeVelocity { get; }
    public int ContactCount => _contacts.Length;
    public ContactPoint GetContact(int index) => _contacts[index];
    public ReadOnlySpan<ContactPoint> Contacts => _contacts;

    public bool CompareTag(string tag) => Tag == tag;
    public override string ToString() => $"Collision({ThisCollider.Name} with {Collider.Name}, {ContactCount} points)";
}
