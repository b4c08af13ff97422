namespace Pavo.Toolkit.Flow;

/// <summary>The form a manager's levels take.</summary>
public enum LevelStoringType
{
    /// <summary>Levels are template objects; the manager creates the level's copy.</summary>
    Prefabs = 0,
    /// <summary>Levels are scenes, loaded on top of the main scene or in its place.</summary>
    Scenes = 1,
    /// <summary>The manager does not load levels.</summary>
    None = 2,
}
