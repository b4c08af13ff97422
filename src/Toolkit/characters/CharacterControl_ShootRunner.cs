using Pavo.Toolkit.Actions;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Characters;

/// <summary>
/// The shooting crowd: a character carried by the road movement, with a holder whose direct
/// children are the shooters (<see cref="CharacterControl_ShootRunner_Child"/>). They stand in
/// the crowd's sunflower spiral and fire forward, all together on one shared timer with the
/// level's shot sound, or each on its own. Gates add shooters, heal or hurt them, add coins or
/// raise the crowd's level, which swaps every shooter for the next level's template between an
/// "up" and a "down" action. The first end-line contact opens the end zone; a second one, or
/// losing the last shooter after the first, wins; losing the last shooter before it loses.
/// </summary>
public partial class CharacterControl_ShootRunner : Behaviour
{
    public const string MaxLevelLog = "Already Max Level";
    public const string NoDamageLog = "The healing function required PAVO_Damage system attached to the object";
    public const string UndefinedGateLog = "This Gate type is not defined on this character control";
    /// <summary>Pooled bullets made ahead for one bullet template at most.</summary>
    public const int MaxReservedShots = 2000;

    public bool IsActive;
    public Transform? ChildHolder;
    /// <summary>Its direction drives the shooters' run animation.</summary>
    public PAVO_RoadMovement? MovementSystem;
    public int NumberOfChilds;
    public int StartAmount = 1;
    public float DistanceFactor = 0.15f;
    /// <summary>Angle step of the formation, radians per shooter.</summary>
    public float Radius = 2f;
    /// <summary>Added to the radius of the crowd's sphere volume.</summary>
    public float ExtraCollisionScale;
    /// <summary>Shows the shooter count.</summary>
    public Text? CurrentChildCount;
    public LayerMask EndLineMask;
    public GameEvent EndLineTriggerEvent = new();
    public GameEvent OnWinEvent = new();
    public GameEvent OnLoseEvent = new();
    /// <summary>Crowd level, from 1: the shooters are made from entry CurrentLevel − 1 of <see cref="ChildPrefabs"/>.</summary>
    public int CurrentLevel = 1;
    /// <summary>One shooter template per level, lowest first; the last is the top level.</summary>
    public GameObject[]? ChildPrefabs;
    public float StartShootingDelay;
    public bool SyncChildsShooting = true;
    /// <summary>Entry CurrentLevel − 1 plays with each shared volley.</summary>
    public AudioSource[]? ShootSoundEffects;
    public PAVO_Action? Action;
    public string UpActionName = "";
    public float UpActionDuration;
    public string DownActionName = "";
    public float DownActionDuration;

    private float _manualShootCooldown;
    private string? _movedirection;
    private bool _endTrigger;
    private bool _manualTrigger;
    private Vector2 _idleConsetrains;
    private bool _upgrading;
    // Shooters of the holder, copied before a loop that may remove some of them.
    private readonly List<CharacterControl_ShootRunner_Child> _shooters = new();

    /// <summary>The end zone was entered.</summary>
    public bool EndTriggered => _endTrigger;

    /// <summary>The shared volley timer is running.</summary>
    public bool SharedFireRunning => _manualTrigger;

    /// <summary>Time left before the next shared volley.</summary>
    public float SharedCooldown => _manualShootCooldown;

    /// <summary>An upgrade is swapping the shooters.</summary>
    public bool IsUpgrading => _upgrading;

    protected override void Start()
    {
        if (MovementSystem)
            _idleConsetrains = MovementSystem.RoadConstraints;
        if (ChildHolder is null)
        {
            Log.Error($"[CharacterControl_ShootRunner] '{Name}' has no ChildHolder; the crowd cannot run.");
            return;
        }
        if (ChildHolder.ChildCount >= StartAmount)
            UpdateChildNumber();
        else
            SpawnChilds(StartAmount + NumberOfChilds - ChildHolder.ChildCount);
        ReserveShots();
    }

