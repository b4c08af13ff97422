using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Plays named clips of curves on local transform values (of its own object or of children by
/// path), one clip at a time, in game time. Values a clip has no curve for are left alone.
/// Playing a clip starts it from the beginning, stopping any other; stopping leaves the pose
/// where it is.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    public List<TransformClip> Clips = new();

    /// <summary>The clip <see cref="Play()"/> plays; the first clip when empty.</summary>
    public string DefaultClip = "";

    public bool PlayAutomatically;

    private TransformClip? _current;
    private float _time;
    private readonly Dictionary<string, Transform?> _targets = new();
    private int _targetsVersion = -1;

    public bool IsPlaying => _current is not null;

    /// <summary>The playing clip's name, or empty.</summary>
    public string CurrentClip => _current?.Name ?? "";

    /// <summary>Seconds into the playing clip (before wrapping).</summary>
    public float Time => _time;

    public bool IsPlayingClip(string name) => _current is not null && _current.Name == name;

    public TransformClip? GetClip(string name)
    {
        foreach (var c in Clips)
        {
            if (c.Name == name)
                return c;
        }
        return null;
    }

    public void AddClip(TransformClip clip) => Clips.Add(clip);

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => DefaultClip.Length > 0 ? Play(DefaultClip) : Clips.Count > 0 && Begin(Clips[0]);

    /// <summary>Plays the named clip from its start; false (and a warning) when there is no such clip.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            Log.Warning($"The clip player on '{Name}' has no clip named '{name}'.");
            return false;
        }
        return Begin(clip);
    }

    public void Stop() => _current = null;

    public void Stop(string name)
    {
        if (IsPlayingClip(name))
            _current = null;
    }

    /// <summary>Poses the object as the named clip has it at <paramref name="time"/> seconds, without playing.</summary>
    public void Sample(string name, float time)
    {
        var clip = GetClip(name);
        if (clip is not null)
            Apply(clip, time);
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically)
            Play();
    }

    protected override void OnDisable() => _current = null;

    protected override void Update()
    {
        var clip = _current;
        if (clip is null)
            return;
        _time += GameObject.World.Time.DeltaTime * clip.Speed;
        float length = clip.Length;
        if (clip.WrapMode == ClipWrapMode.Once && (_time >= length || _time < 0f))
        {
            Apply(clip, clip.Speed >= 0f ? length : 0f);
            _current = null;
            return;
        }
        Apply(clip, Wrap(clip, _time, length));
    }

    private bool Begin(TransformClip clip)
    {
        _current = clip;
        _time = clip.Speed < 0f ? clip.Length : 0f;
        Apply(clip, _time);
        return true;
    }

    private static float Wrap(TransformClip clip, float time, float length)
    {
        if (length <= 0f)
            return 0f;
        return clip.WrapMode switch
        {
            ClipWrapMode.Loop => GameMath.Repeat(time, length),
            ClipWrapMode.PingPong => GameMath.PingPong(time, length),
            _ => GameMath.Clamp(time, 0f, length),
        };
    }

    private void Apply(TransformClip clip, float time)
    {
        // Values are gathered per target and written once, so a clip with curves on x, y and z
        // moves its target in one step. (Loops rather than grouping, so playing allocates nothing.)
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            string path = curves[i].Path ?? "";
            if (SeenBefore(curves, i, path))
                continue;
            var target = Target(path);
            if (target is null)
                continue;
            Vector3 position = target.LocalPosition, euler = default, scale = target.LocalScale;
            bool moved = false, turned = false, scaled = false;
            for (int j = i; j < curves.Count; j++)
            {
                var c = curves[j];
                if ((c.Path ?? "") != path || c.Curve is null)
                    continue;
                float v = c.Curve.Evaluate(time);
                int axis = (int)c.Property % 3;
                switch (c.Property)
                {
                    case <= AnimatedProperty.PositionZ:
                        SetAxis(ref position, axis, v);
                        moved = true;
                        break;
                    case <= AnimatedProperty.RotationZ:
                        if (!turned)
                            euler = target.LocalEulerAngles;
                        SetAxis(ref euler, axis, v);
                        turned = true;
                        break;
                    default:
                        SetAxis(ref scale, axis, v);
                        scaled = true;
                        break;
                }
            }
            if (moved)
                target.LocalPosition = position;
            if (turned)
                target.LocalEulerAngles = euler;
            if (scaled)
                target.LocalScale = scale;
        }
    }

    private static bool SeenBefore(List<ClipCurve> curves, int index, string path)
    {
        for (int k = 0; k < index; k++)
        {
            if ((curves[k].Path ?? "") == path)
                return true;
        }
        return false;
    }

    private Transform? Target(string path)
    {
        if (path.Length == 0)
            return Transform;
        var world = GameObject.World;
        if (_targetsVersion != world.HierarchyVersion)
        {
            _targets.Clear();
            _targetsVersion = world.HierarchyVersion;
        }
        if (!_targets.TryGetValue(path, out var t) || t == null)
        {
            t = Transform.Find(path);
            _targets[path] = t;
        }
        return t;
    }

    private static void SetAxis(ref Vector3 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else if (axis == 1)
            v.Y = value;
        else
            v.Z = value;
    }
}
