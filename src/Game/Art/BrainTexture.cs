using System.Numerics;
using Pavo.Desktop.Rendering;

namespace Pavo.Game.Art;

/// <summary>
/// The growing head's picture, drawn here pixel by pixel: a pink brain whose folds wind all
/// round it, split down the middle from the brow to the back of the neck, with a cartoon face
/// (two eyes and a grin) on the front. It wraps a sphere by longitude and latitude
/// (<see cref="SphereTexture"/>); the folds come from a smooth function of the direction, so
/// the seam does not show.
/// </summary>
public static class BrainTexture
{
    public const string Name = "brain";

    public static readonly (byte R, byte G, byte B) Flesh = (242, 160, 178);
    public static readonly (byte R, byte G, byte B) Fold = (176, 78, 110);
    public static readonly (byte R, byte G, byte B) EyeWhite = (255, 255, 255);
    public static readonly (byte R, byte G, byte B) Pupil = (28, 24, 36);
    public static readonly (byte R, byte G, byte B) Mouth = (120, 24, 52);

    private static readonly Vector3 LeftEye = Vector3.Normalize(new Vector3(-0.3f, -0.05f, 0.95f));
    private static readonly Vector3 RightEye = Vector3.Normalize(new Vector3(0.3f, -0.05f, 0.95f));
    private const float EyeRadius = 0.2f;
    private const float PupilRadius = 0.09f;

    public static TextureImage Draw(int width = 512, int height = 256)
    {
        var image = new TextureImage(width, height);
        for (int y = 0; y < height; y++)
        {
            float v = (y + 0.5f) / height;
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width;
                var (r, g, b) = ColourAt(SphereTexture.Direction(u, v));
                image.Set(x, y, r, g, b);
            }
        }
        return image;
    }

    /// <summary>The colour seen in direction <paramref name="d"/> from the head's centre (+z is the face).</summary>
    public static (byte R, byte G, byte B) ColourAt(Vector3 d)
    {
        if (Face(d) is { } face)
            return face;
        // The split between the halves, over the top from the brow to the back.
        if (MathF.Abs(d.X) < 0.035f && d.Y > -0.2f)
            return Fold;
        // Folds: where a winding function of the direction crosses zero. Nearer the groove is darker.
        float f = MathF.Sin(7f * d.X + 2.6f * MathF.Sin(5f * d.Y))
            + MathF.Sin(7f * d.Y + 2.6f * MathF.Sin(5f * d.Z))
            + MathF.Sin(7f * d.Z + 2.6f * MathF.Sin(5f * d.X));
        float groove = MathF.Abs(f);
        if (groove < 0.16f)
            return Fold;
        // A soft bulge between grooves: lighter in the middle of each fold.
        float t = MathF.Min(1f, (groove - 0.16f) / 0.9f);
        return Mix(Fold, Flesh, 0.55f + 0.45f * t);
    }

    private static (byte, byte, byte)? Face(Vector3 d)
    {
        if (d.Z < 0.4f)
            return null;
        foreach (var eye in (ReadOnlySpan<Vector3>)[LeftEye, RightEye])
        {
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, eye), -1f, 1f));
            if (angle < EyeRadius)
            {
                // Pupils look a little down and in, toward the road ahead of the player.
                var pupil = Vector3.Normalize(eye + new Vector3(-eye.X * 0.25f, -0.06f, 0f));
                float toPupil = MathF.Acos(Math.Clamp(Vector3.Dot(d, pupil), -1f, 1f));
                return toPupil < PupilRadius ? Pupil : EyeWhite;
            }
            if (angle < EyeRadius + 0.03f)
                return Pupil;
        }
        // A grin: a band of a circle below the eyes, its lower half.
        float mx = d.X, my = d.Y + 0.22f;
        float r = MathF.Sqrt(mx * mx + my * my);
        if (my < -0.05f && r > 0.2f && r < 0.29f)
            return Mouth;
        return null;
    }

    private static (byte, byte, byte) Mix((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, float t) =>
        ((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));
}
