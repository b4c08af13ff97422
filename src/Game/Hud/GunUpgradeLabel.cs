using System.Globalization;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Data;

namespace Pavo.Game.Hud;

/// <summary>
/// The level and the price on a shop card of the gun: "Lv 3/10" from the bought value, and
/// the price of the card's upgrade button. Rewritten only when they change.
/// </summary>
public sealed class GunUpgradeLabel : Behaviour
{
    public CharacterControl_Gun? Gun;
    public GunStat Stat;
    public Text? LevelText;
    public UpgradeButton? Button;
    public Text? PriceText;

    private int _level = -1, _price = int.MinValue;

    protected override void Update()
    {
        if (Gun && LevelText)
        {
            int level = GunStats.Level(Gun, Stat);
            if (level != _level)
            {
                _level = level;
                LevelText.Value = string.Create(CultureInfo.InvariantCulture, $"Lv {level}/{GunStats.MaxLevel(Gun, Stat)}");
            }
        }
        if (Button && PriceText && Button.UpgradeCost != _price)
        {
            _price = Button.UpgradeCost;
            PriceText.Value = _price.ToString(CultureInfo.InvariantCulture);
        }
    }
}
