namespace Pavo.Toolkit.Actions;

/// <summary>
/// Keeps a camera at a fixed offset from a target after every frame, per axis, directly or
/// smoothed. Plays on creation by default, so a level's runner carries its own camera follow.
/// The camera's local position is compared with the target's world position.
/// </summary>
[Serializable]
public sealed class PAVOAction_CameraFollow : PAVO_ActionCore
{
    public GameObject? TargetObject;
    public Transform? Camera;
    public bool AutomaticallySetTheOffset;
    public Vector3 Offset = new(0, 5, -5);
    public bool FollowX = true;
    public bool FollowY = true;
    public bool FollowZ = true;
    public bool SmoothFollow;
    public float FollowSpeed = 5f;
    public Vector3 MaxExtraOffset = Vector3.Zero;
    private bool _warnedNoCamera;

    public PAVOAction_CameraFollow()
    {
        ActionName = "Camera Follow";
        PlayOnAwake = true;
    }

    private GameObject? Target => TargetObject ? TargetObject : BaseTarget;

    protected override void Play() => IsPlaying = true;

    protected override void Stop() => IsPlaying = false;

    public override void OnValidate()
    {
        if (AutomaticallySetTheOffset && Camera && Target is { } target && target)
            Offset = Camera.LocalPosition - target.Transform.Position;
    }

    public override void OnLateUpdate()
    {
        if (!IsPlaying || !Enabled)
            return;
        if (!Camera)
        {
            if (!_warnedNoCamera)
                Log.Warning($"[PAVOAction_CameraFollow] '{ActionName}' has no Camera to move; it follows nothing.");
            _warnedNoCamera = true;
            return;
        }
        if (Target is not { } target || !target)
            return;
        var current = Camera.LocalPosition;
        var goal = target.Transform.Position + Offset;
        var desired = new Vector3(FollowX ? goal.X : current.X, FollowY ? goal.Y : current.Y, FollowZ ? goal.Z : current.Z);
        if (!SmoothFollow)
        {
            Camera.LocalPosition = desired;
            return;
        }
        float t = Math.Clamp(FollowSpeed * Time.DeltaTime, 0f, 1f);
        var next = current + (desired - current) * t;
        // Only an upper limit: a camera ahead of its goal is brought back to it at once.
        if (FollowX)
            next.X = Math.Min(next.X, desired.X + MaxExtraOffset.X);
        if (FollowY)
            next.Y = Math.Min(next.Y, desired.Y + MaxExtraOffset.Y);
        if (FollowZ)
            next.Z = Math.Min(next.Z, desired.Z + MaxExtraOffset.Z);
        Camera.LocalPosition = next;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }
}
