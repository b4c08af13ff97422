using System.Numerics;
using Pavo.Desktop.Rendering;
using Pavo.Engine;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// The view and projection an engine camera draws with, in the layout of
/// <see cref="CameraSetup.Begin3D(in Matrix4x4, in Matrix4x4)"/>: the view from
/// <see cref="ViewMath"/> (x to the right of the picture, as the engine's camera has it) and a
/// perspective or orthographic projection, shifted on the screen by the view shake.
/// </summary>
internal static class CameraMatrices
{
    public static Matrix4x4 View(Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return ViewMath.View(position, position + t.Forward, t.Up);
    }

    /// <param name="shakePixels">How far the picture moves, in pixels (y down).</param>
    public static Matrix4x4 Projection(Camera camera, int width, int height, Vector2 shakePixels)
    {
        float aspect = height > 0 && width > 0 ? (float)width / height : 1f;
        float near = camera.NearClipPlane > 0f ? camera.NearClipPlane : 0.01f;
        float far = camera.FarClipPlane > near ? camera.FarClipPlane : near + 1f;
        Matrix4x4 projection;
        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize > 0f ? camera.OrthographicSize : 1f;
            projection = new Matrix4x4(
                1f / (h * aspect), 0f, 0f, 0f,
                0f, 1f / h, 0f, 0f,
                0f, 0f, -2f / (far - near), 0f,
                0f, 0f, -(far + near) / (far - near), 1f);
        }
        else
        {
            float fov = camera.FieldOfView is > 0f and < 180f ? camera.FieldOfView : 60f;
            projection = ViewMath.Perspective(fov, aspect, near, far);
        }
        if (shakePixels == Vector2.Zero || width <= 0 || height <= 0)
            return projection;
        // Moves every point by the same fraction of the screen, whatever its depth.
        var shift = Matrix4x4.Identity;
        shift.M41 = 2f * shakePixels.X / width;
        shift.M42 = -2f * shakePixels.Y / height;
        return projection * shift;
    }
}
