/*
 * Gives physics tests an engine of their own, helpers that build box objects, and a component that
 * logs physics callbacks. A test lays out colliders with Box or Floor, adds Body where something
 * should move and Watch where callbacks matter, then advances time with Frames and reads the logs.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Tests.Physics;

/// <summary>Records what physics reports to its object.</summary>
public sealed class ContactLog : Behaviour, ICollisionEnterHandler, ITriggerEnterHandler
{
    public readonly List<Collision> Hits = new();
    public readonly List<Collider> Entered = new();
    public readonly List<long> HitSteps = new();
    public Action<Collision>? OnHit;

    public void OnCollisionEnter(Collision collision)
    {
        Hits.Add(collision);
        // Added at the same index as the collision in Hits, so the two lists can be read in
        // parallel. OnHit runs last and so already finds its own collision in both.
        HitSteps.Add(GameEngine.Current.GetSystem<PhysicsSystem>().StepCount);
        OnHit?.Invoke(collision);
    }

    public void OnTriggerEnter(Collider other) => Entered.Add(other);
}

/// <summary>A fresh engine with fixed frames and helpers to lay out boxes.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly GameEngine Engine = new(new EngineOptions { FixedFrameTime = true });

    protected PhysicsSystem World => Engine.GetSystem<PhysicsSystem>();

    /// <summary>
    /// xUnit creates a new instance for each test case and disposes it afterwards, so no objects
    /// carry over between tests.
    /// </summary>
    public void Dispose() => Engine.Dispose();

    protected static BoxCollider Box(string name, Vector3 position, Vector3 size, string tag = "Untagged", int layer = 0,
        bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Tag = tag, Layer = layer };
        // The position is in world space without a parent and relative to the parent otherwise.
        if (parent is null) go.Transform.Position = position;
        else go.Transform.LocalPosition = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    protected static Rigidbody Body(BoxCollider c, bool kinematic = false, bool gravity = true)
    {
        var rb = c.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }

    protected static ContactLog Watch(Component c) => c.GameObject.AddComponent<ContactLog>();

    /// <summary>A floor whose top is at y = 0.</summary>
    protected static BoxCollider Floor(float width = 20, string tag = "Field")
        => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(width, 1, 4), tag);

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step();
    }
}
