using System.Numerics;

namespace Vorn.Engine.Physics;

/// <summary>
/// Queries and settings of the running loop's physics world. Every query takes a layer mask and
/// whether trigger volumes count; result buffers are supplied by the caller, so nothing is
/// allocated per call.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = LayerMask.AllLayers;

    // The last loop asked for on this thread and its physics system: a per-thread cache of a lookup,
    // so loops on other threads never see it.
    [ThreadStatic]
    private static GameLoop? cachedLoop;
    [ThreadStatic]
    private static PhysicsSystem? cachedSystem;

    /// <summary>The physics system of the loop running on this thread.</summary>
    public static PhysicsSystem System
    {
        get
        {
            var loop = GameLoop.Running;
            // Compared by reference on each access: when another loop becomes current, the next
            // query moves to that loop's system instead of using the old one.
            if (!ReferenceEquals(loop, cachedLoop) || cachedSystem == null)
            {
                cachedLoop = loop;
                cachedSystem = PhysicsSystem.Of(loop);
            }

            return cachedSystem;
        }
    }

    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        System.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        System.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Whether anything lies on the segment from start to end (first hit in <paramref name="hit"/>).</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var d = end - start;
        float len = d.Length();
        // Written as a negated comparison so that a NaN length fails too. Points closer than about
        // a millionth of a unit count as no segment, which also keeps the division below away from
        // zero.
        if (!(len > 1e-6f))
        {
            hit = default;
            return false;
        }

        // The direction is normalised and the length becomes the ray's limit, so nothing past the
        // end point is hit. From (0,0,0) to (0,0,4) this casts along (0,0,1) for at most 4.
        return System.Raycast(start, d / len, out hit, len, layerMask, triggers);
    }

    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] buffer, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        System.RaycastAll(origin, direction, buffer, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        System.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static int OverlapSphere(Vector3 center, float radius, Collider[] buffer, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        System.OverlapSphere(center, radius, buffer, layerMask, triggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        System.CheckSphere(center, radius, layerMask, triggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => System.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => System.GetIgnoreLayerCollision(layerA, layerB);
}
