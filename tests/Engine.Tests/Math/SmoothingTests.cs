/*
 * Checks GameMath.SmoothDamp for floats and vectors by simulating a run of fixed time steps. Each
 * call updates a velocity passed by ref, which must be carried to the next call along with the
 * position. The scalar tests share Follow, which asserts on every step, so overshoot fails at once
 * even if the final value is right.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Math;

public class SmoothingTests
{
    private static float Follow(float start, float target, float smoothTime, int stepsPerSecond, float seconds, float maxSpeed = float.PositiveInfinity)
    {
        float velocity = 0f, current = start, dt = 1f / stepsPerSecond;
        // Rounding keeps a product such as 0.3 × 60 from losing a step to float error.
        int steps = (int)MathF.Round(seconds * stepsPerSecond);
        for (int i = 0; i < steps; i++)
        {
            float next = GameMath.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, dt);
            // Moves monotonically toward the target and never passes it.
            Assert.True(MathF.Sign(target - start) * (next - current) >= 0f);
            // Multiplying by the direction's sign lets one check serve both rising and falling
            // runs.
            Assert.True(MathF.Sign(target - start) * (target - next) >= 0f);
            current = next;
        }
        return current;
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(10f, -5f, 1f)]
    [InlineData(0f, 1f, 0f)]   // floored smooth time: arrives at once, no NaN
    public void SmoothDamp_arrives_without_overshoot(float start, float target, float smoothTime)
    {
        // Ten smooth times is long enough to settle to three decimals; the 0.1 floor still gives
        // the zero case a full second.
        Assert.Equal(target, Follow(start, target, smoothTime, 60, 10f * MathF.Max(smoothTime, 0.1f)), 3);
    }

    [Theory]
    [InlineData(0.25f, 0.3f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1.5f)]
    public void SmoothDamp_hardly_depends_on_the_frame_rate(float smoothTime, float seconds)
    {
        float at30 = Follow(0f, 10f, smoothTime, 30, seconds);
        float at60 = Follow(0f, 10f, smoothTime, 60, seconds);
        Assert.InRange(at30, 1f, 9.99f); // still on its way, so the comparison means something
        Assert.Equal(at60, at30, 0.1f);
    }

    [Fact]
    public void SmoothDamp_respects_the_speed_limit_and_zero_steps()
    {
        float velocity = 0f, current = 0f;
        for (int i = 0; i < 120; i++)
        {
            float next = GameMath.SmoothDamp(current, 100f, ref velocity, 0.1f, 5f, 1f / 60f);
            // At 5 units per second one step may cover 5/60, about 0.083.
            Assert.True(next - current <= 5f / 60f + 1e-4f);
            current = next;
        }
        // 120 steps are 2 seconds, so the limit allows at most 10 units; reaching 9 shows little
        // was lost getting up to speed.
        Assert.InRange(current, 9f, 10f); // up to speed within a fraction of a second

        velocity = 0f;
        Assert.Equal(3f, GameMath.SmoothDamp(3f, 3f, ref velocity, 0.2f, 0f));
        // A zero time step must not leave NaN in the velocity, as that would spoil later calls.
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDamp_vector_arrives_and_matches_across_frame_rates()
    {
        var target = new Vector3(3, -4, 12);
        Vector3 Run(int stepsPerSecond, float seconds)
        {
            Vector3 current = Vector3.Zero, velocity = Vector3.Zero;
            for (int i = 0; i < (int)(seconds * stepsPerSecond); i++)
            {
                current = GameMath.SmoothDamp(current, target, ref velocity, 0.4f, 1f / stepsPerSecond);
                // The run starts at the origin, so its distance from there may not exceed the
                // target's length, 13.
                Assert.True(Vector3.Distance(Vector3.Zero, current) <= target.Length() + 1e-3f);
            }
            return current;
        }
        // Half a second is just over one smooth time, so the vector is still moving and a frame
        // rate dependence would show.
        MathAssert.Near(Run(30, 0.5f), Run(60, 0.5f), 0.15f);
        MathAssert.Near(target, Run(60, 5f), 1e-3f);
    }
}
