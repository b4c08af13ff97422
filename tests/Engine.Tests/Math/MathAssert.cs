/*
 * Supplies tolerance-based assertions for vectors and rotations, whose float results rarely match
 * exactly.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Math;

internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        float angle = GameMath.Angle(expected, actual);
        // The negated comparison also fails on a NaN angle, which a plain greater-than test would
        // let through.
        if (!(angle <= toleranceDegrees))
            Assert.Fail($"Expected {expected}, got {actual}: {angle}° apart.");
    }
}
