using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Characters;

public partial class CharacterControl_Gun
{
    /// <summary>
    /// One shot: a bullet copy at the muzzle with the character's heading, gone after
    /// <see cref="FireRange"/> seconds; flare, sound and clip when set. <paramref name="overrun"/>
    /// is how far (at most one frame) the cooldown had run below zero.
    /// </summary>
    private void Shoot(float overrun)
    {
        if (Bullet)
        {
            var at = SpawnPoint ? SpawnPoint.Position : Transform.Position;
            var bullet = Instantiate(Bullet, at, Transform.Rotation);
            Destroy(bullet, FireRange);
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
                break;
            case GateType.FireRange:
                FireRange = gate.Calculation(FireRange);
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
