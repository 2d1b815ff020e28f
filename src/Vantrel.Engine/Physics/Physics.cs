using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Physics;

/// <summary>Shortcuts to the current engine's physics: project settings, the layer matrix and queries.
/// Layer masks have bit n set for layer n (see <see cref="Layers"/>).</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    /// <summary>Every layer (a mask with all 32 bits set).</summary>
    public const int AllLayers = ~0;

    private static PhysicsSystem S => GameEngine.Current.GetSystem<PhysicsSystem>();

    /// <summary>The world's gravity in units per second squared (the content sets the project's value).</summary>
    public static Vector3 Gravity { get => S.Gravity; set => S.Gravity = value; }
    /// <summary>Whether queries that do not say otherwise hit trigger colliders.</summary>
    public static bool QueriesHitTriggers { get => S.QueriesHitTriggers; set => S.QueriesHitTriggers = value; }

    /// <summary>Bodies on <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or, with
    /// <paramref name="ignore"/> false, collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => S.IgnoreLayerCollision(layer1, layer2, ignore);
    /// <summary>Bodies on these two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => S.GetIgnoreLayerCollision(layer1, layer2);
    /// <summary>Moves the physics bodies to their transforms now (queries see moves made since the last step).</summary>
    public static void SyncTransforms() => S.SyncTransforms();

    /// <summary>Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> over at most
    /// <paramref name="maxDistance"/>; true with the nearest hit (colliders on the mask's layers; triggers as
    /// <paramref name="triggers"/> says).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => S.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Casts a ray: true when it hits anything within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => S.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Casts <paramref name="ray"/>: true with the nearest hit within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => S.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Casts <paramref name="ray"/> and writes its hits, nearest first, into <paramref name="results"/> (up to its
    /// length); returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => S.RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    /// <summary>Casts the segment from <paramref name="start"/> to <paramref name="end"/>: true with the nearest hit.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => S.Linecast(start, end, out hit, layerMask, triggers);

    /// <summary>The segment from <paramref name="start"/> to <paramref name="end"/> hits something.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => S.Linecast(start, end, out _, layerMask, triggers);

    /// <summary>Sweeps a box (centre, half extents, rotation) along <paramref name="direction"/> over at most
    /// <paramref name="maxDistance"/>: true with the first collider it meets (not one it starts inside).</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => S.BoxCast(center, halfExtents, direction, out hit, orientation, maxDistance, layerMask, triggers);

    /// <summary>Sweeps an unrotated box along <paramref name="direction"/> with no limit: true with the first collider it meets.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit)
        => S.BoxCast(center, halfExtents, direction, out hit, Quaternion.Identity);

    /// <summary>Some collider on the mask's layers overlaps the box (triggers as <paramref name="triggers"/> says).</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => S.CheckBox(center, halfExtents, orientation, layerMask, triggers);

    /// <summary>Some collider overlaps the unrotated box.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents) => S.CheckBox(center, halfExtents, Quaternion.Identity);

    /// <summary>The colliders that overlap the box (a new array).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => S.OverlapBox(center, halfExtents, orientation, layerMask, triggers);

    /// <summary>Writes the colliders that overlap the box into <paramref name="results"/> (up to its length); returns how many.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => S.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, triggers);
}
