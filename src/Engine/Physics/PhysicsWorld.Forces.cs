/*
 * Turns forces, torques, impulses and explosions into velocity changes on dynamic bodies. Force
 * and Acceleration modes add to each body's _force and _torque, which ApplyForces multiplies by
 * the step time and applies as impulses; the other modes act on the body at once. ApplyForces
 * leaves the sums in place, so they act again on every call until ClearForces zeroes them.
 * Kinematic bodies and non-finite forces are skipped.
 */
using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pavo.Engine;

// Forces, torques, impulses and explosions on dynamic bodies: impulses change the velocity at
// once, forces and torques are gathered and applied over the next step.
public sealed partial class PhysicsWorld
{
    internal void AddForce(RigidBody rb, Vector3 force, Vector3? at, ForceMode mode)
    {
        var body = rb._body;
        if (body is null || rb.IsKinematic || !IsFinite(force) || (at is { } p && !IsFinite(p)))
            return;
        EnsureShapes(rb);
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
            {
                // Acceleration is scaled by mass so the later division by mass cancels: 3 on a
                // mass of 4 stores 12, and 12 / 4 gives 3 again.
                var f = mode == ForceMode.Acceleration ? force * body.Mass : force;
                rb._force += f;
                // A force off the body's position also turns it, by lever arm × force. Without a
                // point there is no torque.
                if (at is { } point)
                    rb._torque += Vector3.Cross(point - body.Position.ToNumerics(), f);
                break;
            }
            default:
            {
                var impulse = (mode == ForceMode.VelocityChange ? force * body.Mass : force).ToJitter();
                if (at is { } point)
                {
                    var where = point.ToJitter();
                    body.ApplyImpulse(impulse, where, true);
                }
                else
                    body.ApplyImpulse(impulse, true);
                break;
            }
        }
    }

    internal void AddTorque(RigidBody rb, Vector3 torque, ForceMode mode)
    {
        var body = rb._body;
        if (body is null || rb.IsKinematic || !IsFinite(torque))
            return;
        EnsureShapes(rb);
        switch (mode)
        {
            case ForceMode.Force:
                rb._torque += torque;
                break;
            case ForceMode.Acceleration:
                rb._torque += InertiaTimes(body, torque);
                break;
            case ForceMode.Impulse:
                AngularImpulse(body, torque);
                break;
            default:
                // The remaining mode is a plain change of angular velocity, so inertia plays no
                // part.
                body.AngularVelocity += torque.ToJitter();
                break;
        }
    }

    // The world-space inertia applied to an angular acceleration (torque = I · alpha).
    private static Vector3 InertiaTimes(JBody body, Vector3 alpha)
    {
        var inverse = body.InverseInertia;
        var q = body.Orientation;
        // Inertia is held in the body's own axes: rotate the vector in, multiply, then rotate the
        // result back to world space.
        var local = JVector.ConjugatedTransform(alpha.ToJitter(), q);
        // An inverse inertia that can't be inverted, such as one with a zero axis, falls back to
        // using the mass as a scalar inertia.
        if (!JSymmetricMatrix.Inverse(inverse, out var inertia))
            return alpha * body.Mass;
        return JVector.Transform(JVector.Transform(local, inertia), q).ToNumerics();
    }

    internal void AddExplosionForce(RigidBody rb, float force, Vector3 center, float radius, float upwardsModifier, ForceMode mode)
    {
        if (rb._body is null || rb.IsKinematic || !float.IsFinite(force) || !IsFinite(center))
            return;
        // Measure to the body's nearest volume point, or to its centre when it has none.
        var bodyCenter = rb._body.Position.ToNumerics();
        var nearest = bodyCenter;
        float best = float.PositiveInfinity;
        var volumes = _volumes;
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (!ReferenceEquals(v._attachedBody, rb))
                continue;
            var p = v.ClosestPoint(center);
            float d = Vector3.DistanceSquared(p, center);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        float distance = Vector3.Distance(nearest, center);
        if (radius > 0f && distance > radius)
            return;
        // Strength falls linearly to zero at the radius: force 100, radius 10 and distance 4 give
        // 60. A radius of zero or less means no limit and no falloff.
        float strength = radius > 0f ? force * (1f - distance / radius) : force;
        // Lowering the source by upwardsModifier tilts the push upward; distance and strength
        // still use the real centre.
        var source = center - Vector3.UnitY * upwardsModifier;
        var direction = nearest - source;
        // When the nearest point coincides with the source there is no direction to normalize, so
        // the body's centre is tried, then straight up.
        if (direction.LengthSquared() < 1e-12f)
            direction = bodyCenter - source;
        direction = direction.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(direction);
        AddForce(rb, direction * strength, nearest, mode);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void ApplyForces(float dt)
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic)
                continue;
            // Drag per second becomes the simulation's damping per step: v / (1 + drag dt).
            var damping = (Damping(rb.Drag, dt), Damping(rb.AngularDrag, dt));
            // Compared first so the setter runs only when the damping differs.
            if (rb._body!.Damping != damping)
                rb._body.Damping = damping;
            if (rb._force != Vector3.Zero)
            {
                var impulse = (rb._force * dt).ToJitter();
                rb._body!.ApplyImpulse(impulse, true);
            }
            if (rb._torque != Vector3.Zero)
                AngularImpulse(rb._body!, rb._torque * dt);
        }
    }

    /// <summary>
    /// Gives the fraction of velocity lost in a step: drag 2 and dt 0.5 give 1 / 2, leaving half,
    /// the same as v / (1 + 1). The clamp keeps it between 0 and 1.
    /// </summary>
    private static float Damping(float drag, float dt) => Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);

    private void ClearForces()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
            bodies[i]._force = bodies[i]._torque = Vector3.Zero;
    }

    /// <summary>
    /// Changes spin by inverse inertia × impulse, computed in the body's axes and rotated back to
    /// world space.
    /// </summary>
    private static void AngularImpulse(JBody body, Vector3 impulse)
    {
        var q = body.Orientation;
        var local = JVector.ConjugatedTransform(impulse.ToJitter(), q);
        var inverse = body.InverseInertia;
        var change = JVector.Transform(JVector.Transform(local, inverse), q);
        body.AngularVelocity += change;
    }
}
