using System.Numerics;

namespace Pavo.Desktop.Rendering;

/// <summary>
/// How a texture wraps a sphere (<see cref="PrimitiveMeshes.TexturedSphere"/>): by longitude
/// and latitude. Row v = 0 is the top pole and v = 1 the bottom; column u runs once round,
/// starting and ending on the sphere's left (-x), through the back (-z) at u = 0.25, the right
/// (+x) at 0.5 and the front (+z), the way a runner faces, at 0.75.
/// </summary>
public static class SphereTexture
{
    /// <summary>The unit direction from the sphere's centre to texel (<paramref name="u"/>, <paramref name="v"/>).</summary>
    public static Vector3 Direction(float u, float v)
    {
        float theta = MathF.PI * v;
        float phi = 2f * MathF.PI * u - MathF.PI;
        float ring = MathF.Sin(theta);
        return new Vector3(ring * MathF.Cos(phi), MathF.Cos(theta), ring * MathF.Sin(phi));
    }
}

/// <summary>
/// A picture in memory, drawn by code, for a material to show: rows from the top, four bytes
/// (red, green, blue, alpha) per pixel.
/// </summary>
public sealed class TextureImage
{
    public TextureImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public void Set(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        int i = (y * Width + x) * 4;
        Rgba[i] = r;
        Rgba[i + 1] = g;
        Rgba[i + 2] = b;
        Rgba[i + 3] = a;
    }

    public (byte R, byte G, byte B, byte A) Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
