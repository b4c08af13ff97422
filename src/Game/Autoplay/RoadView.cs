using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Spawn;

namespace Pavo.Game.Autoplay;

/// <summary>
/// What a player sees of the road ahead of the crowd: the gates still open, what each would
/// make of the crowd (by the text on its post), and the deadly blocks. It reads the level's
/// objects when a level starts, and what the level's spawners add while it runs, and never
/// changes them. Jump pads count as a way over a block just behind them.
/// </summary>
internal sealed class RoadView
{
    /// <summary>Gates closer than this along the road count as one choice (a pair).</summary>
    private const float PairTolerance = 1.5f;

    private readonly List<PAVO_Gate> _gates = new();
    private readonly List<Volume> _blocks = new();
    private readonly List<Volume> _pads = new();
    private readonly List<PAVO_Spawn> _spawners = new();
    private readonly HashSet<GameObject> _spawnedSeen = new();

    /// <summary>How far past a jump pad its runners are still high enough to clear a block.</summary>
    public const float JumpReach = 6f;

    public void Read()
    {
        _gates.Clear();
        _blocks.Clear();
        _pads.Clear();
        _spawners.Clear();
        _spawnedSeen.Clear();
        var layers = CrowdLayers.Current;
        _gates.AddRange(GameObject.FindObjectsOfType<PAVO_Gate>());
        _spawners.AddRange(GameObject.FindObjectsOfType<PAVO_Spawn>());
        foreach (var go in GameObject.FindGameObjectsWithTag(CharacterControl_Count.EnemyTag))
        {
            if (go.Layer == layers.DeadlyObstacle && go.GetComponent<Volume>() is { } volume)
                _blocks.Add(volume);
        }
        foreach (var volume in GameObject.FindObjectsOfType<Volume>())
        {
            if (volume.GameObject.Layer == layers.JumpPad)
                _pads.Add(volume);
        }
        // Room for what the spawners will put on the road, so that taking it in allocates nothing.
        _spawnedSeen.EnsureCapacity(SpawnedRoom);
        _gates.EnsureCapacity(_gates.Count + SpawnedRoom);
        _blocks.EnsureCapacity(_blocks.Count + SpawnedRoom);
    }

    // More than the spawners of a level put on the road.
    private const int SpawnedRoom = 256;

    /// <summary>Takes in what the level's spawners have put on the road since the last look (without allocating once warm).</summary>
    public void ReadSpawned()
    {
        var layers = CrowdLayers.Current;
        foreach (var spawner in _spawners)
        {
            if (!spawner)
                continue;
            var spawned = spawner.ActiveObjectsInScene;
            for (int i = 0; i < spawned.Count; i++)
            {
                var go = spawned[i];
                if (!go || !_spawnedSeen.Add(go))
                    continue;
                if (go.GetComponent<PAVO_Gate>() is { } gate)
                    _gates.Add(gate);
                if (go.CompareTag(CharacterControl_Count.EnemyTag) && go.Layer == layers.DeadlyObstacle
                    && go.GetComponent<Volume>() is { } volume)
                    _blocks.Add(volume);
            }
        }
    }

    /// <summary>
    /// The open gates of the nearest choice ahead of <paramref name="frontZ"/> that the crowd
    /// could still take (a taken gate's pair is closed too), with the count each would leave.
    /// Gates the crowd does not count by (coin gates) leave the count as it is.
    /// </summary>
    public void NextChoice(float frontZ, int count, List<(PAVO_Gate Gate, float Result)> choice)
    {
        choice.Clear();
        float nearest = float.PositiveInfinity;
        foreach (var gate in _gates)
        {
            if (!IsOpen(gate))
                continue;
            float z = gate.Transform.Position.Z;
            if (z > frontZ && z < nearest)
                nearest = z;
        }
        if (float.IsPositiveInfinity(nearest))
            return;
        foreach (var gate in _gates)
        {
            if (!IsOpen(gate) || MathF.Abs(gate.Transform.Position.Z - nearest) > PairTolerance)
                continue;
            choice.Add((gate, Predict(gate, count)));
        }
    }

    /// <summary>The crowd a gate would leave, read off its text as the crowd would apply it.</summary>
    public static float Predict(PAVO_Gate gate, int count)
    {
        if (!CharacterControl_Count.CountsBy(gate))
            return count;
        float result = GateOperation.Parse(gate.OperationText).Apply(count, gate.AmountRescale);
        return float.IsFinite(result) ? GateOperation.Truncate(result) : 0;
    }

    /// <summary>
    /// How much of a crowd spanning <paramref name="left"/>..<paramref name="right"/> would run
    /// into deadly blocks between <paramref name="fromZ"/> and <paramref name="toZ"/>: the total
    /// width of the overlaps.
    /// </summary>
    public float BlockedWidth(float left, float right, float fromZ, float toZ)
    {
        float blocked = 0f;
        foreach (var block in _blocks)
        {
            if (!block || !block.IsActiveAndEnabled)
                continue;
            var b = block.Bounds;
            if (b.Max.Z < fromZ || b.Min.Z > toZ || JumpedOver(b, left, right, fromZ))
                continue;
            float overlap = MathF.Min(right, b.Max.X) - MathF.Max(left, b.Min.X);
            if (overlap > 0f)
                blocked += overlap;
        }
        return blocked;
    }

    /// <summary>A crowd that runs wholly over a jump pad just before a block flies over it.</summary>
    private bool JumpedOver(Bounds block, float left, float right, float fromZ)
    {
        foreach (var pad in _pads)
        {
            if (!pad || !pad.IsActiveAndEnabled)
                continue;
            var p = pad.Bounds;
            if (p.Min.X <= left && p.Max.X >= right && p.Max.Z > fromZ - JumpReach
                && p.Max.Z <= block.Min.Z && block.Max.Z <= p.Max.Z + JumpReach)
                return true;
        }
        return false;
    }

    private static bool IsOpen(PAVO_Gate gate) => gate && gate.IsActiveAndEnabled && !gate.IsCollected;

}
