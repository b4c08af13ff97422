using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Pavo.Engine;

public sealed partial class PhysicsWorld
{
    private static readonly JQuaternion Identity = JQuaternion.Identity;
    private static readonly JVector Origin = JVector.Zero;

    private bool WantsTriggers(QueryTriggers triggers) => triggers switch
    {
        QueryTriggers.Ignore => false,
        QueryTriggers.Collide => true,
        _ => QueriesHitTriggers,
    };

    private bool Selectable(Volume v, int layerMask, bool triggers)
        => (triggers || !v.IsTrigger) && (layerMask & (1 << v.GameObject.Layer)) != 0;

    /// <summary>
    /// The nearest volume the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// meets within <paramref name="maxDistance"/>. A volume that contains the origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance >= 0f))
            return false;
        var dir = direction / length;
        bool withTriggers = WantsTriggers(triggers);
        var o = origin.ToJitter();
        var d = dir.ToJitter();
        float best = maxDistance;
        Volume? bestVolume = null;
        Vector3 bestNormal = default;
        var volumes = _volumes;
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (!Selectable(v, layerMask, withTriggers))
                continue;
            var shape = v.ComputeShape();
            if (!RayHitsBounds(origin, dir, shape.Min, shape.Max, best))
                continue;
            var support = new ShapeSupport(shape);
            // Jitter reports a ray that starts inside with distance 0 and no normal: not a hit here.
            if (!NarrowPhase.RayCast(support, Identity, Origin, o, d, out float lambda, out JVector normal)
                || lambda <= 0f || lambda > best)
                continue;
            best = lambda;
            bestVolume = v;
            bestNormal = normal.ToNumerics();
        }
        if (bestVolume is null)
            return false;
        hit = new RaycastHit(bestVolume, origin + dir * best, bestNormal, best);
        return true;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> and reports the first volume it touches within
    /// <paramref name="maxDistance"/>: the touching point on that volume, its surface normal and
    /// how far the centre travelled. Volumes the sphere already overlaps at the start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance >= 0f) || !(radius >= 0f))
            return false;
        var dir = direction / length;
        bool withTriggers = WantsTriggers(triggers);
        var sphere = new SupportPrimitives.Sphere(radius);
        var start = origin.ToJitter();
        var sweep = dir.ToJitter();
        var still = JVector.Zero;
        float best = maxDistance;
        Volume? bestVolume = null;
        Vector3 bestPoint = default, bestNormal = default;
        var volumes = _volumes;
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (!Selectable(v, layerMask, withTriggers))
                continue;
            var shape = v.ComputeShape();
            var grown = new Vector3(radius);
            if (!RayHitsBounds(origin, dir, shape.Min - grown, shape.Max + grown, best))
                continue;
            var support = new ShapeSupport(shape);
            if (!NarrowPhase.Sweep(sphere, support, Identity, Identity, start, Origin, sweep, still,
                    out JVector _, out JVector pointB, out JVector normal, out float lambda)
                || lambda <= 0f || lambda > best)
                continue;
            best = lambda;
            bestVolume = v;
            bestPoint = pointB.ToNumerics();
            // The sweep's normal points from the sphere toward the volume; the surface faces the other way.
            bestNormal = -normal.ToNumerics();
        }
        if (bestVolume is null)
            return false;
        hit = new RaycastHit(bestVolume, bestPoint, bestNormal, best);
        return true;
    }

    /// <summary>Adds every volume overlapping the sphere to <paramref name="results"/> and returns how many it added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Volume> results, int layerMask = Physics.AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Overlap(VolumeShape.Sphere(center, MathF.Abs(radius)), results, layerMask, triggers);

    /// <summary>Adds every volume overlapping the box (half sizes, rotation) to <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Volume> results,
        int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var world = Matrix4x4.CreateFromQuaternion(orientation) * Matrix4x4.CreateTranslation(center);
        return Overlap(VolumeShape.Box(world, Vector3.Zero, Vector3.Abs(halfExtents) * 2f), results, layerMask, triggers);
    }

    private int Overlap(in VolumeShape query, List<Volume> results, int layerMask, QueryTriggers triggers)
    {
        bool withTriggers = WantsTriggers(triggers);
        int added = 0;
        var volumes = _volumes;
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (!Selectable(v, layerMask, withTriggers))
                continue;
            var shape = v.ComputeShape();
            if (!query.BoundsOverlap(shape) || !VolumeShape.Overlap(query, shape))
                continue;
            results.Add(v);
            added++;
        }
        return added;
    }

    // Slab test of a ray against a box, up to maxDistance.
    private static bool RayHitsBounds(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, float maxDistance)
    {
        float near = 0f, far = maxDistance;
        return Slab(origin.X, dir.X, min.X, max.X, ref near, ref far)
            && Slab(origin.Y, dir.Y, min.Y, max.Y, ref near, ref far)
            && Slab(origin.Z, dir.Z, min.Z, max.Z, ref near, ref far);

        static bool Slab(float o, float d, float lo, float hi, ref float near, ref float far)
        {
            if (MathF.Abs(d) < 1e-12f)
                return o >= lo && o <= hi;
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            return near <= far;
        }
    }
}
