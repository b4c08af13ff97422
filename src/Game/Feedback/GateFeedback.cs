using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Combat;

namespace Pavo.Game.Feedback;

/// <summary>
/// Shows what a gate did when the crowd took it: its number floats up from it, green for a
/// gain and red for a loss. The gate that was taken is the one whose volume went off; its
/// locked pair stays quiet.
/// </summary>
public sealed class GateFeedback : Behaviour
{
    public PAVO_Gate? Gate;
    /// <summary>A template with a <see cref="FloatingText"/> on its root.</summary>
    public GameObject? FloatingNumber;
    public Vector3 Offset = new(0f, 2.6f, 0f);
    public Color GainColor = new(0.55f, 1f, 0.45f, 1f);
    public Color LossColor = new(1f, 0.35f, 0.3f, 1f);

    private Volume? _volume;
    private bool _shown;

    protected override void Start() => _volume = Gate ? Gate.GetComponent<Volume>() : null;

    protected override void Update()
    {
        if (_shown || !Gate || !Gate.IsCollected)
            return;
        _shown = true;
        // The taken gate turns its volume off; its locked pair keeps it.
        if (_volume is null || _volume.Enabled || !FloatingNumber)
            return;
        var copy = Instantiate(FloatingNumber, Gate.Transform.Position + Offset, Quaternion.Identity);
        var sign = Gate.GetSign();
        bool loss = sign is GateSign.Minus or GateSign.Subtract;
        copy.GetComponent<FloatingText>()?.Show(Gate.PostText, loss ? LossColor : GainColor);
    }
}
