using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Characters;

/// <summary>
/// The player's crowd: a character carried by the road movement, with a holder whose direct
/// children are the members. Gates set the member count; members stand in a sunflower
/// spiral; the road's side limits shrink so that outer members stay on the road; the crowd's
/// trigger area is one box per member. It fights enemy zones, is lost with its last member
/// and, past the end line, builds a tower that steps take apart until the level is won.
/// </summary>
public partial class CharacterControl_Count : Behaviour
{
    public const string ShrinkTargetLog = "NextNumOfChilds===";
    public const string ShrinkCountLog = "NumberOfChilds=======";
    public const int DefaultMaxCrowdSize = 1000;

    /// <summary>The most members any count in content may ask for: more would stall a frame for seconds.</summary>
    public const int MaxDesignerCount = 10_000;

    /// <summary>Whether the crowd runs; decides the run animation when members are laid out again.</summary>
    public bool IsActive;
    public GameObject? ChildPrefab;
    public Transform? ChildHolder;
    public GameObject? CollisionHolder;
    /// <summary>Its trigger flag, size and centre height are copied to every member box.</summary>
    public BoxVolume? CollisionRef;
    public int NumberOfChilds;
    [DesignerRange(1, MaxDesignerCount)] public int StartAmount = 1;
    [DesignerRange(0, 3)] public float DistanceFactor = 0.15f;
    /// <summary>Angle step of the formation, radians per member.</summary>
    [DesignerRange(0, 3)] public float Radius = 2f;
    /// <summary>Shows the member count.</summary>
    public Text? CurrentChildCount;
    public LayerMask EndLineMask;
    public float MoveSpeedAtEnd;
    public Vector3 CameraOffset;
    public Vector3 CameraRotation;
    public float CameraOffsetSpeed;
    public GameEvent EndLineTriggerEvent = new();
    public GameEvent OnWinEvent = new();
    public GameEvent OnLoseEvent = new();
    /// <summary>
    /// The largest crowd a gate or an addition can make. A gate such as x1kk would otherwise
    /// create a million members in one frame.
    /// </summary>
    [DesignerRange(1, MaxDesignerCount)] public int MaxCrowdSize = DefaultMaxCrowdSize;

    private readonly List<BoxVolume> _colliderList = new();
    private bool _attack;
    private Transform? _attackPos;
    private Vector2 _idleConsetrains;
    private PAVO_RoadMovement? _road;
    // While a batch of members is removed, each death only recounts; the batch updates the rest once.
    private bool _batch;

    /// <summary>Fighting an enemy zone.</summary>
    public bool IsAttacking => _attack;

    public IReadOnlyList<BoxVolume> MemberBoxes => _colliderList;

    public PAVO_RoadMovement? Road => _road ? _road : _road = GetComponent<PAVO_RoadMovement>();

    protected override void Start()
    {
        _startCamPos = CameraPosition() - Transform.Position;
        var road = Road;
        if (road is not null)
            _idleConsetrains = road.RoadConstraints;
        if (ChildHolder is null)
        {
            Log.Error($"[CharacterControl_Count] '{Name}' has no ChildHolder; the crowd cannot run.");
            return;
        }
        // Room in the trigger step for the largest crowd (each member's volumes and its box),
        // so that the frames in which the crowd grows allocate nothing there.
        int perMember = (ChildPrefab ? ChildPrefab.GetComponentsInChildren<Volume>(true).Count : 0) + 1;
        PhysicsWorld.Of(GameObject.World).ReserveTriggerVolumes(Math.Min(MaxCrowdSize, MaxDesignerCount) * perMember);
        // And bodies for every member a jump pad or the tower can put into the simulation at once.
        PhysicsWorld.Of(GameObject.World).ReserveBodies(Math.Min(MaxCrowdSize, MaxDesignerCount));
        ReadyTower();
        // The crowd's own lists, sized for its largest crowd.
        int largest = Math.Min(Math.Max(MaxCrowdSize, StartAmount), MaxDesignerCount);
        _members.EnsureCapacity(largest);
        _colliderList.EnsureCapacity(largest);
        ChildHolder.ReserveChildren(largest);
        // The texts of every count its labels can show.
        Combat.DecimalText.Prepare(largest);
        if (SpareMembers > 0)
            SpareRoot.ReserveChildren(SpareMembers);
        // Room in the frame's and the drawing's lists for every member and its splat.
        int behaviours = ChildPrefab ? ChildPrefab.GetComponentsInChildren<Behaviour>(true).Count : 0;
        GameObject.World.ReserveBehaviours((largest + SpareMembers) * (behaviours + 1));
        GameObject.World.ReserveDestroys(largest + SpareMembers);
        // And in the scene's roots for the effects its members and the gates show there (splats, bursts).
        GameObject.Scene.ReserveRoots(largest + SpareMembers);
        RenderRegistry.Of(GameObject.World).Reserve(largest + SpareMembers, largest + SpareMembers);
        if (ChildPrefab)
            RenderRegistry.Of(GameObject.World).ReserveRenderers(ChildPrefab.GetComponentsInChildren<MeshRenderer>(true), largest + SpareMembers);
        // Material copies for the effects of a busy moment (a gate's glow, splats turning gray).
        Material.ReserveCopies(2 * Math.Max(SpareMembers, 1));
        if (ChildHolder.ChildCount >= StartAmount)
            UpdateChildNumber();
        else
            SpawnChilds(StartAmount + NumberOfChilds - ChildHolder.ChildCount);
        // The reserve starts in the crowd's first frame, behind the level's loader.
        _grewInFrame = -1;
    }

