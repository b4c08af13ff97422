using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Input;

namespace Pavo.Game.Autoplay;

/// <summary>
/// The autoplayer's steering for the shooting crowd, through the keys only. At each pair of
/// gates it takes the one that leaves the strongest crowd (firepower times health: more
/// shooters, a higher level, or more health), and on the way it keeps out of the lane of
/// crates the crowd cannot shoot down before it gets there. It reads the level (gates, crate
/// health, the crowd's templates) and never moves anything itself.
/// </summary>
internal sealed class ShootAutoplayer
{
    /// <summary>How far ahead crates are looked at, in road units.</summary>
    public const float LookAhead = 20f;

    private const float DeadBand = 0.08f;
    private const float ShooterHalfWidth = 0.15f;
    private const float Margin = 0.25f;
    /// <summary>Gates closer than this along the road count as one choice (a pair).</summary>
    private const float PairTolerance = 1.5f;
    /// <summary>The share of the crowd's firepower counted on to land on a crate in its lane.</summary>
    private const float HitShare = 0.6f;

    private readonly List<PAVO_Gate> _gates = new();
    private readonly List<PAVO_Damage> _crates = new();
    private CharacterControl_ShootRunner? _crowd;

    /// <summary>Where it steers the crowd now (world x).</summary>
    public float TargetX { get; private set; }

    /// <summary>The shooting crowd of the scene, if there is one; a new crowd is a new level, whose road is read once.</summary>
    public CharacterControl_ShootRunner? FindCrowd()
    {
        if (_crowd && _crowd.GameObject.ActiveInHierarchy)
            return _crowd;
        _crowd = GameObject.FindFirstObjectOfType<CharacterControl_ShootRunner>();
        if (_crowd is not null)
            ReadRoad();
        return _crowd;
    }

    private void ReadRoad()
    {
        _gates.Clear();
        _crates.Clear();
        _gates.AddRange(GameObject.FindObjectsOfType<PAVO_Gate>());
        foreach (var go in GameObject.FindGameObjectsWithTag(CharacterControl_Count.EnemyTag))
        {
            if (go.Layer == CrowdLayers.Current.DeadlyObstacle && go.GetComponent<PAVO_Damage>() is { } damage)
                _crates.Add(damage);
        }
    }

    public void Steer(InputFrame frame, CharacterControl_ShootRunner crowd, PAVO_RoadMovement road, AutoplayMode mode)
    {
        if (mode == AutoplayMode.HoldLeft)
        {
            frame.KeysHeld[(int)KeyCode.A] = true;
            return;
        }
        if (mode == AutoplayMode.HoldRight)
        {
            frame.KeysHeld[(int)KeyCode.D] = true;
            return;
        }
        var position = crowd.Transform.Position;
        float halfWidth = HalfWidth(crowd);
        float wanted = BestGateX(crowd, position.Z - 0.5f) ?? position.X;
        TargetX = AroundCrates(crowd, road, wanted, halfWidth, position.Z);

        float heading = road.TargetPosition.X;
        if (heading < TargetX - DeadBand)
            frame.KeysHeld[(int)KeyCode.D] = true;
        else if (heading > TargetX + DeadBand)
            frame.KeysHeld[(int)KeyCode.A] = true;
    }

    /// <summary>The x of the better gate of the nearest open pair ahead, or null when none is left.</summary>
    private float? BestGateX(CharacterControl_ShootRunner crowd, float frontZ)
    {
        float nearest = float.PositiveInfinity;
        foreach (var gate in _gates)
        {
            if (IsOpen(gate) && gate.Transform.Position.Z > frontZ)
                nearest = MathF.Min(nearest, gate.Transform.Position.Z);
        }
        if (float.IsPositiveInfinity(nearest))
            return null;
        float? bestX = null;
        float best = float.NegativeInfinity;
        foreach (var gate in _gates)
        {
            if (!IsOpen(gate) || MathF.Abs(gate.Transform.Position.Z - nearest) > PairTolerance)
                continue;
            float value = Strength(crowd, gate);
            if (value > best)
            {
                best = value;
                bestX = gate.Transform.Position.X;
            }
        }
        return bestX;
    }

    /// <summary>
    /// How strong the crowd would be after the gate: its firepower (shots a second times
    /// damage, summed over the shooters) times its health (summed). Coin gates add a little.
    /// </summary>
    // The shooters' healths as a gate would leave them, reused from call to call (each frame
    // weighs every gate ahead).
    [ThreadStatic] private static List<float>? _healths;

