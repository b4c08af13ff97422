using System.Numerics;

namespace Pavo.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(string name, Vector3 position, bool main = true)
    {
        var go = new GameObject(name);
        if (main)
            go.Tag = Camera.MainCameraTag;
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void The_main_camera_is_the_first_running_one_tagged_for_it()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        MakeCamera("minimap", Vector3.Zero, main: false);
        var first = MakeCamera("first", Vector3.Zero);
        var second = MakeCamera("second", Vector3.Zero);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        first.Enabled = true;
        Assert.Same(second, Camera.Main);   // the order is the order they started running
    }

    // A camera at the origin looking along +z at a 960x540 screen: where world points land.
    public static TheoryData<Vector3, Vector2> Projections => new()
    {
        { new Vector3(0, 0, 10), new Vector2(480, 270) },
        { new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 10), new Vector2(480, 0) },          // top edge of a 60° view
        { new Vector3(-10 * MathF.Tan(MathF.PI / 6) * 16 / 9, 0, 10), new Vector2(0, 270) }, // left edge
        { new Vector3(1, -1, 5), new Vector2(480 + 270 / (5 * MathF.Tan(MathF.PI / 6)), 270 + 270 / (5 * MathF.Tan(MathF.PI / 6))) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void World_points_project_with_x_right_y_up_and_screen_y_down(Vector3 world, Vector2 screen)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera("cam", Vector3.Zero);
        var p = camera.WorldToScreenPoint(world);
        Assert.Equal(screen.X, p.X, 2);
        Assert.Equal(screen.Y, p.Y, 2);
        Assert.Equal(world.Z, p.Z, 4);

        // The matrices agree with the projection.
        var clip = Vector4.Transform(new Vector4(world, 1), camera.ViewMatrix * camera.ProjectionMatrix);
        Assert.Equal(screen.X, (clip.X / clip.W + 1) / 2 * 960, 2);
        Assert.Equal(screen.Y, (1 - clip.Y / clip.W) / 2 * 540, 2);

        // The ray through the screen point passes through the world point.
        var ray = camera.ScreenPointToRay(screen);
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_forward_axis()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera("cam", new Vector3(0, 10, -10));
        camera.Transform.LookAt(Vector3.Zero);
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(480, centre.X, 2);
        Assert.Equal(270, centre.Y, 2);
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 480);   // +x stays to the right
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, 5)).Y < 270);   // farther down the road is higher up the screen
        var back = camera.ScreenToWorldPoint(new Vector3(centre.X, centre.Y, centre.Z));
        Assert.True(back.Length() < 1e-3f);
    }
}
