/*
 * Checks the shake that a world applies to its view: it is added with a strength and a length,
 * read as a pixel offset and ends by itself as frames pass.
 */
namespace Pavo.Engine.Tests.Feedback;

public class ViewShakeTests
{
    [Fact]
    public void A_shake_moves_the_view_for_its_length_of_unscaled_time_even_with_the_game_paused()
    {
        using var host = new HeadlessHost();
        var shake = ViewShake.Of(host.World);
        host.World.Time.TimeScale = 0f;
        shake.Add(1f, 0.5f);
        var biggest = 0f;
        // The condition also does the measuring: it samples the offset whenever it is asked. Half
        // a second at 60 frames a second is 30 frames, with one allowed either way.
        var frames = host.RunUntil(() =>
        {
            var (x, y) = shake.Offset();
            biggest = MathF.Max(biggest, MathF.Max(MathF.Abs(x), MathF.Abs(y)));
            Assert.InRange(MathF.Abs(x), 0f, ViewShake.MaxPixels);
            return !shake.IsShaking;
        }, maxFrames: 120, "the shake ends");
        Assert.InRange(frames, 29, 31);
        Assert.True(biggest > ViewShake.MaxPixels / 2, $"the view moved at most {biggest} pixels");
        Assert.Equal((0f, 0f), shake.Offset());
    }

    /// <summary>
    /// NaN has its own rows because comparisons with it are false, so a plain test for zero or less
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f, float.NaN)]
    public void A_shake_of_no_strength_or_no_length_is_ignored(float strength, float seconds)
    {
        using var host = new HeadlessHost();
        var shake = ViewShake.Of(host.World);
        shake.Add(strength, seconds);
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void Each_world_shakes_its_own_view()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        ViewShake.Of(a.World).Add(1f, 1f);
        // Of must return the same shake for the same world each time, or the one added above would
        // not be seen here.
        Assert.True(ViewShake.Of(a.World).IsShaking);
        Assert.False(ViewShake.Of(b.World).IsShaking);
    }
}
