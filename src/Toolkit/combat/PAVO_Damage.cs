using System.Collections;
using System.Numerics;
using Pavo.Engine;

namespace Pavo.Toolkit.Combat;

/// <summary>
/// Health with a maximum, changed by calls and by contacts with objects picked by tag or
/// layer. At zero the object is defeated: <see cref="OnDefeat"/> at once, then after
/// <see cref="DelayBeforeApply"/> seconds the object is deactivated, destroyed or left.
/// A not-a-number amount means "none given" and selects the default amount.
/// </summary>
public class PAVO_Damage : Behaviour
{
    public float Health;
    [DesignerRange(1)] public float MaxHealth = 1000f;
    public DestroyType DefeatType = DestroyType.Deactivate;
    [DesignerRange(0)] public float DelayBeforeApply;
    public bool UseOnTrigger = true;
    public bool UseOnCollision = true;
    public LayerMask DamageLayers;
    public string[]? DamageTags;
    public bool DestroyDamageObjWhenHit;
    public bool DisableCollisionAfterDamage;
    [DesignerRange(0)] public float DefaultDamageAmount = 100f;
    public LayerMask HealLayers;
    public string[]? HealTags;
    public bool DestroyHealObjWhenHit;
    [DesignerRange(0)] public float DefaultHealAmount = 500f;
    public bool EnableHealthBar;
    public HealthBar? HealthBar;
    /// <summary>A hit that brings health to zero or below hides the bar instead of updating it.</summary>
    public bool DeactivateOnKillingHit;
    public GameEvent OnTakeDamage = new();
    public GameEvent OnHeal = new();
    public GameEvent OnDefeat = new();
    public GameEvent OnRevive = new();

    private bool _isDefeated;

    // The outcome of a defeat waiting for its delay: due at this game time, and not before the
    // frame after the defeat. Update runs only while one waits, so a defeat allocates nothing.
    private bool _outcomePending;
    private double _outcomeAt;
    private int _outcomeAfterFrame;

    protected override void Awake() => UpdatePaused = true;

    protected override void Start()
    {
        Health = MaxHealth;
        if (HealthBar)
            HealthBar.ResetMaxHealth(MaxHealth);
    }

    public float GetHealth() => Health;

    public bool IsDefeated() => _isDefeated;

    public void OnDamage(float amount)
    {
        float d = float.IsNaN(amount) ? DefaultDamageAmount : MathF.Max(amount, 0f);
        Health -= d;
        if (Health <= 0f)
            BeginDefeat();
        else
            OnTakeDamage.Invoke();
        if (EnableHealthBar && HealthBar)
        {
            if (Health <= 0f && DeactivateOnKillingHit)
            {
                HealthBar.Health = 0f;
                HealthBar.GameObject.SetActive(false);
            }
            else
                HealthBar.UpdateHealth(Health);
        }
    }

    public void AddHealth(float amount)
    {
        float h = float.IsNaN(amount) ? DefaultHealAmount : MathF.Max(amount, 0f);
        Health = MathF.Min(Health + h, MaxHealth);
        OnHeal.Invoke();
        if (EnableHealthBar && HealthBar)
            HealthBar.UpdateHealth(Health);
    }

    /// <summary>Changes the maximum and moves health by the same difference; neither is clamped.</summary>
    public void UpdateMaxHealth(float newMaxHealth)
    {
        Health += newMaxHealth - MaxHealth;
        MaxHealth = newMaxHealth;
    }

    public void InstantKill() => BeginDefeat();

    /// <summary>Brings a defeated object back at full health, unless it was set to be destroyed.</summary>
    public void Revive()
    {
        if (!_isDefeated || DefeatType == DestroyType.Destroy)
            return;
        _isDefeated = false;
        GameObject.SetActive(true);
        Health = MaxHealth;
        if (EnableHealthBar && HealthBar)
            HealthBar.UpdateHealth(Health);
        OnRevive.Invoke();
    }

    /// <summary>Back at full health when a spawner's pool brings the object back (the name of the message the pool sends).</summary>
    public void OnReusedFromPool()
    {
        if (_isDefeated)
            Revive();
        else
            Health = MaxHealth;
    }

