using System.Numerics;
using Pavo.Desktop.Drawing;
using Pavo.Engine;

namespace Pavo.Desktop.Tests.Drawing;

public class RunPoseTests
{
    // A runner as the game builds one: the animator at the feet, a body and a head below it.
    private static readonly Matrix4x4 Runner = Matrix4x4.CreateFromQuaternion(GameMath.Euler(0f, 30f, 0f)) * Matrix4x4.CreateTranslation(2f, 0f, 10f);
    private static readonly Matrix4x4 Body = Matrix4x4.CreateScale(0.28f, 0.22f, 0.28f) * Matrix4x4.CreateTranslation(0f, 0.22f, 0f) * Runner;
    private static readonly Matrix4x4 Head = Matrix4x4.CreateScale(0.22f) * Matrix4x4.CreateTranslation(0f, 0.56f, 0f) * Runner;

    private static Vector3 Point(Matrix4x4 world) => Vector3.Transform(Vector3.Zero, world);

    [Fact]
    public void A_standing_runner_is_drawn_as_it_is()
    {
        Assert.Equal(Head, RunPose.Apply(Head, Runner, 0.3f, 0f));
        Assert.Equal(Head, RunPose.Apply(Head, Runner, 0.3f, float.NaN));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(0.85f)]
    public void Body_and_head_move_together_and_lean_the_way_the_runner_faces(float cycle)
    {
        var body = RunPose.Apply(Body, Runner, cycle, 1f);
        var head = RunPose.Apply(Head, Runner, cycle, 1f);
        // One rigid pose for the whole runner: the head stays on the body.
        Assert.Equal(Vector3.Distance(Point(Body), Point(Head)), Vector3.Distance(Point(body), Point(head)), 0.0001f);
        // The head moves ahead of where it stood, along the runner's forward axis.
        var forward = Vector3.TransformNormal(Vector3.UnitZ, Runner);
        Assert.True(Vector3.Dot(Point(head) - Point(Head), forward) > 0.05f);
        // The feet never sink into the road.
        Assert.True(Vector3.Transform(Vector3.Zero, RunPose.At(cycle, 1f)).Y >= -1e-5f);
    }

    [Fact]
    public void The_stride_hops_and_sways_from_one_foot_to_the_other()
    {
        var up = Point(RunPose.Apply(Body, Runner, 0.25f, 1f));
        var down = Point(RunPose.Apply(Body, Runner, 0f, 1f));
        Assert.True(up.Y > down.Y + 0.03f);
        var right = Vector3.TransformNormal(Vector3.UnitX, Runner);
        float left = Vector3.Dot(Point(RunPose.Apply(Head, Runner, 0.25f, 1f)) - Point(Head), right);
        float other = Vector3.Dot(Point(RunPose.Apply(Head, Runner, 0.75f, 1f)) - Point(Head), right);
        Assert.True(MathF.Sign(left) == -MathF.Sign(other) && MathF.Abs(left) > 0.03f, $"sway {left} and {other}");
    }
}
