using Pavo.Engine;

namespace Pavo.Game.Showcase;

/// <summary>What the showcase panel sets for every mover of a world: how fast they go, and whether they go at all.</summary>
public sealed class ShowcaseSettings
{
    /// <summary>0..1; the movers run at twice their speed times this.</summary>
    public float SpeedFactor { get; set; } = 0.5f;

    public bool Moving { get; set; } = true;

    public static ShowcaseSettings Of(World world) => world.GetOrAddService(static _ => new ShowcaseSettings());
}
