namespace Pavo.Toolkit.Characters;

/// <summary>
/// One member of the player's crowd: eases to its slot in the formation, trades itself for
/// an enemy member, dies on deadly obstacles leaving a decal, jumps on jump pads, and at the
/// end line joins the tower. Its parent is the crowd's holder, its grandparent the character.
/// </summary>
public partial class CharacterControl_Count_Child : Behaviour
{
    public const string RunParameter = "Run";
    public const string RandomSpeedParameter = "RandomSpeed";

    // Every layout sets both on every member.
    private static readonly int RunId = Animator.ParameterId(RunParameter);
    private static readonly int RandomSpeedId = Animator.ParameterId(RandomSpeedParameter);

    /// <summary>The member's slot, in the holder's local space.</summary>
    public Vector3 IdleTargetPos;
    /// <summary>Seconds the member takes to reach its slot.</summary>
    public float ToPositionDelta;
    public float JumpForce;
    /// <summary>Member animation: the bool "Run" and the float "RandomSpeed".</summary>
    public Animator? AnimationController;
    public GameObject[]? SplatList;
    public GameObject[]? EnemySplatList;

    private GameObject? _parentObj;
    private GameObject? _holderObj;
    private Vector3 _startPos;
    private Vector3 _targetPos;
    // Where the current move ends, so that the last step lands on it exactly.
    private Vector3 _endPos;
    private float _easeDelta = 1f;
    private bool _defeated;
    private bool _dying;
    private RigidBody? _body;
    // Thrown by a jump pad: the body is in the simulation until the member has landed.
    private bool _thrown;
    private float _thrownFromY;

    /// <summary>Progress of the current move, 0 to 1; exactly 1 when standing.</summary>
    public float EaseProgress => _easeDelta;

    /// <summary>Already traded for an enemy member.</summary>
    public bool IsDefeated => _defeated;

    internal CharacterControl_Count? Crowd => _parentObj ? _parentObj.GetComponent<CharacterControl_Count>() : null;

    /// <summary>Thrown by a jump pad and not yet landed.</summary>
    public bool IsThrown => _thrown;

    // The template's values that a member's life changes, put back when a spare joins.
    private float _startPositionDelta;
    private int _startLayer;
    private Vector3 _startScale;
    private bool _startKinematic;
    private bool _startGravity;
    private bool _woken;

    protected override void Awake()
    {
        _woken = true;
        _startPositionDelta = ToPositionDelta;
        _startLayer = GameObject.Layer;
        _startScale = Transform.LocalScale;
        RememberParents();
        // Carried by the holder at its slot, a member needs no simulated body: the crowd's
        // cost is then that of its members' moves. A throw or the tower puts the body back.
        _body = GetComponent<RigidBody>();
        if (_body is not null)
        {
            _startKinematic = _body.IsKinematic;
            _startGravity = _body.UseGravity;
            if (_holderObj is not null)
                _body.Simulated = false;
        }
    }

    /// <summary>
    /// A spare about to join the holder again: everything its last time in the crowd changed
    /// goes back to how the template made it (standing, alive, its own layer and scale, at rest
    /// outside the simulation, its animation at the start). A spare never woken needs nothing.
    /// </summary>
    internal void PrepareToJoin()
    {
        if (!_woken)
            return;
        _dying = false;
        _defeated = false;
        _thrown = false;
        _easeDelta = 1f;
        ToPositionDelta = _startPositionDelta;
        // Most spares come back unchanged; a scale set again would mark the whole member
        // (eight objects) for recomputing, which the move into the holder does anyway.
        if (GameObject.Layer != _startLayer)
            GameObject.Layer = _startLayer;
        if (Transform.LocalScale != _startScale)
            Transform.LocalScale = _startScale;
        if (_body)
        {
            _body.IsKinematic = _startKinematic;
            _body.UseGravity = _startGravity;
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
            _body.Simulated = false;
        }
        if (AnimationController)
            AnimationController.Rebind();
    }

    /// <summary>A new spare: its animation's parameters are set once and cleared, so its first gate makes no room for them.</summary>
    internal void PrepareSpare()
    {
        if (!AnimationController)
            return;
        SetRun(false);
        SetRandomSpeed(1f);
        AnimationController.Rebind();
    }

    internal void RememberParents()
    {
        var holder = Transform.Parent;
        _holderObj = holder?.GameObject;
        _parentObj = holder?.Parent?.GameObject;
    }

