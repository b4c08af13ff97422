namespace Pavo.Toolkit.Actions;

// The material effects: a glow and a gray shift, each giving the target's mesh renderers
// copies of their materials and handing their own materials back afterwards. The copies come
// from the world's recycled materials and go back to them, and the lists an effect keeps per
// renderer stay with the effect for its next play, so that a warm effect allocates nothing.

/// <summary>Finds the renderers a material effect works on.</summary>
internal static class EffectRenderers
{
    public const string GlowSuffix = " (Glow)";
    public const string GraySuffix = " (Gray)";

    // The name a copy of no material gets.
    private const string UnnamedMaterial = "Material";

    /// <summary>
    /// The target's own renderer, or with <paramref name="allChildren"/> those of the target and
    /// its active descendants, leaving out any whose object carries a text label.
    /// </summary>
    public static void Collect(GameObject? target, bool allChildren, List<MeshRenderer> into)
    {
        into.Clear();
        if (!target)
            return;
        if (allChildren)
            target.GetComponentsInChildren(false, into);
        else if (target.GetComponent<MeshRenderer>() is { } own)
            into.Add(own);
        into.RemoveAll(r => !r || r.GetComponent<Text>() is not null);
    }

    public static void Give(MeshRenderer renderer, List<Material?> materials)
    {
        renderer.SharedMaterials.Clear();
        renderer.SharedMaterials.AddRange(materials);
    }

    /// <summary>The list at <paramref name="index"/> of <paramref name="lists"/>, emptied, made when there is none yet.</summary>
    public static List<T> Slot<T>(List<List<T>> lists, int index)
    {
        while (lists.Count <= index)
            lists.Add(new List<T>());
        var list = lists[index];
        list.Clear();
        return list;
    }

    /// <summary>
    /// Ends a copy an effect gave <paramref name="renderer"/>'s slot <paramref name="slot"/>:
    /// recycled while the slot still shows it (so that nothing else took it up meanwhile, such
    /// as another effect now layered on the renderer that will give it back), destroyed otherwise.
    /// Call before the renderer gets its own materials back.
    /// </summary>
    public static void End(MeshRenderer renderer, int slot, Material? copy)
    {
        if (renderer && slot < renderer.SharedMaterials.Count && ReferenceEquals(renderer.SharedMaterials[slot], copy))
            Material.Recycle(copy);
        else
            EngineObject.DestroyImmediate(copy);
    }

    /// <summary>
    /// Readies what a first play on <paramref name="target"/> takes: the lists per renderer
    /// (<paramref name="perRenderer"/> of them, each with room for the most slots a renderer has) and, in
    /// the world's recycled materials, one copy for each slot <paramref name="copies"/> says a
    /// play copies, and that copy's name (the material's with <paramref name="suffix"/>). Done
    /// when the effect is created, so that its first play allocates nothing.
    /// </summary>
    public static void Prepare(GameObject? target, bool allChildren, List<MeshRenderer> renderers, Func<Material?, bool> copies, string suffix, params List<List<Material?>>[] perRenderer)
    {
        // Switched-off parts count too: a model switched on later (a gate's chosen one) is drawn
        // by the time the effect plays.
        renderers.Clear();
        if (!target)
            return;
        if (allChildren)
            target!.GetComponentsInChildren(true, renderers);
        else if (target!.GetComponent<MeshRenderer>() is { } own)
            renderers.Add(own);
        renderers.RemoveAll(r => !r || r.GetComponent<Text>() is not null);
        int most = 0;
        foreach (var renderer in renderers)
            most = Math.Max(most, renderer.SharedMaterials.Count);
        // A copy taken and handed straight back leaves one waiting, whatever the count: the
        // store is filled up to the copies a play takes instead.
        int copied = 0;
        for (int r = 0; r < renderers.Count; r++)
        {
            var slots = renderers[r].SharedMaterials;
            foreach (var lists in perRenderer)
                Slot(lists, r).EnsureCapacity(most);
            foreach (var material in slots)
            {
                if (copies(material))
                {
                    copied++;
                    Named(material ? material.Name : UnnamedMaterial, suffix);
                }
            }
        }
        Material.ReserveCopies(copied);
        renderers.Clear();
    }

    // "name (suffix)" for each material name met, made once; shared by every effect and thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string), string> Names = new();

