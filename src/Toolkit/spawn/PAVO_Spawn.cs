namespace Pavo.Toolkit.Spawn;

/// <summary>
/// Spawns templates (coins, obstacles, enemies) at random points of a ring or a rectangular
/// frame around itself, in timed cycles. Placement (area, grid snapping, rejection of points
/// on chosen layers, facing, template choice) is in PAVO_Spawn.Placement.cs; the cycles, the
/// accelerator and the cap in PAVO_Spawn.Cycles.cs; the pool in PAVO_Spawn.Pool.cs.
/// Offsets are in world axes from the spawner's world position: its own rotation and scale do
/// not turn or stretch the area. Every draw comes from the world's seeded random source.
/// </summary>
public partial class PAVO_Spawn : Behaviour
{
    public enum SpawnShapeType
    {
        Cylinder = 0,
        Box = 1,
    }

    public enum SelectObjectType
    {
        Random = 0,
        Loop = 1,
    }

    public enum RotationSettings
    {
        NoRotation = 0,
        LookAtInsideShape = 1,
        LookAtOutSideShape = 2,
        NoTargetPoint_Random = 3,
    }

    public enum CyclesType
    {
        LoopForever = 0,
        LimittedCycles = 1,
    }

    public enum SpawnType
    {
        DividedByCycleTime = 0,
        SingleSwarm = 1,
    }

    // Placement.
    public GameObject?[] SpawnObjectList = [];
    public SelectObjectType SelectType = SelectObjectType.Random;
    public SpawnShapeType SpawnShape = SpawnShapeType.Cylinder;
    public LayerMask IgnoredPositionsLayers;
    public float InnerRadius;
    public Vector2 InnerScale;
    public float OuterRadius = 10f;
    public Vector2 OuterScale = new(10f, 10f);
    public float Hight_y;
    public bool EnableSnap;
    public Vector3 GridSize = new(1f, 0f, 1f);
    public RotationSettings TargetRotation = RotationSettings.NoRotation;
    public float RandomRange_Minimum;
    public float RandomRange_Maximum;

    // Drawing of the area in an editor; nothing reads them at run time.
    public bool EnableDebug = true;
    public bool HideEdges;
    public int CircleSegments = 32;
    public int SquareInnerSegments = 16;
    public float xSnapPointScale = 0.35f;
    public Color EdgeColor = Color.White;
    public Color PointColor = Color.White;

    // Cycles, pool and limits.
    [NotSetting] public bool Enable;
    public bool EnableOnStart;
    public GameObject? AsChildTo;
    public bool UseObjectPool;
    public GameEvent<GameObject> OnReusedFromPool = new();
    public string ReusedFromPoolMessage = "OnReusedFromPool";
    public CyclesType RepeatSystem = CyclesType.LoopForever;
    public SpawnType AmountSystem = SpawnType.DividedByCycleTime;
    public int SpawnRatePerCycle = 4;
    public float CycleTime = 3f;
    public float RestTimeBetweenCycles;
    public int NumberOfCycles;
    public float FirstCycleDelay;
    public bool EnableRateAccelerator;
    public int TargetSpawnRate;
    public int AddedAmount;
    public float UpdateTime;
    public bool LimitActiveObjectsInScene;
    public int MaxNumberInScene;
    [NotSetting] public int CurrentActiveObjects;
    [NotSetting] public int TotalSpawnedObjects;
    public GameEvent OnCycleStart = new();
    public GameEvent OnCycleEnd = new();
    public GameEvent<Vector3> OnSpawnCalledEvent = new();

    // Read-outs for other code.
    [NotSetting] public List<GameObject> ActiveObjectsInScene = new();
    [NotSetting] public List<Vector3> CurrentSpawnPoints = new();
    [NotSetting] public List<Vector3> CurrentSpawnAngles = new();
    [NotSetting] public List<GameObject> CurrentSpawnObjects = new();

    /// <summary>Rejected candidates after which a point request gives up.</summary>
    public const int MaxRejectedPoints = 200;

    public const string NoPointWarning = "The Spawn Generator Can't Find A Point (Most Or All Spawn area filled by IgnoredPoitionsLayers Objects)";
    public const string NoPointFallbackWarning = "Error: Point Generator Breaked! return transform.position.....)";
    public const string NoObjectsWarning = "There are no objects to spawn";
    public const string LastDestroyedWarning = "Last Spawned object is destroyed, return the one before it";
    public const string AllDestroyedWarning = "The spawnd objects list is empty, all spawend objects is destroyed";

    private int _selector;
    private int _falseTryCounter;

    /// <summary>The count of rejected candidates of the last point request; above <see cref="MaxRejectedPoints"/> it failed.</summary>
    public int RejectedCandidates => _falseTryCounter;

    /// <summary>The index into <see cref="SpawnObjectList"/> of the template chosen last.</summary>
    public int Selector => _selector;

    /// <summary>Completed cycles since the spawner was made.</summary>
    public int CyclesDone => _cycleCounter;

    /// <summary>Switches the spawner on (main cycle and accelerator) or off (every routine it runs, custom cycles too).</summary>
    public void EnableState(bool enable)
    {
        if (enable == Enable)
            return;
        Enable = enable;
        if (enable)
        {
            _main = StartRoutine(MainCycle());
            _accelerator = StartRoutine(Accelerator());
            if (!_main.IsRunning)
                Enable = false;
        }
        else
            StopAllRoutines();
    }

    /// <summary>Prunes destroyed entries (and, with the pool on, inactive ones) and returns the live list itself.</summary>
    public List<GameObject> GetAllActiveOjectsInScene()
    {
        PruneActive();
        return ActiveObjectsInScene;
    }

    /// <summary>Prunes destroyed entries and returns the list of this cycle's objects itself.</summary>
    public List<GameObject> GetCurrentSpawnedObjects()
    {
        CurrentSpawnObjects.RemoveAll(IsGone);
        return CurrentSpawnObjects;
    }

    public List<Vector3> GetCurrentSpawnedPoints() => CurrentSpawnPoints;

    public List<Vector3> GetCurrentSpawnAngles() => CurrentSpawnAngles;

    /// <summary>The live object spawned last, or null (with a warning) when none is left.</summary>
    public GameObject? GetLastSpawnedObject()
    {
        if (ActiveObjectsInScene.Count > 0 && !ActiveObjectsInScene[^1])
            Log.Warning(LastDestroyedWarning);
        PruneActive();
        if (ActiveObjectsInScene.Count == 0)
        {
            Log.Warning(AllDestroyedWarning);
            return null;
        }
        return ActiveObjectsInScene[^1];
    }

    private static readonly Predicate<GameObject> IsGone = go => !go;
    private static readonly Predicate<GameObject> IsGoneOrInactive = go => !go || !go.ActiveInHierarchy;

    private void PruneActive() => ActiveObjectsInScene.RemoveAll(UseObjectPool ? IsGoneOrInactive : IsGone);
}
