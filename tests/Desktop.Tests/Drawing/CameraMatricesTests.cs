/*
 * Checks that the matrices used for drawing put world points on the same pixels as the engine's
 * own camera, and that a view shake shifts the picture evenly. Scene supplies a tilted camera and
 * the host it lives in, which the caller must dispose; Screen carries a point through the matrices
 * to pixels.
 */
using System.Numerics;
using Pavo.Desktop.Drawing;
using Pavo.Engine;

namespace Pavo.Desktop.Tests.Drawing;

public class CameraMatricesTests
{
    private static (HeadlessHost Host, Camera Camera) Scene(bool orthographic = false)
    {
        var host = new HeadlessHost();
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 3f, -6f);
        go.Transform.Rotation = GameMath.Euler(20f, 15f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 50f;
        host.RunFrame();
        return (host, camera);
    }

    private static Vector2 Screen(Camera camera, Vector3 world, int width, int height, Vector2 shake)
    {
        // Vectors are rows here, so the view matrix comes first in the product. Dividing by W
        // gives -1 to 1, and Y is flipped because pixel rows count downwards: 1 becomes row 0 and
        // -1 becomes row height.
        var clip = Vector4.Transform(new Vector4(world, 1f), CameraMatrices.View(camera) * CameraMatrices.Projection(camera, width, height, shake));
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * width, (1f - clip.Y / clip.W) * 0.5f * height);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_draws_each_point_where_the_engine_camera_says_it_is(bool orthographic)
    {
        var (host, camera) = Scene(orthographic);
        using (host)
        {
            foreach (var world in new[] { new Vector3(2f, 0f, 8f), new Vector3(-3f, 1f, 12f), new Vector3(0.5f, 2f, 4f) })
            {
                var engine = camera.WorldToScreenPoint(world);
                var drawn = Screen(camera, world, host.Input.ScreenWidth, host.Input.ScreenHeight, Vector2.Zero);
                Assert.Equal(engine.X, drawn.X, 0.05f);
                Assert.Equal(engine.Y, drawn.Y, 0.05f);
            }
        }
    }

    [Fact]
    public void A_view_shake_moves_near_and_far_points_by_the_same_pixels()
    {
        var (host, camera) = Scene();
        using (host)
        {
            var shake = new Vector2(7f, -4f);
            foreach (var world in new[] { new Vector3(0f, 0f, 3f), new Vector3(1f, 0f, 40f) })
            {
                // Subtracting the unshaken position leaves only the shake. Moving the camera
                // sideways instead would shift the point at depth 3 further than the one at 40.
                var moved = Screen(camera, world, 960, 540, shake) - Screen(camera, world, 960, 540, Vector2.Zero);
                Assert.Equal(shake.X, moved.X, 0.01f);
                Assert.Equal(shake.Y, moved.Y, 0.01f);
            }
        }
    }
}
