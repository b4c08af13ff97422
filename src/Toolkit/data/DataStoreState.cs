using Pavo.Engine;

namespace Pavo.Toolkit.Data;

/// <summary>
/// What the data store keeps for a running game: the loaded databases and the delayed-save
/// service. It belongs to the world rather than to the process, so that worlds running side
/// by side (tests, tools) never save each other's databases into the wrong data folder.
/// </summary>
internal sealed class DataStoreState
{
    /// <summary>Initialised databases in the order they joined; held without owning them.</summary>
    public readonly List<PAVO_Database> Loaded = new();

    public DatabaseSaver? Saver;

    public static DataStoreState? Current => World.CurrentOrNull is { } world ? Of(world) : null;

    public static DataStoreState Of(World world) => world.GetOrAddService(static _ => new DataStoreState());
}
