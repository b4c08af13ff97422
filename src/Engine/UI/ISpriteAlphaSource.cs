using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Reads the alpha of named sprites for pointer hit tests. The window registers one as a world
/// service for the sprites it loads from files; the built-in shapes need none.
/// </summary>
public interface ISpriteAlphaSource
{
    /// <summary>The alpha at <paramref name="uv"/> (0,0 bottom-left, 1,1 top-right); false for a sprite it cannot read.</summary>
    bool TryGetAlpha(string sprite, Vector2 uv, out float alpha);
}
