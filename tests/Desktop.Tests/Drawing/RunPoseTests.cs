using System.Numerics;
using Pavo.Desktop.Drawing;

namespace Pavo.Desktop.Tests.Drawing;

public class RunPoseTests
{
    private static readonly Vector3 Feet = new(0f, -1f, 0f);
    private static readonly Vector3 Head = new(0f, 1f, 0f);

    [Fact]
    public void A_standing_runner_is_drawn_as_it_is()
    {
        Assert.Equal(Matrix4x4.Identity, RunPose.At(0.3f, 0f));
        Assert.Equal(Matrix4x4.Identity, RunPose.At(0.3f, float.NaN));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void A_runner_leans_forward_into_the_run_and_never_sinks_below_the_ground(float cycle)
    {
        var pose = RunPose.At(cycle, 1f);
        var feet = Vector3.Transform(Feet, pose);
        var head = Vector3.Transform(Head, pose);
        Assert.True(feet.Y >= -1f - 1e-5f, $"feet at {feet.Y}");
        Assert.True(head.Z > 0.2f, $"the head leans to z {head.Z}");
        // Tilted, not stretched.
        Assert.Equal(2f, Vector3.Distance(feet, head), 0.001f);
    }

    [Fact]
    public void The_stride_hops_and_sways_from_one_foot_to_the_other()
    {
        var up = Vector3.Transform(Feet, RunPose.At(0.25f, 1f));
        var down = Vector3.Transform(Feet, RunPose.At(0f, 1f));
        Assert.True(up.Y > down.Y + 0.05f);
        float left = Vector3.Transform(Head, RunPose.At(0.25f, 1f)).X;
        float right = Vector3.Transform(Head, RunPose.At(0.75f, 1f)).X;
        Assert.True(MathF.Sign(left) == -MathF.Sign(right) && MathF.Abs(left) > 0.1f, $"sway {left} and {right}");
    }
}
