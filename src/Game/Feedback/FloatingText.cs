using System.Numerics;
using Pavo.Engine;

namespace Pavo.Game.Feedback;

/// <summary>
/// A label that floats up and fades away, then removes its object: the "+6" over a gate just
/// taken. Whoever spawns it sets the text and colour through <see cref="Show"/>.
/// </summary>
public sealed class FloatingText : Behaviour
{
    public Text? Label;
    /// <summary>Units per second it drifts: up, and forward with the crowd so it stays readable.</summary>
    public Vector3 Velocity = new(0f, 2.2f, 0f);
    public float Lifetime = 1.1f;
    /// <summary>Share of the lifetime at full strength before the fade begins.</summary>
    public float HoldShare = 0.45f;
    /// <summary>Grows from this share of its scale to the full scale in the first tenth of a second.</summary>
    public float StartScale = 0.4f;

    private float _age;
    private Vector3 _scale;
    private Color _color = Color.White;

    public void Show(string text, Color color)
    {
        _color = color;
        if (!Label)
            return;
        Label.Value = text;
        Label.Color = color;
    }

    protected override void Awake() => _scale = Transform.LocalScale;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        Transform.Position += Velocity * dt;
        float grow = GameMath.Clamp01(_age / 0.1f);
        Transform.LocalScale = _scale * (StartScale + (1f - StartScale) * grow);
        if (Label)
        {
            float fade = 1f - GameMath.Clamp01((_age / Lifetime - HoldShare) / (1f - HoldShare));
            Label.Color = new Color(_color.R, _color.G, _color.B, _color.A * fade);
        }
        if (_age >= Lifetime)
            Destroy(GameObject);
    }
}