    /// <summary><paramref name="name"/> with <paramref name="suffix"/>, as a copy is named.</summary>
    public static string Named(string name, string suffix) =>
        Names.TryGetValue((name, suffix), out var named) ? named : Names.GetOrAdd((name, suffix), static k => k.Item1 + k.Item2);
}

/// <summary>
/// Makes the target glow for <see cref="GlowDuration"/> seconds: its renderers get copies of
/// their materials whose emission follows <see cref="GlowPulseCurve"/> and whose colour blends
/// toward <see cref="GlowColor"/>; then their own materials come back and the copies are destroyed.
/// </summary>
[Serializable]
public sealed class PAVOAction_HDRGlow : PAVO_ActionCore
{
    public GameObject? TargetObject;
    public bool TargetAllChildren = true;
    public Color GlowColor = new(1f, 0.8f, 0.2f, 1f);
    public float GlowIntensity = 2f;
    public float GlowDuration = 0.8f;
    public AnimationCurve GlowPulseCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    private GameObject? _target;
    private List<MeshRenderer> _childRenderers = new();
    private List<List<Material?>> _originalMaterials = new();
    private List<List<Material>> _glowingMaterials = new();
    private List<List<Color>> _originalColors = new();
    private float _glowTimer;

    public PAVOAction_HDRGlow() => ActionName = "HDR Glow";

    public override void OnAwake()
    {
        EffectRenderers.Prepare(TargetObject ? TargetObject : BaseTarget, TargetAllChildren, _childRenderers, static _ => true, EffectRenderers.GlowSuffix, _originalMaterials);
        for (int r = 0; r < _originalMaterials.Count; r++)
        {
            EffectRenderers.Slot(_glowingMaterials, r).EnsureCapacity(_originalMaterials[r].Capacity);
            EffectRenderers.Slot(_originalColors, r).EnsureCapacity(_originalMaterials[r].Capacity);
        }
        base.OnAwake();
    }

    /// <summary>Seconds since the glow started.</summary>
    public float GlowTimer => _glowTimer;

    protected override void Play()
    {
        if (!Enabled)
            return;
        if (!IsPlaying)
        {
            _target = TargetObject ? TargetObject : BaseTarget;
            EffectRenderers.Collect(_target, TargetAllChildren, _childRenderers);
            for (int r = 0; r < _childRenderers.Count; r++)
            {
                var renderer = _childRenderers[r];
                var originals = EffectRenderers.Slot(_originalMaterials, r);
                originals.AddRange(renderer.SharedMaterials);
                var colors = EffectRenderers.Slot(_originalColors, r);
                var glowing = EffectRenderers.Slot(_glowingMaterials, r);
                foreach (var material in originals)
                {
                    var copy = Material.CopyFor(material ? material : null);
                    copy.Name = EffectRenderers.Named(copy.Name, EffectRenderers.GlowSuffix);
                    if (copy.HasProperty(Material.EmissionColorProperty))
                        copy.EnableKeyword(Material.EmissionKeyword);
                    colors.Add(copy.HasProperty(Material.ColorProperty) ? copy.GetColor(Material.ColorProperty) : Color.Clear);
                    glowing.Add(copy);
                }
                EffectRenderers.Give(renderer, glowing!);
            }
            IsPlaying = true;
        }
        // A replay restarts the glow on the copies already in place.
        _glowTimer = 0f;
        OnUpdate();
    }

    public override void OnUpdate()
    {
        if (!Enabled || !IsPlaying)
            return;
        _glowTimer += Time.DeltaTime;
        float progress = GlowDuration > 0f ? _glowTimer / GlowDuration : 1f;
        float a = GlowPulseCurve is null ? 1f : GlowPulseCurve.Evaluate(GameMath.Clamp01(progress));
        float t = GameMath.Clamp01(a);
        var emission = GlowColor * (a * GlowIntensity);
        for (int r = 0; r < _childRenderers.Count; r++)
        {
            var copies = _glowingMaterials[r];
            var colors = _originalColors[r];
            for (int m = 0; m < copies.Count; m++)
            {
                var copy = copies[m];
                if (!copy)
                    continue;
                if (copy.HasProperty(Material.ColorProperty))
                    copy.SetColor(Material.ColorProperty, Color.LerpUnclamped(colors[m], GlowColor, t));
                if (copy.HasProperty(Material.EmissionColorProperty))
                    copy.SetColor(Material.EmissionColorProperty, emission);
            }
        }
        if (_glowTimer >= GlowDuration)
            Stop();
    }

