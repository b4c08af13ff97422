using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Characters;

/// <summary>
/// A single runner whose head grows and shrinks. Gates apply their arithmetic to the head's
/// target size, obstacles tagged "Enemy" knock pieces off it by their layer and are thrown
/// away, and the head eases toward its target every frame. A head used up before the end line
/// loses: the character falls to physics and drifts forward spinning. Past the end line it
/// walks on by itself, the camera swings to its end offset and angle, and every step ("Score
/// Object") costs head size until the head is used up there, which wins.
/// </summary>
public class CharacterControl_BigBrain : Behaviour
{
    /// <summary>Head size a step or a hit costs, in fortieths: what <see cref="ScaleController"/> divides added amounts by.</summary>
    public const float SizeUnits = 40f;
    public const float EnemyZoneCost = -15f;
    public const float EnemyMemberCost = -25f;
    public const float DeadlyObstacleCost = -40f;
    public const float ScoreStepCost = -35f;
    /// <summary>Head scale units per second the head eases by.</summary>
    public const float ScaleSpeed = 10f;
    /// <summary>The head aims a hair above its target, so a target of zero still leaves a speck that eases.</summary>
    public const float ScaleLead = 0.01f;
    /// <summary>Degrees per second a defeated character spins while it drifts.</summary>
    public const float DefeatedTurnSpeed = 100f;

    public bool IsActive;
    /// <summary>The head; its local scale is the head size (uniform).</summary>
    public Transform? CharacterHead;
    public LayerMask EndLineMask;
    /// <summary>Forward speed after the end line (sideways drift to the centre at half of it); half of it is the defeated drift.</summary>
    public float MoveSpeedAtEnd;
    /// <summary>Camera offset reached after the end line, added to the starting offset.</summary>
    public Vector3 CameraOffset;
    /// <summary>Camera orientation reached after the end line, Euler degrees.</summary>
    public Vector3 CameraRotation;
    /// <summary>Units per second of the camera's offset; it turns 7 times this many degrees per second.</summary>
    public float CameraOffsetSpeed;
    public GameEvent EndLineTriggerEvent = new();
    public GameEvent OnWinEvent = new();
    public GameEvent OnLoseEvent = new();
    public Animator? AnimationController;
    public string Run_bool = "";
    public string Win_bool = "";
    public string Defeated_bool = "";
    public string EndLineRun_bool = "";

    private float _targetscale;
    private float _timer;
    private Vector3 _tmpPos;
    private Vector3 _startCamPos;
    private bool _endTrigger;
    private bool _defeated;
    // Won on the steps: the end walk has stopped and nothing changes the head any more, so a
    // second step met in the same moment cannot turn the win into a loss.
    private bool _won;
    private PAVO_RoadMovement? _road;

    /// <summary>The head size aimed at.</summary>
    public float TargetScale => _targetscale;

    /// <summary>The end line was crossed and the end walk runs (until the win).</summary>
    public bool EndTriggered => _endTrigger;

    /// <summary>The head ran out before the end line.</summary>
    public bool Defeated => _defeated;

    /// <summary>The head ran out on the steps after the end line.</summary>
    public bool Won => _won;

    /// <summary>Seconds since the defeat, counted up to 1.</summary>
    public float DefeatTimer => _timer;

    public PAVO_RoadMovement? Road => _road ? _road : _road = GetComponent<PAVO_RoadMovement>();

    protected override void Start()
    {
        ReserveForLevel();
        _startCamPos = CameraPosition() - Transform.Position;
        if (CharacterHead is null)
        {
            Log.Error($"[CharacterControl_BigBrain] '{Name}' has no CharacterHead; its size cannot change.");
            return;
        }
        _targetscale = CharacterHead.LocalScale.X;
    }

    /// <summary>Material copies kept ready for the effects of the gates and coins the head takes at once.</summary>
    public const int MaterialCopiesReserved = 32;

    // What the level wakes later makes no room then: the frame's lists get room for the
    // behaviours of the scene that are switched off now (the end's panels and walkers, effects
    // that wake when something is taken), and the effects that glow find material copies waiting.
    private void ReserveForLevel()
    {
        var behaviours = new List<Behaviour>();
        int asleep = 0;
        var roots = GameObject.Scene.RootObjects;
        for (int r = 0; r < roots.Count; r++)
        {
            behaviours.Clear();
            roots[r].GetComponentsInChildren(true, behaviours);
            foreach (var behaviour in behaviours)
            {
                if (!behaviour.IsActiveAndEnabled)
                    asleep++;
            }
        }
        GameObject.World.ReserveBehaviours(asleep);
        Material.ReserveCopies(MaterialCopiesReserved);
        // The animator's names are looked up once for the whole game: the end's are met now.
        foreach (var name in (ReadOnlySpan<string>)[Run_bool, Win_bool, Defeated_bool, EndLineRun_bool])
        {
            if (!string.IsNullOrEmpty(name))
                Animator.ParameterId(name);
        }
    }

    protected override void Update()
    {
        if (!IsActive)
            return;
        float dt = Time.DeltaTime;
        if (CharacterHead is not null)
        {
            var goal = new Vector3(_targetscale + ScaleLead);
            CharacterHead.LocalScale = GameMath.MoveTowards(CharacterHead.LocalScale, goal, ScaleSpeed * dt);
        }
        MoveAtEndGame(dt);
    }

    public void Activate()
    {
        IsActive = true;
        SetRoad(true);
        SetBool(Run_bool, true);
    }

    public void Deactivate()
    {
        IsActive = false;
        SetRoad(false);
        SetBool(Run_bool, false);
    }

