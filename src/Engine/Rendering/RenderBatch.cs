namespace Pavo.Engine;

/// <summary>The running renderers that share one mesh and one material, to be drawn in one go.</summary>
public sealed class RenderBatch
{
    internal readonly List<MeshRenderer> _renderers = new();

    internal RenderBatch(PrimitiveMesh mesh, Material? material)
    {
        Mesh = mesh;
        Material = material;
    }

    public PrimitiveMesh Mesh { get; }

    /// <summary>The shared material, or null for renderers without one (drawn plain white).</summary>
    public Material? Material { get; }

    /// <summary>The renderers, in no particular order; each one's world matrix is its transform's.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public int Count => _renderers.Count;

    internal void Add(MeshRenderer r)
    {
        r._batch = this;
        r._batchIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r._batchIndex;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            var moved = _renderers[last];
            _renderers[i] = moved;
            moved._batchIndex = i;
        }
        _renderers.RemoveAt(last);
        r._batch = null;
        r._batchIndex = -1;
    }
}
