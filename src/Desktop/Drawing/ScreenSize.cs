using System.Numerics;
using Pavo.Engine;

namespace Pavo.Desktop.Drawing;

/// <summary>How big an instance of a unit-sized mesh looks through a camera: for choosing a coarse mesh for small ones.</summary>
internal readonly struct ScreenSize
{
    /// <summary>Below this radius in pixels a sphere's outline shows no facets worth the triangles.</summary>
    public const float SmallRadius = 18f;

    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly float _pixelsPerUnitAtOne;
    private readonly bool _orthographic;

    private ScreenSize(Vector3 eye, Vector3 forward, float pixelsPerUnitAtOne, bool orthographic)
    {
        _eye = eye;
        _forward = forward;
        _pixelsPerUnitAtOne = pixelsPerUnitAtOne;
        _orthographic = orthographic;
    }

    public static ScreenSize Of(Camera camera, int height)
    {
        var t = camera.Transform;
        float pixels = camera.Orthographic
            ? height / (2f * MathF.Max(1e-3f, camera.OrthographicSize))
            : height / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        return new ScreenSize(t.Position, t.Forward, pixels, camera.Orthographic);
    }

    /// <summary>Radius in pixels of a mesh of radius 0.5 drawn with <paramref name="world"/>.</summary>
    public float Radius(in Matrix4x4 world)
    {
        float scale = MathF.Sqrt(MathF.Max(
            MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                      world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
        if (_orthographic)
            return 0.5f * scale * _pixelsPerUnitAtOne;
        float depth = Vector3.Dot(new Vector3(world.M41, world.M42, world.M43) - _eye, _forward);
        // Behind or at the eye: treat as large, the clipper will deal with it.
        return depth <= 1e-3f ? float.MaxValue : 0.5f * scale * _pixelsPerUnitAtOne / depth;
    }

    public bool IsSmall(in Matrix4x4 world) => _pixelsPerUnitAtOne > 0f && Radius(world) < SmallRadius;
}
