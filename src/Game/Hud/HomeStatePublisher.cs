using Pavo.Engine;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Hud;

/// <summary>
/// Publishes what a player can see of the home screen for the state file: the mode buttons
/// (by their labels), the coins, and the privacy button's address label with how often it
/// was pressed and how often it opened the browser. Values are published when they change.
/// </summary>
public sealed class HomeStatePublisher : Behaviour
{
    public Transform? Modes;
    public GameVersion? Privacy;
    public PAVO_Database? Database;
    public string CoinsEntry = "Coins";

    private IntData? _coins;
    private int _modes = -1, _coinValue = int.MinValue, _requests = -1, _opened = -1;
    private string? _label;

    protected override void Start() => _coins = Database ? Database.Get<IntData>(CoinsEntry) : null;

    protected override void Update()
    {
        if (Modes && Modes.ChildCount != _modes)
        {
            _modes = Modes.ChildCount;
            var labels = new List<string>();
            for (int i = 0; i < Modes.ChildCount; i++)
            {
                if (Modes.GetChild(i).GameObject.GetComponentInChildren<Text>() is { } text)
                    labels.Add(text.Value);
            }
            GameState.Publish("home.modes", string.Join("|", labels));
        }
        if (Privacy)
        {
            if (Privacy.AddressLabel && Privacy.AddressLabel.Value != _label)
                GameState.Publish("privacy.label", _label = Privacy.AddressLabel.Value);
            if (Privacy.Requests != _requests)
                GameState.Publish("privacy.requests", _requests = Privacy.Requests);
            if (Privacy.Opened != _opened)
                GameState.Publish("privacy.opened", _opened = Privacy.Opened);
        }
        if (_coins is not null && _coins.Value != _coinValue)
            GameState.Publish("coins", _coinValue = _coins.Value);
    }
}
