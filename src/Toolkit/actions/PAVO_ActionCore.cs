namespace Pavo.Toolkit.Actions;

/// <summary>
/// The base of every action kind: a small record with a name, played and stopped by its
/// host (<see cref="PAVO_Action"/>). Kinds override the eight virtual slots; the play and
/// stop sequences, with their sub-actions and debug lines, live here.
/// </summary>
[Serializable]
public abstract class PAVO_ActionCore
{
    /// <summary>May the action play. The host sets it to follow its own enabled state.</summary>
    public bool Enabled = true;

    /// <summary>The host holding this action; set by the host when it is created.</summary>
    public PAVO_Action? Owner;

    public string ActionName = "Unnammed Action";

    public bool PlayOnAwake;

    /// <summary>Names of other actions of the same host played and stopped with this one (one level deep).</summary>
    public string[] SubActions = [];

    private bool _isPlaying;

    public bool IsPlaying
    {
        get => _isPlaying;
        protected set => _isPlaying = value;
    }

    protected abstract void Play();

    protected abstract void Stop();

    /// <summary>Stops the kind's effect, whatever <see cref="Enabled"/> says, then the sub-actions'.</summary>
    public virtual void StopAction()
    {
        Stop();
        if (Owner is not null)
        {
            foreach (var name in SubActions)
                Owner.StopSubAction(name);
        }
        if (Debugging)
            Log.Debug("Action of " + TargetName + " object stopped");
    }

    public virtual void OnValidate()
    {
    }

    /// <summary>Creation work; every kind runs this first.</summary>
    public virtual void OnAwake()
    {
        if (Debugging)
            Log.Debug("Action of " + TargetName + " object Initialized");
        if (PlayOnAwake)
            PlayAction();
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void OnLateUpdate()
    {
    }

    /// <summary>The host was switched off: whatever the kind was counting on its updates is over.</summary>
    public virtual void OnHostDisabled()
    {
    }

    public virtual void OnDestroy()
    {
        if (Debugging)
            Log.Debug("Action of " + TargetName + " has been destroyed");
    }

    public void PlayAction()
    {
        if (!Enabled)
        {
            if (Debugging)
                Log.Debug(ActionName + " called but it is disabled");
            return;
        }
        Play();
        if (Owner is not null)
        {
            foreach (var name in SubActions)
                Owner.PlaySubAction(name);
        }
        if (Debugging)
            Log.Debug(ActionName + " Applied");
    }

    /// <summary>Plays this action's own effect only, when enabled: no sub-actions, no log line.</summary>
    public void PlaySubAction()
    {
        if (Enabled)
            Play();
    }

    public void StopSubAction() => Stop();

    /// <summary>The object the action works on when it has no target of its own.</summary>
    protected GameObject? BaseTarget => Owner?.BaseTarget;

    private string TargetName => Owner?.BaseTarget is { } target && target ? target.Name : "";

    // Lines are built only when the host asks for them: actions play in steady frames.
    private bool Debugging => Owner is not null && Owner.EnableDebug;
}
