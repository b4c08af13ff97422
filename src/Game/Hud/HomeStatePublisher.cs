using Pavo.Engine;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Hud;

/// <summary>
/// Publishes what a player can see of the home screen for the state file: the mode buttons
/// (their labels, and their centres on screen in pixels, "x,y" in the same order), the coins,
/// and the privacy button (its centre, its address label, how often it was pressed and how
/// often it opened the browser). Values are published when they change.
/// </summary>
public sealed class HomeStatePublisher : Behaviour
{
    public Transform? Modes;
    public GameVersion? Privacy;
    public PAVO_Database? Database;
    public string CoinsEntry = "Coins";

    private IntData? _coins;
    private int _modes = -1, _coinValue = int.MinValue, _requests = -1, _opened = -1;
    private string? _label, _centres, _privacyAt;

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
        if (Modes)
        {
            var centres = new List<string>(Modes.ChildCount);
            for (int i = 0; i < Modes.ChildCount; i++)
                centres.Add(Centre(Modes.GetChild(i).GameObject));
            string joined = string.Join("|", centres);
            if (joined != _centres)
                GameState.Publish("home.centres", _centres = joined);
        }
        if (Privacy)
        {
            string at = Centre(Privacy.GameObject);
            if (at != _privacyAt)
                GameState.Publish("privacy.at", _privacyAt = at);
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

    private static string Centre(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is not { } rect)
            return "";
        var c = rect.ScreenRect.Center;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{MathF.Round(c.X)},{MathF.Round(c.Y)}");
    }
}
