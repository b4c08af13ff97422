using Pavo.Engine;
using Pavo.Toolkit.Actions;
using Pavo.Toolkit.Characters;

namespace Pavo.Game.Feedback;

/// <summary>
/// Makes a big change of the crowd felt: when the count jumps or drops by at least
/// <see cref="BigChange"/> runners (or half the crowd) in one frame, it plays the camera kick
/// among the crowd's actions.
/// </summary>
public sealed class CrowdFeedback : Behaviour
{
    public CharacterControl_Count? Crowd;
    public PAVO_Action? Actions;
    public string KickAction = "Camera Kick";
    public int BigChange = 10;

    private int _last = -1;

    /// <summary>Kicks played so far.</summary>
    public int Kicks { get; private set; }

    protected override void LateUpdate()
    {
        if (!Crowd)
            return;
        int count = Crowd.NumberOfChilds;
        if (_last >= 0 && count != _last && !Crowd.EndTriggered)
        {
            int change = Math.Abs(count - _last);
            if (change >= BigChange || (_last > 1 && change * 2 >= _last))
            {
                Kicks++;
                if (Actions)
                    Actions.PlayAction(KickAction);
            }
        }
        _last = count;
    }
}
