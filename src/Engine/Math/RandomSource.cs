using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// A seedable random generator (xoshiro128**, seeded through splitmix32). The algorithm is
/// our own, so a seed gives the same sequence on every platform and runtime version.
/// Not safe to share between threads; each world owns one.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed)
    {
        Reseed(seed);
    }

    public void Reseed(int seed)
    {
        uint x = (uint)seed;
        _s0 = SplitMix32(ref x);
        _s1 = SplitMix32(ref x);
        _s2 = SplitMix32(ref x);
        _s3 = SplitMix32(ref x);
        // xoshiro must not start from all zeros; splitmix32 cannot give four zeros, but be sure.
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    /// <summary>The next raw 32 bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A uniform integer in [min, max); min itself when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)NextBelow(span));
    }

    /// <summary>A uniform float between min and max, both ends included (either order).</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        float result = min * (1f - t) + max * t;
        // Rounding in the blend must not step outside the bounds.
        return min <= max ? GameMath.Clamp(result, min, max) : GameMath.Clamp(result, max, min);
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => ToUnitInclusive(NextUInt());

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A uniformly distributed unit vector.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            // Archimedes: z is uniform on a sphere, the angle around it too.
            float z = Signed();
            float angle = ToUnitExclusive(NextUInt()) * (2f * MathF.PI);
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
        }
    }

    /// <summary>A uniformly distributed rotation (Shoemake's method).</summary>
    public Quaternion Rotation
    {
        get
        {
            float u1 = ToUnitInclusive(NextUInt());
            float a2 = ToUnitExclusive(NextUInt()) * (2f * MathF.PI);
            float a3 = ToUnitExclusive(NextUInt()) * (2f * MathF.PI);
            float s1 = MathF.Sqrt(1f - u1), s2 = MathF.Sqrt(u1);
            var q = new Quaternion(s1 * MathF.Sin(a2), s1 * MathF.Cos(a2), s2 * MathF.Sin(a3), s2 * MathF.Cos(a3));
            return GameMath.Normalize(q);
        }
    }

    /// <summary>Maps 32 random bits onto [0, 1] with 0 and 1 both reachable (24-bit steps).</summary>
    internal static float ToUnitInclusive(uint bits) => (bits >> 8) * (1f / 16777215f);

    private static float ToUnitExclusive(uint bits) => (bits >> 8) * (1f / 16777216f);

    private float Signed() => ToUnitInclusive(NextUInt()) * 2f - 1f;

    /// <summary>Uniform in [0, span) without modulo bias (Lemire's multiply and reject).</summary>
    private uint NextBelow(uint span)
    {
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }

    private static uint SplitMix32(ref uint state)
    {
        uint z = state += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
