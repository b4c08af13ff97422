using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// A flat coloured quad lying on the object's local xz plane (a splat or a shadow on the road),
/// <see cref="Size"/> across, facing the object's up axis. It can fade out: full strength for
/// <see cref="FadeDelay"/> seconds after it starts, then down to nothing over
/// <see cref="FadeDuration"/>, and then destroy its object if asked.
/// </summary>
public sealed class Decal : Behaviour, IRegistryEntry
{
    // Where it stands in the render registry's list, or -1.
    private int _registryIndex = -1;

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    public Color Color = new(0f, 0f, 0f, 0.5f);

    /// <summary>Width (local x) and length (local z) in world units.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>A built-in shape (<see cref="SpriteShapes"/>) or a named sprite; empty for a plain quad.</summary>
    public string Sprite = SpriteShapes.Circle;

    public float FadeDelay;

    /// <summary>Seconds to fade out; 0 never fades.</summary>
    public float FadeDuration;

    public bool DestroyWhenFaded;

    private double _startTime;

    /// <summary>0..1: how much of the colour's alpha shows now.</summary>
    public float Fade
    {
        get
        {
            if (FadeDuration <= 0f)
                return 1f;
            float age = (float)(GameObject.World.Time.TimeAsDouble - _startTime);
            return 1f - GameMath.Clamp01((age - FadeDelay) / FadeDuration);
        }
    }

    /// <summary>The colour to draw with: <see cref="Color"/> with its alpha faded.</summary>
    public Color DrawColor => Color.WithAlpha(Color.A * Fade);

    /// <summary>The unit quad (x and z from -0.5 to 0.5, at y = 0) to world space.</summary>
    public Matrix4x4 WorldMatrix => Matrix4x4.CreateScale(Size.X, 1f, Size.Y) * Transform.LocalToWorldMatrix;

    /// <summary>Starts the fade again from full strength.</summary>
    public void Restart()
    {
        _startTime = GameObject.World.Time.TimeAsDouble;
        if (DestroyWhenFaded && FadeDuration > 0f)
            Destroy(GameObject, FadeDelay + FadeDuration);
    }

    protected override void OnEnable() => Restart();

    internal override void EngineSetRunning(bool running) => RenderRegistry.Of(GameObject.World).SetDecalRunning(this, running);
}
