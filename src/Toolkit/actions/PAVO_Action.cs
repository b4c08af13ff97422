using System.Buffers;

namespace Pavo.Toolkit.Actions;

/// <summary>
/// Holds a list of actions of mixed kinds, forwards its life cycle to them (created, every
/// frame, after every frame, enabled, disabled, destroyed) and plays and stops them by name.
/// Names are compared exactly: case-sensitive, no trimming.
/// </summary>
public sealed class PAVO_Action : Behaviour
{
    public bool EnableDebug;

    /// <summary>The default target of every action: the host's own object (written by the host).</summary>
    public GameObject? BaseTarget;

    public List<PAVO_ActionCore> actions = new();

    public IReadOnlyList<PAVO_ActionCore> Actions => actions;

    protected override void Awake()
    {
        BaseTarget = GameObject;
        // A play made while creating may add or remove entries; walk the list as it stood.
        var stood = Snapshot(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var action = stood[i];
                if (action is null)
                    continue;
                action.Owner = this;
                action.OnAwake();
            }
        }
        finally
        {
            ArrayPool<PAVO_ActionCore>.Shared.Return(stood, clearArray: true);
        }
    }

    // The list as it stands, in a rented array (a host made or destroyed inside another's
    // callback rents its own), so that creating and destroying effects allocates no copy.
    private PAVO_ActionCore[] Snapshot(out int count)
    {
        count = actions.Count;
        var stood = ArrayPool<PAVO_ActionCore>.Shared.Rent(Math.Max(count, 1));
        actions.CopyTo(stood);
        return stood;
    }

    protected override void OnEnable()
    {
        foreach (var action in actions)
        {
            if (action is not null)
                action.Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        foreach (var action in actions)
        {
            if (action is null)
                continue;
            action.Enabled = false;
            action.OnHostDisabled();
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < actions.Count; i++)
            actions[i]?.OnUpdate();
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < actions.Count; i++)
            actions[i]?.OnLateUpdate();
    }

    protected override void OnDestroy()
    {
        var stood = Snapshot(out int count);
        try
        {
            for (int i = 0; i < count; i++)
                stood[i]?.OnDestroy();
        }
        finally
        {
            ArrayPool<PAVO_ActionCore>.Shared.Return(stood, clearArray: true);
        }
    }

    public PAVO_ActionCore? GetAction(string name)
    {
        foreach (var action in actions)
        {
            if (action is not null && action.ActionName == name)
                return action;
        }
        return null;
    }

    public void PlayAction(string name)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            if (actions[i] is { } a && a.ActionName == name)
                a.PlayAction();
        }
    }

    public void StopAction(string name)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            if (actions[i] is { } a && a.ActionName == name)
                a.StopAction();
        }
    }

    public void PlaySubAction(string name)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            if (actions[i] is { } a && a.ActionName == name)
                a.PlaySubAction();
        }
    }

    public void StopSubAction(string name)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            if (actions[i] is { } a && a.ActionName == name)
                a.StopSubAction();
        }
    }

    public void PlayAllActions()
    {
        for (int i = 0; i < actions.Count; i++)
            actions[i]?.PlayAction();
    }

    // Editing the list (for tools; the game's own code does not call these).

    public void AddEffect(PAVO_ActionCore? effect)
    {
        if (effect is not null)
            actions.Add(effect);
    }

    public void RemoveEffect(PAVO_ActionCore? effect)
    {
        if (effect is not null)
            actions.Remove(effect);
    }

    public void RemoveEffectAt(int num) => actions.RemoveAt(num);

    public void MoveEffectUp(int index)
    {
        if (index > 0 && index < actions.Count)
            (actions[index - 1], actions[index]) = (actions[index], actions[index - 1]);
    }

    public void MoveEffectDown(int index)
    {
        if (index >= 0 && index < actions.Count - 1)
            (actions[index + 1], actions[index]) = (actions[index], actions[index + 1]);
    }

    /// <summary>Sets the base target and every action's owner, then lets each action check its settings.</summary>
    public void Validate()
    {
        try
        {
            BaseTarget = GameObject;
        }
        catch (InvalidOperationException)
        {
            // Not attached to an object yet: nothing to target.
        }
        foreach (var action in actions)
        {
            if (action is null)
                continue;
            action.Owner = this;
            action.OnValidate();
        }
    }
}
