using System.Numerics;
using Raylib_cs;

namespace Pavo.Desktop.Rendering;

/// <summary>
/// Starts and ends 3D drawing with our left-handed camera. Use in place of Raylib's
/// BeginMode3D/EndMode3D, whose right-handed look-at mirrors the world left to right.
/// Everything drawn in between (meshes, instanced batches, Raylib's shape helpers) goes
/// through the matrices built by <see cref="ViewMath"/>.
/// </summary>
public static class CameraSetup
{
    // rlgl's values for rlSetCullFace.
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Begins 3D drawing into the current render target of the window's size.</summary>
    public static void Begin3D(in CameraView camera) =>
        Begin3D(camera, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public static void Begin3D(in CameraView camera, int width, int height)
    {
        float aspect = height > 0 ? (float)width / height : 1f;
        Begin3D(ViewMath.View(camera), ViewMath.Perspective(camera.FovYDegrees, aspect, camera.Near, camera.Far));
    }

    /// <summary>
    /// Begins 3D drawing with a view built by <see cref="ViewMath.View(in CameraView)"/> (or one
    /// like it, into OpenGL's eye space) and any projection into OpenGL's clip space.
    /// </summary>
    public static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        // Whatever 2D drawing is queued belongs to the previous matrices and culling.
        Rlgl.DrawRenderBatchActive();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(projection));

        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));

        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(ViewMath.FrontFacesAppearClockwise(view) ? CullFront : CullBack);
    }

    public static void End3D()
    {
        // The queued 3D shapes must be drawn while the 3D culling side is still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }
}
