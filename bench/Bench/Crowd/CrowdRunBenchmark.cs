using System.Diagnostics;
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Input;
using Pavo.Toolkit.Spawn;

namespace Pavo.Bench.Crowd;

/// <summary>
/// A running crowd through a level of gates and two enemy zones, headless, for several crowd
/// sizes: time per frame while running, the frame of an x2 gate, fight frames, and bytes
/// allocated per running frame.
/// </summary>
public sealed class CrowdRunBenchmark : IBenchmark
{
    public string Name => "crowd-run";

    public string Description => "crowd of 250/1,000/2,000 through gates and two enemy zones: ms per frame, x2 gate frame, bytes per frame";

    private const int CrowdLayer = 6;
    private const float Speed = 6f;

    public int Run(string[] args)
    {
        var sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : [250, 1000, 2000];
        // One small level first, so that the measured ones run compiled code.
        RunLevel(100, quiet: true);
        Console.WriteLine("crowd | running ms/frame: mean   p50   p99 | x2 gate frame ms | members after x2 | fight ms/frame: mean   p99 | bytes/running frame: p50  mean | frames");
        Console.WriteLine("------|-----------------------------------|------------------|------------------|----------------------------|--------------------------------|-------");
        foreach (int size in sizes)
            RunLevel(size, quiet: false);

        Console.WriteLine();
        Console.WriteLine("The crowd's own work, without volumes: doubling the crowd, then the frames of the members' eased moves");
        Console.WriteLine("crowd after | doubling ms | easing ms/frame | bytes/easing frame");
        Console.WriteLine("------------|-------------|-----------------|-------------------");
        foreach (int size in sizes)
            MeasureEasing(size);
        return 0;
    }

    private static void MeasureEasing(int size)
    {
        using var host = new HeadlessHost();
        var crowd = BuildCrowd(size, volumes: false);
        host.RunFrames(30);
        long start = Stopwatch.GetTimestamp();
        crowd.InstantAddChilds(crowd.NumberOfChilds);
        double gateMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        host.RunFrame();
        const int frames = 15;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        host.RunFrames(frames);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{crowd.NumberOfChilds,11} | {gateMs,11:F2} | {ms,15:F3} | {(double)bytes / frames,18:F1}");
    }

    private static void RunLevel(int size, bool quiet)
    {
        using var host = new HeadlessHost();
        Pavo.Engine.Physics.IgnoreLayerCollision(CrowdLayer, CrowdLayer);
        var crowd = BuildCrowd(size);
        var x2 = Gate("x2", 25f);
        Gate("+10", 12f);
        Gate("-5", 60f);
        Zone(42f, Math.Max(10, size / 20));
        Zone(78f, Math.Max(10, size / 20));

        host.RunFrame();
        crowd.Activate();
        host.RunFrames(5);

        var running = new List<double>();
        var fighting = new List<double>();
        var runningBytes = new List<long>();
        double gateFrame = 0;
        int afterGate = 0;
        int frames = 0;
        while (crowd.Transform.Position.Z < 95f && frames < 60 * 60)
        {
            bool wasCollected = x2.IsCollected;
            int countBefore = crowd.NumberOfChilds;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            frames++;
            if (!wasCollected && x2.IsCollected)
            {
                gateFrame = ms;
                afterGate = crowd.NumberOfChilds;
            }
            else if (crowd.IsAttacking)
                fighting.Add(ms);
            else if (crowd.NumberOfChilds == countBefore)
            {
                running.Add(ms);
                runningBytes.Add(bytes);
            }
        }
        if (quiet)
            return;
        Console.WriteLine(
            $"{size,5} | {running.Average(),25:F3} {Percentile(running, 0.5),5:F2} {Percentile(running, 0.99),5:F2} | " +
            $"{gateFrame,16:F2} | {afterGate,16} | {Average(fighting),20:F3} {Percentile(fighting, 0.99),5:F2} | " +
            $"{Percentile(runningBytes.Select(b => (double)b).ToList(), 0.5),25:F0} {runningBytes.Average(),5:F0} | {frames,6}");
    }

    private static double Average(List<double> values) => values.Count == 0 ? 0 : values.Average();

    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
    }

    private static CharacterControl_Count BuildCrowd(int size, bool volumes = true)
    {
        var member = GameObject.CreateDetached("Runner");
        member.Layer = CrowdLayer;
        var child = member.AddComponent<CharacterControl_Count_Child>();
        child.ToPositionDelta = 0.3f;
        if (volumes)
        {
            var box = member.AddComponent<BoxVolume>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.2f, 1f, 0.2f);
            member.AddComponent<RigidBody>().IsKinematic = true;
        }

        var reference = GameObject.CreateDetached("Box reference").AddComponent<BoxVolume>();
        reference.IsTrigger = true;
        reference.Size = new Vector3(0.3f, 1f, 0.3f);
        reference.Center = new Vector3(0f, 0.5f, 0f);

        var character = new GameObject("Character") { Tag = "Character", Layer = CrowdLayer };
        character.SetActive(false);
        var road = character.AddComponent<PAVO_RoadMovement>();
        road.RoadConstraints = new Vector2(-4f, 4f);
        road.ForwardSpeed = Speed;
        road.EnableRotation = false;
        character.AddComponent<RigidBody>().IsKinematic = true;
        var holder = new GameObject("Holder") { Layer = CrowdLayer };
        holder.Transform.SetParent(character.Transform, false);
        var boxes = new GameObject("Boxes") { Layer = CrowdLayer };
        boxes.Transform.SetParent(character.Transform, false);
        var crowd = character.AddComponent<CharacterControl_Count>();
        crowd.ChildPrefab = member;
        crowd.ChildHolder = holder.Transform;
        crowd.CollisionHolder = volumes ? boxes : null;
        crowd.CollisionRef = reference;
        crowd.StartAmount = size;
        crowd.MaxCrowdSize = 4 * size;
        character.SetActive(true);
        return crowd;
    }

    private static PAVO_Gate Gate(string text, float z)
    {
        var go = new GameObject("Gate " + text) { Tag = CharacterControl_Count.GateTag };
        go.Transform.Position = new Vector3(0f, 1f, z);
        var box = go.AddComponent<BoxVolume>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 2f, 0.2f);
        var gate = go.AddComponent<PAVO_Gate>();
        gate.GateText = text;
        return gate;
    }

    private static void Zone(float z, int enemies)
    {
        var enemy = GameObject.CreateDetached("Enemy");
        enemy.Tag = CharacterControl_Count.EnemyTag;
        enemy.Layer = CrowdLayers.Current.EnemyMember;
        var box = enemy.AddComponent<BoxVolume>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.2f, 1f, 0.2f);
        enemy.AddComponent<DamageAmountSetter>().DamageAmount = 1f;

        var root = new GameObject("Zone root");
        root.Transform.Position = new Vector3(0f, 0f, z);
        var go = new GameObject("Zone") { Tag = CharacterControl_Count.EnemyTag, Layer = CrowdLayers.Current.EnemyZone };
        go.Transform.SetParent(root.Transform, false);
        go.SetActive(false);
        var sphere = go.AddComponent<SphereVolume>();
        sphere.IsTrigger = true;
        sphere.Radius = 2f;
        var zone = go.AddComponent<EnemyZoneControl>();
        zone.NumberOfChildren = new PAVORangeInt(enemies, enemies + 1);
        zone.EnemyPref = enemy;
        zone.DistanceFactor = 0.25f;
        zone.Radius = 2f;
        zone.CircleScaleFactor = 1f;
        go.SetActive(true);
    }
}
