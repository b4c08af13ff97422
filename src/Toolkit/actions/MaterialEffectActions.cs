namespace Pavo.Toolkit.Actions;

// The material effects: a glow and a gray shift, each giving the target's mesh renderers
// copies of their materials and handing their own materials back afterwards.

/// <summary>Finds the renderers a material effect works on.</summary>
internal static class EffectRenderers
{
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
            foreach (var renderer in _childRenderers)
            {
                var originals = new List<Material?>(renderer.SharedMaterials);
                var colors = new List<Color>(originals.Count);
                var glowing = new List<Material>(originals.Count);
                foreach (var material in originals)
                {
                    var copy = material ? new Material(material) : new Material();
                    copy.Name += " (Glow)";
                    if (copy.HasProperty(Material.EmissionColorProperty))
                        copy.EnableKeyword(Material.EmissionKeyword);
                    colors.Add(copy.HasProperty(Material.ColorProperty) ? copy.GetColor(Material.ColorProperty) : Color.Clear);
                    glowing.Add(copy);
                }
                _originalMaterials.Add(originals);
                _originalColors.Add(colors);
                _glowingMaterials.Add(glowing);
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
        for (int r = 0; r < _glowingMaterials.Count; r++)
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
        for (int i = 0; i < _childRenderers.Count; i++)
        {
            var renderer = _childRenderers[i];
            if (renderer && i < _originalMaterials.Count)
                EffectRenderers.Give(renderer, _originalMaterials[i]);
        }
        try
        {
            foreach (var copies in _glowingMaterials)
            {
                foreach (var copy in copies)
                    EngineObject.DestroyImmediate(copy);
            }
        }
        catch (Exception)
        {
            // A copy that cannot be destroyed is dropped with the lists below.
        }
        _childRenderers.Clear();
        _glowingMaterials.Clear();
        _originalColors.Clear();
        _originalMaterials.Clear();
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

    protected override void Play()
    {
        if (!Enabled)
            return;
        // Start again from the renderers' own materials.
        Stop();
        _target = TargetObject ? TargetObject : BaseTarget;
        EffectRenderers.Collect(_target, TargetAllChildren, _childRenderers);
        foreach (var renderer in _childRenderers)
        {
            var originals = new List<Material?>(renderer.SharedMaterials);
            var gray = new List<Material?>(originals.Count);
            foreach (var material in originals)
            {
                if (material && material.HasProperty(Material.ColorProperty))
                {
                    var copy = UsedMaterial ? new Material(UsedMaterial) : new Material(material);
                    copy.Name = material.Name + " (Gray)";
                    copy.SetColor(Material.ColorProperty, material.GetColor(Material.ColorProperty) * GrayShiftScale);
                    gray.Add(copy);
                }
                else
                    gray.Add(material);
            }
            _originalMaterials.Add(originals);
            _GrayMaterials.Add(gray);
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
                if (renderer && i < _originalMaterials.Count)
                    EffectRenderers.Give(renderer, _originalMaterials[i]);
            }
            // Only the copies go; a material kept as it was belongs to the renderer.
            for (int i = 0; i < _GrayMaterials.Count; i++)
            {
                var gray = _GrayMaterials[i];
                var originals = _originalMaterials[i];
                for (int m = 0; m < gray.Count; m++)
                {
                    if (m >= originals.Count || !ReferenceEquals(gray[m], originals[m]))
                        EngineObject.DestroyImmediate(gray[m]);
                }
            }
        }
        catch (Exception)
        {
            // Whatever could not be restored is gone with its renderer.
        }
        _childRenderers.Clear();
        _GrayMaterials.Clear();
        _originalMaterials.Clear();
        IsPlaying = false;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }
}
