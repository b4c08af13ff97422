/*
 * Decides which volumes the simulation may let touch and passes the solid contacts it finds to the
 * collision records. Layer rules live in one bit mask per layer, kept symmetric by writing both
 * layers' masks together; ignored pairs live in a set of order-independent keys. MayTouch joins
 * these with the owner test, and ContactFilter puts it in front of the broad phase. The narrow
 * phase filter rejects nothing: it only hands contacts to RecordContact.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pavo.Engine;

// What the simulation may let touch (layers, ignored pairs, same owner) and how its solid
// contacts are recorded for the collision callbacks.
public sealed partial class PhysicsWorld
{
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        _groupMeetsDirty = true;
        if (ignore)
        {
            // Both masks change together so that bit b of mask a equals bit a of mask b;
            // LayersMeet reads one side only and relies on this. Ignoring layers 3 and 5 clears
            // bit 5 of mask 3 and bit 3 of mask 5.
            _layerMasks[layer1] &= ~(1 << layer2);
            _layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerMasks[layer1] |= 1 << layer2;
            _layerMasks[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> meets, one bit each.</summary>
    public LayerMask GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return new LayerMask(_layerMasks[layer]);
    }

    public void SetLayerCollisionMask(int layer, LayerMask mask)
    {
        CheckLayer(layer);
        // Goes pair by pair, so the other layers' masks follow and symmetry holds. The layer's own
        // bit is covered too, which decides whether its volumes meet one another.
        for (int other = 0; other < LayerMask.LayerCount; other++)
            IgnoreLayerCollision(layer, other, !mask.Contains(other));
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }

    internal bool LayersMeet(int layer1, int layer2) => (_layerMasks[layer1] & (1 << layer2)) != 0;

    /// <summary>Makes two volumes pass through each other and never report a contact (or undoes it).</summary>
    public void IgnoreCollision(Volume a, Volume b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b))
            return;
        ulong key = PairKey(a, b);
        if (ignore)
        {
            // The key set answers the queries, while each volume's own set mirrors its partners;
            // both must change together.
            if (!_ignoredPairs.Add(key))
                return;
            (a._ignored ??= new()).Add(b);
            (b._ignored ??= new()).Add(a);
        }
        else if (_ignoredPairs.Remove(key))
        {
            a._ignored?.Remove(b);
            b._ignored?.Remove(a);
        }
        OnIgnoreChanged(a, b);
    }

    public bool GetIgnoreCollision(Volume a, Volume b) => _ignoredPairs.Contains(PairKey(a, b));

    internal bool Ignored(Volume a, Volume b) => _ignoredPairs.Count != 0 && _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>
    /// Puts the smaller id in the high 32 bits, so argument order doesn't matter: ids 7 and 3 give
    /// (3 &lt;&lt; 32) | 7 either way.
    /// </summary>
    internal static ulong PairKey(Volume a, Volume b)
    {
        uint x = (uint)a.InstanceId, y = (uint)b.InstanceId;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    /// <summary>The filters every contact passes: different owners, layers that meet, not an ignored pair.</summary>
    internal bool MayTouch(Volume a, Volume b)
    {
        // A volume without an attached body is owned by its GameObject, so volumes of one body, or
        // bodiless ones on one object, never touch each other.
        object ownerA = (object?)a._attachedBody ?? a.GameObject;
        object ownerB = (object?)b._attachedBody ?? b.GameObject;
        if (ReferenceEquals(ownerA, ownerB))
            return false;
        return LayersMeet(a.GameObject.Layer, b.GameObject.Layer) && !Ignored(a, b);
    }

    private void RecordContact(RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB, in JVector normal, float penetration)
    {
        // Negative penetration is a gap; contacts separated by no more than TouchTolerance still
        // count as touching.
        if (!_recording || penetration < -TouchTolerance)
            return;
        if (shapeA is not VolumeBodyShape a || shapeB is not VolumeBodyShape b)
            return;
        var points = new ContactPoints();
        points.Add((pointA.ToNumerics() + pointB.ToNumerics()) * 0.5f);
        // Jitter's normal pushes B along it; seen from A the push is the other way.
        points.Normal = -normal.ToNumerics();
        _collisions.Add(a.Volume, b.Volume, points);
    }

    private sealed class ContactFilter(PhysicsWorld physics) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Proxies not made from volumes have no layer or owner to test, so they pass.
            if (proxyA is not VolumeBodyShape a || proxyB is not VolumeBodyShape b)
                return true;
            return physics.MayTouch(a.Volume, b.Volume);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            physics.RecordContact(shapeA, shapeB, pointA, pointB, normal, penetration);
            return true;
        }
    }
}
