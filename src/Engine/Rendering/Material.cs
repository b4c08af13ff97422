namespace Pavo.Engine;

/// <summary>
/// How a mesh looks: a main colour and, for lit materials, an emission colour that is added
/// when the "_EMISSION" keyword is on. Materials are shared by every renderer that refers to
/// them; a renderer that needs its own look takes a copy (<see cref="MeshRenderer.Material"/>).
/// Properties can also be reached by the names "_Color" and "_EmissionColor", and any other
/// name holds a float or colour of the material's own.
/// </summary>
public sealed class Material : DataAsset
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";

    public MaterialShader Shader = MaterialShader.Standard;
    public Color Color = Color.White;

    /// <summary>Added to the lit colour while <see cref="EmissionEnabled"/>; channels above 1 glow.</summary>
    public Color EmissionColor = Color.Black;

    /// <summary>The "_EMISSION" keyword.</summary>
    public bool EmissionEnabled;

    /// <summary>Name of a texture the front end may draw with; empty for none.</summary>
    public string Texture = "";

    public Dictionary<string, float> Floats = new();
    public Dictionary<string, Color> Colors = new();

    public Material()
    {
        Name = "Material";
    }

    /// <summary>A copy of <paramref name="source"/>'s settings (not of its run-time use).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    /// <summary>
    /// A copy of <paramref name="source"/> (or a default material) for a passing use, such as
    /// an effect that recolours a renderer for a while. It is made from a copy handed back with
    /// <see cref="Recycle"/> when one waits in the current world, so that a warm effect
    /// allocates nothing; such a copy is new in all but its object (and instance id): it holds
    /// <paramref name="source"/>'s name and settings and nothing of its earlier use.
    /// </summary>
    public static Material CopyFor(Material? source)
    {
        var spares = World.Current.GetService<SpareMaterials>();
        if (spares is null || spares.Count == 0)
            return source is null ? new Material() : new Material(source);
        var copy = spares.Pop();
        copy._destroyed = false;
        copy.ResetTo(source);
        return copy;
    }

    /// <summary>
    /// Destroys a copy made by <see cref="CopyFor"/> at once and keeps it for the next one. Only
    /// its maker may hand it back, and only when nothing else refers to it any more (no renderer
    /// slot, no other effect): a reference kept elsewhere would see it come back as another
    /// copy. A copy already destroyed is left alone.
    /// </summary>
    public static void Recycle(Material? copy)
    {
        if (!copy)
            return;
        DestroyImmediate(copy);
        var spares = World.Current.GetOrAddService(_ => new SpareMaterials());
        if (spares.Count < SpareMaterials.Most)
            spares.Push(copy);
    }

    /// <summary>
    /// Makes blank copies ahead in the current world's recycled store, until
    /// <paramref name="count"/> wait (at most 1,024), for the effects that copy materials
    /// while a level plays: one whose object is first switched on in play (a gate's chosen
    /// model) or many playing at once then take a waiting copy instead of making one.
    /// </summary>
    public static void ReserveCopies(int count)
    {
        var spares = World.Current.GetOrAddService(_ => new SpareMaterials());
        count = Math.Min(count, SpareMaterials.Most);
        while (spares.Count < count)
        {
            var copy = new Material();
            DestroyImmediate(copy);
            spares.Push(copy);
        }
    }

    /// <summary>Blank copies waiting in the current world's recycled store.</summary>
    public static int ReservedCopies => World.Current.GetService<SpareMaterials>()?.Count ?? 0;

    // Back to a fresh copy of source's: nothing of the earlier use stays.
    private void ResetTo(Material? source)
    {
        Name = source is null ? "Material" : source.Name;
        AssetPath = "";
        Shader = source?.Shader ?? MaterialShader.Standard;
        Color = source?.Color ?? Color.White;
        EmissionColor = source?.EmissionColor ?? Color.Black;
        EmissionEnabled = source?.EmissionEnabled ?? false;
        Texture = source?.Texture ?? "";
        CopyTable(source?.Floats, Floats ??= new Dictionary<string, float>());
        CopyTable(source?.Colors, Colors ??= new Dictionary<string, Color>());
    }

    /// <summary>The recycled copies of one world, waiting for <see cref="CopyFor"/>.</summary>
    private sealed class SpareMaterials : Stack<Material>
    {
        // More than the effects of a busy frame hold at once; the rest are left to the collector.
        public const int Most = 1024;
    }

    /// <summary>
    /// Takes <paramref name="source"/>'s settings. The named floats and colours are copied into
    /// this material's own tables, which keep their room: a copy refilled from its original
    /// again and again allocates nothing once its tables are big enough.
    /// </summary>
    public void CopyPropertiesFrom(Material source)
    {
        Shader = source.Shader;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        EmissionEnabled = source.EmissionEnabled;
        Texture = source.Texture;
        if (ReferenceEquals(source, this))
            return;
        CopyTable(source.Floats, Floats ??= new Dictionary<string, float>());
        CopyTable(source.Colors, Colors ??= new Dictionary<string, Color>());
    }

    private static void CopyTable<T>(Dictionary<string, T>? from, Dictionary<string, T> to)
    {
        to.Clear();
        if (from is null)
            return;
        to.EnsureCapacity(from.Count);
        foreach (var (name, value) in from)
            to[name] = value;
    }

    /// <summary>The colour the front end emits: the emission colour while the keyword is on, else black.</summary>
    public Color EffectiveEmission => EmissionEnabled && Shader == MaterialShader.Standard ? EmissionColor : Color.Black;

    public bool HasProperty(string name) => name switch
    {
        ColorProperty => true,
        EmissionColorProperty => Shader == MaterialShader.Standard,
        _ => Floats.ContainsKey(name) || Colors.ContainsKey(name),
    };

    public Color GetColor(string name) => name switch
    {
        ColorProperty => Color,
        EmissionColorProperty => EmissionColor,
        _ => Colors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty:
                Color = value;
                break;
            case EmissionColorProperty:
                EmissionColor = value;
                break;
            default:
                Colors[name] = value;
                break;
        }
    }

    public float GetFloat(string name) => Floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value) => Floats[name] = value;

    public void EnableKeyword(string keyword)
    {
        if (keyword == EmissionKeyword)
            EmissionEnabled = true;
    }

    public void DisableKeyword(string keyword)
    {
        if (keyword == EmissionKeyword)
            EmissionEnabled = false;
    }

    public bool IsKeywordEnabled(string keyword) => keyword == EmissionKeyword && EmissionEnabled;
}
