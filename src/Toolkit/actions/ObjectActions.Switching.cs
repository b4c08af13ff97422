namespace Pavo.Toolkit.Actions;

// The object actions that switch and listen: toggle swaps, a random pick, designer events and
// the relay of physics contacts.

/// <summary>One toggle and the two objects it switches: one shown while it is on, the other while it is off.</summary>
[Serializable]
public sealed class ToggleSwap
{
    public Toggle? Controller;
    public GameObject? OnTrueObject;
    public GameObject? OnFalseObject;
}

/// <summary>
/// Shows one of two objects by the state of a toggle, for a list of toggles: from creation the
/// toggles swap their objects as they change, and a play applies every swap once. A stop
/// detaches the toggles.
/// </summary>
[Serializable]
public sealed class PAVOAction_Swap : PAVO_ActionCore
{
    public ToggleSwap?[] ToggleList = [];
    private bool _wired;
    private List<(Toggle Toggle, Action<bool> Listener)> _listeners = new();

    public PAVOAction_Swap() => ActionName = "Swap (Simple/Demo)";

    public bool Wired => _wired;

    public override void OnAwake()
    {
        base.OnAwake();
        WireListeners();
    }

    public void WireListeners()
    {
        if (_wired)
            return;
        _wired = true;
        _listeners.Clear();
        foreach (var swap in ToggleList ?? [])
        {
            if (swap?.Controller is not { } toggle || !toggle)
                continue;
            Action<bool> listener = _ => ApplySawp(swap);
            toggle.OnValueChanged.AddListener(listener);
            _listeners.Add((toggle, listener));
        }
    }

    public void UnwireListeners()
    {
        if (!_wired)
            return;
        _wired = false;
        foreach (var (toggle, listener) in _listeners)
        {
            if (toggle)
                toggle.OnValueChanged.RemoveListener(listener);
        }
        _listeners.Clear();
    }

    /// <summary>Shows the object for the toggle's current state and hides the other.</summary>
    public void ApplySawp(ToggleSwap? swap)
    {
        if (swap?.Controller is not { } toggle || !toggle)
            return;
        bool on = toggle.IsOn;
        if (swap.OnTrueObject)
            swap.OnTrueObject.SetActive(on);
        if (swap.OnFalseObject)
            swap.OnFalseObject.SetActive(!on);
    }

    protected override void Play()
    {
        if (!Enabled)
            return;
        foreach (var swap in ToggleList ?? [])
            ApplySawp(swap);
    }

    protected override void Stop() => UnwireListeners();

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }
}

/// <summary>Deactivates every object of a list and activates one of them chosen at random.</summary>
[Serializable]
public sealed class PAVOAction_RandomSelect : PAVO_ActionCore
{
    public List<GameObject?> ObjectsList = new();
    public bool ApplyOnValidate = true;

    public PAVOAction_RandomSelect() => ActionName = "Random Select";

    protected override void Play()
    {
        if (Enabled)
            Pick();
    }

    public override void OnValidate()
    {
        if (!ApplyOnValidate)
            return;
        try
        {
            Pick();
        }
        catch (Exception)
        {
            // Editing-time tidy-up only.
        }
    }

    private void Pick()
    {
        if (ObjectsList is not { Count: > 0 } list)
            return;
        foreach (var go in list)
        {
            if (go)
                go.SetActive(false);
        }
        var chosen = list[GameRandom.Range(0, list.Count)];
        if (chosen)
            chosen.SetActive(true);
    }

    protected override void Stop()
    {
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }
}

/// <summary>Raises designer-connected events when played, when stopped and when its host is destroyed.</summary>
[Serializable]
public sealed class PAVOAction_Events : PAVO_ActionCore
{
    public GameEvent OnPlay = new();
    public GameEvent OnStop = new();
    public GameEvent OnBehaviorDestroy = new();

    public PAVOAction_Events() => ActionName = "Events";

    protected override void Play()
    {
        if (Enabled)
            OnPlay?.Invoke();
    }

    protected override void Stop()
    {
        if (Enabled)
            OnStop?.Invoke();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        OnBehaviorDestroy?.Invoke();
    }
}

/// <summary>
/// While playing, relays the target's physics contacts with objects that carry one of
/// <see cref="TargetTags"/> or sit on one of <see cref="TargetLayers"/> to designer-connected
/// events, through a <see cref="Detector_Core"/> it puts on the target. A target relays to the
/// first such action that played on it.
/// </summary>
[Serializable]
public sealed class PAVOAction_Collision_Trigger : PAVO_ActionCore, IContactListener
{
    public GameObject? TargetObject;
    public bool UseOnCollision;
    public bool UseOnTrigger;
    public LayerMask TargetLayers;
    public string[] TargetTags = [];
    public GameEvent<GameObject> OnCollisionEnter = new();
    public GameEvent<GameObject> OnCollisionExit = new();
    public GameEvent<GameObject> OnTriggerEnter = new();
    public GameEvent<GameObject> OnTriggerExit = new();
    private GameObject? _target;

    public PAVOAction_Collision_Trigger() => ActionName = "Collision and Trigger";

    protected override void Play()
    {
        IsPlaying = true;
        _target = TargetObject ? TargetObject : BaseTarget;
        if (!_target)
            return;
        // A relay already there keeps the listener it was first given; one copied with its
        // object arrives without a listener and takes this one.
        var relay = _target.GetComponent<Detector_Core>();
        if (relay is null)
            _target.AddComponent<Detector_Core>().Initialize(this);
        else if (relay.Listener is null)
            relay.Initialize(this);
    }

    /// <summary>The relay stays on the target; contacts are ignored until the next play.</summary>
    protected override void Stop() => IsPlaying = false;

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }

    /// <summary>Carries any of <see cref="TargetTags"/>, or else sits on a layer of <see cref="TargetLayers"/>.</summary>
    public bool PassesFilters(GameObject go)
    {
        foreach (var tag in TargetTags ?? [])
        {
            if (go.CompareTag(tag))
                return true;
        }
        return TargetLayers.Contains(go.Layer);
    }

    public void OnTriggerEnterReciver(Volume other) => RelayTrigger(other, OnTriggerEnter);

    public void OnTriggerExitReciver(Volume other) => RelayTrigger(other, OnTriggerExit);

    public void OnCollisionEnterReciver(Collision collision) => RelayCollision(collision, OnCollisionEnter);

    public void OnCollisionExitReciver(Collision collision) => RelayCollision(collision, OnCollisionExit);

    private void RelayTrigger(Volume? other, GameEvent<GameObject>? e)
    {
        if (!IsPlaying || !UseOnTrigger || !other)
            return;
        var go = other.GameObject;
        if (PassesFilters(go))
            e?.Invoke(go);
    }

    private void RelayCollision(Collision? collision, GameEvent<GameObject>? e)
    {
        if (!IsPlaying || !UseOnCollision || collision is null || !collision.Other)
            return;
        var go = collision.GameObject;
        if (PassesFilters(go))
            e?.Invoke(go);
    }
}
