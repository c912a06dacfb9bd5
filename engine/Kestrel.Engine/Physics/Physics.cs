using System.Numerics;

namespace Kestrel;

/// <summary>
/// Static access to the running engine's physics: gravity, the layer collision matrix, ray casts
/// and overlap tests. Queries see transform writes made since the last step (see
/// <see cref="autoSyncTransforms"/>). Layer masks: bit n stands for layer n
/// (<see cref="LayerMask.GetMask"/>); triggers count unless told otherwise.
/// </summary>
public static class Physics
{
    public const int AllLayers = LayerMask.Everything;
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    static PhysicsModule W => Engine.Current.GetModule<PhysicsModule>();

    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }

    /// <summary>Whether queries report trigger colliders when not told (true by default).</summary>
    public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }

    public static bool queriesHitBackfaces { get => W.queriesHitBackfaces; set => W.queriesHitBackfaces = value; }

    public static bool autoSyncTransforms { get => W.autoSyncTransforms; set => W.autoSyncTransforms = value; }

    /// <summary>Stops (or, with false, restores) collisions and trigger events between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Applies pending transform writes to the bodies now.</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    /// <summary>Runs one physics step now (for tools and tests; the frame steps by itself).</summary>
    public static void Simulate(float dt) => W.Simulate(dt);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> on the masked layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every collider along the ray, nearest first, into <paramref name="results"/>; returns the
    /// number written (at most the buffer's length; later entries are left untouched).
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    public static int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.RaycastAll(ray.origin, ray.direction, results, maxDistance, layerMask, triggers);

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/>; returns the number written.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>Colliders overlapping a box given by its centre, half extents and rotation; returns the number written.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.OverlapBox(center, halfExtents, results, orientation, layerMask, triggers);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results)
        => W.OverlapBox(center, halfExtents, results, Quaternion.Identity);

    [ThreadStatic] static Collider[]? one;

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        one ??= new Collider[1];
        bool any = W.OverlapSphere(center, radius, one, layerMask, triggers) > 0;
        one[0] = null!;
        return any;
    }

    /// <summary>Whether any collider overlaps the box.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        one ??= new Collider[1];
        bool any = W.OverlapBox(center, halfExtents, one, orientation, layerMask, triggers) > 0;
        one[0] = null!;
        return any;
    }
}
