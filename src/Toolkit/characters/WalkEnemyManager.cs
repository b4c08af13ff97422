using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Characters;

/// <summary>
/// A single walking enemy: walks along <see cref="Target"/>, or follows the first object
/// tagged <see cref="FollowedTag"/> whose volume is on, turning toward it on the ground.
/// Defeated and revived through its <see cref="PAVO_Damage"/>.
/// </summary>
public class WalkEnemyManager : Behaviour
{
    /// <summary>Walking direction when not following (not normalised); zero means the walker's own forward.</summary>
    public Vector3 Target;
    public bool FollowOnStart;
    public bool StartMove;
    public float MoveSpeed;
    public string FollowedTag = "";
    public Animator? AnimationController;
    public string RunForward_bool = "";
    public string Defeated_bool = "";

    private Transform? _charFollow;
    private bool _followTag;
    // What the search for a target found, kept: a walker with nothing to follow searches every frame.
    private readonly List<GameObject> _tagged = new(4);

    public Transform? Followed => _charFollow;

    public bool IsFollowing => _followTag;

    protected override void Start()
    {
        if (Target.LengthSquared() < 1e-10f)
            Target = Transform.Forward;
        FaceTarget();
        if (FollowOnStart)
            StartFollow();
    }

    public void StartFollow()
    {
        _followTag = true;
        PickTarget();
    }

    protected override void Update()
    {
        if (!StartMove)
            return;
        float dt = Time.DeltaTime;
        if (!_followTag)
        {
            SetBool(RunForward_bool, true);
            Transform.Position += Target * MoveSpeed * dt;
        }
        else if (_charFollow && VolumeOn(_charFollow.GameObject))
        {
            var here = Transform.Position;
            var there = _charFollow.Position;
            var flat = new Vector3(there.X - here.X, 0f, there.Z - here.Z);
            if (flat.LengthSquared() > 1e-12f)
                Transform.Rotation = GameMath.LookRotation(flat);
            Transform.Position += Transform.Forward * MoveSpeed * dt;
        }
        else
            PickTarget();
    }

    protected override void OnTriggerEnter(Volume other)
    {
        if (other.GameObject.Layer == CrowdLayers.Of(GameObject.World).DetectionArea)
            StartFollow();
    }

    /// <summary>Defeats the walker.</summary>
    public void DestroyChild()
    {
        StartMove = false;
        SetBool(Defeated_bool, true);
        GetComponent<PAVO_Damage>()?.InstantKill();
    }

    /// <summary>Revives the walker and sets it going again.</summary>
    public void ResetData()
    {
        SetBool(Defeated_bool, false);
        GetComponent<PAVO_Damage>()?.Revive();
        StartMove = true;
        FaceTarget();
        if (FollowOnStart)
            StartFollow();
    }

    private void FaceTarget()
    {
        var direction = Target.Length() > 1e-5f ? Vector3.Normalize(Target) : Vector3.Zero;
        Transform.LookAt(Transform.Position + direction);
    }

    private void PickTarget()
    {
        _charFollow = null;
        if (!string.IsNullOrEmpty(FollowedTag))
        {
            GameObject.FindGameObjectsWithTag(FollowedTag, _tagged);
            foreach (var go in _tagged)
            {
                if (VolumeOn(go))
                {
                    _charFollow = go.Transform;
                    break;
                }
            }
            _tagged.Clear();
        }
        SetBool(RunForward_bool, _charFollow is not null);
    }

    private static bool VolumeOn(GameObject go)
    {
        var volume = go.GetComponent<Volume>();
        return volume is not null && volume.IsActiveAndEnabled;
    }

    private void SetBool(string parameter, bool value)
    {
        if (AnimationController && !string.IsNullOrEmpty(parameter))
            AnimationController.SetBool(parameter, value);
    }
}