    protected override void Stop()
    {
        IsPlaying = false;
        try
        {
            for (int i = 0; i < _childRenderers.Count; i++)
            {
                var renderer = _childRenderers[i];
                var copies = _glowingMaterials[i];
                for (int m = 0; m < copies.Count; m++)
                    EffectRenderers.End(renderer, m, copies[m]);
                if (renderer)
                    EffectRenderers.Give(renderer, _originalMaterials[i]);
            }
        }
        catch (Exception)
        {
            // A copy that cannot be ended is dropped with the lists below.
        }
        // The lists stay for the next play, emptied so that they hold on to nothing.
        for (int i = 0; i < _glowingMaterials.Count; i++)
        {
            _glowingMaterials[i].Clear();
            _originalColors[i].Clear();
            _originalMaterials[i].Clear();
        }
        _childRenderers.Clear();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }
}

/// <summary>
/// Dims the target until stopped: every coloured material of its renderers is replaced by a
/// copy (of <see cref="UsedMaterial"/> when set, else of itself) whose colour is the original's
/// times <see cref="GrayShiftScale"/>. A stop gives the renderers their own materials back.
/// </summary>
[Serializable]
public sealed class PAVOAction_GrayShift : PAVO_ActionCore
{
    public GameObject? TargetObject;
    public bool TargetAllChildren = true;
    public Material? UsedMaterial;
    public float GrayShiftScale = 0.5f;
    private GameObject? _target;
    private List<MeshRenderer> _childRenderers = new();
    private List<List<Material?>> _GrayMaterials = new();
    private List<List<Material?>> _originalMaterials = new();

    public PAVOAction_GrayShift() => ActionName = "Gray Shift";

    public override void OnAwake()
    {
        EffectRenderers.Prepare(TargetObject ? TargetObject : BaseTarget, TargetAllChildren, _childRenderers,
            static m => m && m.HasProperty(Material.ColorProperty), EffectRenderers.GraySuffix, _originalMaterials, _GrayMaterials);
        base.OnAwake();
    }

    protected override void Play()
    {
        if (!Enabled)
            return;
        // Start again from the renderers' own materials.
        Stop();
        _target = TargetObject ? TargetObject : BaseTarget;
        EffectRenderers.Collect(_target, TargetAllChildren, _childRenderers);
        for (int r = 0; r < _childRenderers.Count; r++)
        {
            var renderer = _childRenderers[r];
            var originals = EffectRenderers.Slot(_originalMaterials, r);
            originals.AddRange(renderer.SharedMaterials);
            var gray = EffectRenderers.Slot(_GrayMaterials, r);
            foreach (var material in originals)
            {
                if (material && material.HasProperty(Material.ColorProperty))
                {
                    var copy = Material.CopyFor(UsedMaterial ? UsedMaterial : material);
                    copy.Name = EffectRenderers.Named(material.Name, EffectRenderers.GraySuffix);
                    copy.SetColor(Material.ColorProperty, material.GetColor(Material.ColorProperty) * GrayShiftScale);
                    gray.Add(copy);
                }
                else
                    gray.Add(material);
            }
            EffectRenderers.Give(renderer, gray);
        }
        IsPlaying = true;
    }

    protected override void Stop()
    {
        try
        {
            for (int i = 0; i < _childRenderers.Count; i++)
            {
                var renderer = _childRenderers[i];
                var gray = _GrayMaterials[i];
                var originals = _originalMaterials[i];
                // Only the copies go; a material kept as it was belongs to the renderer.
                for (int m = 0; m < gray.Count; m++)
                {
                    if (m >= originals.Count || !ReferenceEquals(gray[m], originals[m]))
                        EffectRenderers.End(renderer, m, gray[m]);
                }
                if (renderer)
                    EffectRenderers.Give(renderer, originals);
            }
        }
        catch (Exception)
        {
            // Whatever could not be restored is gone with its renderer.
        }
        // The lists stay for the next play, emptied so that they hold on to nothing.
        for (int i = 0; i < _GrayMaterials.Count; i++)
        {
            _GrayMaterials[i].Clear();
            _originalMaterials[i].Clear();
        }
        _childRenderers.Clear();
        IsPlaying = false;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }
}
