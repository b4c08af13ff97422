using System.Numerics;
using Pavo.Desktop.Rendering;
using Raylib_cs;

namespace Pavo.Bench.Rendering;

/// <summary>
/// A crowd of runners for drawing benchmarks: each runner is a capsule body and a sphere head
/// with a colour per runner, drawn instanced either as two batches (a body batch and a head
/// batch, two instances per runner) or as one batch of a merged body-and-head mesh (one
/// instance per runner, the head kept skin-coloured by its vertex colours). Runners stand in a
/// disc on the road (0.42 apart) centred 6 units ahead of the origin; every frame each one
/// bobs, sways and turns a little, so every transform changes every frame as in a level.
/// </summary>
internal sealed class RunnerCrowd : IDisposable
{
    private const float BodyRadius = 0.18f;
    private const float BodyHeight = 0.7f;
    private const float HeadRadius = 0.15f;
    private const float HeadY = 0.86f;
    private const float Spacing = 0.42f;

    private static readonly Color[] Palette =
    [
        new(70, 130, 230, 255), new(235, 80, 70, 255), new(250, 200, 60, 255),
        new(90, 200, 120, 255), new(180, 100, 220, 255), new(240, 140, 60, 255),
    ];

    private static readonly Color[] SkinTones = [new(255, 220, 185, 255), new(225, 180, 140, 255), new(160, 110, 80, 255)];

    private readonly InstancedMeshBatch _bodies;
    private readonly InstancedMeshBatch? _heads;
    private readonly Vector3[] _home;
    private readonly float[] _phase;
    private readonly Color[] _color;
    private readonly Color[] _skin;

    public RunnerCrowd(InstancedLitShader shader, int count, Vector3 centre, RunnerDetail detail, bool merged)
    {
        MeshData body = PrimitiveMeshes.Capsule(BodyRadius, BodyHeight, detail.BodySlices, detail.BodyCapSegments)
            .Transformed(Matrix4x4.CreateTranslation(0f, BodyHeight / 2f, 0f));
        MeshData head = PrimitiveMeshes.Sphere(HeadRadius, detail.HeadSlices, detail.HeadRings)
            .Transformed(Matrix4x4.CreateTranslation(0f, HeadY, 0f));
        if (merged)
        {
            // Alpha 0 on the head: the instance colour tints only the body.
            var skin = new Color(240, 200, 165, 0);
            _bodies = InstancedMeshBatch.FromMesh(MeshData.Merge(body, head.WithColor(skin)), shader);
        }
        else
        {
            _bodies = InstancedMeshBatch.FromMesh(body, shader);
            _heads = InstancedMeshBatch.FromMesh(head, shader);
        }

        _home = new Vector3[count];
        _phase = new float[count];
        _color = new Color[count];
        _skin = new Color[count];
        // Sunflower spiral: an even disc for any count, the same layout on every run.
        var random = new Random(20240611);
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float r = Spacing * MathF.Sqrt(i + 0.5f) * 0.95f;
            float a = i * golden;
            _home[i] = centre + new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
            _phase[i] = (float)(random.NextDouble() * MathF.Tau);
            _color[i] = Palette[i % Palette.Length];
            _skin[i] = SkinTones[random.Next(SkinTones.Length)];
        }
    }

    public int Count => _home.Length;

    public int TrianglesPerRunner => _bodies.TriangleCount + (_heads?.TriangleCount ?? 0);

    public int InstancesPerRunner => _heads is null ? 1 : 2;

    /// <summary>Moves every runner to its pose at <paramref name="time"/> seconds and refills the batches.</summary>
    public void Update(float time)
    {
        _bodies.Clear();
        _heads?.Clear();
        for (int i = 0; i < _home.Length; i++)
        {
            float t = time * 9f + _phase[i];
            float bob = MathF.Abs(MathF.Sin(t)) * 0.08f;
            var position = _home[i] + new Vector3(MathF.Sin(t * 0.5f) * 0.05f, bob, 0f);
            var pose = Matrix4x4.CreateRotationY(MathF.Sin(t * 0.5f) * 0.25f) * Matrix4x4.CreateTranslation(position);
            _bodies.Add(pose, _color[i]);
            _heads?.Add(pose, _skin[i]);
        }
    }

    public void Draw()
    {
        _bodies.Draw();
        _heads?.Draw();
    }

    public void Dispose()
    {
        _bodies.Dispose();
        _heads?.Dispose();
    }
}