    protected override void Update()
    {
        if (_attack && _attackPos)
            ChargeZone(Time.DeltaTime);
        if (_endTrigger)
            EndWalk(Time.DeltaTime);
    }

    public void Activate()
    {
        IsActive = true;
        SetRoad(true);
        SetMembersRun(true);
    }

    public void Deactivate()
    {
        IsActive = false;
        SetRoad(false);
        SetMembersRun(false);
    }

    /// <summary>Adds <paramref name="amount"/> members.</summary>
    public void InstantAddChilds(int amount) => SpawnChilds(NumberOfChilds + amount);

    /// <summary>
    /// Grows or shrinks to <paramref name="NextNumOfChilds"/> members. A shrink takes the
    /// members with the highest indices and leaves the others where they stand; a growth
    /// adds members at the holder (spares first) and lays the whole crowd out again. Growth stops at
    /// <see cref="MaxCrowdSize"/>.
    /// </summary>
    internal void SpawnChilds(int NextNumOfChilds)
    {
        var holder = ChildHolder;
        if (holder is null)
            return;
        bool grew = false;
        if (NextNumOfChilds < NumberOfChilds)
        {
            // Diagnostic lines, whose texts are made only where a log reads them (not the game's, unless verbose).
            if (Log.WantsDebug)
            {
                Log.Debug(ShrinkTargetLog + NextNumOfChilds);
                Log.Debug(ShrinkCountLog + NumberOfChilds);
            }
            int remove = NumberOfChilds - NextNumOfChilds;
            _batch = true;
            try
            {
                for (int i = 0; i < remove && holder.ChildCount > 0; i++)
                {
                    var last = holder.GetChild(holder.ChildCount - 1);
                    var member = last.GameObject.GetComponent<CharacterControl_Count_Child>();
                    if (member is not null)
                        member.DestroyChild();
                    else
                    {
                        last.SetParent(null, true);
                        Destroy(last.GameObject);
                    }
                }
            }
            finally
            {
                _batch = false;
            }
        }
        else
        {
            int target = Math.Min(NextNumOfChilds, Math.Max(MaxCrowdSize, NumberOfChilds));
            if (target > NumberOfChilds && ChildPrefab)
            {
                var at = holder.Position;
                var turn = Quaternion.Inverse(holder.Rotation);
                for (int i = NumberOfChilds; i < target; i++)
                    AddMember(holder, at, Vector3.Zero, turn);
                grew = true;
                _grewInFrame = Time.FrameCount;
            }
            AssignSlots();
        }
        UpdateChildNumber();
        if (NumberOfChilds > 0 && _attack)
        {
            // Not fighting, the recount above already did both.
            UpdateConsitrains();
            if (grew)
                UpdateCollider();
        }
    }

    /// <summary>
    /// A new member at <paramref name="at"/> with no rotation: a spare when one is ready (placed
    /// by its local pose in the holder, worked out once by the caller), else a copy of the template.
    /// </summary>
    private void AddMember(Transform holder, Vector3 at, Vector3 localPosition, Quaternion localRotation)
    {
        int before = holder.ChildrenVersion;
        var member = TakeSpare(holder, localPosition, localRotation);
        if (member is not null)
            MemberJoined(holder, before, member);
        else
            Instantiate(ChildPrefab!, at, Quaternion.Identity, holder);
    }

    /// <summary>
    /// Recounts the members. With members left and no fight, refreshes the side limits and
    /// boxes; with none left, ends the fight or stops the road, then reports the loss.
    /// </summary>
    public void UpdateChildNumber()
    {
        if (ChildHolder is null)
            return;
        NumberOfChilds = ChildHolder.ChildCount;
        WriteCount(NumberOfChilds);
        if (_batch)
        {
            // The batch recounts once more at its end; only a loss cannot wait.
            return;
        }
        if (NumberOfChilds != 0)
        {
            if (!_attack)
            {
                UpdateConsitrains();
                UpdateCollider();
            }
            return;
        }
        // No member, no box: a lost crowd touches nothing more.
        UpdateCollider();
        if (_attack)
        {
            var zone = _attackPos ? _attackPos.GameObject.GetComponent<EnemyZoneControl>() : null;
            zone?.StopAttacking();
        }
        else
            SetRoad(false);
        OnLoseEvent.Invoke();
    }

    private void SetRoad(bool on)
    {
        var road = Road;
        if (road is not null)
            road.Enable = on;
    }

    private void SetMembersRun(bool run)
    {
        var holder = ChildHolder;
        if (holder is null)
            return;
        var members = Members(holder);
        for (int i = 0; i < members.Count; i++)
            MemberAt(members, holder, i)?.EditAnimation(run);
    }

    private void WriteCount(int count)
    {
        if (CurrentChildCount)
            CurrentChildCount.Value = Combat.DecimalText.Whole(count);
    }
}
