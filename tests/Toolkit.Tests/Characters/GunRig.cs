using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Characters;

/// <summary>
/// A gun character with the designer defaults: a default damage component (maximum 1000),
/// road movement, a bullet template, the three stat labels with their price and top-level
/// displays, and a currency entry "Coins" in a loaded database. The data folder is a fresh
/// one unless given, so a second rig on the same folder is a restart.
/// </summary>
public sealed class GunRig : IDisposable
{
    public const int Price = 50;
    public const int EndLineLayer = 13;

    public GunRig(int coins = 0, string? dataFolder = null, Action<CharacterControl_Gun>? setup = null, bool withDamage = true)
    {
        Host = new HeadlessHost(dataFolder: dataFolder);
        Coins = new IntData { id = 0, DataName = "Coins", EnableMin = true, MinValue = 0, value = coins, InitialValue = coins };
        Database = new PAVO_Database { databaseKey = "gun_rig", Name = "gun_rig", entries = [Coins] };
        Host.World.RegisterAsset(Database);
        Coins.value = coins;

        Bullet = GameObject.CreateDetached("Bullet");
        Bullet.AddComponent<BulletMark>();

        Character = new GameObject("Gun") { Tag = "Character" };
        Character.SetActive(false);
        Road = Character.AddComponent<PAVO_RoadMovement>();
        Road.ForwardSpeed = 0f;
        if (withDamage)
            Damage = Character.AddComponent<PAVO_Damage>();
        Gun = Character.AddComponent<CharacterControl_Gun>();
        Gun.DamageSystem = Damage;
        Gun.Bullet = Bullet;
        Gun.Holder = Database;
        Gun.CurrencyName = "Coins";
        Gun.CostPerUpgrade = Price;
        Gun.EndLineMask = LayerMask.FromLayers(EndLineLayer);
        Gun.MaxHealthText = Label("Max health");
        Gun.FireRateText = Label("Fire rate");
        Gun.FireRangeText = Label("Fire range");
        (Gun.CostDispaly_MaxHealth, Gun.OnMaxDisplay_MaxHealth) = Displays("Max health");
        (Gun.CostDispaly_FireRate, Gun.OnMaxDisplay_FireRate) = Displays("Fire rate");
        (Gun.CostDispaly_FireRange, Gun.OnMaxDisplay_FireRange) = Displays("Fire range");
        Gun.EnoughCurrency.AddListener(v => Enough.Add(v));
        Gun.NotEnoughCurrency.AddListener(v => NotEnough.Add(v));
        Gun.OnLoseEvent.AddListener(() => Losses++);
        Gun.EndLineTriggerEvent.AddListener(() => EndLines++);
        setup?.Invoke(Gun);
        Character.SetActive(true);
    }

    public HeadlessHost Host { get; }

    public PAVO_Database Database { get; }

    public IntData Coins { get; }

    public GameObject Bullet { get; }

    public GameObject Character { get; }

    public PAVO_RoadMovement Road { get; }

    public PAVO_Damage? Damage { get; }

    public CharacterControl_Gun Gun { get; }

    public List<bool> Enough { get; } = new();

    public List<bool> NotEnough { get; } = new();

    public int Losses { get; private set; }

    public int EndLines { get; private set; }

    public int BulletsAlive => GameObject.FindObjectsOfType<BulletMark>().Count;

    public IReadOnlyList<string> Lines => Host.Log.Lines(LogLevel.Info);

    public string Text(Text? label) => label!.Value;

    /// <summary>A gate of the given type and text, tagged as gates are.</summary>
    public PAVO_Gate Gate(GateType type, string text)
    {
        var go = new GameObject("Gate " + text) { Tag = "Gate" };
        var gate = go.AddComponent<PAVO_Gate>();
        gate.Type = type;
        gate.GateText = text;
        gate.CurrencyDataHolder = Database;
        gate.CurrencyName = "Coins";
        return gate;
    }

    private static Text Label(string name) => new GameObject(name + " label").AddComponent<Text>();

    private static (GameObject Cost, GameObject Max) Displays(string name)
    {
        var cost = new GameObject(name + " price");
        var max = new GameObject(name + " max");
        max.SetActive(false);
        return (cost, max);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Marks the bullet copies so a test can count them.</summary>
    public sealed class BulletMark : Behaviour;
}
