using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// A view of the scene from the object's transform: it looks along its forward axis (+z) with
/// +x to the right of the picture and +y up. Screen points are pixels with y down from the top
/// edge, over the whole screen of the world's input state. The main camera is the first running
/// camera tagged "MainCamera".
/// </summary>
public sealed class Camera : Behaviour, IRegistryEntry
{
    // Where it stands in the render registry's list, or -1.
    private int _registryIndex = -1;

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;

    public bool Orthographic;

    /// <summary>Half the view's height in world units (orthographic cameras).</summary>
    public float OrthographicSize = 5f;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Cameras draw in ascending depth; a later one draws over an earlier one.</summary>
    public float Depth;

    /// <summary>The current world's main camera, or null.</summary>
    public static Camera? Main => World.CurrentOrNull is { } world ? MainOf(world) : null;

    public static Camera? MainOf(World world) => RenderRegistry.Of(world).MainCamera;

    /// <summary>Every running camera, in the order they started running.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Of(World.Current).Cameras;

    public int PixelWidth => Math.Max(1, GameObject.World.Input.ScreenWidth);

    public int PixelHeight => Math.Max(1, GameObject.World.Input.ScreenHeight);

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>
    /// World to view space, where x is right, y up and z forward (the distance in front of the
    /// camera). Row-vector matrices, as <see cref="System.Numerics"/> uses them.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            Vector3 r = t.Right, u = t.Up, f = t.Forward, p = t.Position;
            return new Matrix4x4(
                r.X, u.X, f.X, 0f,
                r.Y, u.Y, f.Y, 0f,
                r.Z, u.Z, f.Z, 0f,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), -Vector3.Dot(f, p), 1f);
        }
    }

    /// <summary>
    /// View space to clip space: x right and y up in -1..1, depth -1 at the near plane and 1 at
    /// the far one (w is the view distance for a perspective camera).
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane;
            if (Orthographic)
            {
                float h = OrthographicSize;
                return new Matrix4x4(
                    1f / (h * Aspect), 0f, 0f, 0f,
                    0f, 1f / h, 0f, 0f,
                    0f, 0f, 2f / (f - n), 0f,
                    0f, 0f, -(f + n) / (f - n), 1f);
            }
            float cot = 1f / MathF.Tan(FieldOfView * (MathF.PI / 360f));
            return new Matrix4x4(
                cot / Aspect, 0f, 0f, 0f,
                0f, cot, 0f, 0f,
                0f, 0f, (f + n) / (f - n), 1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
        }
    }

    /// <summary>Screen pixels (y down) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, (1f - v.Y) * PixelHeight, v.Z);
    }

    /// <summary>0..1 across the view (x right, y up) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        float halfHeight = Orthographic ? OrthographicSize : view.Z * MathF.Tan(FieldOfView * (MathF.PI / 360f));
        if (halfHeight == 0f)
            return new Vector3(0.5f, 0.5f, view.Z);
        float halfWidth = halfHeight * Aspect;
        return new Vector3(0.5f + 0.5f * view.X / halfWidth, 0.5f + 0.5f * view.Y / halfHeight, view.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float x = 2f * screenPoint.X / PixelWidth - 1f;
        float y = 1f - 2f * screenPoint.Y / PixelHeight;
        var t = Transform;
        Vector3 r = t.Right, u = t.Up, f = t.Forward, p = t.Position;
        if (Orthographic)
        {
            float h = OrthographicSize;
            return new Ray(p + r * (x * h * Aspect) + u * (y * h) + f * NearClipPlane, f);
        }
        float tan = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        var direction = f + r * (x * tan * Aspect) + u * (y * tan);
        // Start on the near plane: the point of the direction at view distance near.
        return new Ray(p + direction * NearClipPlane, direction);
    }

    /// <summary>A screen point (pixels, y down) at a distance in front of the camera (in z) to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        float x = 2f * screenPoint.X / PixelWidth - 1f;
        float y = 1f - 2f * screenPoint.Y / PixelHeight;
        var t = Transform;
        float h = Orthographic ? OrthographicSize : screenPoint.Z * MathF.Tan(FieldOfView * (MathF.PI / 360f));
        return t.Position + t.Forward * screenPoint.Z + t.Right * (x * h * Aspect) + t.Up * (y * h);
    }

    internal override void EngineSetRunning(bool running) => RenderRegistry.Of(GameObject.World).SetCameraRunning(this, running);
}
