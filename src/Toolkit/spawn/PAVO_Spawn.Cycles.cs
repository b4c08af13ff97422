using System.Collections;

namespace Pavo.Toolkit.Spawn;

public partial class PAVO_Spawn
{
    private int _cycleCounter;
    private int _spawnCounter;
    private bool _activate;
    private Routine? _main;
    private Routine? _accelerator;

    // Waits are kept and reused while their length stays the same, so steady cycles allocate nothing.
    private WaitForSeconds? _delayWait, _slotWait, _restWait, _swarmWait, _acceleratorWait;

    // The slot waits of each rate an accelerator passes through, by rate (made as the spawner starts).
    private WaitForSeconds?[]? _slotWaits;

    /// <summary>Makes the cycles' waits ahead, as they will first be asked for, so that no first wait allocates in play.</summary>
    private void ReadyWaits()
    {
        Wait(ref _delayWait, FirstCycleDelay);
        Wait(ref _swarmWait, MathF.Max(RestTimeBetweenCycles, Time.DeltaTime));
        Wait(ref _restWait, RestTimeBetweenCycles);
        Wait(ref _acceleratorWait, MathF.Max(UpdateTime, 0.01f));
        int top = Math.Min(Math.Max(SpawnRatePerCycle, EnableRateAccelerator ? TargetSpawnRate : 0), 64);
        if (top < 1)
            return;
        _slotWaits = new WaitForSeconds?[top + 1];
        int low = Math.Clamp(EnableRateAccelerator ? Math.Min(SpawnRatePerCycle, TargetSpawnRate) : SpawnRatePerCycle, 1, top);
        for (int rate = low; rate <= top; rate++)
            _slotWaits[rate] = new WaitForSeconds(MathF.Max(CycleTime, 0.1f) / rate);
    }

    // The wait between two slots of a spread cycle at the current rate.
    private WaitForSeconds SlotWait()
    {
        float seconds = MathF.Max(CycleTime, 0.1f) / SpawnRatePerCycle;
        if (_slotWaits is not null && (uint)SpawnRatePerCycle < (uint)_slotWaits.Length
            && _slotWaits[SpawnRatePerCycle] is { } kept && kept.Seconds == seconds)
            return kept;
        return Wait(ref _slotWait, seconds);
    }

    private static WaitForSeconds Wait(ref WaitForSeconds? cached, float seconds)
    {
        if (cached is null || cached.Seconds != seconds)
            cached = new WaitForSeconds(seconds);
        return cached;
    }

    /// <summary>
    /// Spawns <paramref name="Amount"/> objects, one every <paramref name="DelayBetweenEachSpawn"/>
    /// seconds, beside the main cycle and whether the spawner is on or not. These spawns ignore
    /// the cap and the cycle's counters and lists.
    /// </summary>
    public void CreateCustomCycle(int Amount, float DelayBetweenEachSpawn) => StartRoutine(CustomCycle(Amount, DelayBetweenEachSpawn));

