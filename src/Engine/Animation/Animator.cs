using System.Collections.Concurrent;

namespace Pavo.Engine;

/// <summary>
/// Named animation parameters (bools, floats, integers, triggers) that gameplay sets and the
/// look follows. Any name can be set; reading a name never set gives false or 0. Each name has
/// an id (<see cref="ParameterId"/>) that every call also takes in its place.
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

    // Parameter values by id (see ParameterId), grown to the highest id this animator has set.
    // Made with room for every name known when the animator is made (a copy of a level's
    // template is made at load), so that its first writes in play find their place.
    private Parameter[] _parameters = new Parameter[Math.Max(ParameterIds.Count, MinimumParameters)];
    private const int MinimumParameters = 8;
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

    /// <summary>
    /// The id of the parameter <paramref name="name"/>, the same for every animator and for as long
    /// as the program runs: code that sets a parameter often resolves its name once and sets it
    /// by id, which skips looking the name up each time.
    /// </summary>
    public static int ParameterId(string name) => ParameterIds.Of(name);

    /// <summary>The name of the parameter <paramref name="id"/>.</summary>
    public static string ParameterName(int id) => ParameterIds.NameOf(id);

    public bool GetBool(string name) => ParameterIds.TryFind(name, out int id) && GetBool(id);

    public bool GetBool(int id)
    {
        var p = Read(id);
        return p.HasBool && p.Bool;
    }

    public void SetBool(string name, bool value) => SetBool(ParameterIds.Of(name), value);

    public void SetBool(int id, bool value)
    {
        ref var p = ref Write(id);
        if (id == RunBoolId && value != _runBoolOn)
        {
            Anchor();
            _runBoolOn = value;
        }
        p.Bool = value;
        p.HasBool = true;
    }

    public float GetFloat(string name) => ParameterIds.TryFind(name, out int id) ? GetFloat(id) : 0f;

    public float GetFloat(int id)
    {
        var p = Read(id);
        return p.HasFloat ? p.Float : 0f;
    }

    public void SetFloat(string name, float value) => SetFloat(ParameterIds.Of(name), value);

    public void SetFloat(int id, float value)
    {
        ref var p = ref Write(id);
        if (id == RunSpeedFloatId)
            Anchor();
        p.Float = value;
        p.HasFloat = true;
    }

    public int GetInteger(string name) => (int)GetFloat(name);

    public int GetInteger(int id) => (int)GetFloat(id);

    public void SetInteger(string name, int value) => SetFloat(name, value);

    public void SetInteger(int id, int value) => SetFloat(id, value);

    /// <summary>Raises a trigger; it stays up until something consumes or resets it.</summary>
    public void SetTrigger(string name) => SetTrigger(ParameterIds.Of(name));

    public void SetTrigger(int id) => Write(id).Trigger = true;

    public void ResetTrigger(string name)
    {
        if (ParameterIds.TryFind(name, out int id))
            ResetTrigger(id);
    }

    public void ResetTrigger(int id) => ConsumeTrigger(id);

    public bool IsTriggerSet(string name) => ParameterIds.TryFind(name, out int id) && IsTriggerSet(id);

    public bool IsTriggerSet(int id) => Read(id).Trigger;

    /// <summary>True once for a raised trigger, which it lowers.</summary>
    public bool ConsumeTrigger(string name) => ParameterIds.TryFind(name, out int id) && ConsumeTrigger(id);

    public bool ConsumeTrigger(int id)
    {
        ParameterIds.Check(id);
        if (id >= _parameters.Length || !_parameters[id].Trigger)
            return false;
        _parameters[id].Trigger = false;
        return true;
    }

    public bool HasParameter(string name) => ParameterIds.TryFind(name, out int id) && HasParameter(id);

    public bool HasParameter(int id)
    {
        var p = Read(id);
        return p.HasBool || p.HasFloat || p.Trigger;
    }

    /// <summary>
    /// Back to how it started: no parameter set, standing, the run cycle at 0 (an object taken
    /// from a pool looks as a new copy would). The room made for parameters stays.
    /// </summary>
    public void Rebind()
    {
        Array.Clear(_parameters);
        _runBoolOn = false;
        _anchorPhase = 0f;
        _anchorWeight = 0f;
        _anchorTime = Now;
    }

    /// <summary>Whether the run bool is on.</summary>
    public bool IsRunning => _runBoolOn;

    /// <summary>Where the run cycle is, 0..1 (a stride of each leg per turn).</summary>
    public float RunCycle => CycleAt(Now);

    /// <summary>How much the run pose shows, 0 standing to 1 running, eased over <see cref="BlendSeconds"/>.</summary>
    public float RunWeight => WeightAt(Now);

    private float CycleAt(double now)
    {
        double elapsed = now - _anchorTime;
        return _runBoolOn ? (float)GameMath.Repeat(_anchorPhase + (float)(elapsed * CyclesPerSecond * Pace), 1f) : _anchorPhase;
    }

    private float WeightAt(double now)
    {
        float step = BlendSeconds <= 0f ? 1f : (float)(now - _anchorTime) / BlendSeconds;
        return GameMath.Clamp01(_runBoolOn ? _anchorWeight + step : _anchorWeight - step);
    }

    private float Pace
    {
        get
        {
            int id = RunSpeedFloatId;
            float scale = id >= 0 && id < _parameters.Length && _parameters[id].HasFloat ? _parameters[id].Float : 1f;
            return MathF.Max(0f, _speed * scale);
        }
    }

    private double Now => _gameObject is null ? 0 : GameObject.World.Time.TimeAsDouble;

    private void Anchor()
    {
        double now = Now;
        _anchorPhase = CycleAt(now);
        _anchorWeight = WeightAt(now);
        _anchorTime = now;
    }

    // The ids of RunBool and RunSpeedFloat, looked up again when either field is given another name.
    private string? _runBoolName;
    private int _runBoolId = -1;
    private string? _runSpeedName;
    private int _runSpeedId = -1;

    private int RunBoolId
    {
        get
        {
            if (!ReferenceEquals(RunBool, _runBoolName))
            {
                _runBoolId = string.IsNullOrEmpty(RunBool) ? -1 : ParameterIds.Of(RunBool);
                _runBoolName = RunBool;
            }
            return _runBoolId;
        }
    }

    private int RunSpeedFloatId
    {
        get
        {
            if (!ReferenceEquals(RunSpeedFloat, _runSpeedName))
            {
                _runSpeedId = string.IsNullOrEmpty(RunSpeedFloat) ? -1 : ParameterIds.Of(RunSpeedFloat);
                _runSpeedName = RunSpeedFloat;
            }
            return _runSpeedId;
        }
    }

    // A parameter never set here reads as unset.
    private Parameter Read(int id)
    {
        ParameterIds.Check(id);
        return id < _parameters.Length ? _parameters[id] : default;
    }

    private ref Parameter Write(int id)
    {
        ParameterIds.Check(id);
        if (id >= _parameters.Length)
            Array.Resize(ref _parameters, Math.Max(id + 1, ParameterIds.Count));
        return ref _parameters[id];
    }

    // A bool, a float (integers too) and a trigger may share one name; each is kept apart.
    private struct Parameter
    {
        public float Float;
        public bool Bool;
        public bool HasFloat;
        public bool HasBool;
        public bool Trigger;
    }

    /// <summary>Parameter names and their ids, shared by every animator of every world.</summary>
    private static class ParameterIds
    {
        private static readonly ConcurrentDictionary<string, int> _ids = new(StringComparer.Ordinal);
        private static readonly List<string> _names = new();
        private static int _count;

        public static int Count => Volatile.Read(ref _count);

        public static int Of(string name)
        {
            ArgumentNullException.ThrowIfNull(name);
            if (_ids.TryGetValue(name, out int id))
                return id;
            lock (_names)
            {
                if (_ids.TryGetValue(name, out id))
                    return id;
                id = _names.Count;
                _names.Add(name);
                _ids[name] = id;
                Volatile.Write(ref _count, _names.Count);
                return id;
            }
        }

        public static bool TryFind(string name, out int id)
        {
            ArgumentNullException.ThrowIfNull(name);
            return _ids.TryGetValue(name, out id);
        }

        public static string NameOf(int id)
        {
            Check(id);
            lock (_names)
                return _names[id];
        }

        public static void Check(int id)
        {
            if ((uint)id >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(id), id, "No animator parameter has this id; ids come from Animator.ParameterId.");
        }
    }

    internal override void EngineSetRunning(bool running) => RenderRegistry.Of(GameObject.World).SetAnimatorRunning(this, running);
}
