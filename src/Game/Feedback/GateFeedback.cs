using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Combat;

namespace Pavo.Game.Feedback;

/// <summary>
/// Shows what a gate did when the crowd took it: its number floats up from it, green for a
/// gain and red for a loss. The gate that was taken is the one whose volume went off; its
/// locked pair stays quiet. Its number is made, switched off, as the level starts, so that
/// taking the gate in play makes no object.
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
    private GameObject? _ready;

    protected override void Start()
    {
        _volume = Gate ? Gate.GetComponent<Volume>() : null;
        if (FloatingNumber)
        {
            _ready = Instantiate(FloatingNumber, Transform.Position, Quaternion.Identity);
            _ready.SetActive(false);
        }
    }

    // A number never shown goes with its gate.
    protected override void OnDestroy()
    {
        if (_ready && !_ready.ActiveSelf)
            Destroy(_ready);
    }

    protected override void Update()
    {
        if (_shown || !Gate || !Gate.IsCollected)
            return;
        _shown = true;
        // The taken gate turns its volume off; its locked pair keeps it.
        if (_volume is null || _volume.Enabled || !FloatingNumber)
            return;
        var at = Gate.Transform.Position + Offset;
        GameObject copy;
        if (_ready)
        {
            copy = _ready;
            _ready = null;
            copy.Transform.Position = at;
            copy.SetActive(true);
        }
        else
            copy = Instantiate(FloatingNumber, at, Quaternion.Identity);
        var sign = Gate.GetSign();
        bool loss = sign is GateSign.Minus or GateSign.Subtract;
        copy.GetComponent<FloatingText>()?.Show(Gate.PostText, loss ? LossColor : GainColor);
    }
}
