/*
 * Turns the crowd's trigger contacts into changes of its health, size or level, or into the end of
 * the run. Touch sorts each contact: an uncollected gate goes to PassGate, which picks the effect
 * by gate type, and an end-line layer goes to CrossEndLine. An upgrade runs as a routine over
 * several frames, holding back the shared volleys until SwapShooters has replaced the crowd.
 * CurrentLevel, the shared shot timer and _endTrigger are also read by the class's per-frame
 * firing and reserve code.
 */
using System.Collections;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Characters;

public partial class CharacterControl_ShootRunner
{
    protected override void OnTriggerEnter(Volume other) => Touch(other.GameObject);

    /// <summary>A contact of the crowd's sphere: gates and the end line.</summary>
    internal void Touch(GameObject other)
    {
        // The tag is tested first, so a gate on an end-line layer never counts as the end line.
        if (other.CompareTag(CharacterControl_Count.GateTag))
        {
            var gate = other.GetComponent<PAVO_Gate>();
            if (gate is not null && !gate.IsCollected)
                PassGate(gate);
        }
        else if (EndLineMask.Contains(other.Layer))
            CrossEndLine();
    }

    private void PassGate(PAVO_Gate gate)
    {
        switch (gate.Type)
        {
            case GateType.Health:
                HealthGate(gate);
                break;
            case GateType.FireRate:
            case GateType.FireRange:
                break;
            case GateType.Upgrade:
                gate.Calculation(1f);
                UpgradeChilds();
                break;
            case GateType.AddChilds:
                // The gate's result is the new total, not an increment: with 5 shooters, a result
                // of 8 adds three and 3 removes the last two.
                SpawnChilds(GateOperation.Truncate(gate.Calculation(NumberOfChilds)));
                break;
            case GateType.Currency:
                gate.Calculation();
                break;
            default:
                Log.Info(UndefinedGateLog);
                break;
        }
    }

    /// <summary>Each shooter's health becomes what the gate makes of it, healed or hurt by the difference.</summary>
    private void HealthGate(PAVO_Gate gate)
    {
        CopyShooters();
        foreach (var shooter in _shooters)
        {
            var damage = shooter.GetComponent<PAVO_Damage>();
            if (damage is null)
            {
                Log.Info(NoDamageLog);
                continue;
            }
            // Works on the difference: health 50 with a gate result of 30 calls OnDamage(20), and
            // 70 calls AddHealth(20).
            float h = damage.Health;
            float n = gate.Calculation(h);
            if (n > h)
                damage.AddHealth(n - h);
            else
                damage.OnDamage(h - n);
        }
    }

    /// <summary>Raises the crowd to the next level, unless it is at the top one.</summary>
    public void UpgradeChilds()
    {
        int levels = ChildPrefabs?.Length ?? 0;
        if (CurrentLevel < levels)
            StartRoutine(Upgrade());
        else
            Log.Info(MaxLevelLog);
    }

    private IEnumerator Upgrade()
    {
        _upgrading = true;
        // With this off, SharedFire only counts its cooldown down and fires no volley.
        _manualTrigger = false;
        // Raised before the wait, so shooters added meanwhile already use the new level's
        // template.
        CurrentLevel++;
        ForEachShooter(static s => s.IsActive = false);
        if (Action)
            Action.PlayAction(UpActionName);
        yield return new WaitForSeconds(UpActionDuration - 2f * Time.DeltaTime);
        if (Action)
            Action.StopAction(UpActionName);

        SwapShooters();
        if (Action)
            Action.PlayAction(DownActionName);
        if (SyncChildsShooting)
        {
            _manualTrigger = true;
            // Holds the first volley back until the down action's time has passed.
            _manualShootCooldown = DownActionDuration;
        }
        // If the road's direction is not idle, the next Update sees a mismatch and sends the run
        // animation to the new shooters.
        _movedirection = Input.PAVO_RoadMovement.Idle;
        _upgrading = false;
    }

    /// <summary>Every shooter is replaced, where it stands, by one made from the current level's template.</summary>
    private void SwapShooters()
    {
        var holder = ChildHolder;
        var template = CurrentTemplate();
        if (holder is null || !template)
            return;
        // The loop detaches and adds children of the holder, so it must walk a copy.
        CopyShooters();
        foreach (var old in _shooters)
        {
            var at = old.Transform.Position;
            var slot = old.IdleTargetPos;
            // Out of the holder at once: the new shooter takes its place in the count.
            old.Transform.SetParent(null, true);
            Destroy(old.GameObject);
            var made = AddShooter(template!, holder, at);
            var shooter = made.GetComponent<CharacterControl_ShootRunner_Child>();
            if (shooter is null)
                continue;
            shooter.IdleTargetPos = slot;
            if (!SyncChildsShooting)
                shooter.StartShooting(DownActionDuration);
        }
        ReserveShots();
    }

    private void CrossEndLine()
    {
        if (!_endTrigger)
        {
            // Set before the event, so EndGame counts as a win from here on, even if a listener
            // empties the crowd.
            _endTrigger = true;
            EndLineTriggerEvent.Invoke();
        }
        else
            EndGame();
    }
}
