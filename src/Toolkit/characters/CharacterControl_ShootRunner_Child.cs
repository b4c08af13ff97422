using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Characters;

/// <summary>
/// One shooter of the shooting crowd: eases to its slot, fires bullets forward from its
/// muzzle (on its own timer, or when the crowd's shared volley calls <see cref="Shoot"/>),
/// and is removed through its <see cref="PAVO_Damage"/>. Its parent is the crowd's holder.
/// Pooled bullets come from the world's <see cref="BulletPools"/>; the lifetime of each flight
/// is watched by the shooter that fired it and ends with that shooter.
/// </summary>
public class CharacterControl_ShootRunner_Child : Behaviour
{
    /// <summary>Slot in the holder's local space.</summary>
    public Vector3 IdleTargetPos;
    /// <summary>Seconds to reach the slot.</summary>
    public float ToPositionDelta;
    public float JumpForce;
    /// <summary>Fires on its own timer.</summary>
    public bool IsActive;
    /// <summary>Bullet template; it moves itself (a forward mover).</summary>
    public GameObject? Bullet;
    /// <summary>Muzzle: bullets start at its position.</summary>
    public Transform? SpawnPoint;
    public ParticleEffect? MuzzleFlare;
    /// <summary>Shots per second.</summary>
    public float SpawnSpeed;
    /// <summary>Range (min, max) of the first delay when the shooter starts on its own.</summary>
    public Vector2 StartingDelay;
    /// <summary>Seconds a bullet lives.</summary>
    public float LifeTime = 1f;
    public bool UseObjectPool;
    /// <summary>Parent of bullets returned to the pool.</summary>
    public Transform? PoolRoot;
    public Animator? AnimationController;
    public string RunForward_bool = "";
    public string RunRight_bool = "";
    public string RunLeft_bool = "";
    public string Defeated_bool = "";

    private Vector3 _startPos;
    private Vector3 _targetPos;
    private Vector3 _endPos;
    private float _easeDelta = 1f;
    private float _shootCooldown;
    private bool _dying;
    // The lifetime waits of this shooter's pooled bullets, earliest first (one lifetime for all).
    private readonly Queue<Flight> _flights = new();

    private readonly record struct Flight(GameObject Bullet, int Token, float Due, int Frame, Transform? PoolRoot);

    /// <summary>Time left before the next shot of its own timer.</summary>
    public float ShootCooldown => _shootCooldown;

    /// <summary>Progress of the current move, 0 to 1; exactly 1 when standing.</summary>
    public float EaseProgress => _easeDelta;

    /// <summary>Pooled bullets of this shooter whose lifetime has not run out yet.</summary>
    public int FlightsWatched => _flights.Count;

    public bool IsDying => _dying;

    protected override void Update()
    {
        if (IsActive)
        {
            if (_shootCooldown <= 0f)
            {
                SpawnBullet();
                _shootCooldown = 1f / MathF.Max(SpawnSpeed, 0.0001f);
            }
            else
                _shootCooldown -= Time.DeltaTime;
        }
        Ease();
        EndFlights();
    }

    // Room for the flights of one lifetime, so that the first volleys make none.
    protected override void Awake() => _flights.EnsureCapacity((int)MathF.Ceiling(MathF.Max(LifeTime, 0f) * MathF.Max(SpawnSpeed, 0f)) + 1);

    // A routine's waits end with its owner's object; so do these.
    protected override void OnDisable() => _flights.Clear();

    /// <summary>Fires one bullet now.</summary>
    public void Shoot() => SpawnBullet();

    /// <summary>Starts an eased move to <paramref name="target"/>; a started game also starts the shooter's own fire.</summary>
    public void EditIdlePos(Vector3 target, bool gameStarted)
    {
        _startPos = Transform.LocalPosition;
        IdleTargetPos = target;
        _endPos = target;
        _targetPos = _startPos - target;
        _easeDelta = 0f;
        if (gameStarted)
        {
            IsActive = true;
            _shootCooldown = RandomStartDelay();
        }
    }

    /// <summary>Fires on its own timer, the first shot after <paramref name="cooldown"/> seconds (0: a random start delay).</summary>
    public void StartShooting(float cooldown)
    {
        IsActive = true;
        _shootCooldown = cooldown == 0f ? RandomStartDelay() : cooldown;
    }

