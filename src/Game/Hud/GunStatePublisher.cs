using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Hud;

/// <summary>
/// Publishes what a player can see of the gun mode for the state file: the level, the coins,
/// whether the runner runs, its sideways place and health, and the bought level of each stat.
/// Values are published when they change.
/// </summary>
public sealed class GunStatePublisher : Behaviour
{
    public UniversalGameManager? Manager;
    public CharacterControl_Gun? Gun;
    public PAVO_Database? Database;
    public string CoinsEntry = "Coins";

    private static readonly string[] LevelKeys = ["gun.maxHealth.level", "gun.fireRate.level", "gun.fireRange.level"];
    private readonly int[] _levels = [-1, -1, -1];
    private IntData? _coins;
    private int _level = -1, _coinValue = int.MinValue;
    private float _x = float.NaN, _health = float.NaN;
    private bool _active, _started;

    protected override void Start() => _coins = Database ? Database.Get<IntData>(CoinsEntry) : null;

    protected override void Update()
    {
        if (Manager && Manager.CurrentLevel != _level)
            GameState.Publish("level", _level = Manager.CurrentLevel);
        if (_coins is not null && _coins.Value != _coinValue)
            GameState.Publish("coins", _coinValue = _coins.Value);
        if (!Gun)
            return;
        for (int i = 0; i < _levels.Length; i++)
        {
            int level = GunStats.Level(Gun, (GunStat)i);
            if (level != _levels[i])
                GameState.Publish(LevelKeys[i], _levels[i] = level);
        }
        float x = MathF.Round(Gun.Transform.Position.X, 2);
        if (float.IsNaN(_x) || MathF.Abs(x - _x) >= 0.05f)
            GameState.Publish("gun.x", _x = x);
        if (Gun.DamageSystem && Gun.DamageSystem.Health != _health)
            GameState.Publish("gun.health", _health = Gun.DamageSystem.Health);
        if (Gun.IsActive != _active || !_started)
            GameState.Publish("gun.running", _active = Gun.IsActive);
        _started = true;
    }
}
