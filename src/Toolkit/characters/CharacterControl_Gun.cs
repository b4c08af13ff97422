using System.Globalization;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Characters;

/// <summary>
/// A single runner with a gun: it fires <see cref="Bullet"/> copies forward at
/// <see cref="FireRate"/> shots per second, each living <see cref="FireRange"/> seconds, and
/// its health is <see cref="DamageSystem"/>. Maximum health, fire rate and fire range are
/// bought up a level at a time with the currency in <see cref="Holder"/> and kept in the
/// preferences store; gates change them for the current run only.
/// </summary>
public partial class CharacterControl_Gun : Behaviour
{
    public const string MaxHealthKey = "CharacterGun_MaxHealth";
    public const string FireRateKey = "CharacterGun_FireRate";
    public const string FireRangeKey = "CharacterGun_FireRange";
    public const string NoDamageForHealingLog = "The healing function required PAVO_Damage system attached to the object";
    public const string NoDamageForHealthLog = "There is no Damage component attached to the character to get the health value";
    public const string UndefinedGateLog = "This Gate type is not defined on this character control";
    public const string StatFormat = "0.00";
    /// <summary>Pooled bullets made ahead at most.</summary>
    public const int MaxReservedShots = 500;

    public bool IsActive;
    public PAVO_Damage? DamageSystem;
    public GameObject? Bullet;
    /// <summary>
    /// Bullets come from the shared pool (<see cref="BulletPools"/>) and are switched off when
    /// their range runs out, instead of being created and destroyed; the bullet template then
    /// hands itself back at a hit by switching itself off.
    /// </summary>
    public bool UseObjectPool;
    public Transform? SpawnPoint;
    public ParticleEffect? MuzzleFlare;
    public AudioSource? SpawnSound;
    public ClipPlayer? Animation;
    public string OnShootAnimation = "";
    public string OnDefeatAnimation = "";
    public LayerMask EndLineMask;
    public GameEvent EndLineTriggerEvent = new();
    /// <summary>Not raised by the character: the level decides what a win is (usually its end line).</summary>
    public GameEvent OnWinEvent = new();
    public GameEvent OnLoseEvent = new();
    public PAVO_Database? Holder;
    public string CurrencyName = "";
    public float MaxHealth_IncreasePerLevel = 1f;
    public int MaxHealth_MaxLevel = 10;
    public Text? MaxHealthText;
    public GameObject? CostDispaly_MaxHealth;
    public GameObject? OnMaxDisplay_MaxHealth;
    public float FireRate = 3f;
    public float FireRate_IncreasePerLevel = 0.3f;
    public int FireRate_MaxLevel = 10;
    public Text? FireRateText;
    public GameObject? CostDispaly_FireRate;
    public GameObject? OnMaxDisplay_FireRate;
    public float FireRange = 1f;
    public float FireRange_IncreasePerLevel = 0.1f;
    public int FireRange_MaxLevel = 10;
    public Text? FireRangeText;
    public GameObject? CostDispaly_FireRange;
    public GameObject? OnMaxDisplay_FireRange;
    public int CostPerUpgrade;
    public GameEvent<bool> EnoughCurrency = new();
    public GameEvent<bool> NotEnoughCurrency = new();
    /// <summary>Not raised by the character; a shop wires its own feedback to the buttons.</summary>
    public GameEvent OnUpgradeEvent = new();

    private float _shootCooldown;
    private float _maxHealth_lvl1, _fireRate_lvl1, _fireRange_lvl1;
    private float _maxHealth_maxLevel, _fireRate_maxLevel, _fireRange_maxLevel;
    private bool _loaded;
    private PAVO_RoadMovement? _road;
    // The pooled bullets in the air and when their range runs out (a gate can change the
    // range between two shots, so they are not in order of time).
    private readonly List<(GameObject Bullet, int Token, float Due)> _flights = new(16);
    // Pooled bullets whose room is made (the trigger step's, the frame's lists').
    private int _reservedShots;
    private readonly List<Behaviour> _bulletBehaviours = new();

    public float ShootCooldown => _shootCooldown;

    /// <summary>The value of each stat at its top level, worked out at load.</summary>
    public float MaxHealthTopValue => _maxHealth_maxLevel;

    public float FireRateTopValue => _fireRate_maxLevel;

    public float FireRangeTopValue => _fireRange_maxLevel;

    /// <summary>The designer values of the stats, recorded at load.</summary>
    public float MaxHealthLevel1 => _maxHealth_lvl1;

    public float FireRateLevel1 => _fireRate_lvl1;

    public float FireRangeLevel1 => _fireRange_lvl1;

    public PAVO_RoadMovement? Road => _road ? _road : _road = GetComponent<PAVO_RoadMovement>();

