using System.Numerics;
using Pavo.Engine;

namespace Pavo.Toolkit.Combat;

/// <summary>
/// Sits on objects that deal damage or healing: how much, an effect at the contact point,
/// its own events, and removal of its object after a number of contacts (counted afresh each
/// time the object is enabled, so pooled bullets start over).
/// </summary>
public class DamageAmountSetter : Behaviour
{
    /// <summary>Seconds an effect made at a contact lives.</summary>
    public const float SpawnLifetime = 4f;

    public bool DeavtivateInstead;
    [DesignerRange(0)] public float DamageAmount;
    /// <summary>Contacts before the object goes away; 0 or less means never.</summary>
    public int DestroyAfterGetDamage;
    public GameObject? OnDamageSpawn;
    public GameEvent OnGetDamage = new();
    [DesignerRange(0)] public float HealthAmount;
    public int DestroyAfterGetHealth;
    public GameObject? OnHealingSpawn;
    public GameEvent OnGetHealth = new();
    // Room for a few contacts from the start: a pooled bullet's lists are cleared, not made anew.
    [NotSetting] public List<PAVO_Damage> AffectedSystemsDamg = new(4);
    [NotSetting] public List<PAVO_Damage> AffectedSystemsHeal = new(4);

    private int _healCount;
    private int _dmgCount;

    protected override void OnEnable()
    {
        _dmgCount = DestroyAfterGetDamage;
        _healCount = DestroyAfterGetHealth;
        AffectedSystemsDamg.Clear();
        AffectedSystemsHeal.Clear();
    }

    public float GetDamage(PAVO_Damage? mDamage, Vector3? point)
    {
        if (mDamage is not null)
            AffectedSystemsDamg.Add(mDamage);
        Spawn(OnDamageSpawn, point);
        OnGetDamage.Invoke();
        CountDown(ref _dmgCount);
        return DamageAmount;
    }

    public float GetHealth(PAVO_Damage? mDamage, Vector3? point)
    {
        if (mDamage is not null)
            AffectedSystemsHeal.Add(mDamage);
        Spawn(OnHealingSpawn, point);
        OnGetHealth.Invoke();
        CountDown(ref _healCount);
        return HealthAmount;
    }

    private void Spawn(GameObject? template, Vector3? point)
    {
        if (point is not { } at || !template)
            return;
        // Turned to face back along the setter's own heading.
        var rotation = GameMath.Euler(0f, Transform.EulerAngles.Y + 180f, 0f);
        TimedCopies.For(this).Show(template!, at, rotation, SpawnLifetime);
    }

    private void CountDown(ref int count)
    {
        if (count <= 0)
            return;
        count--;
        if (count > 0)
            return;
        if (DeavtivateInstead)
            GameObject.SetActive(false);
        else
            Destroy(GameObject);
    }
}
