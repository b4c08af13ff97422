using System.Diagnostics;
using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Input;

namespace Pavo.Bench.Game;

/// <summary>
/// The gun mode's levels played headless by its autoplayer as the game runs them (its scene,
/// level flow, shop and panels, at first-launch stats): frames, time per frame, the most
/// bullets in the air, bytes allocated per frame (over the level, and after its first second
/// with the frames that allocate and what allocated, from a traced replay). Beside them, the bare engine firing the same
/// traffic: trigger spheres fired at three a second, flown forward by a plain behaviour and
/// switched off after a second to be fired again (as the game's pooled bullets are), among
/// static trigger boxes.
/// </summary>
public sealed class GunLevelsBenchmark : IBenchmark
{
    public string Name => "gun-levels";

    public string Description => "the gun mode's levels played by its autoplayer, beside bare-engine bullets: ms/frame (mean, p99, max), bullets, bytes/frame";

    private const int MaxFrames = 60 * 90;

    private static readonly List<int> _allocating = new();

    public int Run(string[] args)
    {
        var content = BenchContent.Find();
        if (ModeLevel.IsReplay(args, out int replayed))
        {
            Play(content, 1, quiet: true);
            return Play(content, replayed, quiet: true) ? 0 : 1;
        }
        int levels = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 6;
        // A first level so that the measured ones run compiled code.
        Play(content, 1, quiet: true);
        Console.WriteLine("run         | result | frames | ms/frame mean   p99   max | most bullets | bytes/frame | after 1 s: bytes/frame  frames allocating");
        Console.WriteLine("------------|--------|--------|-------------------------|--------------|-------------|--------------------------------------");
        int failed = 0;
        _allocating.Clear();
        for (int level = 1; level <= levels; level++)
            failed += Play(content, level, quiet: false) ? 0 : 1;
        Bare();
        AllocationTypes.NameAllocations(Name, _allocating);
        return failed == 0 ? 0 : 1;
    }

    private static bool Play(string content, int level, bool quiet)
    {
        using var host = new HeadlessHost(seed: 1);
        var scenes = ModeLevel.Boot(host, content, "Gun", "GunLevel", level, new GunAutoplayer(AutoplayMode.BestLine, host.Input));
        if (scenes is null)
            return false;
        var samples = new SteadyFrames(MaxFrames);
        int bullets = 0;
        string result = "time";
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            samples.Frame(host);
            bullets = Math.Max(bullets, GameObject.FindObjectsOfType<ForwardMovement>().Count);
            if (ModeLevel.Outcome(scenes) is { } outcome)
            {
                result = outcome;
                break;
            }
        }
        samples.Finish();
        if (!quiet)
        {
            Print(samples, $"gun level {level}", result, bullets);
            if (samples.Allocating > 0)
                _allocating.Add(level);
        }
        return result == "win";
    }

    /// <summary>
    /// The bare engine: a gun that fires three spheres a second for fifteen seconds of game
    /// time, each flying a second, reused as the game's pooled bullets are (the first two
    /// seconds, not measured, make the ones it needs).
    /// </summary>
    private static void Bare()
    {
        using var host = new HeadlessHost(seed: 1);
        var bullet = GameObject.CreateDetached("Bullet");
        bullet.AddComponent<SphereVolume>().IsTrigger = true;
        bullet.AddComponent<Fly>();
        for (int i = 0; i < 20; i++)
        {
            var box = new GameObject("Box " + i);
            box.Transform.Position = new System.Numerics.Vector3((i % 3 - 1) * 2f, 0f, 10f + i * 4f);
            box.AddComponent<BoxVolume>().IsTrigger = true;
        }
        var gun = new GameObject("Gun");
        gun.AddComponent<BareGun>().Bullet = bullet;
        host.RunFrames(120);
        var samples = new SteadyFrames(60 * 15);
        for (int frame = 0; frame < 60 * 15; frame++)
            samples.Frame(host);
        Print(samples, "bare engine", "-", GameObject.FindObjectsOfType<Fly>().Count);
    }

    private sealed class Fly : Behaviour
    {
        protected override void Update() => Transform.Position += Transform.Forward * 16f * Pavo.Engine.Time.DeltaTime;
    }

    // Fires as the game's gun does with its pool: a bullet whose second is up is switched off
    // and fired again later, instead of a copy made and destroyed at every shot (which measured
    // the making of objects, 712 bytes a shot, not the engine's steady frame).
    private sealed class BareGun : Behaviour
    {
        public GameObject? Bullet;
        private float _cooldown;
        private readonly List<(GameObject Bullet, float Due)> _flights = new(8);
        private readonly List<GameObject> _parked = new(8);

        protected override void Update()
        {
            float now = Pavo.Engine.Time.Now;
            for (int i = _flights.Count - 1; i >= 0; i--)
            {
                if (now < _flights[i].Due)
                    continue;
                _flights[i].Bullet.SetActive(false);
                _parked.Add(_flights[i].Bullet);
                _flights.RemoveAt(i);
            }
            Transform.Position += new System.Numerics.Vector3(0f, 0f, 6f * Pavo.Engine.Time.DeltaTime);
            _cooldown -= Pavo.Engine.Time.DeltaTime;
            if (_cooldown > 0f || !Bullet)
                return;
            _cooldown += 1f / 3f;
            GameObject shot;
            if (_parked.Count > 0)
            {
                shot = _parked[^1];
                _parked.RemoveAt(_parked.Count - 1);
                shot.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
                shot.SetActive(true);
            }
            else
                shot = Instantiate(Bullet!, Transform.Position, Transform.Rotation);
            _flights.Add((shot, now + 1f));
        }
    }

    private static void Print(SteadyFrames frames, string run, string result, int bullets)
    {
        var (p99, max) = frames.Spread();
        Console.WriteLine($"{run,-11} | {result,6} | {frames.Count,6} | {frames.Mean,13:F3} {p99,5:F2} {max,5:F1} | {bullets,12} | {frames.BytesPerFrame,11:F0} | {frames.SteadyBytesPerFrame,21:F1}  {frames.Allocating,6} of {frames.SteadyCount}");
    }
}
