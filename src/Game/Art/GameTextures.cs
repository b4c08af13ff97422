using Pavo.Desktop.Rendering;

namespace Pavo.Game.Art;

/// <summary>The pictures the game's materials name in their <c>Texture</c> field, each drawn once when first shown.</summary>
public static class GameTextures
{
    public static TextureImage? Find(string name) => name switch
    {
        BrainTexture.Name => BrainTexture.Draw(),
        _ => null,
    };
}
