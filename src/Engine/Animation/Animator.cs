namespace Pavo.Engine;

/// <summary>
/// Named animation parameters (bools, floats, integers, triggers) that gameplay sets and the
/// look follows. Any name can be set; reading a name never set gives false or 0.
///
/// It also keeps a run cycle that front ends draw as swinging limbs: while the bool named by
/// <see cref="RunBool"/> is on, <see cref="RunCycle"/> goes round from 0 to 1
/// <see cref="CyclesPerSecond"/> times a second of game time (times <see cref="Speed"/> and the
/// float named by <see cref="RunSpeedFloat"/>, when set), and <see cref="RunWeight"/> eases to 1;
/// when it is off the weight eases back to 0. Both are worked out when read, so thousands of
/// runners cost nothing per frame.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Name of the bool that means running.</summary>
    public string RunBool = "Run";

    /// <summary>Name of a float that scales the run cycle's pace (1 when never set); empty for none.</summary>
    public string RunSpeedFloat = "RandomSpeed";

    public float CyclesPerSecond = 1.6f;

    /// <summary>Seconds for the run weight to go from 0 to 1 or back.</summary>
    public float BlendSeconds = 0.15f;

    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();
    [Setting] private float _speed = 1f;

    // The run cycle as of the last change of pace: phase and weight then, and when that was.
    private double _anchorTime;
    private float _anchorPhase;
    private float _anchorWeight;
    private bool _runBoolOn;
    // Where it stands in the render registry's running animators, or -1.
    internal int _registryIndex = -1;

    /// <summary>Playback speed of everything this animator drives.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            Anchor();
            _speed = value;
        }
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        if (name == RunBool && value != _runBoolOn)
        {
            Anchor();
            _runBoolOn = value;
        }
        _bools[name] = value;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        if (name == RunSpeedFloat)
            Anchor();
        _floats[name] = value;
    }

    public int GetInteger(string name) => (int)GetFloat(name);

    public void SetInteger(string name, int value) => SetFloat(name, value);

    /// <summary>Raises a trigger; it stays up until something consumes or resets it.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>True once for a raised trigger, which it lowers.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public bool HasParameter(string name) => _bools.ContainsKey(name) || _floats.ContainsKey(name) || _triggers.Contains(name);

    /// <summary>
    /// Back to how it started: no parameter set, standing, the run cycle at 0 (an object taken
    /// from a pool looks as a new copy would).
    /// </summary>
    public void Rebind()
    {
        _floats.Clear();
        _bools.Clear();
        _triggers.Clear();
        _runBoolOn = false;
        _anchorPhase = 0f;
        _anchorWeight = 0f;
        _anchorTime = Now;
    }

    /// <summary>Whether the run bool is on.</summary>
    public bool IsRunning => _runBoolOn;

    /// <summary>Where the run cycle is, 0..1 (a stride of each leg per turn).</summary>
    public float RunCycle
    {
        get
        {
            double elapsed = Now - _anchorTime;
            return _runBoolOn ? (float)GameMath.Repeat(_anchorPhase + (float)(elapsed * CyclesPerSecond * Pace), 1f) : _anchorPhase;
        }
    }

    /// <summary>How much the run pose shows, 0 standing to 1 running, eased over <see cref="BlendSeconds"/>.</summary>
    public float RunWeight
    {
        get
        {
            float step = BlendSeconds <= 0f ? 1f : (float)(Now - _anchorTime) / BlendSeconds;
            return GameMath.Clamp01(_runBoolOn ? _anchorWeight + step : _anchorWeight - step);
        }
    }

    private float Pace
    {
        get
        {
            float scale = RunSpeedFloat.Length > 0 && _floats.TryGetValue(RunSpeedFloat, out var f) ? f : 1f;
            return MathF.Max(0f, _speed * scale);
        }
    }

    private double Now => _gameObject is null ? 0 : GameObject.World.Time.TimeAsDouble;

    private void Anchor()
    {
        _anchorPhase = RunCycle;
        _anchorWeight = RunWeight;
        _anchorTime = Now;
    }

    internal override void EngineSetRunning(bool running) => RenderRegistry.Of(GameObject.World).SetAnimatorRunning(this, running);
}
