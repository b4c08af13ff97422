using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Hud;

/// <summary>
/// Publishes what a player can see of a level (the level number, the crowd's size and
/// sideways place, or the head runner's head size and place, the coins, whether it is
/// running, whether the win panel offers to go on) for the state file, so a test outside the
/// game can check what the player's input did. Values are published when they change.
/// </summary>
public sealed class PlayStatePublisher : Behaviour
{
    public UniversalGameManager? Manager;
    public CharacterControl_Count? Crowd;
    public CharacterControl_BigBrain? Brain;
    public PAVO_Database? Database;
    public string CoinsEntry = "Coins";
    /// <summary>The win panel's continue button: published as "win.continue" while it is on screen.</summary>
    public GameObject? ContinueButton;

    private IntData? _coins;
    private int _level = -1, _count = -1, _coinValue = int.MinValue;
    private float _x = float.NaN, _head = float.NaN;
    private bool _active, _started, _continue;

    protected override void Start() => _coins = Database ? Database.Get<IntData>(CoinsEntry) : null;

    protected override void Update()
    {
        if (Manager && Manager.CurrentLevel != _level)
            GameState.Publish("level", _level = Manager.CurrentLevel);
        if (Crowd)
        {
            if (Crowd.NumberOfChilds != _count)
                GameState.Publish("crowd.count", _count = Crowd.NumberOfChilds);
            float x = MathF.Round(Crowd.Transform.Position.X, 2);
            if (float.IsNaN(_x) || MathF.Abs(x - _x) >= 0.05f)
                GameState.Publish("crowd.x", _x = x);
            if (Crowd.IsActive != _active || !_started)
                GameState.Publish("crowd.running", _active = Crowd.IsActive);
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
        if (shown != _continue || !_started)
            GameState.Publish("win.continue", _continue = shown);
        _started = true;
    }
}
