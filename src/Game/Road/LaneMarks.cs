using System.Numerics;
using Pavo.Engine;

namespace Pavo.Game.Road;

/// <summary>
/// The dashes down the middle of a stretch of road, laid by the road itself when it wakes:
/// the road is one unit long and levels stretch it along z, so a level only says how long
/// its road is. The first dash lies <see cref="FirstMark"/> past the road's start, then one
/// every <see cref="Spacing"/> while a whole dash and <see cref="EndMargin"/> still fit.
/// </summary>
public sealed class LaneMarks : Behaviour
{
    /// <summary>Off for stretches that carry something else down the middle (the tower's steps).</summary>
    public bool LayMarks = true;
    public Material? Material;
    public float FirstMark = 4f;
    public float Spacing = 5f;
    public float EndMargin = 5f;
    public Vector3 MarkSize = new(0.14f, 0.02f, 1.6f);
    public float Height = 0.01f;

    [NotSetting] public int Count;

    protected override void Awake()
    {
        // The marks are children of the stretched road, so their own sizes undo its stretch.
        var stretch = Transform.LocalScale;
        if (!LayMarks || stretch.X == 0f || stretch.Y == 0f || stretch.Z == 0f || !(Spacing > 0f) || Transform.Find("mark0") is not null)
            return;
        float length = stretch.Z;
        for (float z = FirstMark; z <= length - EndMargin + 1e-3f; z += Spacing)
        {
            var mark = new GameObject("mark" + Count);
            mark.Transform.SetParent(Transform, false);
            mark.Transform.LocalPosition = new Vector3(0f, Height / stretch.Y, (z - length / 2f) / length);
            mark.Transform.LocalScale = MarkSize / stretch;
            var renderer = mark.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Cube;
            renderer.SharedMaterial = Material;
            Count++;
        }
    }
}