    /// <summary>Adds <paramref name="amount"/> fortieths of head size to the target.</summary>
    public void InstantAddScale(float amount) => ScaleController(amount, true);

    /// <summary>
    /// Sets the target size: with <paramref name="IsAdd"/> it grows by <paramref name="amount"/>
    /// fortieths, without it becomes <paramref name="amount"/>. A target of nothing wins past the
    /// end line and loses before it, and the head vanishes at once.
    /// </summary>
    public void ScaleController(float amount, bool IsAdd)
    {
        if (_won)
            return;
        float target = IsAdd ? _targetscale + amount / SizeUnits : amount;
        // A gate whose result is undefined or endless (÷0) leaves nothing, as it leaves no runners.
        if (target < 0f || !float.IsFinite(target))
            target = 0f;
        _targetscale = target;
        if (target != 0f)
            return;

        if (_endTrigger)
            OnWinEvent.Invoke();
        else
            OnLoseEvent.Invoke();
        SetRoad(false);
        if (CharacterHead is not null)
            CharacterHead.LocalScale = Vector3.Zero;
        if (_endTrigger)
        {
            _endTrigger = false;
            _won = true;
            SetBool(Win_bool, true);
        }
        else
        {
            _defeated = true;
            SetBool(Defeated_bool, true);
            var body = GetComponent<RigidBody>();
            if (body is not null)
                body.IsKinematic = false;
        }
    }

    protected override void OnTriggerEnter(Volume other) => Touch(other.GameObject);

    /// <summary>A contact of the character's volume: gates, obstacles, the end line and the steps after it.</summary>
    internal void Touch(GameObject other)
    {
        if (other.CompareTag(CharacterControl_Count.GateTag))
        {
            var gate = other.GetComponent<PAVO_Gate>();
            if (!_defeated && gate is not null && !gate.IsCollected)
                ScaleController(gate.Calculation(_targetscale), false);
        }
        else if (other.CompareTag(CharacterControl_Count.EnemyTag))
        {
            ThrowObstical(other);
            float cost = CostOf(other.Layer, CrowdLayers.Of(GameObject.World));
            if (cost != 0f)
                ScaleController(cost, true);
        }
        else if (EndLineMask.Contains(other.Layer) && !_defeated && !_won)
            CrossEndLine();
        else if (other.CompareTag(CharacterControl_Count.ScoreObjectTag))
        {
            if (!_defeated)
                ScaleController(ScoreStepCost, true);
            ThrowObstical(other);
        }
    }

    /// <summary>Knocks <paramref name="obst"/> away: its sound, a random push and spin, and its volume off so it is met once.</summary>
    internal static void ThrowObstical(GameObject obst)
    {
        obst.GetComponent<AudioSource>()?.Play();
        int a = GameRandom.Range(4, 12);
        int b = GameRandom.Range(0, 100);
        int c = GameRandom.Range(3, 10);
        int d = GameRandom.Range(10, 35);
        float x = b <= 50 ? -a : a;
        var body = obst.GetComponent<RigidBody>();
        if (body is not null)
        {
            body.AddForce(new Vector3(x, c, d), ForceMode.Impulse);
            body.AngularVelocity = new Vector3(x / 5f, c / 5f, d / 5f);
        }
        var volume = obst.GetComponent<Volume>();
        if (volume is not null)
            volume.Enabled = false;
    }

    private void CrossEndLine()
    {
        SetRoad(false);
        Transform.Rotation = Quaternion.Identity;
        _endTrigger = true;
        SetBool(EndLineRun_bool, true);
        EndLineTriggerEvent.Invoke();
    }

    /// <summary>Past the end line: walk on toward the road's centre and bring the camera round. Defeated: lie a second, then drift spinning.</summary>
    private void MoveAtEndGame(float dt)
    {
        if (_endTrigger)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(GameMath.MoveTowards(p.X, 0f, MoveSpeedAtEnd * dt * 0.5f), p.Y, p.Z + MoveSpeedAtEnd * dt);
            _tmpPos = GameMath.MoveTowards(_tmpPos, CameraOffset, CameraOffsetSpeed * dt);
            var camera = Camera.Main;
            if (camera is not null)
            {
                camera.Transform.Position = Transform.Position + _startCamPos + _tmpPos;
                camera.Transform.Rotation = GameMath.RotateTowards(camera.Transform.Rotation, GameMath.Euler(CameraRotation), CameraOffsetSpeed * 7f * dt);
            }
        }
        else if (_defeated)
        {
            if (_timer < 1f)
            {
                _timer = MathF.Min(1f, _timer + dt);
                return;
            }
            Transform.Position += Transform.Forward * (MoveSpeedAtEnd * 0.5f * dt);
            Transform.Rotation = GameMath.Euler(0f, DefeatedTurnSpeed * dt, 0f) * Transform.Rotation;
        }
    }

    private void SetRoad(bool on)
    {
        var road = Road;
        if (road is not null)
            road.Enable = on;
    }

    private void SetBool(string name, bool value)
    {
        if (AnimationController && !string.IsNullOrEmpty(name))
            AnimationController.SetBool(name, value);
    }

    private static Vector3 CameraPosition() => Camera.Main is { } camera ? camera.Transform.Position : Vector3.Zero;

    /// <summary>What a contact with an "Enemy" on <paramref name="layer"/> costs the head: zones, members and obstacles by the crowd's layers.</summary>
    public static float CostOf(int layer, CrowdLayers layers) =>
        layer == layers.EnemyZone ? EnemyZoneCost
        : layer == layers.EnemyMember ? EnemyMemberCost
        : layer == layers.DeadlyObstacle ? DeadlyObstacleCost
        : 0f;
}
