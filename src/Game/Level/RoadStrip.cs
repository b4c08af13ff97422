using System.Numerics;
using Pavo.Engine;

namespace Pavo.Game.Level;

/// <summary>
/// A straight road of a given length, starting at its object and running along +z: it
/// stretches its one-unit pieces (lawn, surface, kerbs) to <see cref="Length"/> and lays the
/// dashed centre line, so that a level only says how long its road is.
/// </summary>
public sealed class RoadStrip : Behaviour
{
    /// <summary>Road units from the start to the far end.</summary>
    public float Length = 60f;
    /// <summary>Pieces one unit long as they stand, centred on the start: stretched along z to the length and moved to its middle.</summary>
    public List<Transform?> Stretched = new();
    /// <summary>Distance between the starts of two dashes; 0 lays none.</summary>
    public float MarkSpacing = 5f;
    public Vector3 MarkSize = new(0.14f, 0.02f, 1.6f);
    /// <summary>Where the first dash starts, from the road's start.</summary>
    public float FirstMark = 4f;
    public Material? MarkMaterial;

    private readonly List<GameObject> _marks = new();

    /// <summary>The dashes laid on the road.</summary>
    public IReadOnlyList<GameObject> Marks => _marks;

    protected override void Awake()
    {
        if (!(Length > 0f) || !float.IsFinite(Length))
        {
            Log.Error($"[RoadStrip] '{Name}' has the length {Length}; a road needs a positive length.");
            return;
        }
        float scaled = Transform.LocalScale.Z;
        if (MathF.Abs(scaled - 1f) > 1e-4f)
            Log.Warning($"[RoadStrip] '{Name}' is scaled {scaled} along its length; give it a Length instead (its pieces are stretched to the Length and then scaled again, and it starts at its object).");
        foreach (var piece in Stretched)
        {
            if (piece is null)
                continue;
            var p = piece.LocalPosition;
            var s = piece.LocalScale;
            piece.LocalPosition = new Vector3(p.X, p.Y, Length * 0.5f);
            piece.LocalScale = new Vector3(s.X, s.Y, s.Z * Length);
        }
        LayMarks();
    }

    private void LayMarks()
    {
        if (!(MarkSpacing > 0f) || !MarkMaterial)
            return;
        for (float z = FirstMark; z + MarkSize.Z <= Length; z += MarkSpacing)
        {
            var mark = new GameObject("Lane Mark", GameObject.Scene);
            mark.Transform.SetParent(Transform, false);
            mark.Transform.LocalPosition = new Vector3(0f, 0.01f, z + MarkSize.Z * 0.5f);
            mark.Transform.LocalScale = MarkSize;
            var renderer = mark.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Cube;
            renderer.SharedMaterials.Add(MarkMaterial);
            _marks.Add(mark);
        }
    }
}
