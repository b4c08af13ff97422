namespace Pavo.Engine;

/// <summary>
/// What a world draws, kept up to date by the components as they start and stop running:
/// mesh renderers grouped by mesh and material, cameras, lights, particle effects and decals.
/// Front ends draw from here and never walk the scene tree.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly Dictionary<(PrimitiveMesh, Material?), RenderBatch> _batchByKey = new();
    private readonly List<RenderBatch> _batches = new();

    // Batches that emptied lately, kept (with their grown lists) so that objects going out and
    // coming back, as pooled ones do, find theirs again without allocating. Bounded: a full
    // cache is cleared, so unique per-renderer materials cannot pile up.
    private readonly Dictionary<(PrimitiveMesh, Material?), RenderBatch> _idleBatches = new();
    private const int IdleBatchLimit = 32;
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _camerasByDepth = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<Decal> _decals = new();
    private readonly List<Animator> _animators = new();

    private RenderRegistry()
    {
    }

    public static RenderRegistry Of(World world) => world.GetOrAddService(static _ => new RenderRegistry());

    /// <summary>
    /// The renderers by mesh and material. Each look re-checks every renderer's mesh and first
    /// material (plain fields that code may change at any time) and moves it to the right batch;
    /// a front end looks once per frame.
    /// </summary>
    public IReadOnlyList<RenderBatch> Batches
    {
        get
        {
            Regroup();
            return _batches;
        }
    }

    /// <summary>Every running mesh renderer, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Running cameras in the order they started running.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Running cameras in drawing order: ascending depth, then the order they started.</summary>
    public IReadOnlyList<Camera> CamerasInDrawingOrder
    {
        get
        {
            _camerasByDepth.Clear();
            _camerasByDepth.AddRange(_cameras);
            // Insertion sort keeps equal depths in start order; there are only a few cameras.
            for (int i = 1; i < _camerasByDepth.Count; i++)
            {
                var c = _camerasByDepth[i];
                int j = i - 1;
                while (j >= 0 && _camerasByDepth[j].Depth > c.Depth)
                {
                    _camerasByDepth[j + 1] = _camerasByDepth[j];
                    j--;
                }
                _camerasByDepth[j + 1] = c;
            }
            return _camerasByDepth;
        }
    }

    /// <summary>The first running camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag))
                    return c;
            }
            return null;
        }
    }

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;

    public IReadOnlyList<Decal> Decals => _decals;

    /// <summary>Running animators, in no particular order (their run cycles pose the runners' limbs).</summary>
    public IReadOnlyList<Animator> Animators => _animators;

    /// <summary>
    /// Makes room for <paramref name="animators"/> more running animators and
    /// <paramref name="effects"/> more running particle effects and decals than run now (a
    /// crowd's largest size and its splats, as its level starts), so that the frames in which
    /// they start running allocate nothing here.
    /// </summary>
    public void Reserve(int animators, int effects)
    {
        _animators.EnsureCapacity(_animators.Count + Math.Max(0, animators));
        _particles.EnsureCapacity(_particles.Count + Math.Max(0, effects));
        _decals.EnsureCapacity(_decals.Count + Math.Max(0, effects));
    }

    /// <summary>
    /// Makes room for <paramref name="copies"/> more running copies of each of
    /// <paramref name="renderers"/> (a template's, such as a crowd member's, as its level starts):
    /// in the list of renderers and in the batch of each one's mesh and material, which is made
    /// now and kept among the idle ones when none of them runs yet. The frames in which the
    /// copies start running then allocate nothing here.
    /// </summary>
    public void ReserveRenderers(IReadOnlyList<MeshRenderer> renderers, int copies)
    {
        copies = Math.Max(0, copies);
        _renderers.EnsureCapacity(_renderers.Count + copies * renderers.Count);
        _batches.EnsureCapacity(_batches.Count + renderers.Count);
        _batchByKey.EnsureCapacity(_batchByKey.Count + renderers.Count);
        foreach (var r in renderers)
        {
            var key = (r.Mesh, r.DrawnMaterial);
            if (!_batchByKey.TryGetValue(key, out var batch) && !_idleBatches.TryGetValue(key, out batch))
            {
                if (_idleBatches.Count >= IdleBatchLimit)
                    continue;
                _idleBatches[key] = batch = new RenderBatch(key.Mesh, key.Item2);
            }
            batch._renderers.EnsureCapacity(batch.Count + copies);
        }
    }

    internal void SetRendererRunning(MeshRenderer r, bool running)
    {
        if (running)
        {
            if (r._batch is not null)
                return;
            r._registryIndex = _renderers.Count;
            _renderers.Add(r);
            BatchFor(r.Mesh, r.DrawnMaterial).Add(r);
        }
        else
        {
            if (r._batch is null)
                return;
            var batch = r._batch;
            batch.Remove(r);
            int last = _renderers.Count - 1;
            var moved = _renderers[last];
            _renderers[r._registryIndex] = moved;
            moved._registryIndex = r._registryIndex;
            _renderers.RemoveAt(last);
            r._registryIndex = -1;
            if (batch.Count == 0)
                DropBatch(batch);
        }
    }

    internal void SetCameraRunning(Camera c, bool running) => Toggle(_cameras, c, running);

    internal void SetLightRunning(Light l, bool running) => Toggle(_lights, l, running);

    internal void SetParticlesRunning(ParticleEffect p, bool running) => Toggle(_particles, p, running);

    internal void SetDecalRunning(Decal d, bool running) => Toggle(_decals, d, running);

    // A crowd starts and stops thousands of animators at a gate: each keeps its place in the
    // list, so that joining and leaving cost the same however many are running.
    internal void SetAnimatorRunning(Animator a, bool running)
    {
        if (running && a._registryIndex < 0)
        {
            a._registryIndex = _animators.Count;
            _animators.Add(a);
        }
        else if (!running && a._registryIndex >= 0)
        {
            int last = _animators.Count - 1;
            var moved = _animators[last];
            _animators[a._registryIndex] = moved;
            moved._registryIndex = a._registryIndex;
            _animators.RemoveAt(last);
            a._registryIndex = -1;
        }
        AnimatorVersion++;
    }

    /// <summary>Bumped when an animator starts or stops running, so renderers look theirs up again.</summary>
    internal int AnimatorVersion { get; private set; }

    // Each entry keeps its place, so joining costs the same however long the list is (a crowd's
    // splats join by the hundred). Leaving keeps the others' order: cameras draw in the order
    // they started, and overlapping decals and effects keep which lies on top.
    private static void Toggle<T>(List<T> list, T item, bool running) where T : IRegistryEntry
    {
        int index = item.RegistryIndex;
        if (running)
        {
            if (index >= 0)
                return;
            item.RegistryIndex = list.Count;
            list.Add(item);
        }
        else if (index >= 0)
        {
            list.RemoveAt(index);
            item.RegistryIndex = -1;
            for (int i = index; i < list.Count; i++)
                list[i].RegistryIndex = i;
        }
    }

    private void Regroup()
    {
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var batch = r._batch!;
            var material = r.DrawnMaterial;
            if (batch.Mesh == r.Mesh && ReferenceEquals(batch.Material, material))
                continue;
            batch.Remove(r);
            if (batch.Count == 0)
                DropBatch(batch);
            BatchFor(r.Mesh, material).Add(r);
        }
    }

    // The batch found last: renderers join by the thousand with one mesh and material (a crowd's
    // members), and the same batch answers without looking it up.
    private RenderBatch? _lastBatch;

    private RenderBatch BatchFor(PrimitiveMesh mesh, Material? material)
    {
        var last = _lastBatch;
        if (last is not null && last.Mesh == mesh && ReferenceEquals(last.Material, material))
            return last;
        if (!_batchByKey.TryGetValue((mesh, material), out var batch))
        {
            if (_idleBatches.Remove((mesh, material), out var idle))
                batch = idle;
            else
                batch = new RenderBatch(mesh, material);
            _batchByKey[(mesh, material)] = batch;
            _batches.Add(batch);
        }
        _lastBatch = batch;
        return batch;
    }

    private void DropBatch(RenderBatch batch)
    {
        _batchByKey.Remove((batch.Mesh, batch.Material));
        if (ReferenceEquals(_lastBatch, batch))
            _lastBatch = null;
        _batches.Remove(batch);
        if (_idleBatches.Count >= IdleBatchLimit)
            _idleBatches.Clear();
        _idleBatches[(batch.Mesh, batch.Material)] = batch;
    }
}
