namespace Pavo.Bench.Rendering;

/// <summary>How finely a benchmark runner is tessellated (capsule body, sphere head).</summary>
internal sealed record RunnerDetail(string Name, int BodySlices, int BodyCapSegments, int HeadSlices, int HeadRings)
{
    public static readonly RunnerDetail[] All =
    [
        new("low", 6, 1, 6, 3),
        new("medium", 8, 1, 8, 4),
        new("high", 10, 2, 10, 6),
    ];

    public static RunnerDetail? Find(string name) => All.FirstOrDefault(d => d.Name == name);
}
