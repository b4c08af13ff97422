using System.Numerics;
using Pavo.Desktop.Drawing;
using Pavo.Engine;

namespace Pavo.Desktop.Tests.Drawing;

public class ScreenSizeTests
{
    [Theory]
    // A unit sphere (radius 0.5) at a depth, through a 90 degree camera 540 pixels high: 270 / depth * 0.5 * scale.
    [InlineData(1f, 10f, 13.5f)]
    [InlineData(2f, 10f, 27f)]
    [InlineData(0.22f, 4f, 7.425f)]
    public void A_sphere_is_as_big_on_the_screen_as_its_scale_over_its_depth(float scale, float depth, float pixels)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 90f;
        host.RunFrame();

        var size = ScreenSize.Of(camera, 540);
        // Off to the side at the same depth counts the same: depth, not distance.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(4f, 2f, 3f + depth);
        Assert.Equal(pixels, size.Radius(world), 0.01f);
        Assert.Equal(pixels < ScreenSize.SmallRadius, size.IsSmall(world));

        var behind = Matrix4x4.CreateTranslation(1f, 2f, 0f);
        Assert.False(size.IsSmall(behind));
    }
}
