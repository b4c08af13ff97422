using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;

namespace Pavo.Game.Hud;

/// <summary>
/// Tells the player what ended the run, on the lose panel: it watches the crowd shrink and
/// blames the fight it is in (or was in a frame ago), a gate taken in that frame, or else the
/// deadly blocks, and writes the matching text into <see cref="Hint"/> when the last runner goes.
/// </summary>
public sealed class LoseReason : Behaviour
{
    public CharacterControl_Count? Crowd;
    public Text? Hint;
    public string BlocksText = "The red blocks got your last runners.";
    public string EnemyText = "The red crowd was bigger than yours.";
    public string GateText = "That gate took more runners than you had.";

    private readonly List<PAVO_Gate> _gates = new();
    private int _collected, _last = -1;
    private bool _wasAttacking;

    /// <summary>What took runners most recently; shown when the crowd is gone.</summary>
    public LossCause Cause { get; private set; }

    protected override void Start()
    {
        _gates.AddRange(GameObject.FindObjectsOfType<PAVO_Gate>());
        _collected = Collected();
    }

    protected override void Update()
    {
        if (!Crowd)
            return;
        int count = Crowd.NumberOfChilds;
        int collected = Collected();
        if (_last >= 0 && count < _last)
        {
            Cause = Crowd.IsAttacking || _wasAttacking ? LossCause.EnemyCrowd
                : collected > _collected ? LossCause.Gate
                : LossCause.Blocks;
            if (count == 0 && Hint)
                Hint.Value = TextOf(Cause);
        }
        _last = count;
        _collected = collected;
        _wasAttacking = Crowd.IsAttacking;
    }

    public string TextOf(LossCause cause) => cause switch
    {
        LossCause.EnemyCrowd => EnemyText,
        LossCause.Gate => GateText,
        _ => BlocksText,
    };

    private int Collected()
    {
        int n = 0;
        foreach (var gate in _gates)
        {
            if (gate && gate.IsCollected)
                n++;
        }
        return n;
    }
}