    internal static float Strength(CharacterControl_ShootRunner crowd, PAVO_Gate gate)
    {
        int level = crowd.CurrentLevel;
        var healths = _healths ??= new List<float>();
        healths.Clear();
        var holder = crowd.ChildHolder;
        if (holder is not null)
        {
            for (int i = 0; i < holder.ChildCount; i++)
            {
                if (holder.GetChild(i).GameObject.GetComponent<PAVO_Damage>() is { } damage)
                    healths.Add(damage.Health);
            }
        }
        int levels = crowd.ChildPrefabs?.Length ?? 0;
        var op = GateOperation.Parse(gate.OperationText);
        float bonus = 0f;
        switch (gate.Type)
        {
            case GateType.Upgrade when level < levels:
                // The new shooters come at the next level's full health.
                level++;
                for (int i = 0; i < healths.Count; i++)
                    healths[i] = MaxHealth(crowd, level);
                break;
            case GateType.AddChilds:
            {
                float result = op.Apply(healths.Count, gate.AmountRescale);
                int count = float.IsFinite(result) ? Math.Max(GateOperation.Truncate(result), 0) : 0;
                while (healths.Count > count)
                    healths.RemoveAt(healths.Count - 1);
                while (healths.Count < count)
                    healths.Add(MaxHealth(crowd, level));
                break;
            }
            case GateType.Health:
                for (int i = healths.Count - 1; i >= 0; i--)
                {
                    float h = MathF.Min(op.Apply(healths[i], gate.AmountRescale), MaxHealth(crowd, level));
                    if (!(h > 0f))
                        healths.RemoveAt(i);
                    else
                        healths[i] = h;
                }
                break;
            default:
                bonus = 1f;
                break;
        }
        float health = healths.Sum();
        return healths.Count * Firepower(crowd, level) * health + bonus;
    }

    /// <summary>The x nearest <paramref name="wanted"/> whose lane holds no crate the crowd cannot break in time.</summary>
    private float AroundCrates(CharacterControl_ShootRunner crowd, PAVO_RoadMovement road, float wanted, float halfWidth, float z)
    {
        var limits = road.RoadConstraints;
        wanted = Math.Clamp(wanted, limits.X, limits.Y);
        float speed = MathF.Max(road.ForwardSpeed, 0.1f);
        float fire = crowd.NumberOfChilds * Firepower(crowd, crowd.CurrentLevel) * HitShare;
        float range = Range(crowd);
        float bestX = wanted, bestCost = float.PositiveInfinity;
        for (float x = limits.X; x <= limits.Y + 1e-4f; x += 0.05f)
        {
            float blocked = 0f;
            foreach (var crate in _crates)
            {
                if (!crate || crate.IsDefeated() || crate.GetComponent<Volume>() is not { } volume || !volume.IsActiveAndEnabled)
                    continue;
                var b = volume.Bounds;
                if (b.Max.Z < z - 1f || b.Min.Z > z + LookAhead)
                    continue;
                float overlap = MathF.Min(x + halfWidth, b.Max.X) - MathF.Max(x - halfWidth, b.Min.X);
                if (overlap <= 0f)
                    continue;
                // The time it stays in range before the crowd reaches it, and what the crowd's fire does meanwhile.
                float distance = b.Min.Z - z - 0.5f;
                float underFire = MathF.Max(MathF.Min(distance, range) - 0.5f, 0f) / speed;
                if (crate.Health > fire * underFire)
                    blocked += overlap;
            }
            float cost = blocked * 100f + MathF.Abs(x - wanted);
            if (cost < bestCost)
            {
                bestCost = cost;
                bestX = x;
            }
        }
        return bestX;
    }

    private static CharacterControl_ShootRunner_Child? Template(CharacterControl_ShootRunner crowd, int level)
    {
        var templates = crowd.ChildPrefabs;
        if (templates is null || level < 1 || level > templates.Length || !templates[level - 1])
            return null;
        return templates[level - 1].GetComponent<CharacterControl_ShootRunner_Child>();
    }

    /// <summary>Damage a second of one shooter of the level.</summary>
    private static float Firepower(CharacterControl_ShootRunner crowd, int level)
    {
        var shooter = Template(crowd, level);
        if (shooter is null || !shooter.Bullet)
            return 0f;
        var setter = shooter.Bullet.GetComponent<DamageAmountSetter>();
        return shooter.SpawnSpeed * (setter is not null ? setter.DamageAmount : 0f);
    }

    private static float MaxHealth(CharacterControl_ShootRunner crowd, int level)
    {
        var shooter = Template(crowd, level);
        var damage = shooter is not null ? shooter.GetComponent<PAVO_Damage>() : null;
        return damage is not null ? damage.MaxHealth : 0f;
    }

    /// <summary>How far the current level's bullets fly.</summary>
    private static float Range(CharacterControl_ShootRunner crowd)
    {
        var shooter = Template(crowd, crowd.CurrentLevel);
        var mover = shooter is not null && shooter.Bullet ? shooter.Bullet.GetComponent<ForwardMovement>() : null;
        return mover is not null ? mover.Speed * shooter!.LifeTime : 0f;
    }

    /// <summary>Half the crowd's width, with a little room to spare.</summary>
    private static float HalfWidth(CharacterControl_ShootRunner crowd)
    {
        float extent = 0f;
        var holder = crowd.ChildHolder;
        if (holder is not null)
        {
            float scale = holder.LocalScale.X;
            for (int i = 0; i < holder.ChildCount; i++)
            {
                if (holder.GetChild(i).GameObject.GetComponent<CharacterControl_ShootRunner_Child>() is { } shooter)
                    extent = MathF.Max(extent, MathF.Abs(shooter.IdleTargetPos.X) * scale);
            }
        }
        return extent + ShooterHalfWidth + Margin;
    }

    private static bool IsOpen(PAVO_Gate gate) => gate && gate.IsActiveAndEnabled && !gate.IsCollected;
}
