using Pavo.Desktop.Rendering;

namespace Pavo.Game.Art;

/// <summary>
/// The pictures the game's materials name in their <c>Texture</c> field, each drawn once, on
/// first use (the window asks for them all before its first picture; the warm-up thread draws
/// them as soon as the game starts, so that asking rarely waits).
/// </summary>
public static class GameTextures
{
    private static readonly Lazy<TextureImage> Brain = new(() => BrainTexture.Draw(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every name <see cref="Find"/> knows.</summary>
    public static IReadOnlyList<string> Names { get; } = [BrainTexture.Name];

    public static TextureImage? Find(string name) => name switch
    {
        BrainTexture.Name => Brain.Value,
        _ => null,
    };

    /// <summary>Draws every picture now (on the calling thread), so that a later <see cref="Find"/> does not.</summary>
    public static void DrawAll()
    {
        foreach (var name in Names)
            Find(name);
    }
}
