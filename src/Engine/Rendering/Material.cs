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

    public void CopyPropertiesFrom(Material source)
    {
        Shader = source.Shader;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        EmissionEnabled = source.EmissionEnabled;
        Texture = source.Texture;
        Floats = new Dictionary<string, float>(source.Floats);
        Colors = new Dictionary<string, Color>(source.Colors);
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