    protected override void Update()
    {
        if (MovementSystem && MovementSystem.MovementDirection != _movedirection)
        {
            _movedirection = MovementSystem.MovementDirection;
            string shown = _movedirection == PAVO_RoadMovement.Forward && MovementSystem.ForwardSpeed == 0f
                ? PAVO_RoadMovement.Idle
                : _movedirection;
            var holder = ChildHolder;
            for (int i = 0; holder is not null && i < holder.ChildCount; i++)
                holder.GetChild(i).GameObject.GetComponent<CharacterControl_ShootRunner_Child>()?.SetAnimation(shown);
        }
        if (ChildHolder is not null && NumberOfChilds != ChildHolder.ChildCount)
            UpdateChildNumber();
        if (SyncChildsShooting && IsActive)
            SharedFire();
    }

    private void SharedFire()
    {
        if (!(_manualTrigger && IsActive && _manualShootCooldown <= 0f))
        {
            _manualShootCooldown -= Time.DeltaTime;
            return;
        }
        ForEachShooter(static s => s.Shoot());
        var template = CurrentTemplate();
        var shooter = template ? template.GetComponent<CharacterControl_ShootRunner_Child>() : null;
        _manualShootCooldown = shooter is not null ? 1f / shooter.SpawnSpeed : 0f;
        if (ShootSoundEffects is not null && ShootSoundEffects.Length >= CurrentLevel && CurrentLevel >= 1)
        {
            var sound = ShootSoundEffects[CurrentLevel - 1];
            if (sound)
                sound.Play();
        }
    }

    public void Activate()
    {
        IsActive = true;
        SetRoad(true);
        if (SyncChildsShooting)
        {
            _manualTrigger = true;
            _manualShootCooldown = StartShootingDelay;
        }
        else
            ForEachShooter(static s => s.StartShooting(0f));
    }

    public void Deactivate()
    {
        IsActive = false;
        SetRoad(false);
        ForEachShooter(static s => s.IsActive = false);
        _manualTrigger = false;
    }

    /// <summary>The signed health change on every shooter: above zero heals by it, else damages by its negation.</summary>
    public void UpdateHealth(float amount)
    {
        CopyShooters();
        foreach (var shooter in _shooters)
        {
            var damage = shooter.GetComponent<PAVO_Damage>();
            if (damage is null)
                Log.Info(NoDamageLog);
            else if (amount > 0f)
                damage.AddHealth(amount);
            else
                damage.OnDamage(-amount);
        }
    }

    /// <summary>Adds <paramref name="amount"/> shooters.</summary>
    public void InstantAddChilds(int amount) => SpawnChilds(NumberOfChilds + amount);