    /// <summary>
    /// The main cycle. Each pass of the outer loop is one cycle; a cycle blocked by the cap
    /// starts over at once (its used slot stays counted).
    /// </summary>
    private IEnumerator MainCycle()
    {
        while (true)
        {
            OnCycleStart.Invoke();
            if (!_activate)
            {
                if (FirstCycleDelay > 0f)
                    yield return Wait(ref _delayWait, FirstCycleDelay);
            }
            else if (AmountSystem == SpawnType.SingleSwarm)
                yield return Wait(ref _swarmWait, MathF.Max(RestTimeBetweenCycles, Time.DeltaTime));
            PruneActive();
            CurrentSpawnObjects.Clear();
            CurrentSpawnPoints.Clear();
            CurrentSpawnAngles.Clear();

            bool blocked = false;
            while (_spawnCounter < SpawnRatePerCycle)
            {
                _spawnCounter++;
                _falseTryCounter = 0;
                if (AmountSystem == SpawnType.DividedByCycleTime && _activate)
                    yield return SlotWait();
                _activate = true;
                if (UseObjectPool)
                    PruneActive();
                if (LimitActiveObjectsInScene && ActiveObjectsInScene.Count >= MaxNumberInScene)
                {
                    blocked = true;
                    break;
                }
                CycleSpawn();
            }
            // A slot blocked by the cap stays used and the cycle starts over: a swarm waits its
            // frame at the top, a spread cycle its slot time, so a full cap never spins in one frame.
            if (blocked)
                continue;

            OnCycleEnd.Invoke();
            _spawnCounter = 0;
            _cycleCounter++;
            if (RestTimeBetweenCycles > 0f && AmountSystem == SpawnType.DividedByCycleTime)
                yield return Wait(ref _restWait, RestTimeBetweenCycles);
            else if (AmountSystem == SpawnType.DividedByCycleTime && SpawnRatePerCycle <= 0)
                yield return null; // A rate of 0 ends cycles at once: never two in one frame.
            if (RepeatSystem == CyclesType.LoopForever || _cycleCounter < NumberOfCycles)
                continue;
            if (Enable)
            {
                Enable = false;
                StopAllRoutines();
            }
            yield break;
        }
    }

    /// <summary>One slot's spawn: template, point, facing, then the object (when there are templates) and the event.</summary>
    private void CycleSpawn()
    {
        SelectTemplate();
        var point = PositionGenerator();
        if (PointFailed)
            return;
        var angles = RotationGenerator(point);
        CurrentSpawnPoints.Add(point);
        CurrentSpawnAngles.Add(angles);
        var template = SelectedTemplate;
        if (SpawnObjectList is { Length: > 0 })
        {
            if (template)
            {
                var spawned = SpawnFromPoolOrInstantiate(template, point, GameMath.Euler(angles), AsChildTo ? AsChildTo.Transform : null, out bool reused);
                ActiveObjectsInScene.Add(spawned);
                CurrentSpawnObjects.Add(spawned);
                if (reused)
                    FireReusedFromPoolEventAndMessage(spawned);
                TotalSpawnedObjects++;
                CurrentActiveObjects = ActiveObjectsInScene.Count;
            }
            else
                WarnMissingTemplate();
        }
        OnSpawnCalledEvent.Invoke(point);
    }

    private IEnumerator Accelerator()
    {
        while (true)
        {
            yield return Wait(ref _acceleratorWait, MathF.Max(UpdateTime, 0.01f));
            if (!EnableRateAccelerator)
                continue;
            int gap = TargetSpawnRate - SpawnRatePerCycle;
            int step = Math.Max(AddedAmount, 1);
            SpawnRatePerCycle = Math.Abs(gap) <= step ? TargetSpawnRate : SpawnRatePerCycle + Math.Sign(gap) * step;
        }
    }

    private IEnumerator CustomCycle(int amount, float delay)
    {
        var wait = new WaitForSeconds(delay);
        for (int i = 0; i < amount; i++)
        {
            yield return wait;
            SelectTemplate();
            _falseTryCounter = 0;
            var point = PositionGenerator();
            if (PointFailed)
                continue;
            var rotation = GameMath.Euler(RotationGenerator(point));
            if (SpawnObjectList is not { Length: > 0 })
            {
                Log.Warning(NoObjectsWarning);
                continue;
            }
            var template = SelectedTemplate;
            if (!template)
            {
                WarnMissingTemplate();
                continue;
            }
            var spawned = SpawnFromPoolOrInstantiate(template, point, rotation, AsChildTo ? AsChildTo.Transform : null, out bool reused);
            ActiveObjectsInScene.Add(spawned);
            if (reused)
                FireReusedFromPoolEventAndMessage(spawned);
        }
    }

    private bool _missingReported;

    /// <summary>An empty slot in the template list is a designer's slip: said once, then skipped.</summary>
    private void WarnMissingTemplate()
    {
        if (_missingReported)
            return;
        _missingReported = true;
        Log.Warning($"[PAVO_Spawn] '{Name}': entry {_selector} of SpawnObjectList is empty; its spawns are skipped.");
    }
}
