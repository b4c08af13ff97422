namespace Pavo.Toolkit.Characters;

/// <summary>
/// The physics layers by which the crowd, its members and the walkers know what they touch,
/// read once per world from the layer names of the content settings (settings.json). A name
/// the settings leave out keeps the conventional number, with a warning when the settings do
/// name layers (a renamed layer would otherwise go unnoticed).
/// </summary>
public sealed class CrowdLayers
{
    public const string EnemyZoneName = "Enemy Zone";
    public const string EnemyMemberName = "Enemy Member";
    public const string DeadlyObstacleName = "Deadly Obstacle";
    public const string DetectionAreaName = "Detection Area";
    public const string JumpPadName = "Jump Pad";

    private CrowdLayers(ContentLibrary content)
    {
        var missing = new List<string>();
        EnemyZone = Read(content, EnemyZoneName, 7, missing);
        EnemyMember = Read(content, EnemyMemberName, 8, missing);
        DeadlyObstacle = Read(content, DeadlyObstacleName, 9, missing);
        DetectionArea = Read(content, DetectionAreaName, 10, missing);
        JumpPad = Read(content, JumpPadName, 11, missing);
        if (missing.Count > 0 && content.LayerNames.Count > 0)
            Log.Warning($"[CrowdLayers] {ContentLibrary.SettingsFile} names no layer {string.Join(", ", missing.Select(m => $"'{m}'"))}; the crowd uses the usual numbers for them");
    }

    /// <summary>Layer of an enemy crowd's zone (tagged "Enemy"): the crowd stops and charges it.</summary>
    public int EnemyZone { get; }

    /// <summary>Layer of an enemy member (tagged "Enemy"): a member trades itself for it.</summary>
    public int EnemyMember { get; }

    /// <summary>Layer of a deadly obstacle (tagged "Enemy"): a member touching it dies.</summary>
    public int DeadlyObstacle { get; }

    /// <summary>Layer of the area in which walkers start to follow the crowd.</summary>
    public int DetectionArea { get; }

    /// <summary>Layer of a jump pad: a member touching it jumps.</summary>
    public int JumpPad { get; }

    public static CrowdLayers Of(World world) => world.GetOrAddService(static w => new CrowdLayers(ContentLibrary.For(w)));

    public static CrowdLayers Current => Of(World.Current);

    /// <summary>Reads the table at start-up, so a warning about it comes before the first level.</summary>
    [RuntimeInitialize(StartupPhase.BeforeSceneLoad)]
    public static void ReadAtStartup(World world) => Of(world);

    private static int Read(ContentLibrary content, string name, int usual, List<string> missing)
    {
        if (content.TryGetLayer(name, out int layer))
            return layer;
        missing.Add(name);
        return usual;
    }
}