    /// <summary>Gives every shooter its slot again; a running crowd that fires on its own timers also restarts them.</summary>
    public void UpdateIdlePositions()
    {
        var holder = ChildHolder;
        if (holder is null)
            return;
        bool started = IsActive && !SyncChildsShooting;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var shooter = holder.GetChild(i).GameObject.GetComponent<CharacterControl_ShootRunner_Child>();
            shooter?.EditIdlePos(CrowdFormation.Slot(i, DistanceFactor, Radius), started);
        }
    }

    /// <summary>Recounts the shooters; with none left, the level ends.</summary>
    public void UpdateChildNumber()
    {
        if (ChildHolder is null)
            return;
        NumberOfChilds = ChildHolder.ChildCount;
        if (CurrentChildCount)
            CurrentChildCount.Value = NumberOfChilds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (NumberOfChilds == 0)
            EndGame();
        else if (!_endTrigger)
            UpdateConsitrains();
    }

    /// <summary>Grows or shrinks to <paramref name="NextNumOfChilds"/> shooters: the last ones leave, new ones start at the holder.</summary>
    internal void SpawnChilds(int NextNumOfChilds)
    {
        var holder = ChildHolder;
        if (holder is null)
            return;
        if (NextNumOfChilds < NumberOfChilds)
        {
            int remove = NumberOfChilds - NextNumOfChilds;
            for (int i = 0; i < remove && holder.ChildCount > 0; i++)
            {
                var last = holder.GetChild(holder.ChildCount - 1);
                var shooter = last.GameObject.GetComponent<CharacterControl_ShootRunner_Child>();
                if (shooter is not null)
                    shooter.DestroyChild();
                else
                {
                    last.SetParent(null, true);
                    Destroy(last.GameObject);
                }
            }
        }
        else if (NextNumOfChilds > NumberOfChilds)
        {
            var template = CurrentTemplate();
            if (template)
            {
                for (int i = holder.ChildCount; i < NextNumOfChilds; i++)
                {
                    AddShooter(template!, holder, holder.Position);
                    UpdateIdlePositions();
                }
            }
            else
                Log.Warning($"[CharacterControl_ShootRunner] '{Name}' has no shooter template for level {CurrentLevel}.");
            ReserveShots();
        }
        UpdateChildNumber();
        if (NumberOfChilds > 0)
            UpdateConsitrains();
        _movedirection = PAVO_RoadMovement.Idle;
    }

    /// <summary>
    /// Makes the pooled bullets, and the trigger step's room for them, that the shooters of the
    /// current level fire at most at once: each shooter has a shot in the air for each interval
    /// of its lifetime, and one more in the frame the oldest ends. Called where shooters are
    /// made (the start, a gate, an upgrade), so that the shots themselves make nothing.
    /// </summary>
    internal void ReserveShots()
    {
        var template = CurrentTemplate();
        var shooter = template ? template.GetComponent<CharacterControl_ShootRunner_Child>() : null;
        if (shooter is null || !shooter.UseObjectPool || !shooter.Bullet || ChildHolder is null)
            return;
        int perShooter = (int)MathF.Ceiling(MathF.Max(shooter.LifeTime, 0f) * MathF.Max(shooter.SpawnSpeed, 0f)) + 1;
        int shots = Math.Min(ChildHolder.ChildCount * perShooter, MaxReservedShots);
        BulletPools.Of(GameObject.World).Reserve(shooter.Bullet!, shots);
        PhysicsWorld.Of(GameObject.World).ReserveTriggerVolumes(shots);
    }

    /// <summary>
    /// Narrows the road's side limits by the outermost slots and fits the crowd's sphere
    /// volume to the formation's width.
    /// </summary>
    internal void UpdateConsitrains()
    {
        var holder = ChildHolder;
        if (holder is null || holder.ChildCount == 0)
            return;
        float smallest = float.PositiveInfinity, largest = float.NegativeInfinity;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var shooter = holder.GetChild(i).GameObject.GetComponent<CharacterControl_ShootRunner_Child>();
            if (shooter is null)
                continue;
            smallest = MathF.Min(smallest, shooter.IdleTargetPos.X);
            largest = MathF.Max(largest, shooter.IdleTargetPos.X);
        }
        if (float.IsInfinity(smallest))
            return;
        float s = holder.LocalScale.X;
        if (MovementSystem)
        {
            MovementSystem.RoadConstraints = new Vector2(
                MathF.Min(_idleConsetrains.X - smallest * s, 0f),
                MathF.Max(_idleConsetrains.Y - largest * s, 0f));
        }
        var sphere = GetComponent<SphereVolume>();
        if (sphere is not null)
        {
            sphere.Radius = MathF.Abs(smallest * s - largest * s) * s * 0.25f + ExtraCollisionScale;
            sphere.Center = new Vector3((smallest * s + largest * s) * 0.5f, sphere.Center.Y, sphere.Center.Z);
        }
    }

    private void EndGame()
    {
        Deactivate();
        if (_endTrigger)
            OnWinEvent.Invoke();
        else
            OnLoseEvent.Invoke();
    }

    /// <summary>The template of the current level, or null when the level has none.</summary>
    private GameObject? CurrentTemplate()
    {
        int index = CurrentLevel - 1;
        if (ChildPrefabs is null || index < 0 || index >= ChildPrefabs.Length)
            return null;
        return ChildPrefabs[index];
    }

    private void SetRoad(bool on)
    {
        if (MovementSystem)
            MovementSystem.Enable = on;
    }

    private void CopyShooters()
    {
        _shooters.Clear();
        var holder = ChildHolder;
        if (holder is null)
            return;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            if (holder.GetChild(i).GameObject.GetComponent<CharacterControl_ShootRunner_Child>() is { } shooter)
                _shooters.Add(shooter);
        }
    }

    private void ForEachShooter(System.Action<CharacterControl_ShootRunner_Child> act)
    {
        var holder = ChildHolder;
        if (holder is null)
            return;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            if (holder.GetChild(i).GameObject.GetComponent<CharacterControl_ShootRunner_Child>() is { } shooter)
                act(shooter);
        }
    }
}