    protected override void Update()
    {
        if (_thrown)
            CheckLanded();
        if (_easeDelta == 1f)
        {
            // Standing at its slot on the ground: nothing to do until the next move or throw.
            if (!_thrown)
                UpdatePaused = true;
            return;
        }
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

    /// <summary>Starts an eased move from where the member stands to <paramref name="target"/>.</summary>
    public void EditIdlePos(Vector3 target, bool RunAnim)
    {
        if (AnimationController)
            SetRandomSpeed(GameRandom.Range(0.8f, 1.2f));
        SetRun(RunAnim);
        _startPos = Transform.LocalPosition;
        IdleTargetPos = target;
        _endPos = target;
        _targetPos = _startPos - target;
        _easeDelta = 0f;
        UpdatePaused = false;
    }

    public void EditAnimation(bool move) => SetRun(move);

    /// <summary>Ends the current move where the member stands.</summary>
    public void StopMoving(bool RunAnimationState)
    {
        _easeDelta = 1f;
        SetRun(RunAnimationState);
    }

    /// <summary>At the end line: slide into the line the tower is built from, eight times slower, held by no physics.</summary>
    public void PushTowardTower()
    {
        _startPos = Transform.LocalPosition;
        _endPos = new Vector3(_startPos.X, 0f, 0f);
        _targetPos = _startPos - _endPos;
        _easeDelta = 0f;
        UpdatePaused = false;
        ToPositionDelta *= 8f;
        MakeKinematic();
        JoinSimulation();
    }

    /// <summary>Placed in a tower row: stands exactly there, running on the spot.</summary>
    internal void PlaceInTower(Vector3 localPosition)
    {
        Transform.LocalPosition = localPosition;
        _easeDelta = 1f;
        SetRun(true);
        // Members made for the bottom row stand on their own body, as every tower member does.
        JoinSimulation();
    }

    /// <summary>
    /// Dies: leaves the holder at once (put away as a spare of its crowd, or destroyed), sounds,
    /// leaves a decal where it stood, and lets the crowd recount.
    /// </summary>
    public void DestroyChild()
    {
        // A member can touch two deadly things in one step; it dies once.
        if (_dying)
            return;
        _dying = true;
        var crowd = Crowd;
        var stood = Transform.Position;
        Leave(crowd);
        PlayDeathSound();
        var r1 = GameRandom.Range(-0.5f, 0.5f);
        var r2 = GameRandom.Range(-0.5f, 0.5f);
        var at = stood + GameMath.Forward * r1 + GameMath.Right * r2 + GameMath.Up * 0.05f;
        SpawnDecal(SplatList, at, crowd);
        crowd?.UpdateChildNumber();
    }

    /// <summary>Removed without decal, sound or recount (the end line trims the crowd this way).</summary>
    internal void Discard()
    {
        _dying = true;
        Leave(Crowd);
    }

    private void Leave(CharacterControl_Count? crowd)
    {
        if (crowd)
            crowd!.PutAway(this);
        else
        {
            Transform.SetParent(null, true);
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }

    /// <summary>One of <paramref name="choices"/> at <paramref name="at"/>, from the crowd's kept effects when it has one.</summary>
    internal static void SpawnDecal(GameObject[]? choices, Vector3 at, CharacterControl_Count? crowd)
    {
        if (choices is null || choices.Length == 0)
            return;
        var template = choices[GameRandom.Range(0, choices.Length)];
        if (!template)
            return;
        // Decals lie flat on the ground.
        var flat = GameMath.Euler(90f, 0f, 0f);
        if (crowd)
            crowd!.Effects.Spawn(template, at, flat);
        else
            Instantiate(template, at, flat);
    }

    private void SetRun(bool run)
    {
        if (AnimationController)
            AnimationController.SetBool(RunId, run);
    }

    private void SetRandomSpeed(float speed)
    {
        if (AnimationController)
            AnimationController.SetFloat(RandomSpeedId, speed);
    }

    /// <summary>The holder carries the death sound; one at a time.</summary>
    private void PlayDeathSound()
    {
        var source = _holderObj ? _holderObj.GetComponent<AudioSource>() : null;
        if (source is not null && !source.IsPlaying)
            source.Play();
    }

    private void MakeKinematic()
    {
        var body = GetComponent<RigidBody>();
        if (body is null)
            return;
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    /// <summary>Puts the member's body into the simulation for good (the tower) or until it lands (a throw).</summary>
    private void JoinSimulation()
    {
        _thrown = false;
        if (_body)
            _body.Simulated = true;
    }

    // Down again at the height it was thrown from and no longer falling: the holder carries it
    // from here, without a body in the simulation.
    private void CheckLanded()
    {
        if (!_body || !_body.IsSimulated)
        {
            _thrown = false;
            return;
        }
        if (_body.IsKinematic)
            return;
        float vy = _body.Velocity.Y;
        if (vy > -LandedSpeed && vy < LandedSpeed && Transform.LocalPosition.Y <= _thrownFromY + LandedHeight)
        {
            // Level with the crowd again (the simulation rests it a little into the road).
            _thrown = false;
            _body.Simulated = false;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, _thrownFromY, p.Z);
        }
    }

    private const float LandedSpeed = 0.05f;
    private const float LandedHeight = 0.05f;
}
