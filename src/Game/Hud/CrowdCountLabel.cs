using System.Globalization;
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;

namespace Pavo.Game.Hud;

/// <summary>
/// The crowd's count floating above it: the runners in the crowd while it runs, the runners
/// still on the tower once it has reached the end line (they step off onto the score steps).
/// The label rises with the tower's top and plays its pop clip whenever the number changes.
/// </summary>
public sealed class CrowdCountLabel : Behaviour
{
    public CharacterControl_Count? Crowd;
    public Text? Label;
    /// <summary>The label's object, a child of the crowd; moved up with the tower.</summary>
    public Transform? Anchor;
    /// <summary>Height of the label over a crowd on the road.</summary>
    public float Height = 2.2f;
    /// <summary>How far above the highest runner the label floats.</summary>
    public float AboveTop = 1.2f;
    public ClipPlayer? Pop;
    public string PopClip = "Pop";

    private int _shown = -1;
    private bool _onTower;

    protected override void LateUpdate()
    {
        if (!Crowd || !Label)
            return;
        var holder = Crowd.ChildHolder;
        // The crowd leaves its end-line state once the last runner is off the tower; the count stays with the tower.
        _onTower |= Crowd.EndTriggered;
        int count = _onTower && holder is not null ? holder.ChildCount : Crowd.NumberOfChilds;
        if (count != _shown)
        {
            bool first = _shown < 0;
            _shown = count;
            Label.Value = DecimalText.Whole(count);
            if (!first && Pop && count > 0)
                Pop.Play(PopClip);
        }
        if (Anchor is null || holder is null)
            return;
        float top = 0f;
        for (int i = 0; i < holder.ChildCount; i++)
            top = MathF.Max(top, holder.GetChild(i).LocalPosition.Y);
        float y = MathF.Max(Height, top * holder.LocalScale.Y + AboveTop);
        var p = Anchor.LocalPosition;
        Anchor.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
