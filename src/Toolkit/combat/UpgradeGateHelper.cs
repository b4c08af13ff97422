using Pavo.Toolkit.Characters;

namespace Pavo.Toolkit.Combat;

/// <summary>
/// Sits beside a gate on shooting-crowd levels and shows the gate's look for the crowd's
/// level: entry n − 1 of <see cref="Upgrades"/> at level n. Once the crowd is past the last
/// look, the gate becomes a currency gate with its own collect effect and look.
/// </summary>
public class UpgradeGateHelper : Behaviour
{
    /// <summary>Name of the scene object that carries the shooting crowd.</summary>
    public string CharacterName = "";
    public PAVO_Gate? Gate;
    /// <summary>Carried for designers; past the top level the gate always becomes a currency gate.</summary>
    public GateType TypeAfterMaxLevel = GateType.Health;
    /// <summary>Becomes the gate's collect effect past the top level.</summary>
    public GameObject? OnCollectSpawnAfterMaxLevel;
    /// <summary>Shown past the top level.</summary>
    public GameObject? UpgradeAfterMaxLevel;
    /// <summary>One look per crowd level.</summary>
    public GameObject[]? Upgrades;

    private GameObject? _character;
    private CharacterControl_ShootRunner? _crowd;
    private bool _autoDetect = true;
    private int _currentLevel;

    /// <summary>The crowd level last applied (0 before the first).</summary>
    public int AppliedLevel => _currentLevel;

    public bool Following => _autoDetect;

    protected override void Start()
    {
        _character = GameObject.Find(CharacterName);
        if (_character is null)
            Log.Warning($"[UpgradeGateHelper] '{Name}' found no object named '{CharacterName}'; its gate keeps its look.");
    }

    /// <summary>Whether the helper follows the crowd's level.</summary>
    public void AutoDetection(bool enabled) => _autoDetect = enabled;

    protected override void Update()
    {
        if (!_autoDetect || !_character)
            return;
        if (!_crowd)
            _crowd = _character.GetComponent<CharacterControl_ShootRunner>();
        if (!_crowd)
            return;
        int level = _crowd.CurrentLevel;
        if (level == _currentLevel)
            return;
        _currentLevel = level;
        int count = Upgrades?.Length ?? 0;
        for (int i = 0; i < count; i++)
        {
            if (Upgrades![i])
                Upgrades[i].SetActive(false);
        }
        if (_currentLevel <= count)
        {
            // A level of 0 or below has no look.
            if (_currentLevel >= 1 && Upgrades![_currentLevel - 1])
                Upgrades[_currentLevel - 1].SetActive(true);
            return;
        }
        if (Gate)
        {
            Gate.Type = GateType.Currency;
            Gate.OnCollectSpawn = OnCollectSpawnAfterMaxLevel;
        }
        if (UpgradeAfterMaxLevel)
            UpgradeAfterMaxLevel.SetActive(true);
    }
}
