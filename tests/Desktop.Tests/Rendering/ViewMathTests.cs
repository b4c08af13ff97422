/*
 * Checks the camera mathematics from world space to pixels without opening a window. Most tests go
 * through Screen, which builds the view-projection matrix for a 960 by 540 screen and projects a
 * point with it. Together they fix the conventions that drawing and culling depend on: a
 * left-handed world, y growing down the screen, depth from -1 to 1, and front faces that appear
 * clockwise. The remaining tests cover input from which no usable matrix can be made.
 */
using System.Numerics;
using Pavo.Desktop.Rendering;

namespace Pavo.Desktop.Tests.Rendering;

public class ViewMathTests
{
    private const float Width = 960f;
    private const float Height = 540f;

    // The runner camera: behind and above, looking along +z down the road.
    private static readonly CameraView Chase = CameraView.LookAt(new Vector3(0f, 4f, -6f), new Vector3(0f, 0f, 6f), 50f);

    /// <summary>
    /// Fails the test at once if the point is behind the camera, so that callers never compare
    /// coordinates that mean nothing.
    /// </summary>
    private static Vector2 Screen(CameraView camera, Vector3 world)
    {
        var viewProjection = ViewMath.ViewProjection(camera, Width / Height);
        Assert.True(ViewMath.WorldToScreen(world, viewProjection, Width, Height, out Vector2 screen), $"{world} is behind the camera");
        return screen;
    }

    /// <summary>
    /// In a left-handed world with y up, right is up x forward: looking along +z it is +x, and
    /// looking along +x it is -z. In the last row the view runs parallel to the y axis, so that
    /// product is zero and the camera needs another up direction; the row still expects +x on the
    /// right.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Sides => new()
    {
        // name, camera position, camera target, point that must be right of centre, point left of it
        { "looking along +z", new(0f, 4f, -6f), new(0f, 0f, 6f), new(2f, 0f, 6f), new(-2f, 0f, 6f) },
        { "looking along +x", new(-6f, 4f, 0f), new(6f, 0f, 0f), new(6f, 0f, -2f), new(6f, 0f, 2f) },
        { "looking along -z", new(0f, 4f, 6f), new(0f, 0f, -6f), new(-2f, 0f, -6f), new(2f, 0f, -6f) },
        { "looking straight down", new(0f, 10f, 0f), new(0f, 0f, 0f), new(2f, 0f, 0f), new(-2f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Points_land_on_the_side_a_left_handed_world_puts_them(string name, Vector3 position, Vector3 target, Vector3 right, Vector3 left)
    {
        var camera = CameraView.LookAt(position, target, 50f);

        // The margin of one pixel makes a point that lands on the centre line fail on both sides.
        Assert.True(Screen(camera, right).X > Width / 2f + 1f, $"{name}: {right} should be right of centre");
        Assert.True(Screen(camera, left).X < Width / 2f - 1f, $"{name}: {left} should be left of centre");
    }

    [Fact]
    public void The_target_is_at_the_centre_and_up_is_up_the_screen()
    {
        Vector2 centre = Screen(Chase, Chase.Target);
        Assert.Equal(Width / 2f, centre.X, 0.01f);
        Assert.Equal(Height / 2f, centre.Y, 0.01f);
        // Screen y grows downwards, as Raylib's 2D drawing has it.
        Assert.True(Screen(Chase, Chase.Target + new Vector3(0f, 1f, 0f)).Y < Height / 2f);
    }

    [Fact]
    public void The_field_of_view_spans_the_screen_height()
    {
        // A camera looking level along +z: a point at half the view angle above the axis is at the top edge.
        var camera = CameraView.LookAt(Vector3.Zero, new Vector3(0f, 0f, 10f), 60f);
        // At distance 10 and half of 60 degrees, the top edge is 10 x tan 30 = 5.77 up. The side
        // edge is wider by the aspect ratio, 5.77 x 960 / 540 = 10.26.
        float top = 10f * MathF.Tan(30f * MathF.PI / 180f);
        float side = top * Width / Height;

        Assert.Equal(0f, Screen(camera, new Vector3(0f, top, 10f)).Y, 0.05f);
        Assert.Equal(Width, Screen(camera, new Vector3(side, 0f, 10f)).X, 0.05f);
    }

    [Fact]
    public void Depth_runs_from_the_near_plane_to_the_far_plane()
    {
        var camera = CameraView.LookAt(Vector3.Zero, new Vector3(0f, 0f, 1f), 60f) with { Near = 0.5f, Far = 100f };
        var viewProjection = ViewMath.ViewProjection(camera, Width / Height);
        // Dividing by W turns clip space into normalised depth, the value that is compared between
        // points.
        float Depth(float z)
        {
            Vector4 clip = ViewMath.ToClip(new Vector3(0f, 0f, z), viewProjection);
            return clip.Z / clip.W;
        }

        Assert.Equal(-1f, Depth(0.5f), 1e-4f);
        // The tolerance is wider here than at the near plane.
        Assert.Equal(1f, Depth(100f), 1e-3f);
        Assert.True(Depth(5f) < Depth(6f), "nearer points must have smaller depth");
    }

    [Fact]
    public void A_point_behind_the_camera_has_no_screen_position()
    {
        var viewProjection = ViewMath.ViewProjection(Chase, Width / Height);
        // The point is 3 units behind a camera that looks towards +z. A plain divide by its
        // negative W would give a mirrored but plausible position, so the result must be false.
        Assert.False(ViewMath.WorldToScreen(Chase.Position - new Vector3(0f, 0f, 3f), viewProjection, Width, Height, out _));
    }

    [Fact]
    public void Faces_turned_to_the_camera_reach_the_screen_clockwise_so_the_renderer_culls_the_other_side()
    {
        // A triangle at z = 6 whose outward side, by (b - a) x (c - a), faces the camera (-z).
        Vector3 a = new(0f, 0f, 6f), b = new(0f, 1f, 6f), c = new(1f, 0f, 6f);
        // Confirms the premise first: the cross product is (0, 0, -1) and the camera lies towards
        // -z, so the dot product is positive.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), Chase.Position - a) > 0f);

        Vector2 sa = Screen(Chase, a), sb = Screen(Chase, b), sc = Screen(Chase, c);
        // Signed area with y up (screen y is down, hence the minus): negative means clockwise.
        float signedArea = -((sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y));

        Assert.True(signedArea < 0f);
        // The renderer's own test reads the view matrix alone, and must agree with the area
        // measured on the screen.
        Assert.True(ViewMath.FrontFacesAppearClockwise(ViewMath.View(Chase)));
    }

    /// <summary>
    /// The view angle must lie strictly between 0 and 180, the aspect must be a positive number,
    /// near must be above 0, and far must be beyond near. NaN has its own row because a check such
    /// as aspect &lt;= 0 is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.7f, 0.1f, 100f)]
    [InlineData(180f, 1.7f, 0.1f, 100f)]
    [InlineData(60f, 0f, 0.1f, 100f)]
    [InlineData(60f, float.NaN, 0.1f, 100f)]
    [InlineData(60f, 1.7f, 0f, 100f)]
    [InlineData(60f, 1.7f, 10f, 10f)]
    public void A_projection_that_cannot_show_anything_is_refused(float fov, float aspect, float near, float far)
    {
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => ViewMath.Perspective(fov, aspect, near, far));
    }

    [Fact]
    public void A_camera_with_its_target_at_its_position_is_refused()
    {
        // Equal points leave a direction of length zero, which cannot be normalised.
        Assert.Throws<ArgumentException>(() => ViewMath.View(Vector3.One, Vector3.One, Vector3.UnitY));
    }
}
