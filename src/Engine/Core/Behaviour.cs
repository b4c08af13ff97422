using System.Collections;

namespace Pavo.Engine;

/// <summary>
/// A component with an enabled flag and life-cycle callbacks.
///
/// The life cycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, inside the call that adds the component or creates its
/// object (AddComponent, Instantiate, a scene load), as soon as the object is active in its
/// hierarchy and in a loaded scene. An object created inactive is awoken when first activated.</item>
/// <item><see cref="OnEnable"/>: right after Awake when enabled, and again each time the
/// behaviour becomes both enabled and active in the hierarchy.</item>
/// <item><see cref="Start"/>: once, in the start pass of the next frame (before that frame's
/// physics and per-frame calls), for behaviours enabled since the last start pass.</item>
/// <item><see cref="Update"/>: every frame while enabled and active.</item>
/// <item><see cref="LateUpdate"/>: every frame after all Update calls and routines.</item>
/// <item><see cref="OnDisable"/>: when it stops being enabled and active (its own flag, its
/// object's or an ancestor's activation, or destruction). Deactivating the object also ends
/// the routines this behaviour started; disabling only the behaviour does not.</item>
/// <item><see cref="OnDestroy"/>: once, when destroyed, if it was ever awoken.</item>
/// </list>
/// The frame itself (<see cref="World.RunFrame"/>), step by step; systems plug into the
/// steps named by a <see cref="FramePhase"/>:
/// <list type="table">
/// <listheader><term>step</term><description>what runs</description></listheader>
/// <item><term>1. input</term><description>the input state of this frame is taken from the input source</description></item>
/// <item><term>2. time</term><description>delta, unscaled time and time scale advance</description></item>
/// <item><term>3. <see cref="FramePhase.SceneLoads"/></term><description>scene loads that are due; the loaded objects' Awake and OnEnable</description></item>
/// <item><term>4. start pass</term><description>Start of every behaviour enabled since the last pass (also those made during the pass)</description></item>
/// <item><term>5. <see cref="FramePhase.Physics"/></term><description>the physics step, then OnTriggerEnter/Exit and OnCollisionEnter/Exit</description></item>
/// <item><term>6. <see cref="FramePhase.Pointer"/></term><description>pointer events of the user interface (down, up, click, drag, enter, exit)</description></item>
/// <item><term>7. Update</term><description>every running behaviour that overrides it</description></item>
/// <item><term>8. routines</term><description>routines whose wait is over</description></item>
/// <item><term>9. LateUpdate</term><description>every running behaviour that overrides it</description></item>
/// <item><term>10. destructions</term><description>objects whose destruction is due: OnDisable, then OnDestroy</description></item>
/// <item><term>11. <see cref="FramePhase.EndOfFrame"/></term><description>bookkeeping on the settled frame (state reports, audio)</description></item>
/// <item><term>12. <see cref="FramePhase.Draw"/></term><description>drawing, in the desktop only</description></item>
/// </list>
/// An exception thrown by any callback is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _enabled = true;
    internal bool _running;
    internal bool _started;
    internal bool _pendingStart;
    internal int _updateSlot = -1;
    // Which of Update and LateUpdate its class overrides, once looked up (0 before).
    internal byte _overrideKinds;
    internal const byte OverridesKnown = 1, OverridesUpdate = 2, OverridesLateUpdate = 4;
    internal int _lateUpdateSlot = -1;
    internal bool _updatePaused;
    internal int _routineCount;
    /// <summary>The contact callbacks this behaviour's class overrides: the physics step calls no others.</summary>
    internal readonly ContactCallbacks _contactCallbacks;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ContactCallbacks> s_contactCallbacks = new();

    protected Behaviour()
    {
        _contactCallbacks = s_contactCallbacks.GetOrAdd(GetType(), FindContactCallbacks);
    }

    private static ContactCallbacks FindContactCallbacks(Type type)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        bool Overrides(string name, Type argument) => type.GetMethod(name, flags, [argument])?.DeclaringType != typeof(Behaviour);
        var found = ContactCallbacks.None;
        if (Overrides(nameof(OnTriggerEnter), typeof(Volume)))
            found |= ContactCallbacks.TriggerEnter;
        if (Overrides(nameof(OnTriggerExit), typeof(Volume)))
            found |= ContactCallbacks.TriggerExit;
        if (Overrides(nameof(OnCollisionEnter), typeof(Collision)))
            found |= ContactCallbacks.CollisionEnter;
        if (Overrides(nameof(OnCollisionExit), typeof(Collision)))
            found |= ContactCallbacks.CollisionExit;
        return found;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed)
                return;
            _enabled = value;
            _gameObject?.World.RefreshRunning(this);
        }
    }

    /// <summary>Enabled and on an object that is active and live.</summary>
    public bool IsActiveAndEnabled => _running;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    /// <summary>
    /// While true, the world does not call <see cref="Update"/> (a behaviour with nothing to
    /// do until something starts it again: thousands of standing crowd members are then not
    /// visited). It keeps its place in the order of calls; <see cref="LateUpdate"/> is not affected.
    /// </summary>
    protected bool UpdatePaused
    {
        get => _updatePaused;
        set
        {
            if (_updatePaused == value)
                return;
            _updatePaused = value;
            if (_updateSlot >= 0)
                GameObject.World.SetUpdatePaused(_updateSlot, value);
        }
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Another volume started overlapping one of this object's volumes (or, for a body, one of its child volumes).</summary>
    protected virtual void OnTriggerEnter(Volume other)
    {
    }

    protected virtual void OnTriggerExit(Volume other)
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    // Routines: owned by this behaviour, ended when its object is destroyed or deactivated.

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first wait now, then resumes it on later
    /// frames. Yield null for the next frame, a <see cref="WaitForSeconds"/>,
    /// <see cref="WaitForSecondsUnscaled"/>, <see cref="WaitUntil"/>, another routine or an
    /// enumerator to run inside this one.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.World.Routines.Start(this, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="StartRoutine(IEnumerator)"/> does, in the
    /// routine object <paramref name="again"/> when that one is this behaviour's and has ended
    /// (one made by <see cref="ReadyRoutine"/>, or an earlier run that the frame has let go),
    /// else in a new one. A behaviour that runs a sequence at a moment of play (an end line, a
    /// win) keeps its routine object, so that the start allocates nothing.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? again) => GameObject.World.Routines.Start(this, routine, again);

    /// <summary>A routine object of this behaviour made ahead, not running, for <see cref="StartRoutine(IEnumerator, Routine)"/>.</summary>
    public Routine ReadyRoutine() => new(this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameObject.World.Routines.StopAll(this);

    // Called by the world; each logs what the callback throws so the frame goes on.
    // (Written out rather than through a shared helper: a delegate per call would allocate.)
    internal void CallAwake()
    {
        try { Awake(); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallOnEnable()
    {
        try { OnEnable(); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallStart()
    {
        try { Start(); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallUpdate()
    {
        try { Update(); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallLateUpdate()
    {
        try { LateUpdate(); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallOnDisable()
    {
        try { OnDisable(); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallOnDestroy()
    {
        try { OnDestroy(); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallQuit()
    {
        try { OnApplicationQuit(); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallPause(bool paused)
    {
        try { OnApplicationPause(paused); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallFocus(bool focused)
    {
        try { OnApplicationFocus(focused); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallTriggerEnter(Volume other)
    {
        try { OnTriggerEnter(other); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallTriggerExit(Volume other)
    {
        try { OnTriggerExit(other); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallCollisionEnter(Collision collision)
    {
        try { OnCollisionEnter(collision); } catch (Exception e) { Log.Exception(e); }
    }

    internal void CallCollisionExit(Collision collision)
    {
        try { OnCollisionExit(collision); } catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>Contact callbacks a behaviour class overrides, one bit each.</summary>
[Flags]
internal enum ContactCallbacks : byte
{
    None = 0,
    TriggerEnter = 1,
    TriggerExit = 2,
    CollisionEnter = 4,
    CollisionExit = 8,
}