    /// <summary>Defeated: stops firing, leaves the holder at once (the crowd recounts), falls and is killed.</summary>
    public void DestroyChild()
    {
        // Defeat and a shrinking gate can both remove a shooter; it goes once.
        if (_dying)
            return;
        _dying = true;
        IsActive = false;
        Transform.SetParent(null, true);
        if (AnimationController && !string.IsNullOrEmpty(Defeated_bool))
            AnimationController.SetBool(Defeated_bool, true);
        var volume = GetComponent<Volume>();
        if (volume is not null)
            volume.Enabled = false;
        var body = GetComponent<RigidBody>();
        if (body is not null)
            body.IsKinematic = true;
        GetComponent<PAVO_Damage>()?.InstantKill();
    }

    /// <summary>A new spare: its animation's parameters are set once and cleared, so that its first run makes no room for them.</summary>
    internal void PrepareSpare()
    {
        if (!AnimationController)
            return;
        SetAnimation("");
        if (!string.IsNullOrEmpty(Defeated_bool))
            AnimationController.SetBool(Defeated_bool, false);
        AnimationController.Rebind();
    }

    /// <summary>A spare joining the crowd: its animation starts now, as a new copy's would.</summary>
    internal void PrepareToJoin()
    {
        if (AnimationController)
            AnimationController.Rebind();
    }

    /// <summary>Sets the run bool of "Left", "Right" or "Forward" and clears the other two; any other text clears all three.</summary>
    public void SetAnimation(string type)
    {
        if (!AnimationController)
            return;
        SetBool(RunForward_bool, false);
        SetBool(RunRight_bool, false);
        SetBool(RunLeft_bool, false);
        switch (type)
        {
            case Input.PAVO_RoadMovement.Left:
                SetBool(RunLeft_bool, true);
                break;
            case Input.PAVO_RoadMovement.Right:
                SetBool(RunRight_bool, true);
                break;
            case Input.PAVO_RoadMovement.Forward:
                SetBool(RunForward_bool, true);
                break;
        }
    }

    /// <summary>A free pooled bullet of <paramref name="template"/> (or a new one) placed and switched on.</summary>
    public static GameObject GetOrCreatePooled(GameObject template, Vector3 position, Quaternion rotation)
        => BulletPools.Of(World.Current).GetOrCreatePooled(template, position, rotation);

    /// <summary>
    /// After max(<paramref name="lifeTime"/>, 0) seconds, switches the bullet off and parks it
    /// under <paramref name="poolRoot"/>, unless it has been fired again since (its token moved on).
    /// </summary>
    public void DeactivateAfterLifetime(GameObject bulletObj, float lifeTime, int token, Transform? poolRoot)
        => _flights.Enqueue(new Flight(bulletObj, token, Time.Now + MathF.Max(lifeTime, 0f), Time.FrameCount, poolRoot));

    private void SpawnBullet()
    {
        if (!Bullet || !SpawnPoint)
            return;
        var position = SpawnPoint.Position;
        var rotation = Transform.Rotation;
        if (!UseObjectPool)
            Destroy(Instantiate(Bullet, position, rotation), LifeTime);
        else
        {
            var pools = BulletPools.Of(World.Current);
            var bullet = pools.GetOrCreatePooled(Bullet, position, rotation);
            int token = pools.BeginFlight(bullet);
            DeactivateAfterLifetime(bullet, LifeTime, token, PoolRoot);
        }
        if (MuzzleFlare)
            MuzzleFlare.Play();
    }

    private void EndFlights()
    {
        if (_flights.Count == 0)
            return;
        float now = Time.Now;
        int frame = Time.FrameCount;
        var pools = BulletPools.Of(World.Current);
        // The same lifetime for every shot keeps the queue in order of due time.
        while (_flights.Count > 0 && _flights.Peek() is var f && now >= f.Due && frame > f.Frame)
        {
            _flights.Dequeue();
            if (!f.Bullet || !pools.IsCurrentFlight(f.Bullet, f.Token))
                continue;
            f.Bullet.SetActive(false);
            if (f.PoolRoot)
                f.Bullet.Transform.SetParent(f.PoolRoot, false);
        }
    }

    private void Ease()
    {
        if (_easeDelta == 1f)
            return;
        float step = ToPositionDelta > 0f ? Time.DeltaTime / ToPositionDelta : 1f;
        _easeDelta = MathF.Min(_easeDelta + step, 1f);
        if (_easeDelta == 1f)
        {
            Transform.LocalPosition = _endPos;
            return;
        }
        float inverse = 1f - _easeDelta;
        float a = 1f - inverse * inverse * inverse;
        Transform.LocalPosition = _startPos - _targetPos * a;
    }

    private float RandomStartDelay() => MathF.Max(GameRandom.Range(StartingDelay.X, StartingDelay.Y), 0f);

    private void SetBool(string name, bool value)
    {
        if (!string.IsNullOrEmpty(name))
            AnimationController!.SetBool(name, value);
    }
}
