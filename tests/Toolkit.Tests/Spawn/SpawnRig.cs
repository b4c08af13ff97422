using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Spawn;

namespace Pavo.Toolkit.Tests.Spawn;

/// <summary>A headless world with one spawner at <see cref="Origin"/> and small templates to spawn.</summary>
public sealed class SpawnRig : IDisposable
{
    public static readonly Vector3 Origin = new(3f, 1f, -2f);

    public SpawnRig(int templates = 1, int seed = 7)
    {
        Host = new HeadlessHost(seed: seed);
        Templates = Enumerable.Range(0, templates).Select(i => GameObject.CreateDetached("T" + i)).ToArray();
        Spawner = new GameObject("spawner").AddComponent<PAVO_Spawn>();
        Spawner.Transform.Position = Origin;
        Spawner.SpawnObjectList = Templates;
    }

    public HeadlessHost Host { get; }

    public GameObject[] Templates { get; }

    public PAVO_Spawn Spawner { get; }

    /// <summary>Offsets of <paramref name="count"/> generated points from the spawner.</summary>
    public List<Vector3> Offsets(int count) => Enumerable.Range(0, count).Select(_ => Spawner.GeneratePoint() - Origin).ToList();

    /// <summary>Live objects made by the spawner (copies of the templates), by name.</summary>
    public List<GameObject> Spawned() => GameObject.FindObjectsOfType<Transform>()
        .Select(t => t.GameObject).Where(g => g.Name.StartsWith('T')).ToList();

    public void Dispose() => Host.Dispose();
}
