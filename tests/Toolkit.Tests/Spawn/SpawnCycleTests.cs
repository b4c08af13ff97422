/*
 * Drives a PAVO_Spawn spawner through simulated time and checks when it spawns, how its cycles end
 * and repeat, and how the cap, the pool and the copies made ahead work together. Each test builds
 * its own SpawnRig, sets fields on the spawner, runs the host by frames or seconds, and then reads
 * counters, lists or the log. Timeline does this for tests that compare event times, while other
 * tests call EnableState directly. ReuseCounter and WakeProbe go on the template before copies
 * exist, so that each copy reports what happened to it. Many run lengths end just past the last
 * expected event, so a changed delay needs a changed run length.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Spawn;
using static Pavo.Toolkit.Spawn.PAVO_Spawn;

namespace Pavo.Toolkit.Tests.Spawn;

public class SpawnCycleTests
{
    /// <summary>Receives the pool's message on reused objects.</summary>
    public sealed class ReuseCounter : Behaviour
    {
        /// <summary>
        /// Counts per object: a copy spawned as new must still show 0, and one brought back once
        /// from the pool shows 1.
        /// </summary>
        public int Reused;

        /// <summary>
        /// The spawner reaches this by message name. The pooled test keeps the default
        /// ReusedFromPoolMessage and expects one call here, so renaming this method alone would
        /// leave the count at 0.
        /// </summary>
        public void OnReusedFromPool() => Reused++;
    }

    /// <summary>Game time (seconds since switching on) of each spawn and cycle event, over <paramref name="seconds"/>.</summary>
    private static List<(string What, double At)> Timeline(SpawnRig rig, float seconds)
    {
        var events = new List<(string, double)>();
        // The listeners capture this variable, not its value. It is set again just before
        // switching on, so recorded times count from that moment and not from the start of the
        // world.
        double start = 0;
        var s = rig.Spawner;
        // Rounding to three places removes the small error of added-up frame steps, so tests can
        // compare with exact values such as 0.75.
        s.OnSpawnCalledEvent.AddListener(_ => events.Add(("spawn", Math.Round(World.Current.Time.TimeAsDouble - start, 3))));
        s.OnCycleStart.AddListener(() => events.Add(("start", Math.Round(World.Current.Time.TimeAsDouble - start, 3))));
        s.OnCycleEnd.AddListener(() => events.Add(("end", Math.Round(World.Current.Time.TimeAsDouble - start, 3))));
        // One frame lets the spawner start before it is switched on. The listeners must already be
        // attached, because without a first delay a spawn happens inside EnableState, at time 0.
        rig.Host.RunFrame();
        start = World.Current.Time.TimeAsDouble;
        s.EnableState(true);
        rig.Host.RunSeconds(seconds);
        return events;
    }

    [Fact]
    public void Defaults_spread_four_spawns_over_each_three_second_cycle()
    {
        using var rig = new SpawnRig();
        // With steps of 0.05 s, slots 0.75 s apart fall on every fifteenth frame, so the times
        // come out exact.
        rig.Host.FixedDeltaTime = 0.05f;
        var events = Timeline(rig, 5.3f);
        var spawns = events.Where(e => e.What == "spawn").Select(e => e.At).ToList();
        // Three seconds over four spawns gives 0.75 s between slots. The spawn at 3.0 is already
        // the first of the second cycle, and 5.3 s is just long enough to see the eighth at 5.25.
        Assert.Equal([0, 0.75, 1.5, 2.25, 3.0, 3.75, 4.5, 5.25], spawns);
        // The cycle ends right after its fourth spawn, and the next one starts with it.
        int fourth = events.FindIndex(e => e.What == "spawn" && e.At == 2.25);
        Assert.Equal([("end", 2.25), ("start", 2.25)], events.Skip(fourth + 1).Take(2));
    }

    [Fact]
    public void A_swarm_spawns_its_whole_cycle_in_one_frame_after_each_rest()
    {
        using var rig = new SpawnRig();
        rig.Host.FixedDeltaTime = 0.05f;
        rig.Spawner.AmountSystem = SpawnType.SingleSwarm;
        rig.Spawner.SpawnRatePerCycle = 5;
        rig.Spawner.RestTimeBetweenCycles = 2f;
        rig.Spawner.FirstCycleDelay = 0.5f;
        // Grouping by time turns each swarm into one entry of time and size. The first comes after
        // the 0.5 s delay and the others 2 s apart, so a swarm spread over two frames would show
        // as two smaller groups.
        var spawns = Timeline(rig, 4.6f).Where(e => e.What == "spawn").GroupBy(e => e.At).Select(g => (g.Key, g.Count())).ToList();
        Assert.Equal([(0.5, 5), (2.5, 5), (4.5, 5)], spawns);
    }

    [Fact]
    public void Limited_cycles_switch_the_spawner_off_and_switching_on_again_runs_one_more()
    {
        using var rig = new SpawnRig();
        var s = rig.Spawner;
        s.AmountSystem = SpawnType.SingleSwarm;
        s.SpawnRatePerCycle = 2;
        s.RepeatSystem = CyclesType.LimittedCycles;
        s.NumberOfCycles = 2;
        s.RestTimeBetweenCycles = 0.5f;
        var events = Timeline(rig, 3f);
        // Two cycles of two objects give the total of 4. The run lasts far longer than the single
        // 0.5 s rest between them, so a third cycle would show up here.
        Assert.Equal(2, events.Count(e => e.What == "end"));
        Assert.False(s.Enable);
        Assert.Equal(4, s.TotalSpawnedObjects);

        // The cycle count is not reset by switching on. The spawner does one further cycle, not
        // another two: the total goes from 4 to 6 and CyclesDone from 2 to 3.
        s.EnableState(true);
        rig.Host.RunSeconds(3f);
        Assert.False(s.Enable);
        Assert.Equal(6, s.TotalSpawnedObjects);
        Assert.Equal(3, s.CyclesDone);
    }

    [Fact]
    public void The_cap_holds_live_objects_at_the_limit_while_cycles_go_on()
    {
        using var rig = new SpawnRig();
        var s = rig.Spawner;
        s.LimitActiveObjectsInScene = true;
        s.MaxNumberInScene = 3;
        rig.Host.FixedDeltaTime = 0.05f;
        // The slots at 0, 0.75 and 1.5 fill the cap of 3, and those from 2.25 to 6.0 are blocked.
        // With four slots to a cycle, the ends fall at 2.25 and 5.25, which gives the two ends
        // expected below.
        var events = Timeline(rig, 6.1f);
        Assert.Equal(3, rig.Spawned().Count);
        Assert.Equal(3, s.TotalSpawnedObjects);
        Assert.Equal(3, s.CurrentActiveObjects);
        // Blocked slots count toward their cycle: the cycles still end, and each blocked slot starts one over.
        Assert.Equal(2, events.Count(e => e.What == "end"));
        Assert.True(events.Count(e => e.What == "start") > 2 + 3);

        // One object gone lets the next slot spawn again, and then the cap holds again.
        EngineObject.Destroy(rig.Spawned()[0]);
        // Three seconds cover several slots, but only one place is free, so the total rises by
        // one, to 4.
        rig.Host.RunSeconds(3f);
        Assert.Equal(4, s.TotalSpawnedObjects);
        Assert.Equal(3, s.GetAllActiveOjectsInScene().Count);
    }

    [Fact]
    public void Pooled_objects_are_reused_not_created_once_warm()
    {
        using var rig = new SpawnRig();
        var s = rig.Spawner;
        // The component is added to the template before the first frame, so every copy carries its
        // own counter.
        rig.Templates[0].AddComponent<ReuseCounter>();
        s.UseObjectPool = true;
        s.AmountSystem = SpawnType.SingleSwarm;
        s.SpawnRatePerCycle = 4;
        s.RestTimeBetweenCycles = 1f;
        var reused = new List<GameObject>();
        s.OnReusedFromPool.AddListener(reused.Add);
        rig.Host.RunFrame();
        s.EnableState(true);
        // The list is copied because the next cycle refills CurrentSpawnObjects. It can be read
        // without running a frame, since the swarm spawns within EnableState.
        var first = s.CurrentSpawnObjects.ToList();
        Assert.Equal(4, first.Distinct().Count());

        // Deactivated objects go back to the pool; the next cycle brings the same four back.
        foreach (var o in first)
            o.SetActive(false);
        // The rest is 1 s, so 1.05 s reaches the second cycle but not the third.
        rig.Host.RunSeconds(1.05f);
        Assert.Equal(first.ToHashSet(), s.CurrentSpawnObjects.ToHashSet());
        Assert.Equal(first.ToHashSet(), reused.ToHashSet());
        Assert.All(first, o => Assert.True(o.ActiveInHierarchy));
        // The event and the message are separate signals. The listener above saw each object, and
        // here each object must have received the message exactly once.
        Assert.All(first, o => Assert.Equal(1, o.GetComponent<ReuseCounter>()!.Reused));
        Assert.Equal(4, s.PooledFrom(rig.Templates[0])!.Count);
        Assert.All(s.CurrentSpawnPoints.Zip(first.Select(o => o.Transform.Position)), p => Assert.Contains(p.Second, s.CurrentSpawnPoints));

        // None free: new ones are made and join the pool.
        rig.Host.RunSeconds(1f);
        // All four pooled objects are still active in the third cycle, so it makes four more: 4 +
        // 4 = 8 in the pool. The spawn total counts reuse as well, so it is 4 + 4 + 4 = 12.
        Assert.Equal(8, s.PooledFrom(rig.Templates[0])!.Count);
        Assert.Equal(12, s.TotalSpawnedObjects);
        Assert.Equal(8, s.GetAllActiveOjectsInScene().Count);
    }

    /// <summary>Where and how often an object woke.</summary>
    public sealed class WakeProbe : Behaviour
    {
        public int Awakes;
        public Transform? WokeUnder;

        protected override void Awake()
        {
            Awakes++;
            // The parent is taken at the moment of waking, because reading it later could not tell
            // whether the copy was attached before or after Awake ran.
            WokeUnder = Transform.Parent;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_a_cap_copies_are_made_ahead_asleep_and_a_spawn_takes_one_as_a_new_object(bool underHolder)
    {
        using var rig = new SpawnRig();
        var s = rig.Spawner;
        rig.Templates[0].AddComponent<ReuseCounter>();
        rig.Templates[0].AddComponent<WakeProbe>();
        var holder = new GameObject("holder");
        // The holder stands far from the spawner, so a spawn point wrongly used as a local
        // position would be off by 100 and fail the distance check below.
        holder.Transform.Position = new Vector3(100f, 0f, 0f);
        if (underHolder)
            s.AsChildTo = holder;
        s.UseObjectPool = true;
        s.LimitActiveObjectsInScene = true;
        s.MaxNumberInScene = 3;
        s.AmountSystem = SpawnType.SingleSwarm;
        s.SpawnRatePerCycle = 2;
        s.RestTimeBetweenCycles = 1f;
        var reused = new List<GameObject>();
        s.OnReusedFromPool.AddListener(reused.Add);
        var counts = new List<int>();
        for (int frame = 0; frame < 5; frame++)
        {
            rig.Host.RunFrame();
            // Counting after each frame shows the pace as well as the final number; a copy made in
            // a burst would break the sequence.
            counts.Add(s.MadeAheadOf(rig.Templates[0]));
        }
        // One a frame from the spawner's start, up to the cap; none awake, none in a scene.
        Assert.Equal([1, 2, 3, 3, 3], counts);
        Assert.Empty(rig.Spawned());

        s.EnableState(true);
        var first = s.CurrentSpawnObjects.ToList();
        Assert.Equal(2, first.Count);
        // The swarm of two takes two of the three sleeping copies. They count as new objects, so
        // neither the event nor the message for reuse may fire.
        Assert.Equal(1, s.MadeAheadOf(rig.Templates[0]));
        Assert.Empty(reused);
        Assert.All(first, o =>
        {
            var probe = o.GetComponent<WakeProbe>()!;
            // One Awake, under the final parent, shows that the copy stayed asleep until it was
            // taken and was attached before it woke.
            Assert.Equal(1, probe.Awakes);
            Assert.Equal(0, o.GetComponent<ReuseCounter>()!.Reused);
            Assert.Same(underHolder ? holder.Transform : null, o.Transform.Parent);
            Assert.Same(underHolder ? holder.Transform : null, probe.WokeUnder);
            Assert.True(s.CurrentSpawnPoints.Min(p => Vector3.Distance(p, o.Transform.Position)) < 1e-4f);
            Assert.Same(underHolder ? holder.Scene : World.Current.ActiveScene, o.Scene);
        });
        // A copy made ahead joins the pool only once it is spawned, so the third, still asleep, is
        // not in it.
        Assert.Equal(first.ToHashSet(), s.PooledFrom(rig.Templates[0])!.ToHashSet());

        // The pool works as before: a deactivated object is reused (with its event), the cap holds.
        first[0].SetActive(false);
        rig.Host.RunSeconds(1.05f);
        // The second cycle needs two objects: it reuses the deactivated one and takes the last
        // sleeping copy for the other. Only the first raises the event, and with the one still
        // active this fills the cap of 3.
        Assert.Equal([first[0]], reused);
        Assert.Equal(3, s.GetAllActiveOjectsInScene().Count);
        Assert.Equal(0, s.MadeAheadOf(rig.Templates[0]));
        Assert.Equal(3, s.PooledFrom(rig.Templates[0])!.Count);
    }

    [Fact]
    public void Without_a_pool_limited_cycles_make_their_copies_ahead_and_spawn_them_as_new_objects()
    {
        using var rig = new SpawnRig();
        var s = rig.Spawner;
        rig.Templates[0].AddComponent<ReuseCounter>();
        rig.Templates[0].AddComponent<WakeProbe>();
        s.RepeatSystem = CyclesType.LimittedCycles;
        // The limit on cycles is what bounds the number of copies here, as there is neither a pool
        // nor a cap: 2 cycles of 2 objects make 4.
        s.NumberOfCycles = 2;
        s.AmountSystem = SpawnType.SingleSwarm;
        s.SpawnRatePerCycle = 2;
        s.RestTimeBetweenCycles = 1f;
        var counts = new List<int>();
        for (int frame = 0; frame < 6; frame++)
        {
            rig.Host.RunFrame();
            counts.Add(s.MadeAheadOf(rig.Templates[0]));
        }
        // One a frame, as many as the two cycles spawn; none awake, none in a scene.
        Assert.Equal([1, 2, 3, 4, 4, 4], counts);
        Assert.Empty(rig.Spawned());

        s.EnableState(true);
        // The first swarm comes at once and the second after the 1 s rest, so both have drawn on
        // the copies by now.
        rig.Host.RunSeconds(1.05f);
        Assert.Equal(0, s.MadeAheadOf(rig.Templates[0]));
        var spawned = s.GetAllActiveOjectsInScene();
        Assert.Equal(4, spawned.Count);
        Assert.Equal(4, spawned.Distinct().Count());
        Assert.All(spawned, o =>
        {
            // Without a pool a copy must also wake just once and never be told that it was reused.
            Assert.Equal(1, o.GetComponent<WakeProbe>()!.Awakes);
            Assert.Equal(0, o.GetComponent<ReuseCounter>()!.Reused);
            Assert.Same(World.Current.ActiveScene, o.Scene);
        });
    }

    [Fact]
    public void An_empty_message_sends_nothing_and_a_reused_object_keeps_its_parent_choice()
    {
        using var rig = new SpawnRig();
        var s = rig.Spawner;
        rig.Templates[0].AddComponent<ReuseCounter>();
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(100f, 0f, 0f);
        s.AsChildTo = holder;
        s.UseObjectPool = true;
        // The message is turned off by an empty name, while pooling itself stays on, so the
        // counter on the object must remain at 0.
        s.ReusedFromPoolMessage = "";
        s.AmountSystem = SpawnType.SingleSwarm;
        s.SpawnRatePerCycle = 1;
        rig.Host.RunFrame();
        s.EnableState(true);
        var o = s.GetLastSpawnedObject()!;
        Assert.Same(holder.Transform, o.Transform.Parent);
        o.SetActive(false);
        rig.Host.RunFrame();
        Assert.Same(o, s.GetLastSpawnedObject());
        Assert.Same(holder.Transform, o.Transform.Parent);
        // The parent sits at x = 100, so this holds only if the point is applied as a world
        // position under that parent.
        Assert.True(Vector3.Distance(s.CurrentSpawnPoints[0], o.Transform.Position) < 1e-4f);
        Assert.Equal(0, o.GetComponent<ReuseCounter>()!.Reused);
    }

    [Theory]
    [InlineData(4, 10, 3, new[] { 7, 10, 10 })]
    [InlineData(4, 2, 3, new[] { 2, 2 })]
    [InlineData(10, 0, 4, new[] { 6, 2, 0 })]
    public void The_accelerator_moves_the_rate_to_its_target_by_its_step(int rate, int target, int step, int[] afterEachSecond)
    {
        using var rig = new SpawnRig();
        var s = rig.Spawner;
        s.SpawnRatePerCycle = rate;
        s.EnableRateAccelerator = true;
        s.TargetSpawnRate = target;
        s.AddedAmount = step;
        s.UpdateTime = 1f;
        rig.Host.FixedDeltaTime = 0.05f;
        rig.Host.RunFrame();
        s.EnableState(true);
        foreach (int expected in afterEachSecond)
        {
            rig.Host.RunSeconds(1f);
            Assert.Equal(expected, s.SpawnRatePerCycle);
        }
    }

    [Fact]
    public void A_rate_of_zero_runs_empty_cycles_no_faster_than_one_a_frame()
    {
        using var rig = new SpawnRig();
        rig.Spawner.SpawnRatePerCycle = 0;
        var events = Timeline(rig, 0.5f);
        // The lower bound shows that empty cycles still end, and the upper one that they do not
        // loop many times within a single frame.
        Assert.InRange(events.Count(e => e.What == "end"), 1, 32);
        Assert.Empty(rig.Spawned());
    }

    [Fact]
    public void Custom_cycles_spawn_on_their_own_timing_off_the_counters_and_end_when_switched_off()
    {
        using var rig = new SpawnRig();
        var s = rig.Spawner;
        rig.Host.FixedDeltaTime = 0.05f;
        rig.Host.RunFrame();
        double start = World.Current.Time.TimeAsDouble;
        var times = new List<double>();
        // The spawner is never switched on before this, so a custom cycle runs without it. Its
        // first spawn comes after one interval, not at once.
        s.CreateCustomCycle(3, 0.5f);
        // Forty frames of 0.05 s make 2 s, enough for a wrong fourth spawn at 2.0 to appear.
        for (int i = 0; i < 40; i++)
        {
            int before = rig.Spawned().Count;
            rig.Host.RunFrame();
            if (rig.Spawned().Count > before)
                times.Add(Math.Round(World.Current.Time.TimeAsDouble - start, 3));
        }
        Assert.Equal([0.5, 1.0, 1.5], times);
        // Custom spawns stay out of TotalSpawnedObjects but are still listed among the active
        // objects.
        Assert.Equal(0, s.TotalSpawnedObjects);
        Assert.Equal(3, s.GetAllActiveOjectsInScene().Count);

        // Switching off ends running custom cycles too.
        s.EnableState(true);
        s.CreateCustomCycle(5, 0.5f);
        s.EnableState(false);
        // Counted after switching off, because EnableState(true) has already spawned objects of
        // its own.
        int now = rig.Spawned().Count;
        rig.Host.RunSeconds(3f);
        Assert.Equal(now, rig.Spawned().Count);
    }

    [Fact]
    public void Without_templates_cycles_record_points_and_raise_events_and_custom_cycles_warn()
    {
        using var rig = new SpawnRig(0);
        var s = rig.Spawner;
        s.AmountSystem = SpawnType.SingleSwarm;
        s.SpawnRatePerCycle = 3;
        int events = 0;
        s.OnSpawnCalledEvent.AddListener(_ => events++);
        rig.Host.RunFrame();
        s.EnableState(true);
        // An empty template list does not stop the slots: each still draws a point and an angle
        // and raises the event, but adds no object.
        Assert.Equal(3, events);
        Assert.Equal(3, s.GetCurrentSpawnedPoints().Count);
        Assert.Equal(3, s.GetCurrentSpawnAngles().Count);
        Assert.Empty(s.GetCurrentSpawnedObjects());

        s.CreateCustomCycle(1, 0f);
        rig.Host.RunFrames(2);
        Assert.Contains(NoObjectsWarning, rig.Host.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_last_spawned_object_skips_destroyed_ones_with_a_warning()
    {
        using var rig = new SpawnRig();
        var s = rig.Spawner;
        s.AmountSystem = SpawnType.SingleSwarm;
        s.SpawnRatePerCycle = 2;
        rig.Host.RunFrame();
        s.EnableState(true);
        var (a, b) = (s.CurrentSpawnObjects[0], s.CurrentSpawnObjects[1]);
        // DestroyImmediate takes effect at once, so the lookup can be tested without running a
        // frame. The newest object goes first, which makes the lookup step back to the one before
        // it.
        EngineObject.DestroyImmediate(b);
        Assert.Same(a, s.GetLastSpawnedObject());
        Assert.Contains(LastDestroyedWarning, rig.Host.Log.Lines(LogLevel.Warning));
        EngineObject.DestroyImmediate(a);
        Assert.Null(s.GetLastSpawnedObject());
        Assert.Contains(AllDestroyedWarning, rig.Host.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Switching_on_twice_does_nothing_and_a_resumed_spawner_skips_its_first_delay()
    {
        using var rig = new SpawnRig();
        var s = rig.Spawner;
        s.FirstCycleDelay = 10f;
        s.AmountSystem = SpawnType.SingleSwarm;
        s.SpawnRatePerCycle = 1;
        s.RestTimeBetweenCycles = 1f;
        rig.Host.RunFrame();
        s.EnableState(true);
        // A second loop started here would also spawn after the delay and make the total 2 instead
        // of 1.
        s.EnableState(true);
        rig.Host.RunSeconds(10.05f);
        Assert.Equal(1, s.TotalSpawnedObjects);

        s.EnableState(false);
        rig.Host.RunSeconds(2f);
        Assert.Equal(1, s.TotalSpawnedObjects);
        s.EnableState(true);
        // Exactly one spawn fits in these 1.1 s. Repeating the 10 s first delay would give none,
        // and spawning at once as well as after the 1 s rest would give two.
        rig.Host.RunSeconds(1.1f);
        Assert.Equal(2, s.TotalSpawnedObjects);
    }

    [Fact]
    public void Enable_on_start_switches_the_spawner_on_in_its_first_frame()
    {
        using var rig = new SpawnRig();
        rig.Spawner.EnableOnStart = true;
        Assert.False(rig.Spawner.Enable);
        rig.Host.RunFrame();
        Assert.True(rig.Spawner.Enable);
        // Only the first slot of the evenly spread cycle has come by the end of this frame, so
        // there is a single object.
        Assert.Single(rig.Spawned());
    }
}
