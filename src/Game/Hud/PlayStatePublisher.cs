using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Hud;

/// <summary>
/// Publishes what a player can see of a level (the level number, the crowd's size and
/// sideways place, or the head runner's head size and place, the coins, whether it is
/// running, whether the win panel offers to go on) for the state file, so a test outside the
/// game can check what the player's input did. Values are published when they change. The
/// shooting crowd (<see cref="Shooters"/>) is published as the crowd is, with its level as
/// "crowd.level".
/// </summary>
public sealed class PlayStatePublisher : Behaviour
{
    public UniversalGameManager? Manager;
    public CharacterControl_Count? Crowd;
    public CharacterControl_BigBrain? Brain;
    public CharacterControl_ShootRunner? Shooters;
    public PAVO_Database? Database;
    public string CoinsEntry = "Coins";
    /// <summary>The win panel's continue button: published as "win.continue" while it is on screen.</summary>
    public GameObject? ContinueButton;

    private IntData? _coins;
    private int _level = -1, _count = -1, _coinValue = int.MinValue, _crowdLevel = -1;
    private float _x = float.NaN, _head = float.NaN;
    private bool _active, _started, _continue;

    protected override void Start() => _coins = Database ? Database.Get<IntData>(CoinsEntry) : null;

    protected override void Update()
    {
        bool first = !_started;
        if (Manager && Manager.CurrentLevel != _level)
            GameState.Publish("level", _level = Manager.CurrentLevel);
        if (Crowd)
            PublishCrowd(Crowd.NumberOfChilds, Crowd.Transform, Crowd.IsActive);
        else if (Shooters)
        {
            PublishCrowd(Shooters.NumberOfChilds, Shooters.Transform, Shooters.IsActive);
            if (Shooters.CurrentLevel != _crowdLevel)
                GameState.Publish("crowd.level", _crowdLevel = Shooters.CurrentLevel);
        }
        if (Brain)
        {
            float head = MathF.Round(Brain.TargetScale, 3);
            if (head != _head)
                GameState.Publish("head.size", _head = head);
            float x = MathF.Round(Brain.Transform.Position.X, 2);
            if (float.IsNaN(_x) || MathF.Abs(x - _x) >= 0.05f)
                GameState.Publish("head.x", _x = x);
            if (Brain.IsActive != _active || !_started)
                GameState.Publish("head.running", _active = Brain.IsActive);
        }
        if (_coins is not null && _coins.Value != _coinValue)
            GameState.Publish("coins", _coinValue = _coins.Value);
        bool shown = ContinueButton && ContinueButton.ActiveInHierarchy;
        if (shown != _continue || first)
            GameState.Publish("win.continue", _continue = shown);
        _started = true;
    }

    private void PublishCrowd(int count, Transform at, bool active)
    {
        if (count != _count)
            GameState.Publish("crowd.count", _count = count);
        float x = MathF.Round(at.Position.X, 2);
        if (float.IsNaN(_x) || MathF.Abs(x - _x) >= 0.05f)
            GameState.Publish("crowd.x", _x = x);
        if (active != _active || !_started)
            GameState.Publish("crowd.running", _active = active);
        _started = true;
    }
}
