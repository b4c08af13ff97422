using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Game.Hud;

/// <summary>
/// How much of the road the crowd has run, as the fill of a bar: from where the crowd stood
/// when the level started to the level's end line (the first volume on a layer of the
/// crowd's end-line mask).
/// </summary>
public sealed class RoadProgress : Behaviour
{
    public CharacterControl_Count? Crowd;
    /// <summary>A filled image; its fill goes from 0 to 1.</summary>
    public Image? Fill;

    private float _startZ, _endZ;
    private bool _ready;

    /// <summary>The share of the road run, 0..1.</summary>
    public float Progress { get; private set; }

    protected override void Start()
    {
        if (!Crowd || !Fill)
        {
            Log.Warning($"[RoadProgress] '{Name}' needs a Crowd and a Fill image.");
            return;
        }
        _startZ = Crowd.Transform.Position.Z;
        foreach (var volume in GameObject.FindObjectsOfType<BoxVolume>())
        {
            if (Crowd.EndLineMask.Contains(volume.GameObject.Layer))
            {
                _endZ = volume.Transform.Position.Z;
                _ready = _endZ > _startZ;
                break;
            }
        }
        if (!_ready)
            Log.Warning($"[RoadProgress] '{Name}' found no end line ahead of the crowd; the bar stays empty.");
        Fill.FillAmount = 0f;
    }

    protected override void Update()
    {
        if (!_ready || !Crowd || !Fill)
            return;
        Progress = Crowd.EndTriggered ? 1f : GameMath.Clamp01((Crowd.Transform.Position.Z - _startZ) / (_endZ - _startZ));
        Fill.FillAmount = Progress;
    }
}