    private void BeginDefeat()
    {
        if (_isDefeated)
            return;
        _isDefeated = true;
        OnDefeat.Invoke();
        // The event may have deactivated or destroyed us; then the outcome applies at once.
        if (!GameObject.ActiveInHierarchy || !IsActiveAndEnabled || IsDestroyed)
        {
            ApplyDefeat();
            return;
        }
        // A defeat after a revive while the first outcome still waits: the earlier one applies
        // first (and a deactivation ends the later one with it).
        if (_outcomePending)
            return;
        _outcomePending = true;
        _outcomeAt = GameObject.World.Time.TimeAsDouble + DelayBeforeApply;
        _outcomeAfterFrame = GameObject.World.Time.FrameCount;
        UpdatePaused = false;
    }

    protected override void Update()
    {
        if (!_outcomePending)
        {
            UpdatePaused = true;
            return;
        }
        var time = GameObject.World.Time;
        if (time.FrameCount <= _outcomeAfterFrame || time.TimeAsDouble < _outcomeAt)
            return;
        EndWait();
        ApplyDefeat();
    }

    protected override void OnDisable()
    {
        if (!_outcomePending)
            return;
        EndWait();
        // Only this behaviour was switched off: the outcome still applies when due, as a
        // routine of its own (routines go on while their behaviour is disabled).
        if (GameObject.ActiveInHierarchy && GameObject.Scene.IsLive && !GameObject.IsDestroyed && !IsDestroyed)
            StartRoutine(ApplyDefeatAt(_outcomeAt));
    }

    private void EndWait()
    {
        _outcomePending = false;
        UpdatePaused = true;
    }

    private IEnumerator ApplyDefeatAt(double due)
    {
        do
            yield return null;
        while (GameObject.World.Time.TimeAsDouble < due);
        ApplyDefeat();
    }

    private void ApplyDefeat()
    {
        switch (DefeatType)
        {
            case DestroyType.Deactivate:
                GameObject.SetActive(false);
                break;
            case DestroyType.Destroy:
                Destroy(GameObject);
                break;
        }
    }

    protected override void OnTriggerEnter(Volume other)
    {
        if (UseOnTrigger)
            Contact(other.GameObject, SetterHolderOf(other), ClosestPointOf(other), other);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (UseOnCollision)
            Contact(collision.GameObject, collision.GameObject, collision.Points.Count > 0 ? collision.Points[0] : null, collision.Other);
    }

    /// <summary>
    /// The contact rule shared by triggers and collisions: damage by tag or else layer; if
    /// not, heal by tag or else layer; an object that qualifies for both only damages.
    /// </summary>
    internal void Contact(GameObject other, GameObject setterHolder, Vector3? point, Volume? otherVolume)
    {
        var setter = setterHolder.GetComponent<DamageAmountSetter>();
        if (ContactFilter.Accepts(other, DamageTags, DamageLayers))
        {
            float amount = setter is not null ? setter.GetDamage(this, point) : float.NaN;
            OnDamage(amount);
            if (DisableCollisionAfterDamage && otherVolume is not null)
                IgnoreFromNowOn(otherVolume);
            if (DestroyDamageObjWhenHit)
                Destroy(other);
        }
        else if (ContactFilter.Accepts(other, HealTags, HealLayers))
        {
            float amount = setter is not null ? setter.GetHealth(this, point) : float.NaN;
            AddHealth(amount);
            if (DestroyHealObjWhenHit)
                Destroy(other);
        }
    }

    /// <summary>A trigger's amounts come from the body the other volume moves with, or else from the volume's own object.</summary>
    private static GameObject SetterHolderOf(Volume other)
    {
        var body = other.AttachedRigidBody;
        return body is not null ? body.GameObject : other.GameObject;
    }

    private Vector3? ClosestPointOf(Volume other) => other.ClosestPoint(Transform.Position);

    private void IgnoreFromNowOn(Volume other)
    {
        var own = GetComponent<Volume>();
        if (own is not null)
            Physics.IgnoreCollision(own, other);
    }
}