    // Loading runs before the first frame of any behaviour, the damage component's included,
    // so that its health is filled from the stored maximum.
    protected override void Awake() => LoadData();

    // The pooled bullets, and the sparks of their hits, wait ready before the first shot.
    protected override void Start()
    {
        var (rate, range) = ReachableStats();
        ReserveShots(MathF.Max(rate, FireRate), MathF.Max(range, FireRange));
    }

    // The pooled bullets it stops watching are switched off: they end with the gun, as copies
    // destroyed on their timers would.
    protected override void OnDisable()
    {
        var pools = BulletPools.Of(GameObject.World);
        foreach (var (bullet, token, _) in _flights)
        {
            if (bullet && pools.IsCurrentFlight(bullet, token))
                bullet.SetActive(false);
        }
        _flights.Clear();
    }

    // The frame of a shot counts down too, and the part of a frame by which the cooldown ran
    // over is carried into the next one: otherwise every shot waits one frame more than its
    // rate asks, and 6 shots a second come out as 5.45 at 60 frames a second.
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // A rate of zero or less (a gate x0) fires nothing until a later gate raises it.
        if (IsActive && _shootCooldown <= 0f && FireRate > 0f)
            Shoot(MathF.Max(_shootCooldown, -dt));
        _shootCooldown -= dt;
        EndFlights();
    }

    /// <summary>Pooled bullets in the air.</summary>
    public int FlightsWatched => _flights.Count;

    /// <summary>
    /// Makes the pooled bullets, and the trigger step's room for them, that the gun has in the
    /// air at most at its fire rate and range (one for each interval of the range, and one more
    /// in the frame the oldest ends), and the kept copies of their hits' sparks. Called at the
    /// start and when a gate changes either stat.
    /// </summary>
    /// <remarks>
    /// At the start the room is made for the stats the level's gates can raise the gun to
    /// (<see cref="ReachableStats"/>), so that taking a fire-rate or range gate later makes
    /// nothing; a gate taken then only tops up what a stat beyond that needs.
    /// </remarks>
    internal void ReserveShots() => ReserveShots(FireRate, FireRange);

    private void ReserveShots(float rate, float range)
    {
        if (!Bullet || !(rate > 0f))
            return;
        // Every shot can hit: its sparks last their own few seconds.
        if (Bullet.GetComponent<ForwardMovement>() is { } mover && mover.HitPartical)
            TimedCopies.For(this).Reserve(mover.HitPartical, InTheAir(rate, ForwardMovement.HitEffectLifetime));
        if (Bullet.GetComponent<DamageAmountSetter>() is { } setter && setter.OnDamageSpawn)
            TimedCopies.For(this).Reserve(setter.OnDamageSpawn, InTheAir(rate, DamageAmountSetter.SpawnLifetime));
        if (!UseObjectPool || !(range > 0f))
            return;
        int shots = InTheAir(rate, range);
        if (shots <= _reservedShots)
            return;
        BulletPools.Of(GameObject.World).Reserve(Bullet!, shots);
        PhysicsWorld.Of(GameObject.World).ReserveTriggerVolumes(shots);
        if (_flights.Capacity < shots)
            _flights.Capacity = shots;
        // The pooled bullets made ahead have never run: the frame's lists take their
        // behaviours the first time each is fired.
        _bulletBehaviours.Clear();
        Bullet!.GetComponentsInChildren(true, _bulletBehaviours);
        GameObject.World.ReserveBehaviours((shots - _reservedShots) * _bulletBehaviours.Count);
        _bulletBehaviours.Clear();
        _reservedShots = shots;
    }

    /// <summary>
    /// The highest fire rate and range the gates of the loaded scenes can give the gun from its
    /// stats now: every gate of either stat whose operation helps it taken, those that add first
    /// and those that multiply after (the order that gives the most). A bound, not a forecast:
    /// paired gates cannot both be taken.
    /// </summary>
    public (float FireRate, float FireRange) ReachableStats()
    {
        float rate = FireRate, range = FireRange;
        float rateFactor = 1f, rangeFactor = 1f;
        foreach (var gate in GameObject.FindObjectsOfType<PAVO_Gate>(includeInactive: true))
        {
            if (gate.IsCollected || gate.Type is not (GateType.FireRate or GateType.FireRange))
                continue;
            var op = GateOperation.Parse(gate.OperationText);
            bool isRate = gate.Type == GateType.FireRate;
            if (op.Sign == GateSign.Plus && op.Amount * gate.AmountRescale > 0f)
            {
                if (isRate)
                    rate += op.Amount * gate.AmountRescale;
                else
                    range += op.Amount * gate.AmountRescale;
            }
            else if (op.Sign == GateSign.Multiply && op.Amount > 1f)
            {
                if (isRate)
                    rateFactor *= op.Amount;
                else
                    rangeFactor *= op.Amount;
            }
        }
        return (rate * rateFactor, range * rangeFactor);
    }

    // What a fire rate has alive at once of something that lasts this long after a shot.
    private static int InTheAir(float rate, float seconds)
    {
        float most = MathF.Ceiling(rate * seconds) + 1f;
        return most < MaxReservedShots ? (int)most : MaxReservedShots;
    }

    private void EndFlights()
    {
        if (_flights.Count == 0)
            return;
        float now = Time.Now;
        var pools = BulletPools.Of(GameObject.World);
        for (int i = _flights.Count - 1; i >= 0; i--)
        {
            var (bullet, token, due) = _flights[i];
            if (now < due)
                continue;
            _flights.RemoveAt(i);
            if (bullet && pools.IsCurrentFlight(bullet, token))
                bullet.SetActive(false);
        }
    }

    public void Activate(float cooldown)
    {
        IsActive = true;
        _shootCooldown = cooldown;
        SetRoad(true);
    }

    public void Deactivate()
    {
        IsActive = false;
        SetRoad(false);
    }

    /// <summary>A signed health change: above zero heals by it, otherwise damages by its negation.</summary>
    public void UpdateHealth(float amount)
    {
        if (!DamageSystem)
        {
            Log.Warning(NoDamageForHealingLog);
            return;
        }
        if (amount > 0f)
            DamageSystem.AddHealth(amount);
        else
            DamageSystem.OnDamage(-amount);
    }

    public void OnDefeat()
    {
        IsActive = false;
        SetRoad(false);
        PlayClip(OnDefeatAnimation);
        OnLoseEvent.Invoke();
    }

    /// <summary>
    /// Records the designer values, works out each stat's top-level value, takes the stored
    /// values (storing the designer ones on a first launch), writes the labels and the price
    /// or top-level displays, and tells the shop whether an upgrade is affordable.
    /// </summary>
    public void LoadData()
    {
        if (_loaded)
            return;
        _loaded = true;
        bool firstLaunch = false;
        if (DamageSystem)
        {
            _maxHealth_lvl1 = DamageSystem.MaxHealth;
            _maxHealth_maxLevel = TopValue(_maxHealth_lvl1, MaxHealth_IncreasePerLevel, MaxHealth_MaxLevel);
            DamageSystem.MaxHealth = LoadStat(MaxHealthKey, DamageSystem.MaxHealth, ref firstLaunch);
            ShowStat(DamageSystem.MaxHealth, _maxHealth_maxLevel, MaxHealthText, CostDispaly_MaxHealth, OnMaxDisplay_MaxHealth);
        }
        _fireRate_lvl1 = FireRate;
        _fireRate_maxLevel = TopValue(_fireRate_lvl1, FireRate_IncreasePerLevel, FireRate_MaxLevel);
        FireRate = LoadStat(FireRateKey, FireRate, ref firstLaunch);
        ShowStat(FireRate, _fireRate_maxLevel, FireRateText, CostDispaly_FireRate, OnMaxDisplay_FireRate);

        _fireRange_lvl1 = FireRange;
        _fireRange_maxLevel = TopValue(_fireRange_lvl1, FireRange_IncreasePerLevel, FireRange_MaxLevel);
        FireRange = LoadStat(FireRangeKey, FireRange, ref firstLaunch);
        ShowStat(FireRange, _fireRange_maxLevel, FireRangeText, CostDispaly_FireRange, OnMaxDisplay_FireRange);
        // The designer's values of a first launch are written in one save, not one each: a
        // save writes the whole file, and three of them made the level's first frame 6-8 ms longer.
        if (firstLaunch)
            SaveStats("the designer's values");
        if (CostPerUpgrade > 0 && Currency() is null)
            Log.Warning($"[CharacterControl_Gun] '{Name}' has no currency entry named '{CurrencyName}'; upgrades cannot be paid for.");
        RaiseCurrencyEvents();
    }

    public void UpgradeMaxHealth(float value)
    {
        if (!DamageSystem)
        {
            Log.Warning(NoDamageForHealthLog);
            return;
        }
        if (AtTop(DamageSystem.MaxHealth, _maxHealth_maxLevel))
        {
            Log.Info("Max Health already at max level.");
            return;
        }
        if (!Pay())
            return;
        float increase = value == 0f ? MaxHealth_IncreasePerLevel : value;
        DamageSystem.UpdateMaxHealth(DamageSystem.MaxHealth + increase);
        StoreStat(MaxHealthKey, DamageSystem.MaxHealth);
        ShowStat(DamageSystem.MaxHealth, _maxHealth_maxLevel, MaxHealthText, CostDispaly_MaxHealth, OnMaxDisplay_MaxHealth);
        RaiseCurrencyEvents();
    }

    public void UpgradeFireRate(float value)
    {
        if (AtTop(FireRate, _fireRate_maxLevel))
        {
            Log.Info("Fire Rate already at max level.");
            return;
        }
        if (!Pay())
            return;
        FireRate += value == 0f ? FireRate_IncreasePerLevel : value;
        StoreStat(FireRateKey, FireRate);
        ShowStat(FireRate, _fireRate_maxLevel, FireRateText, CostDispaly_FireRate, OnMaxDisplay_FireRate);
        RaiseCurrencyEvents();
    }

    public void UpgradeFireRange(float value)
    {
        if (AtTop(FireRange, _fireRange_maxLevel))
        {
            Log.Info("Fire Range already at max level.");
            return;
        }
        if (!Pay())
            return;
        FireRange += value == 0f ? FireRange_IncreasePerLevel : value;
        StoreStat(FireRangeKey, FireRange);
        ShowStat(FireRange, _fireRange_maxLevel, FireRangeText, CostDispaly_FireRange, OnMaxDisplay_FireRange);
        if (CostPerUpgrade > 0 && Currency() is null)
            Log.Warning($"[CharacterControl_Gun] '{Name}' has no currency entry named '{CurrencyName}'; upgrades cannot be paid for.");
        RaiseCurrencyEvents();
    }

    /// <summary>
    /// The level (1 to <paramref name="maxLevel"/>) a stat value stands at: level 1 is the
    /// designer value and each level adds the increase.
    /// </summary>
    public static int LevelOf(float value, float level1, float increasePerLevel, int maxLevel)
    {
        if (!(increasePerLevel != 0f) || !float.IsFinite(value))
            return 1;
        float steps = MathF.Round((value - level1) / increasePerLevel);
        return (int)Math.Clamp(steps + 1f, 1f, Math.Max(1, maxLevel));
    }

    /// <summary>The stat's label text: two decimals, invariant culture.</summary>
    public static string FormatStat(float value) => value.ToString(StatFormat, CultureInfo.InvariantCulture);

    /// <summary>The value at the top level, rounded to hundredths with halves to even.</summary>
    public static float TopValue(float level1, float increasePerLevel, int maxLevel)
    {
        float top = level1 + increasePerLevel * (maxLevel - 1);
        return MathF.Round(top * 100f, MidpointRounding.ToEven) / 100f;
    }

    /// <summary>
    /// Whether a stat has reached its top level. The top is in hundredths; a stat bought up in
    /// float steps (3 + 0.3 + 0.3 ...) lands a few millionths off it, so the stat is compared
    /// at the same precision, or a tenth purchase would slip in below a top of 5.7.
    /// </summary>
    public static bool AtTop(float stat, float top) => MathF.Round(stat * 100f, MidpointRounding.ToEven) >= MathF.Round(top * 100f, MidpointRounding.ToEven);

    /// <summary>Takes the price from the currency; a missing currency entry counts as a balance of zero.</summary>
    private bool Pay()
    {
        var currency = Currency();
        if ((currency?.value ?? 0) < CostPerUpgrade)
            return false;
        currency?.Subtract(CostPerUpgrade);
        return true;
    }

    private IntData? Currency() => Holder ? Holder.Get<IntData>(CurrencyName) : null;

    private void RaiseCurrencyEvents()
    {
        var currency = Currency();
        int value = currency?.value ?? 0;
        EnoughCurrency.Invoke(value >= CostPerUpgrade);
        NotEnoughCurrency.Invoke(value < CostPerUpgrade);
    }

    /// <summary>The stored value of a stat; a stat not stored yet takes the designer's value, to be saved by the caller.</summary>
    private static float LoadStat(string key, float designValue, ref bool unsaved)
    {
        if (Preferences.HasKey(key))
            return Preferences.GetFloat(key, designValue);
        Preferences.SetFloat(key, designValue);
        unsaved = true;
        return designValue;
    }

    /// <summary>Stores a bought value at once: a purchase must outlive a crash a moment later.</summary>
    private static void StoreStat(string key, float value)
    {
        Preferences.SetFloat(key, value);
        SaveStats($"'{key}'");
    }

    private static void SaveStats(string what)
    {
        try
        {
            Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[CharacterControl_Gun] {what} could not be saved: {e.Message}");
        }
    }

    private static void ShowStat(float value, float top, Text? label, GameObject? costDisplay, GameObject? maxDisplay)
    {
        if (label)
            label.Value = FormatStat(value);
        if (!AtTop(value, top))
            return;
        if (costDisplay)
            costDisplay.SetActive(false);
        if (maxDisplay)
            maxDisplay.SetActive(true);
    }

    private void SetRoad(bool on)
    {
        var road = Road;
        if (road is not null)
            road.Enable = on;
    }

    private void PlayClip(string clip)
    {
        if (Animation && !string.IsNullOrEmpty(clip))
            Animation.Play(clip);
    }
}
