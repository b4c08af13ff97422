namespace Pavo.Engine;

/// <summary>A light the front end shades lit materials with; a directional light shines along the object's forward axis.</summary>
public sealed class Light : Behaviour, IRegistryEntry
{
    // Where it stands in the render registry's list, or -1.
    private int _registryIndex = -1;

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Reach of a point light, in world units.</summary>
    public float Range = 10f;

    /// <summary>Light that reaches every surface whatever its facing, as a fraction of the colour.</summary>
    public float Ambient = 0.35f;

    public System.Numerics.Vector3 Direction => Transform.Forward;

    internal override void EngineSetRunning(bool running) => RenderRegistry.Of(GameObject.World).SetLightRunning(this, running);
}
