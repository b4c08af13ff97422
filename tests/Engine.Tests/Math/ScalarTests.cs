/*
 * Checks the scalar helpers in GameMath: rounding, stepping, angle wrapping and interpolation.
 * Tables cover ties, negative input and wrap points, where such helpers tend to differ. Exact
 * comparison is used where the result should be the value itself, and four decimals where float
 * arithmetic may leave a remainder.
 */
namespace Pavo.Engine.Tests.Math;

public class ScalarTests
{
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(2.4999f, 2f)]
    [InlineData(2.5001f, 3f)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, float expected)
    {
        Assert.Equal(expected, GameMath.RoundToEven(value));
        Assert.Equal((int)expected, GameMath.RoundToInt(value));
    }

    /// <summary>
    /// The negative row separates flooring from a plain int cast, which truncates -1.5 to -1.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, -2, -1)]
    [InlineData(1.5f, 1, 2)]
    [InlineData(2f, 2, 2)]
    public void Floor_and_ceiling_round_toward_the_right_side(float value, int floor, int ceiling)
    {
        Assert.Equal(floor, GameMath.FloorToInt(value));
        Assert.Equal(ceiling, GameMath.CeilToInt(value));
    }

    /// <summary>
    /// The step is a distance, so it stays positive when moving down; the sign comes from the
    /// target's side.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]   // no overshoot
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(0f, -2f, 5f, -2f)]
    public void MoveTowards_moves_by_the_step_and_never_passes_the_target(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, GameMath.MoveTowards(current, target, step));
    }

    /// <summary>
    /// Results lie above -180 and up to 180. Thus 10 to 350 is 340 - 360 = -20, and a half turn
    /// either way reports +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-45f, 45f, 90f)]
    public void DeltaAngle_is_the_short_way_round(float current, float target, float expected)
    {
        Assert.Equal(expected, GameMath.DeltaAngle(current, target), 4);
    }

    [Fact]
    public void Angle_interpolation_goes_the_short_way()
    {
        // The result is not wrapped back into one turn: 350 + 0.5 × 20 = 360.
        Assert.Equal(360f, GameMath.LerpAngle(350f, 10f, 0.5f), 4);
        Assert.Equal(370f, GameMath.LerpAngle(350f, 10f, 5f), 4); // t clamped
        Assert.Equal(355f, GameMath.MoveTowardsAngle(350f, 10f, 5f), 4);
        // Repeat folds the landing angle into one turn, so 370 would count as 10.
        Assert.Equal(10f, GameMath.Repeat(GameMath.MoveTowardsAngle(350f, 10f, 90f), 360f), 4);
    }

    /// <summary>
    /// Repeat stays non-negative for negative input, so -1 becomes 4. PingPong has a period of
    /// twice the length: 8 is mirrored to 10 - 8 = 2.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f, 2f, 3f)]
    [InlineData(-1f, 5f, 4f, 1f)]
    [InlineData(0f, 5f, 0f, 0f)]
    [InlineData(12f, 5f, 2f, 2f)]  // ping-pong: 12 wraps to 2 on the way up again
    [InlineData(8f, 5f, 3f, 2f)]   // ping-pong: 8 is on the way back down
    public void Repeat_and_PingPong_wrap(float t, float length, float repeat, float pingPong)
    {
        Assert.Equal(repeat, GameMath.Repeat(t, length), 4);
        Assert.Equal(pingPong, GameMath.PingPong(t, length), 4);
    }

    [Fact]
    public void Interpolation_helpers_clamp_where_they_should()
    {
        Assert.Equal(10f, GameMath.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, GameMath.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(0.25f, GameMath.InverseLerp(10f, 20f, 12.5f));
        Assert.Equal(1f, GameMath.InverseLerp(10f, 20f, 50f));
        // Equal ends give 0 instead of the NaN from 0/0.
        Assert.Equal(0f, GameMath.InverseLerp(3f, 3f, 3f));
        Assert.Equal(0.5f, GameMath.SmoothStep(0f, 1f, 0.5f));
        Assert.Equal(1f, GameMath.SmoothStep(0f, 1f, 3f));
        // The cubic 3t² - 2t³ gives 0.028 at t = 0.1.
        Assert.True(GameMath.SmoothStep(0f, 1f, 0.1f) < 0.1f); // eases in
        Assert.Equal(5, GameMath.Clamp(9, 0, 5));
        // Zero counts as positive here, unlike MathF.Sign, which returns 0.
        Assert.Equal(1f, GameMath.Sign(0f));
        Assert.Equal(-1f, GameMath.Sign(-0.001f));
        Assert.True(GameMath.Approximately(1f, 1f + 1e-7f));
        // Neighbouring floats near 1000 lie about 6e-5 apart, so the accepted gap is far wider
        // than the one near 1.
        Assert.True(GameMath.Approximately(1000f, 1000.0001f));
        Assert.False(GameMath.Approximately(1f, 1.001f));
    }
}
