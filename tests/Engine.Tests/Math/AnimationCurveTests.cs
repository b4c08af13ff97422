namespace Pavo.Engine.Tests.Math;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 15f)]
    [InlineData(2f, 20f)]
    [InlineData(3f, 10f)]   // second segment runs back down
    [InlineData(4f, 0f)]
    [InlineData(-5f, 10f)]  // clamped before the first key
    [InlineData(9f, 0f)]    // clamped after the last key
    public void Linear_keys_interpolate_straight(float time, float expected)
    {
        var curve = new AnimationCurve(
            new Keyframe(0, 10, 5, 5),
            new Keyframe(2, 20, 5, -10),
            new Keyframe(4, 0, -10, -10));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Tangents_shape_the_segment_scaled_by_its_length()
    {
        // Flat ends give the smoothstep shape.
        var ease = AnimationCurve.EaseInOut(0, 0, 2, 1);
        Assert.Equal(0.5f, ease.Evaluate(1f), 4);
        Assert.Equal(0.15625f, ease.Evaluate(0.5f), 4);   // 3t² - 2t³ at t = 0.25

        // A slope of 1 per second over a 2-second segment with equal values bulges up, then
        // down: h10 * m0 + h11 * m1 with m = slope × 2.
        var bulge = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(2, 0, 1, 0));
        Assert.Equal(0f, bulge.Evaluate(1f), 4);
        Assert.Equal(2 * (0.015625f - 0.125f + 0.25f) + 2 * (0.015625f - 0.0625f), bulge.Evaluate(0.5f), 4);

        // Out-tangent of the left key and in-tangent of the right key are the ones used.
        var mixed = new AnimationCurve(new Keyframe(0, 0, 99, 0), new Keyframe(1, 1, 0, 99));
        Assert.Equal(0.5f, mixed.Evaluate(0.5f), 4);

        var stepped = new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 7));
        Assert.Equal(3f, stepped.Evaluate(0.9f));
        Assert.Equal(7f, stepped.Evaluate(1f));
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, 2.5f, 10f)]
    [InlineData(CurveWrapMode.Clamp, 0.5f, 0f)]
    [InlineData(CurveWrapMode.Repeat, 2.5f, 5f)]    // 2.5 → 1.5
    [InlineData(CurveWrapMode.Repeat, 0.75f, 7.5f)] // 0.75 → 1.75
    [InlineData(CurveWrapMode.PingPong, 2.5f, 5f)]  // 2.5 → back to 1.5
    [InlineData(CurveWrapMode.PingPong, 2.25f, 7.5f)]
    [InlineData(CurveWrapMode.PingPong, 3.25f, 2.5f)] // second lap up
    [InlineData(CurveWrapMode.PingPong, 0.75f, 2.5f)] // before the start, mirrored
    public void Wrap_modes_continue_outside_the_keys(CurveWrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(1, 0, 2, 10);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Degenerate_curves_and_keys_set_out_of_order()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2, 4, 1, 1)).Evaluate(-100f));
        Assert.Equal(5f, AnimationCurve.Constant(0, 1, 5).Evaluate(0.3f));

        // A loader fills the list as the file gives it.
        var curve = new AnimationCurve { Keys = new() { new(2, 20, 10, 10), new(0, 0, 10, 10), new(1, 10, 10, 10) } };
        Assert.Equal(5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(3, curve.Length);
        Assert.Equal(2f, curve.Duration);

        Assert.Equal(1, curve.AddKey(0.5f, 99f));
        Assert.Equal(99f, curve.Evaluate(0.5f));
    }

    [Fact]
    public void Evaluate_allocates_nothing()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        curve.AddKey(0.5f, 2f);
        curve.PostWrapMode = CurveWrapMode.PingPong;
        float sum = curve.Evaluate(0.3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            sum += curve.Evaluate(i * 0.01f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0f);
    }
}
