using System.Numerics;

namespace Pavo.Desktop.Rendering;

/// <summary>
/// View and projection matrices for our left-handed world (x right, y up, z forward).
/// Matrices follow System.Numerics: row vectors, so a world point goes to clip space as
/// <c>Vector4.Transform(new Vector4(p, 1), view * projection)</c>. Clip space is OpenGL's
/// (z from -w to w). <see cref="ToRaylib"/> turns a matrix into the layout Raylib expects.
/// </summary>
/// <remarks>
/// Raylib's own look-at builds a right-handed basis (right = up × back), which seen along +z
/// points right at -x: the world would appear mirrored. Here the right axis is up × forward,
/// which is +x for a camera looking along +z. The view then contains a reflection, so faces
/// wound counter-clockwise seen from outside (Raylib's meshes, and ours) reach the screen
/// clockwise; <see cref="FrontFacesAppearClockwise"/> tells the renderer to cull the other side.
/// </remarks>
public static class ViewMath
{
    public static Matrix4x4 View(in CameraView camera) => View(camera.Position, camera.Target, camera.Up);

    public static Matrix4x4 View(Vector3 position, Vector3 target, Vector3 up)
    {
        Vector3 toTarget = target - position;
        if (toTarget.LengthSquared() < 1e-12f)
            throw new ArgumentException("the camera's target is at its position", nameof(target));
        Vector3 forward = Vector3.Normalize(toTarget);
        Vector3 right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up axis: any right axis at a right angle will do.
            right = Vector3.Cross(MathF.Abs(forward.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, forward);
        }
        right = Vector3.Normalize(right);
        Vector3 trueUp = Vector3.Cross(forward, right);

        // Eye space is OpenGL's: the camera looks down -z, so forward is stored negated.
        return new Matrix4x4(
            right.X, trueUp.X, -forward.X, 0f,
            right.Y, trueUp.Y, -forward.Y, 0f,
            right.Z, trueUp.Z, -forward.Z, 0f,
            -Vector3.Dot(right, position), -Vector3.Dot(trueUp, position), Vector3.Dot(forward, position), 1f);
    }

    /// <summary>OpenGL perspective projection; <paramref name="aspect"/> is width over height.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        if (!(fovYDegrees > 0f && fovYDegrees < 180f))
            throw new ArgumentOutOfRangeException(nameof(fovYDegrees), fovYDegrees, "field of view must be between 0 and 180 degrees");
        if (!(aspect > 0f) || float.IsInfinity(aspect))
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "aspect ratio must be positive");
        if (!(near > 0f && far > near))
            throw new ArgumentOutOfRangeException(nameof(far), far, "clip planes need 0 < near < far");

        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    public static Matrix4x4 ViewProjection(in CameraView camera, float aspect) =>
        View(camera) * Perspective(camera.FovYDegrees, aspect, camera.Near, camera.Far);

    public static Vector4 ToClip(Vector3 world, in Matrix4x4 viewProjection) =>
        Vector4.Transform(new Vector4(world, 1f), viewProjection);

    /// <summary>
    /// Screen position in pixels (origin top-left, y down, as Raylib draws 2D) of a world point.
    /// False when the point is behind the camera; the position is then meaningless.
    /// </summary>
    public static bool WorldToScreen(Vector3 world, in Matrix4x4 viewProjection, float width, float height, out Vector2 screen)
    {
        Vector4 clip = ToClip(world, viewProjection);
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }
        float ndcX = clip.X / clip.W;
        float ndcY = clip.Y / clip.W;
        screen = new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
        return true;
    }

    /// <summary>
    /// Whether triangles wound counter-clockwise seen from outside land clockwise on screen
    /// under this transform (it contains a reflection), so the renderer must cull front faces.
    /// </summary>
    public static bool FrontFacesAppearClockwise(in Matrix4x4 view) => Upper3x3Determinant(view) < 0f;

    /// <summary>The same matrix in Raylib's layout (column vectors, translation in m12..m14).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 matrix) => Matrix4x4.Transpose(matrix);

    private static float Upper3x3Determinant(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
        - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
        + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}
