using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Characters;

public partial class CharacterControl_Count
{
    public const string GateTag = "Gate";
    public const string EnemyTag = "Enemy";
    public const string ScoreObjectTag = "Score Object";

    /// <summary>Members charge an enemy zone at this speed, in units per second.</summary>
    public const float ChargeSpeed = 1.5f;

    protected override void OnTriggerEnter(Volume other) => Touch(other.GameObject);

    /// <summary>
    /// Whether the crowd feeds its count to <paramref name="gate"/>: any gate tagged "Gate",
    /// whatever its type; coin gates carry no such tag and leave the count alone.
    /// </summary>
    public static bool CountsBy(PAVO_Gate gate) => gate.GameObject.CompareTag(GateTag);

    /// <summary>A contact of the crowd's boxes: gates, enemy zones, tower steps and the end line.</summary>
    internal void Touch(GameObject other)
    {
        if (other.CompareTag(GateTag))
        {
            var gate = other.GetComponent<PAVO_Gate>();
            if (gate is not null && !gate.IsCollected)
                SpawnChilds(ToCount(gate.Calculation(NumberOfChilds)));
        }
        else if (other.CompareTag(EnemyTag))
        {
            if (other.Layer == CrowdLayers.Of(GameObject.World).EnemyZone)
                BeginFight(other);
        }
        else if (other.CompareTag(ScoreObjectTag))
            _camOffsetY = _counterLevels * TowerChildOffsetY - 2f;
        else if (EndLineMask.Contains(other.Layer))
            CrossEndLine();
    }

    /// <summary>A gate's result as a member count: truncated toward zero; infinite or undefined results empty the crowd.</summary>
    internal static int ToCount(float result) => GateOperation.Truncate(result);

    private void BeginFight(GameObject zoneObject)
    {
        // Several member boxes can touch the zone in the same step; the fight begins once.
        if (_attack && _attackPos == zoneObject.Transform)
            return;
        _attack = true;
        _attackPos = zoneObject.Transform;
        zoneObject.GetComponent<EnemyZoneControl>()?.StartAttacking(GameObject);
        SetRoad(false);
        var holder = ChildHolder;
        if (holder is null)
            return;
        var zonePosition = zoneObject.Transform.Position;
        for (int i = 0; i < holder.ChildCount; i++)
            FaceHorizontally(holder.GetChild(i), zonePosition);
    }

    /// <summary>Ends a fight: the road runs again and the crowd closes its gaps.</summary>
    public void StopAttack()
    {
        _attack = false;
        SetRoad(true);
        var holder = ChildHolder;
        if (holder is not null)
        {
            for (int i = 0; i < holder.ChildCount; i++)
                holder.GetChild(i).LocalRotation = Quaternion.Identity;
        }
        UpdateIdlePositions();
    }

    private void ChargeZone(float dt)
    {
        var holder = ChildHolder;
        if (holder is null)
            return;
        var goal = ChargeGoal(_attackPos!);
        float step = ChargeSpeed * dt;
        // The members are the holder's children: its inverse, worked out once, places them all.
        var toHolder = holder.WorldToLocalMatrix;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var t = holder.GetChild(i);
            t.LocalPosition = Vector3.Transform(GameMath.MoveTowards(t.Position, goal, step), toHolder);
        }
    }

    /// <summary>
    /// Where the members run during a fight: the middle of the zone's remaining members, at the
    /// zone's height. The zone's own position would do while its members stand round it, but
    /// its members run toward the crowd, and two groups heading for each other's starting
    /// points can pass and then stand apart for ever; following the enemies always meets them.
    /// </summary>
    private static Vector3 ChargeGoal(Transform zone)
    {
        var goal = zone.Position;
        int count = zone.ChildCount;
        if (count == 0)
            return goal;
        var sum = Vector3.Zero;
        for (int i = 0; i < count; i++)
            sum += zone.GetChild(i).Position;
        var middle = sum / count;
        return new Vector3(middle.X, goal.Y, middle.Z);
    }

    internal static void FaceHorizontally(Transform t, Vector3 point)
    {
        var position = t.Position;
        t.LookAt(new Vector3(point.X, position.Y, point.Z));
    }
}
