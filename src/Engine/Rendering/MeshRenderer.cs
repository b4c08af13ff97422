namespace Pavo.Engine;

/// <summary>
/// Draws a built-in mesh at the object's transform with the material in its first slot (no
/// material draws plain white). The material slots hold shared materials; <see cref="Material"/>
/// and <see cref="Materials"/> give this renderer copies of its own, made on first use, which
/// <see cref="ReleaseMaterials"/> gives back (the shared ones return, the copies are destroyed).
/// Renderers that share a mesh and a material are drawn together (see <see cref="RenderRegistry"/>).
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    /// <summary>The material slots; the first one is drawn.</summary>
    public List<Material?> SharedMaterials = new();

    // Copies this renderer made, with the slot they went into and what that slot held before.
    private readonly List<(int Slot, Material Copy, Material? Original)> _copies = new();

    private Animator? _animator;
    private int _animatorHierarchy = -1;
    private int _animatorSet = -1;

    internal RenderBatch? _batch;
    internal int _batchIndex = -1;
    internal int _registryIndex = -1;

    /// <summary>The first slot's material as it is shared with other renderers (or this renderer's copy, once made).</summary>
    public Material? SharedMaterial
    {
        get => SharedMaterials.Count > 0 ? SharedMaterials[0] : null;
        set
        {
            if (SharedMaterials.Count == 0)
                SharedMaterials.Add(value);
            else
                SharedMaterials[0] = value;
        }
    }

    /// <summary>The material drawn now: the first slot's, unless it is missing or destroyed.</summary>
    public Material? DrawnMaterial
    {
        get
        {
            var m = SharedMaterials.Count > 0 ? SharedMaterials[0] : null;
            return m ? m : null;
        }
    }

    /// <summary>This renderer's own copy of the first slot's material, made on first use. Setting it sets the slot.</summary>
    public Material Material
    {
        get => OwnCopy(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot's material, made on first use. Setting replaces the slots.</summary>
    public Material[] Materials
    {
        get
        {
            if (SharedMaterials.Count == 0)
                OwnCopy(0);
            var result = new Material[SharedMaterials.Count];
            for (int i = 0; i < result.Length; i++)
                result[i] = OwnCopy(i);
            return result;
        }
        set
        {
            SharedMaterials.Clear();
            SharedMaterials.AddRange(value);
        }
    }

    /// <summary>
    /// The running animator on this object or the nearest one above it, or null: a front end
    /// poses runners' limbs from its run cycle. Looked up again only after the hierarchy or the set of animators changed.
    /// </summary>
    public Animator? Animator
    {
        get
        {
            var world = GameObject.World;
            int set = RenderRegistry.Of(world).AnimatorVersion;
            if (_animatorHierarchy != world.HierarchyVersion || _animatorSet != set)
            {
                _animator = GetComponentInParent<Animator>();
                _animatorHierarchy = world.HierarchyVersion;
                _animatorSet = set;
            }
            return _animator is { IsActiveAndEnabled: true } ? _animator : null;
        }
    }

    /// <summary>Whether this renderer holds copies of its own.</summary>
    public bool HasOwnMaterials => _copies.Count > 0;

    /// <summary>Puts the shared materials back where this renderer's copies are, and destroys the copies.</summary>
    public void ReleaseMaterials()
    {
        for (int i = _copies.Count - 1; i >= 0; i--)
        {
            var (slot, copy, original) = _copies[i];
            if (slot < SharedMaterials.Count && ReferenceEquals(SharedMaterials[slot], copy))
                SharedMaterials[slot] = original;
            GameObject.World.DestroyNow(copy);
        }
        _copies.Clear();
    }

    private Material OwnCopy(int slot)
    {
        foreach (var c in _copies)
        {
            if (c.Slot == slot && slot < SharedMaterials.Count && ReferenceEquals(SharedMaterials[slot], c.Copy) && c.Copy)
                return c.Copy;
        }
        while (SharedMaterials.Count <= slot)
            SharedMaterials.Add(null);
        var original = SharedMaterials[slot];
        var copy = original ? new Material(original) : new Material();
        copy.Name = (original ? original.Name : "Default") + " (Instance)";
        SharedMaterials[slot] = copy;
        _copies.Add((slot, copy, original));
        return copy;
    }

    internal override void EngineSetRunning(bool running) => RenderRegistry.Of(GameObject.World).SetRendererRunning(this, running);

    internal override void EngineDestroy()
    {
        foreach (var c in _copies)
            GameObject.World.DestroyNow(c.Copy);
        _copies.Clear();
    }
}
