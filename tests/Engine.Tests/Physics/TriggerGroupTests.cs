/*
 * Checks that the trigger search finds exactly the right contacts when layers, crowd size and
 * volume size make it choose different ways of searching. Some tests read the journal written by
 * probes; others compare the counters of PhysicsWorld with a slow search over all pairs, built
 * from LayersMeet and VolumeShape.Overlap. The order is the same throughout: set the layer matrix,
 * build the volumes, move them, run a frame, then compare. Positions that should look random come
 * from a Random with a fixed seed, so a failure can be repeated.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Physics;

// The trigger search groups volumes by layer and trigger flag and leaves out the groups that
// can meet nobody present; these cases check that leaving out never loses or invents a contact.
public class TriggerGroupTests
{
    /// <summary>
    /// Each test that uses this layer makes it ignore itself, so its many volumes can touch only
    /// other groups.
    /// </summary>
    private const int CrowdLayer = 6;
    private const int LonelyLayer = 5;
    private const int GateLayer = 3;

    /// <summary>
    /// The matrix isolates one layer from the start, but the runner enters that layer only later.
    /// Its contact must end when its group no longer meets anybody and return when the layer is set
    /// back, although nothing has moved.
    /// </summary>
    [Fact]
    public void A_volume_whose_layer_stops_meeting_ends_its_contact_and_begins_again_when_it_meets_again()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        PhysicsScene.Box("gate", Vector3.Zero, Vector3.One, trigger: true, journal);
        var runner = PhysicsScene.Box("runner", Vector3.Zero, Vector3.One, trigger: false);
        // The loop includes the lonely layer itself, so afterwards no layer at all is left for it
        // to meet.
        for (int layer = 0; layer < LayerMask.LayerCount; layer++)
            Pavo.Engine.Physics.IgnoreLayerCollision(LonelyLayer, layer);
        host.RunFrame();
        runner.GameObject.Layer = LonelyLayer;
        host.RunFrames(2);
        runner.GameObject.Layer = 0;
        host.RunFrame();
        Assert.Equal(["gate:enter:runner", "gate:exit:runner", "gate:enter:runner"], journal);
    }

    /// <summary>
    /// All volumes stand on the same spot, so the matrix and the arrival of the gate alone decide
    /// who touches whom. The candidate count shows whether a group was really left out or was only
    /// searched without a result.
    /// </summary>
    [Fact]
    public void Groups_that_meet_nobody_present_begin_contacts_once_the_layer_matrix_or_a_newcomer_lets_them()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Pavo.Engine.Physics.IgnoreLayerCollision(CrowdLayer, CrowdLayer);
        Pavo.Engine.Physics.IgnoreLayerCollision(CrowdLayer, 0);
        // Solid volumes never touch each other, and the crowd's triggers meet neither them nor
        // themselves: nobody takes part.
        PhysicsScene.Box("wall", Vector3.Zero, Vector3.One, trigger: false, journal);
        PhysicsScene.Box("crate", Vector3.Zero, Vector3.One, trigger: false);
        PhysicsScene.Box("member a", Vector3.Zero, Vector3.One, trigger: true, journal, layer: CrowdLayer);
        PhysicsScene.Box("member b", Vector3.Zero, Vector3.One, trigger: true, layer: CrowdLayer);
        host.RunFrame();
        Assert.Empty(journal);
        // Zero candidates means that the four volumes were dropped before any overlap was tested.
        Assert.Equal(0, PhysicsWorld.Of(host.World).TriggerCandidateCount);

        // Now both members touch both solid boxes, which makes four pairs. Only member a and the
        // wall keep a journal, so each writes two lines and the pair of member b and the crate
        // stays silent.
        Pavo.Engine.Physics.IgnoreLayerCollision(CrowdLayer, 0, ignore: false);
        host.RunFrame();
        Assert.Equal(
            new[] { "member a:enter:crate", "member a:enter:wall", "wall:enter:member a", "wall:enter:member b" },
            journal.Order());
        journal.Clear();

        // Closing the matrix again must end the contacts of groups that drop out of the search in
        // that same step.
        Pavo.Engine.Physics.IgnoreLayerCollision(CrowdLayer, 0);
        host.RunFrame();
        Assert.Equal(
            new[] { "member a:exit:crate", "member a:exit:wall", "wall:exit:member a", "wall:exit:member b" },
            journal.Order());
        journal.Clear();

        // The gate stands on layer 0 and is a trigger, so it gives the wall and the crate somebody
        // to meet, while the crowd's layer still ignores it.
        PhysicsScene.Box("gate", Vector3.Zero, Vector3.One, trigger: true, journal);
        host.RunFrame();
        Assert.Equal(new[] { "gate:enter:crate", "gate:enter:wall", "wall:enter:gate" }, journal.Order());
        // The crowd still meets nobody: only the gate and the solid volumes took part.
        Assert.Equal(3, PhysicsWorld.Of(host.World).TriggerCandidateCount);
    }

    public static TheoryData<string, int, int, Vector3> Crowds => new()
    {
        // name, members, gates, gate size
        { "one member, several gates", 1, 5, new Vector3(1f) },
        { "a packed crowd through one gate", 300, 1, new Vector3(8f, 2f, 8f) },
        { "a packed crowd inside a zone too large for the grid", 300, 1, new Vector3(400f, 2f, 400f) },
    };

    /// <summary>
    /// Every crowd volume touches every gate and nothing else. The members report through their
    /// probes, and the boxes on the crowd object can be seen only in the pair count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Crowds))]
    public void A_packed_crowd_that_ignores_itself_touches_each_gate_once_per_member_and_never_itself(
        string name, int members, int gates, Vector3 gateSize)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Pavo.Engine.Physics.IgnoreLayerCollision(CrowdLayer, CrowdLayer);
        // The gates all stand on the same spot. If they met each other, five of them would add 10
        // pairs to the total checked at the end.
        Pavo.Engine.Physics.IgnoreLayerCollision(GateLayer, GateLayer);
        var crowd = new GameObject("crowd") { Layer = CrowdLayer };
        crowd.AddComponent<RigidBody>().IsKinematic = true;
        for (int i = 0; i < members; i++)
        {
            // A spiral as tight as a running crowd's, each member on a body of its own.
            float angle = i * 2f, radius = 0.15f * MathF.Sqrt(i);
            // The outermost of 300 members lies at a radius of 0.15 * sqrt(299), about 2.6, well
            // inside the gate's half width of 4. A lone member stands at the centre, where the
            // smaller gates reach it.
            var member = PhysicsScene.Box("m" + i, new Vector3(radius * MathF.Cos(angle), 0.5f, radius * MathF.Sin(angle)),
                new Vector3(0.2f, 1f, 0.2f), trigger: true, journal, layer: CrowdLayer);
            member.GameObject.AddComponent<RigidBody>().IsKinematic = true;
            // Parenting comes before the area is placed, because the area's centre is taken from
            // the member's position relative to the crowd.
            member.Transform.SetParent(crowd.Transform, worldPositionStays: true);
            // These boxes all sit on the crowd object itself, so the search also has to handle one
            // object with hundreds of volumes.
            var area = crowd.AddComponent<BoxVolume>();
            area.IsTrigger = true;
            area.Size = new Vector3(0.3f, 1f, 0.3f);
            area.Center = member.Transform.LocalPosition;
        }
        for (int g = 0; g < gates; g++)
            PhysicsScene.Box("gate" + g, new Vector3(0f, 1f, 0f), gateSize, trigger: true, layer: GateLayer);
        host.RunFrame();

        // With 300 members and one gate the journal holds 300 lines; with one member and five
        // gates it holds 5. The pair count below is twice that, because each member has a second
        // box on the crowd.
        Assert.True(journal.Count == members * gates, $"{name}: {journal.Count} contacts");
        // A member that touched another member or the crowd would write a name that does not fit
        // this pattern.
        Assert.All(journal, e => Assert.Matches(@"^m\d+:enter:gate\d+$", e));
        // The right total could still hide one pair reported twice and another one missing;
        // distinct lines rule that out.
        Assert.Equal(journal.Count, journal.Distinct().Count());
        // The crowd's own boxes touch every gate too; its object has no probe.
        Assert.Equal(members * gates * 2, PhysicsWorld.Of(host.World).TriggerPairCount);
    }

    /// <summary>
    /// The order of the callbacks must follow the creation of the volumes and not their place in
    /// space, because game code would otherwise behave differently when objects stand elsewhere.
    /// </summary>
    [Fact]
    public void Begins_and_ends_of_one_step_come_in_the_order_the_volumes_were_made_wherever_they_stand()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var random = new Random(3);
        var runners = new List<BoxVolume>();
        for (int i = 0; i < 40; i++)
        {
            // Scattered over many cells, and made in no spatial order.
            var at = new Vector3((float)random.NextDouble() * 30f, 0f, (float)random.NextDouble() * 30f - 60f);
            runners.Add(PhysicsScene.Box("r" + i, at, new Vector3(0.5f), trigger: false));
        }
        // The gate covers x and z from -1 to 31. The runners start with z between -60 and -30, and
        // adding 60 puts all of them inside it in a single frame.
        PhysicsScene.Box("gate", new Vector3(15f, 0f, 15f), new Vector3(32f, 2f, 32f), trigger: true, journal);
        host.RunFrame();
        Assert.Empty(journal);
        foreach (var r in runners)
            r.Transform.Position += new Vector3(0f, 0f, 60f);
        host.RunFrame();
        foreach (var r in runners)
            r.Transform.Position -= new Vector3(0f, 0f, 60f);
        host.RunFrame();
        // All enters come from one step and all exits from the next, so the two lists can simply
        // be joined, each in creation order.
        var expected = runners.Select(r => "gate:enter:" + r.Name).Concat(runners.Select(r => "gate:exit:" + r.Name));
        Assert.Equal(expected, journal);
    }

    /// <summary>
    /// Uses the pair count alone, since none of the boxes has a probe.
    /// </summary>
    [Fact]
    public void Volumes_that_suddenly_span_many_cells_still_find_every_neighbour()
    {
        using var host = new HeadlessHost();
        var boxes = new List<BoxVolume>();
        for (int i = 0; i < 100; i++)
            boxes.Add(PhysicsScene.Box("b" + i, new Vector3(i % 10 * 3f, 0f, i / 10 * 3f), new Vector3(0.5f), trigger: true));
        host.RunFrame();
        Assert.Equal(0, PhysicsWorld.Of(host.World).TriggerPairCount);
        // Eight times wider, before the grid is measured again: each now covers many cells and
        // overlaps its eight neighbours.
        foreach (var b in boxes)
            b.Transform.LocalScale = new Vector3(8f);
        host.RunFrame();
        // Scaled boxes are 4 wide, so they reach neighbours 3 away but not those 6 away. There are
        // 9 neighbouring pairs in each of 10 rows and the same in the columns, 180 in all, and 81
        // diagonal pairs in each of two directions, 162 in all: 342 together.
        int sideBySide = 2 * 9 * 10, diagonal = 2 * 9 * 9;
        Assert.Equal(sideBySide + diagonal, PhysicsWorld.Of(host.World).TriggerPairCount);
    }

    /// <summary>
    /// Lets mixed volumes drift and compares the pair count after each step with a search over all
    /// pairs. The second parameter adds a crowd that is large enough to change how the engine
    /// searches.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    // A crowd far larger than the groups it meets looks them up instead of joining the table.
    [InlineData(3, 600)]
    public void Wandering_volumes_of_several_groups_touch_exactly_the_pairs_a_full_search_finds(int seed, int crowd)
    {
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Of(host.World);
        Pavo.Engine.Physics.IgnoreLayerCollision(CrowdLayer, CrowdLayer);
        // With both rules set, layer 0 meets itself and the crowd, and the gate layer meets itself
        // and the crowd. Groups therefore differ in whom they meet, which is what the grouping has
        // to get right.
        Pavo.Engine.Physics.IgnoreLayerCollision(GateLayer, 0);
        var random = new Random(seed);
        int[] layers = [0, CrowdLayer, GateLayer];
        var volumes = new List<BoxVolume>();
        var velocities = new List<Vector3>();
        for (int i = 0; i < 150; i++)
        {
            // Mostly small, a few too large for the grid, some solid.
            float size = i % 25 == 0 ? 40f : 0.3f + (float)random.NextDouble();
            var at = new Vector3((float)random.NextDouble() * 20f, (float)random.NextDouble() * 2f, (float)random.NextDouble() * 20f);
            // The trigger flag repeats every 4 volumes and the layer every 3, so 12 volumes in a
            // row cover solid and trigger on each layer. Volume 4, for example, is solid on the
            // crowd layer, and volume 8 is solid on the gate layer.
            var box = PhysicsScene.Box("v" + i, at, new Vector3(size, size * 0.5f, size), trigger: i % 4 != 0, layer: layers[i % 3]);
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * 3f);
            volumes.Add(box);
            // At most 0.3 per step along x and z, about the size of a small volume, so contacts
            // begin and end gradually over the run.
            velocities.Add(new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f) * 0.6f);
        }
        for (int i = 0; i < crowd; i++)
        {
            var at = new Vector3((float)random.NextDouble() * 20f, (float)random.NextDouble() * 2f, (float)random.NextDouble() * 20f);
            // One crowd box in three is solid and touches only triggers, so the crowd itself is
            // made of two groups.
            var box = PhysicsScene.Box("c" + i, at, new Vector3(0.3f, 0.6f, 0.3f), trigger: i % 3 != 0, layer: CrowdLayer);
            volumes.Add(box);
            velocities.Add(new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f) * 0.3f);
        }
        for (int step = 0; step < 120; step++)
        {
            // The volumes have no bodies, so the positions written here still hold when the shapes
            // are computed after the frame.
            for (int i = 0; i < volumes.Count; i++)
                volumes[i].Transform.Position += velocities[i];
            host.RunFrame();
            int expected = 0;
            for (int a = 0; a < volumes.Count; a++)
            {
                for (int b = a + 1; b < volumes.Count; b++)
                {
                    var va = volumes[a];
                    var vb = volumes[b];
                    // Each volume here has an object of its own, so the rule that volumes of one
                    // object do not touch needs no test in this search.
                    if ((va.IsTrigger || vb.IsTrigger) && physics.LayersMeet(va.GameObject.Layer, vb.GameObject.Layer)
                        && VolumeShape.Overlap(va.ComputeShape(), vb.ComputeShape()))
                        expected++;
                }
            }
            // Checking inside the loop reports the first step at which the counts part, before
            // later steps blur the cause.
            Assert.True(expected == physics.TriggerPairCount, $"step {step}: {physics.TriggerPairCount} pairs, a full search finds {expected}");
        }
        // Makes sure that the run took the intended path: some groups are looked up with the large
        // crowd, and none are without it.
        Assert.Equal(crowd > 0, physics.TriggerLookupGroups != 0);
    }

    /// <summary>
    /// The cases go from a turn about one axis, through a turn about all three, to an uneven scale
    /// above a turn. The last one shears the boxes, so their edges no longer meet at right angles.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> TurnedHolders => new()
    {
        // name, the carrier's scale, the holder's turn (Euler degrees) under it
        { "turned about the vertical", Vector3.One, new Vector3(0f, 25f, 0f) },
        { "tilted", Vector3.One, new Vector3(20f, 10f, 35f) },
        { "slanted by an uneven scale above a turn", new Vector3(1.5f, 0.7f, 1f), new Vector3(15f, 40f, 0f) },
    };

    // Boxes of one size whose transforms turn and scale alike share their shape's half edges
    // and frame in the step; each must still touch by its own centre, whatever the turn.
    [Theory]
    [MemberData(nameof(TurnedHolders))]
    public void Boxes_of_one_kind_on_a_turned_holder_touch_exactly_what_a_full_search_finds(string name, Vector3 carrierScale, Vector3 turn)
    {
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Of(host.World);
        Pavo.Engine.Physics.IgnoreLayerCollision(CrowdLayer, CrowdLayer);
        var carrier = new GameObject("carrier") { Layer = CrowdLayer };
        carrier.Transform.LocalScale = carrierScale;
        var holder = new GameObject("holder") { Layer = CrowdLayer };
        // Keeping the local values lets the holder take on the carrier's scale; keeping the world
        // pose would work against the slant that the third case needs.
        holder.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        holder.Transform.LocalEulerAngles = turn;
        var volumes = new List<Volume>();
        for (int i = 0; i < 40; i++)
        {
            // Rows of 8 with a spacing of 0.45, where i / 8 is a whole-number division: box 11
            // lands at x = 3 * 0.45 - 1.6 = -0.25, z = 0.45.
            var place = new Vector3(i % 8 * 0.45f - 1.6f, 0.4f, i / 8 * 0.45f);
            // One box per member on the holder, and each member's own box on an upright child.
            var onHolder = holder.AddComponent<BoxVolume>();
            onHolder.IsTrigger = true;
            onHolder.Size = new Vector3(0.3f, 0.8f, 0.3f);
            onHolder.Center = place;
            var member = new GameObject("m" + i) { Layer = CrowdLayer };
            member.Transform.SetParent(holder.Transform, worldPositionStays: false);
            // The member's own box gets the same centre as the one on the holder, but through a
            // child transform instead of the Center field, so both ways of placing a box are
            // compared.
            member.Transform.LocalPosition = place;
            var own = member.AddComponent<BoxVolume>();
            own.IsTrigger = true;
            own.Size = new Vector3(0.26f, 0.3f, 0.26f);
            volumes.Add(onHolder);
            volumes.Add(own);
        }
        for (int g = 0; g < 6; g++)
        {
            // The gates alternate between trigger and solid. The solid ones still count, because
            // the crowd's boxes are triggers.
            var gate = PhysicsScene.Box("g" + g, new Vector3(g % 3 - 1f, 0.5f, 3f + g * 1.5f), new Vector3(0.9f, 1f, 0.3f), trigger: g % 2 == 0);
            gate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f * g);
            volumes.Add(gate);
        }
        bool touched = false;
        for (int step = 0; step < 100; step++)
        {
            // The carrier sways by up to 0.3 and reaches z = 11.88 on the last step, so the crowd
            // passes through the gates standing between z = 3 and z = 10.5.
            carrier.Transform.Position = new Vector3(0.3f * MathF.Sin(step * 0.07f), 0f, step * 0.12f);
            host.RunFrame();
            int expected = 0;
            for (int a = 0; a < volumes.Count; a++)
            {
                for (int b = a + 1; b < volumes.Count; b++)
                {
                    Volume va = volumes[a], vb = volumes[b];
                    // The holder carries 40 boxes on one object, and volumes of one object do not
                    // touch, so the search has to leave such pairs out as well.
                    if (va.GameObject != vb.GameObject && (va.IsTrigger || vb.IsTrigger)
                        && physics.LayersMeet(va.GameObject.Layer, vb.GameObject.Layer)
                        && VolumeShape.Overlap(va.ComputeShape(), vb.ComputeShape()))
                        expected++;
                }
            }
            touched |= expected > 0;
            Assert.True(expected == physics.TriggerPairCount, $"{name}, step {step}: {physics.TriggerPairCount} pairs, a full search finds {expected}");
        }
        // Without this check the test would also pass if the crowd missed the gates and both
        // counts stayed at zero.
        Assert.True(touched, $"{name}: the crowd never met a gate");
    }

    /// <summary>Writes each trigger callback with the step it came in and the other volume's kind.</summary>
    private sealed class StepProbe : Behaviour
    {
        public List<string> Journal = new();
        /// <summary>
        /// Set by the test before each frame, so that a line also tells on which step the callback
        /// came.
        /// </summary>
        public int Step;

        /// <summary>
        /// The kind of the other volume is needed because a runner's box and sphere share one
        /// object and therefore one name.
        /// </summary>
        protected override void OnTriggerEnter(Volume other) => Journal.Add($"{Step}:{Name}:enter:{other.Name}/{other.GetType().Name}");

        protected override void OnTriggerExit(Volume other) => Journal.Add($"{Step}:{Name}:exit:{other.Name}/{other.GetType().Name}");
    }

    /// <summary>
    /// Rebuilds the engine's whole journal from a search over all pairs and compares it line by
    /// line, so a wrong step, a wrong order and a wrong volume all fail.
    /// </summary>
    [Fact]
    public void A_crowd_of_runners_and_holder_boxes_begins_and_ends_exactly_what_a_full_search_says_in_the_order_of_the_volumes()
    {
        // The game's crowd in small: each runner has a trigger box and a lower, smaller solid
        // sphere on its own object; the holder carries one trigger box per runner, made one
        // after another, most of one size and a few of another; all pass obstacles set high and
        // low, so that a runner's box and sphere begin and end on different steps, over a road
        // too long for the grid.
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Of(host.World);
        const int holderLayer = 7;
        // Together the three rules leave the runners and the holder's boxes only layer 0 to meet,
        // where the obstacles and the road stand.
        Pavo.Engine.Physics.IgnoreLayerCollision(CrowdLayer, CrowdLayer);
        Pavo.Engine.Physics.IgnoreLayerCollision(CrowdLayer, holderLayer);
        Pavo.Engine.Physics.IgnoreLayerCollision(holderLayer, holderLayer);
        var journal = new List<string>();
        var probes = new List<StepProbe>();
        var volumes = new List<Volume>();
        for (int i = 0; i < 8; i++)
        {
            // Even obstacles float with their lower face at 0.3. A runner's box reaches up to 0.45
            // and hits them from the ground, but its sphere ends at 0.2 and has to be lifted by a
            // hop of at least 0.1 first.
            float low = i % 2 == 0 ? 0.3f : 0f;
            var obstacle = PhysicsScene.Box("o" + i, new Vector3(i % 4 * 1.1f - 1.6f, low + 0.5f, 4f + i * 1.7f), new Vector3(0.9f, 1f, 0.5f), trigger: true);
            probes.Add(obstacle.GameObject.AddComponent<StepProbe>());
            volumes.Add(obstacle);
        }
        // The road is solid with its top at 0.2, so only triggers touch it. A runner's box starts
        // at 0.15 and loses the road when a hop lifts it by more than 0.05, which gives many ends
        // and new begins.
        var road = PhysicsScene.Box("road", new Vector3(0f, 0.1f, 20f), new Vector3(8f, 0.2f, 200f), trigger: false);
        probes.Add(road.GameObject.AddComponent<StepProbe>());
        volumes.Add(road);
        foreach (var probe in probes)
            probe.Journal = journal;

        var holder = new GameObject("holder") { Layer = holderLayer };
        holder.Transform.LocalScale = new Vector3(1f, 1.2f, 0.9f);
        var runners = new List<Transform>();
        var random = new Random(5);
        for (int i = 0; i < 60; i++)
        {
            var runner = new GameObject("r" + i) { Layer = CrowdLayer };
            runner.Transform.Position = new Vector3((float)random.NextDouble() * 4f - 2f, 0f, (float)random.NextDouble() * -4f);
            var box = runner.AddComponent<BoxVolume>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.26f, 0.3f, 0.26f);
            box.Center = new Vector3(0f, 0.3f, 0f);
            var sphere = runner.AddComponent<SphereVolume>();
            sphere.Radius = 0.1f;
            sphere.Center = new Vector3(0f, 0.1f, 0.12f);
            runners.Add(runner.Transform);
            volumes.Add(box);
            volumes.Add(sphere);
        }
        for (int i = 0; i < 60; i++)
        {
            var member = holder.AddComponent<BoxVolume>();
            member.IsTrigger = true;
            // Every fifth box, starting with number 2, is the large one, so 12 of the 60 break up
            // the run of equal sizes.
            member.Size = i % 5 == 2 ? new Vector3(0.9f, 0.8f, 0.9f) : new Vector3(0.3f, 0.8f, 0.3f);
            member.Center = new Vector3((float)random.NextDouble() * 4f - 2f, 0.4f, (float)random.NextDouble() * 3f);
            volumes.Add(member);
        }

        // Holds the pairs of the previous step; the differences between it and the current set are
        // the ends and the begins.
        var touching = new HashSet<(Volume, Volume)>();
        var expected = new List<string>();
        // Remembers the step on which a runner's box or sphere last began to touch an obstacle,
        // with the obstacle, the runner and the kind of volume in the key.
        var began = new Dictionary<string, int>();
        bool boxAndSphereApart = false;
        for (int step = 1; step <= 150; step++)
        {
            // The step must be set before the frame runs, because the callbacks write it into the
            // journal during the frame.
            foreach (var probe in probes)
                probe.Step = step;
            holder.Transform.Position = new Vector3(MathF.Sin(step * 0.05f), 0.02f * MathF.Sin(step * 0.3f), step * 0.2f);
            holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 0.01f);
            for (int i = 0; i < runners.Count; i++)
            {
                var p = runners[i].Position;
                // Each runner advances 0.2 per step, 30 over the whole run, which takes it past
                // the last obstacle at z = 15.9. Adding i to the sine gives the runners different
                // phases, so they hop at different times.
                runners[i].Position = new Vector3(p.X + 0.03f * MathF.Sin(step * 0.1f + i), 0.15f * MathF.Max(0f, MathF.Sin(step * 0.2f + i)), p.Z + 0.2f);
            }
            host.RunFrame();

            var now = new HashSet<(Volume, Volume)>();
            for (int a = 0; a < volumes.Count; a++)
            {
                for (int b = a + 1; b < volumes.Count; b++)
                {
                    Volume va = volumes[a], vb = volumes[b];
                    // The lower id comes first, so a pair is the same tuple on every step.
                    // Otherwise the set differences would treat a swapped pair as a new one.
                    if (va.InstanceId > vb.InstanceId)
                        (va, vb) = (vb, va);
                    if (va.GameObject != vb.GameObject && (va.IsTrigger || vb.IsTrigger)
                        && physics.LayersMeet(va.GameObject.Layer, vb.GameObject.Layer)
                        && VolumeShape.Overlap(va.ComputeShape(), vb.ComputeShape()))
                        now.Add((va, vb));
                }
            }
            // Ends, then begins, each in the order of the pair's ids; only obstacles and the road listen.
            foreach (var (what, pairs) in new[] { ("exit", touching.Except(now)), ("enter", now.Except(touching)) })
            {
                foreach (var (a, b) in pairs.OrderBy(pair => pair.Item1.InstanceId).ThenBy(pair => pair.Item2.InstanceId))
                {
                    // If both sides listen, the one with the lower id is told first, so the order
                    // of these two checks is part of what is expected.
                    if (a.GetComponent<StepProbe>() is not null)
                        expected.Add($"{step}:{a.Name}:{what}:{b.Name}/{b.GetType().Name}");
                    if (b.GetComponent<StepProbe>() is not null)
                        expected.Add($"{step}:{b.Name}:{what}:{a.Name}/{a.GetType().Name}");
                    if (what == "enter" && a.GameObject.Name.StartsWith('o') && b.GameObject.Name.StartsWith('r'))
                    {
                        string other = b is BoxVolume ? "SphereVolume" : "BoxVolume";
                        // The flag is set when the runner's other volume began on the same
                        // obstacle at a different step. The road's name also starts with r, but it
                        // has no sphere, so it cannot set the flag.
                        if (began.TryGetValue($"{a.Name}:{b.Name}/{other}", out int then) && then != step)
                            boxAndSphereApart = true;
                        began[$"{a.Name}:{b.Name}/{b.GetType().Name}"] = step;
                    }
                }
            }
            touching = now;
        }
        // These checks guard the scenario itself: separate begins for box and sphere, contacts of
        // the road with runners, contacts with the holder, and groups that were looked up. Without
        // them a later change to the numbers could leave the comparison passing while it no longer
        // covers these cases.
        Assert.True(boxAndSphereApart, "no runner's box and sphere began on different steps");
        Assert.Contains(expected, e => e.Contains(":road:enter:r"));
        Assert.Contains(expected, e => e.Contains(":enter:holder/"));
        Assert.NotEqual(0UL, physics.TriggerLookupGroups);
        Assert.Equal(expected, journal);
    }
}
