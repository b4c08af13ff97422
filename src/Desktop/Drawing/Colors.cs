using EngineColor = Pavo.Engine.Color;
using RaylibColor = Raylib_cs.Color;

namespace Pavo.Desktop.Drawing;

/// <summary>Engine colours (float channels) as Raylib's bytes.</summary>
internal static class Colors
{
    public static RaylibColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>A surface colour with its emission added (emission brightens whatever the light).</summary>
    public static RaylibColor Surface(EngineColor color, EngineColor emission) =>
        emission.R <= 0f && emission.G <= 0f && emission.B <= 0f
            ? ToRaylib(color)
            : new RaylibColor(Byte(color.R + emission.R), Byte(color.G + emission.G), Byte(color.B + emission.B), Byte(color.A));

    private static byte Byte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
