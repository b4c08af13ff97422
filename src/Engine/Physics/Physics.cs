using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// The current world's physics (<see cref="PhysicsWorld"/>): casts, overlaps, the layer matrix,
/// ignored pairs and gravity. Layer masks are <see cref="LayerMask"/> values or plain bit sets.
/// </summary>
public static class Physics
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    private static PhysicsWorld Current => PhysicsWorld.Of(World.Current);

    /// <summary>World gravity in units per second squared; (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Current.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Current.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Current.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The volumes overlapping a sphere.</summary>
    public static Volume[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var results = new List<Volume>();
        Current.OverlapSphere(center, radius, results, layerMask, triggers);
        return results.ToArray();
    }

    /// <summary>Adds the volumes overlapping a sphere to <paramref name="results"/> (no allocation) and returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Volume> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Current.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>The volumes overlapping an axis-aligned box given by its centre and half sizes.</summary>
    public static Volume[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => OverlapBox(center, halfExtents, Quaternion.Identity, layerMask, triggers);

    /// <summary>The volumes overlapping a rotated box given by its centre, half sizes and rotation.</summary>
    public static Volume[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var results = new List<Volume>();
        Current.OverlapBox(center, halfExtents, orientation, results, layerMask, triggers);
        return results.ToArray();
    }

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Volume> results,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Current.OverlapBox(center, halfExtents, orientation, results, layerMask, triggers);

    /// <summary>The point of <paramref name="volume"/> nearest to <paramref name="point"/>.</summary>
    public static Vector3 ClosestPoint(Vector3 point, Volume volume) => volume.ClosestPoint(point);

    /// <summary>Makes two volumes pass through each other and report no contacts (false undoes it).</summary>
    public static void IgnoreCollision(Volume a, Volume b, bool ignore = true) => Current.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Volume a, Volume b) => Current.GetIgnoreCollision(a, b);

    /// <summary>Sets whether volumes on two layers meet; every pair of layers meets by default.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Current.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Current.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The layers that <paramref name="layer"/> meets.</summary>
    public static LayerMask GetLayerCollisionMask(int layer) => Current.GetLayerCollisionMask(layer);

    public static void SetLayerCollisionMask(int layer, LayerMask mask) => Current.SetLayerCollisionMask(layer, mask);
}
