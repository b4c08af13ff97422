using Pavo.Toolkit.Spawn;

namespace Pavo.Toolkit.Characters;

/// <summary>
/// An enemy crowd waiting on the road: a random number of members in a sunflower spiral, a
/// ground circle sized to them and a count label. When the player's crowd runs in, its
/// members run at the crowd and die in pairs with the crowd's; once the last is gone the
/// zone releases the crowd and shrinks away.
/// The zone's direct children are exactly its members; its parent is the root that shrinks.
/// </summary>
public class EnemyZoneControl : Behaviour
{
    public const string ModelChildName = "Model";
    public const float RunSpeed = 1.75f;
    public const float MinCircleScaleFactor = 0.01f;
    public const float MaxCircleScaleFactor = 5f;
    public const int MaxMembers = CharacterControl_Count.DefaultMaxCrowdSize;

    /// <summary>How many members the zone draws; at most <see cref="MaxMembers"/>, like a crowd.</summary>
    [DesignerRange(0, MaxMembers)] public PAVORangeInt NumberOfChildren;
    /// <summary>Shows the remaining member count.</summary>
    public Text? CurrentChildCount;
    public GameObject? EnemyPref;
    public GameObject? CircleRange;
    /// <summary>Divisor between the zone's width and the circle's scale, from 0.01 to 5.</summary>
    [DesignerRange(0.01, 5)] public float CircleScaleFactor;
    public float DistanceFactor;
    /// <summary>Angle step of the spiral, radians per member.</summary>
    public float Radius;

    private GameObject? _target;
    private bool _attack;
    private int _numOfChildren;

    public bool IsAttacking => _attack;

    /// <summary>The member count drawn when the zone first ran.</summary>
    public int DrawnCount => _numOfChildren;

    public int RemainingCount => Transform.ChildCount;

    protected override void Start()
    {
        // Held to the designer range here too, for zones made in code.
        _numOfChildren = Math.Clamp(NumberOfChildren.GetRandomValue(), 0, MaxMembers);
        float width = 0f;
        if (EnemyPref)
        {
            var turned = GameMath.Euler(0f, 180f, 0f);
            for (int i = 0; i < _numOfChildren; i++)
            {
                Instantiate(EnemyPref, Transform.Position, turned, Transform);
                var slot = CrowdFormation.Slot(i, DistanceFactor, Radius, 0.1f);
                Transform.GetChild(i).LocalPosition = slot;
                width = MathF.Max(width, slot.X);
            }
        }
        if (CircleRange)
        {
            // Held inside its designer range: the default 0 (or a NaN) would make the circle's scale infinite or NaN.
            float factor = float.IsNaN(CircleScaleFactor) ? MinCircleScaleFactor : Math.Clamp(CircleScaleFactor, MinCircleScaleFactor, MaxCircleScaleFactor);
            float scale = width / factor;
            CircleRange.Transform.LocalScale = new Vector3(scale, scale, scale);
        }
        // The texts of every count the fight will show, made now rather than member by member in it.
        Combat.DecimalText.Prepare(Transform.ChildCount);
        WriteCount(Transform.ChildCount);
    }

    /// <summary>The player's crowd ran in: the members run at <paramref name="target"/>.</summary>
    public void StartAttacking(GameObject target)
    {
        _attack = true;
        _target = target;
        var volume = GetComponent<Volume>();
        if (volume is not null)
            volume.Enabled = false;
        var at = target.Transform.Position;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var member = Transform.GetChild(i);
            SetMemberRun(member, true);
            CharacterControl_Count.FaceHorizontally(member, at);
        }
    }

    /// <summary>The crowd died first: the members stop where they are.</summary>
    public void StopAttacking()
    {
        _attack = false;
        for (int i = 0; i < Transform.ChildCount; i++)
            SetMemberRun(Transform.GetChild(i), false);
    }

    protected override void Update()
    {
        int remaining = Transform.ChildCount;
        float dt = Time.DeltaTime;
        if (_attack && remaining >= 2 && _target)
        {
            var goal = _target.Transform.Position;
            float step = RunSpeed * dt;
            // The members are this object's children: its inverse, worked out once, places them all.
            var toZone = Transform.WorldToLocalMatrix;
            for (int i = 0; i < remaining; i++)
            {
                var member = Transform.GetChild(i);
                var p = member.Position;
                member.LocalPosition = Vector3.Transform(GameMath.MoveTowards(p, new Vector3(goal.X, p.Y, goal.Z), step), toZone);
            }
            WriteCount(remaining);
        }
        if (remaining != 0)
            return;
        var root = Transform.Parent ?? Transform;
        if (_attack)
        {
            if (_target)
                _target.GetComponent<CharacterControl_Count>()?.StopAttack();
            Destroy(root.GameObject, 1f);
            WriteCount(0);
        }
        _attack = false;
        root.LocalScale = GameMath.MoveTowards(root.LocalScale, Vector3.Zero, 4f * dt);
    }

    private void WriteCount(int count)
    {
        if (CurrentChildCount)
            CurrentChildCount.Value = Combat.DecimalText.Whole(count);
    }

    private static void SetMemberRun(Transform member, bool run)
    {
        var model = member.Find(ModelChildName);
        var animator = model?.GameObject.GetComponent<Animator>();
        animator?.SetBool(CharacterControl_Count_Child.RunParameter, run);
    }
}
