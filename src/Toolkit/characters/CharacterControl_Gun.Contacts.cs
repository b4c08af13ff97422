using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Characters;

public partial class CharacterControl_Gun
{
    /// <summary>
    /// One shot: a bullet copy (or a pooled bullet) at the muzzle with the character's heading,
    /// gone after <see cref="FireRange"/> seconds; flare, sound and clip when set. <paramref name="overrun"/>
    /// is how far (at most one frame) the cooldown had run below zero.
    /// </summary>
    private void Shoot(float overrun)
    {
        if (Bullet)
        {
            var at = SpawnPoint ? SpawnPoint.Position : Transform.Position;
            if (UseObjectPool)
            {
                var pools = BulletPools.Of(GameObject.World);
                var bullet = pools.GetOrCreatePooled(Bullet!, at, Transform.Rotation);
                _flights.Add((bullet, pools.BeginFlight(bullet), Time.Now + MathF.Max(FireRange, 0f)));
            }
            else
                Destroy(Instantiate(Bullet, at, Transform.Rotation), FireRange);
        }
        if (MuzzleFlare)
            MuzzleFlare.Play();
        if (SpawnSound)
            SpawnSound.Play();
        PlayClip(OnShootAnimation);
        _shootCooldown = 1f / FireRate + overrun;
    }

    protected override void OnTriggerEnter(Volume other) => Touch(other.GameObject);

    /// <summary>A contact of the character: an open gate, or the end line.</summary>
    internal void Touch(GameObject other)
    {
        if (other.CompareTag(CharacterControl_Count.GateTag))
        {
            var gate = other.GetComponent<PAVO_Gate>();
            if (gate is not null && !gate.IsCollected)
                GateTriggered(gate);
        }
        else if (EndLineMask.Contains(other.Layer))
            EndLineTriggerEvent.Invoke();
    }

    /// <summary>Applies a gate to the stat its type names; changes to fire rate and range last for this run only.</summary>
    internal void GateTriggered(PAVO_Gate gate)
    {
        switch (gate.Type)
        {
            case GateType.Health:
                if (!DamageSystem)
                {
                    Log.Warning(NoDamageForHealthLog);
                    return;
                }
                float n = gate.Calculation(DamageSystem.Health);
                UpdateHealth(n - DamageSystem.Health);
                break;
            case GateType.FireRate:
                FireRate = gate.Calculation(FireRate);
                ReserveShots();
                break;
            case GateType.FireRange:
                FireRange = gate.Calculation(FireRange);
                ReserveShots();
                break;
            case GateType.Upgrade:
            case GateType.AddChilds:
                break;
            case GateType.Currency:
                gate.Calculation();
                break;
            default:
                Log.Warning(UndefinedGateLog);
                break;
        }
    }
}
