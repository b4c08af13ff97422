namespace Pavo.Engine;

/// <summary>How a material is lit, which decides the properties it has.</summary>
public enum MaterialShader
{
    /// <summary>Lit by the scene's lights; has "_Color" and "_EmissionColor".</summary>
    Standard = 0,

    /// <summary>Flat colour, no lighting; has "_Color" only.</summary>
    Unlit = 1,
}
