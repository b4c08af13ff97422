using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Sprites every front end draws without a file: their names, and their alpha for hit tests.
/// Any other sprite name is asked of the world's <see cref="ISpriteAlphaSource"/>, if any.
/// </summary>
public static class SpriteShapes
{
    /// <summary>An ellipse filling the rectangle.</summary>
    public const string Circle = "Circle";

    /// <summary>A ring: the ellipse without its inner 60 percent.</summary>
    public const string Ring = "Ring";

    /// <summary>A rectangle with corners rounded by a fifth of its shorter side.</summary>
    public const string RoundedRect = "RoundedRect";

    public const float RingInnerRadius = 0.6f;
    public const float RoundedCornerFraction = 0.2f;

    public static bool IsBuiltIn(string sprite) => sprite is Circle or Ring or RoundedRect;

    public static bool CanRead(World world, string sprite)
        => sprite.Length == 0 || IsBuiltIn(sprite) || world.GetService<ISpriteAlphaSource>()?.TryGetAlpha(sprite, new Vector2(0.5f, 0.5f), out _) == true;

    /// <summary>The alpha of a sprite at <paramref name="uv"/>; false when nothing can read it.</summary>
    public static bool TryGetAlpha(World world, string sprite, Vector2 uv, out float alpha)
    {
        alpha = 1f;
        if (uv.X < 0f || uv.X > 1f || uv.Y < 0f || uv.Y > 1f)
        {
            alpha = 0f;
            return true;
        }
        var d = (uv - new Vector2(0.5f, 0.5f)) * 2f;
        switch (sprite)
        {
            case "":
                return true;
            case Circle:
                alpha = d.LengthSquared() <= 1f ? 1f : 0f;
                return true;
            case Ring:
                float r = d.LengthSquared();
                alpha = r <= 1f && r >= RingInnerRadius * RingInnerRadius ? 1f : 0f;
                return true;
            case RoundedRect:
                // In uv units the corner radius is the same fraction of each side.
                float c = RoundedCornerFraction;
                var q = new Vector2(MathF.Max(MathF.Abs(uv.X - 0.5f) - (0.5f - c), 0f), MathF.Max(MathF.Abs(uv.Y - 0.5f) - (0.5f - c), 0f));
                alpha = q.LengthSquared() <= c * c ? 1f : 0f;
                return true;
        }
        var source = world.GetService<ISpriteAlphaSource>();
        return source is not null && source.TryGetAlpha(sprite, uv, out alpha);
    }
}
