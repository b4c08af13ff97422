using System.Numerics;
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
    private string? _label;
    private Vector2 _privacyAt = new(float.NaN);
    private readonly List<Vector2> _centreOf = new();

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
        if (Modes && CentresMoved())
        {
            var centres = new List<string>(Modes.ChildCount);
            for (int i = 0; i < Modes.ChildCount; i++)
                centres.Add(Format(_centreOf[i]));
            GameState.Publish("home.centres", string.Join("|", centres));
        }
        if (Privacy)
        {
            var at = Centre(Privacy.GameObject);
            if (at != _privacyAt)
                GameState.Publish("privacy.at", Format(_privacyAt = at));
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

    /// <summary>Reads the buttons' centres; true when one moved (or a button came or went) since the last look.</summary>
    private bool CentresMoved()
    {
        bool moved = _centreOf.Count != Modes!.ChildCount;
        while (_centreOf.Count < Modes.ChildCount)
            _centreOf.Add(new Vector2(float.NaN));
        if (_centreOf.Count > Modes.ChildCount)
            _centreOf.RemoveRange(Modes.ChildCount, _centreOf.Count - Modes.ChildCount);
        for (int i = 0; i < Modes.ChildCount; i++)
        {
            var c = Centre(Modes.GetChild(i).GameObject);
            if (c != _centreOf[i])
            {
                _centreOf[i] = c;
                moved = true;
            }
        }
        return moved;
    }

    /// <summary>The centre of an element on screen, in whole pixels.</summary>
    private static Vector2 Centre(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is not { } rect)
            return Vector2.Zero;
        var c = rect.ScreenRect.Center;
        return new Vector2(MathF.Round(c.X), MathF.Round(c.Y));
    }

    private static string Format(Vector2 p) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.X},{p.Y}");
}
