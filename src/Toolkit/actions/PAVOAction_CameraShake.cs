namespace Pavo.Toolkit.Actions;

/// <summary>
/// Shakes a camera for a short time by moving a helper object put between the camera and its
/// parent, so the camera's own position (which a follow writes) is left alone. The helper sits
/// at its parent's origin and the camera keeps its local place under it, so the shake moves
/// only the helper's local position and setting that back to zero leaves the camera exactly
/// where it was, however its parent is turned or scaled. Between shakes the helper waits outside
/// the scenes, so a shake in play makes no object.
/// </summary>
[Serializable]
public sealed class PAVOAction_CameraShake : PAVO_ActionCore
{
    public const string HelperName = "PAVOCameraShakeHelperObj";

    public Transform? TargetCamera;
    public float ShakeDuration = 0.6f;
    public float ShakeStrength = 0.5f;
    private float _duration;
    private Vector3 _ShakeOffset;
    private GameObject? _parentToShake;
    // The helper while no shake needs it: detached, outside the scenes.
    private GameObject? _spareHelper;

    public PAVOAction_CameraShake() => ActionName = "Camera Shake";

    /// <summary>Shake time left, in seconds.</summary>
    public float Remaining => _duration;

    public override void OnAwake()
    {
        base.OnAwake();
        if (!TargetCamera)
            TargetCamera = GameObject.FindWithTag("MainCamera")?.Transform;
        if (TargetCamera && !_spareHelper)
        {
            _spareHelper = new GameObject(HelperName, TargetCamera.GameObject.World.Limbo);
            _spareHelper.Transform.ReserveChildren(1);
        }
        if (PlayOnAwake)
            PlayAction();
    }

    protected override void Play()
    {
        if (!Enabled)
            return;
        IsPlaying = true;
        _duration = Math.Max(0f, ShakeDuration);
    }

    public override void OnUpdate()
    {
        if (!Enabled || _duration <= 0f || !TargetCamera)
            return;
        if (!_parentToShake)
        {
            var parent = TargetCamera.Parent;
            if (parent is not null && parent.GameObject.Name == HelperName)
                _parentToShake = parent.GameObject;
            else
            {
                var helper = TakeHelper();
                helper.Transform.SetParent(parent, false);
                TargetCamera.SetParent(helper.Transform, false);
                _parentToShake = helper;
            }
        }
        var shaker = _parentToShake!.Transform;
        // The offset is drawn in world units and turned into the helper's parent space.
        var offset = GameRandom.InsideUnitSphere * Math.Max(0f, ShakeStrength);
        _ShakeOffset = shaker.Parent is { } above ? above.InverseTransformVector(offset) : offset;
        _duration -= Time.DeltaTime;
        if (_duration <= 0f)
        {
            // The offset just drawn is never applied: the camera is at rest.
            _ShakeOffset = Vector3.Zero;
            Stop();
        }
        else
            shaker.LocalPosition = _ShakeOffset;
    }

    /// <summary>
    /// Ends the shake at once: the camera goes back to its rest position, returns to its former
    /// parent and the helper object is removed.
    /// </summary>
    protected override void Stop()
    {
        try
        {
            if (_parentToShake)
            {
                var shaker = _parentToShake.Transform;
                shaker.LocalPosition = Vector3.Zero;
                _ShakeOffset = Vector3.Zero;
                if (TargetCamera && TargetCamera.Parent == shaker)
                    TargetCamera.SetParent(shaker.Parent, false);
                if (shaker.ChildCount == 0)
                    KeepHelper(_parentToShake);
            }
            _parentToShake = null;
            _duration = 0f;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            IsPlaying = false;
        }
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
        if (_spareHelper)
            EngineObject.Destroy(_spareHelper);
        _spareHelper = null;
    }

    // The kept helper (or a new one) in the camera's scene, at rest.
    private GameObject TakeHelper()
    {
        var camera = TargetCamera!.GameObject;
        var helper = _spareHelper;
        _spareHelper = null;
        if (!helper || helper.World != camera.World)
            return new GameObject(HelperName, camera.Scene);
        helper.World.MoveToScene(helper, camera.Scene);
        helper.Transform.LocalPosition = Vector3.Zero;
        return helper;
    }

    // A helper no camera hangs under leaves the scenes until the next shake; one too many goes.
    private void KeepHelper(GameObject helper)
    {
        if (_spareHelper || helper.Name != HelperName)
        {
            EngineObject.Destroy(helper);
            return;
        }
        helper.World.MoveToScene(helper, helper.World.Limbo);
        _spareHelper = helper;
    }
}
