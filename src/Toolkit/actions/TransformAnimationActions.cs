namespace Pavo.Toolkit.Actions;

// The transform animations: position, rotation and scale driven by curves, each working on its
// target or on a proxy parent made for the time of the animation (a pivot that a stop undoes by
// handing the target back to its former parent and dropping the proxy).

/// <summary>What the transform animations share: their proxy parents and the merge of curve values.</summary>
internal static class TransformAnimation
{
    /// <summary>
    /// A new empty object at <paramref name="worldPosition"/>, put under the target's parent and
    /// made the target's parent, both keeping their world placement.
    /// </summary>
    public static GameObject MakeProxy(string prefix, GameObject target, Vector3 worldPosition)
    {
        var proxy = new GameObject(prefix + target.Name, target.Scene);
        proxy.Transform.Position = worldPosition;
        proxy.Transform.SetParent(target.Transform.Parent, true);
        target.Transform.SetParent(proxy.Transform, true);
        return proxy;
    }

    /// <summary>
    /// Curve values merged into the current vector: an axis that takes part gets its curve value
    /// (plus its start value unless <paramref name="absolute"/>); the others keep the current one,
    /// so other code may move them meanwhile.
    /// </summary>
    public static Vector3 Merge(Vector3AnimationCurves? curves, Vector3 values, Vector3 baseVec, Vector3 start, bool absolute)
    {
        if (curves is null)
            return baseVec;
        return new Vector3(
            curves.enableX ? values.X + (absolute ? 0f : start.X) : baseVec.X,
            curves.enableY ? values.Y + (absolute ? 0f : start.Y) : baseVec.Y,
            curves.enableZ ? values.Z + (absolute ? 0f : start.Z) : baseVec.Z);
    }
}

/// <summary>
/// Moves its target along per-axis curves, as offsets from where it stood at play or as
/// absolute coordinates (<see cref="Override"/>), in world space or in its parent's.
/// </summary>
[Serializable]
public sealed class PAVOAction_PositionAnimation : PAVO_ActionCore
{
    public const string ProxyPrefix = "Position Animator for ";

    public GameObject? TargetObject;
    public bool UseParentTransform;
    public bool ReturnToStartOnStop;
    public bool UseLocalPosition;
    public bool LoopCurve;
    public bool Override;
    public Vector3AnimationCurves AnimationCurve = new();
    private GameObject? _target;
    private GameObject? _parent;
    private Vector3 _originalPosition;
    private float _animationTimer;

    public PAVOAction_PositionAnimation() => ActionName = "Position Animation";

    /// <summary>Seconds since the last play.</summary>
    public float AnimationTimer => _animationTimer;

    /// <summary>The proxy parent while one exists.</summary>
    public GameObject? Proxy => _parent ? _parent : null;

    protected override void Play()
    {
        if (!Enabled)
            return;
        _animationTimer = 0f;
        // A replay restarts the curves and keeps the start captured by the first play.
        if (IsPlaying)
            return;
        IsPlaying = true;
        _target = TargetObject ? TargetObject : BaseTarget;
        if (!_target)
            return;
        if (UseParentTransform)
            _parent = TransformAnimation.MakeProxy(ProxyPrefix, _target, _target.Transform.Position);
        var animated = Animated;
        _originalPosition = UseLocalPosition ? animated.LocalPosition : animated.Position;
        OnUpdate();
    }

    public override void OnUpdate()
    {
        if (!Enabled || !IsPlaying || !_target)
            return;
        _animationTimer += Time.DeltaTime;
        var curves = AnimationCurve;
        var values = curves?.Evaluate(_animationTimer) ?? Vector3.Zero;
        var animated = Animated;
        if (UseLocalPosition)
            animated.LocalPosition = AxisCheck(values, animated.LocalPosition);
        else
            animated.Position = AxisCheck(values, animated.Position);
        if (!LoopCurve && _animationTimer > (curves?.GetDuration() ?? 0f))
            Stop();
    }

    protected override void Stop()
    {
        IsPlaying = false;
        try
        {
            if (_parent)
            {
                if (_target && _target.Transform.Parent == _parent.Transform)
                {
                    if (ReturnToStartOnStop)
                        WriteStart(_parent.Transform);
                    _target.Transform.SetParent(_parent.Transform.Parent, true);
                }
                EngineObject.Destroy(_parent);
            }
            else if (ReturnToStartOnStop && _target)
                WriteStart(_target.Transform);
        }
        catch (Exception)
        {
            // Something was destroyed meanwhile: there is nothing left to restore.
        }
        _parent = null;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }

    private Transform Animated => UseParentTransform && _parent ? _parent.Transform : _target!.Transform;

    private Vector3 AxisCheck(Vector3 target, Vector3 baseVec) => TransformAnimation.Merge(AnimationCurve, target, baseVec, _originalPosition, Override);

    private void WriteStart(Transform t)
    {
        if (UseLocalPosition)
            t.LocalPosition = _originalPosition;
        else
            t.Position = _originalPosition;
    }
}

/// <summary>
/// Turns its target about its own axes at <see cref="RotationAxisSpeed"/> degrees per second,
/// scaled by <see cref="SpeedCurve"/> over a repeating one-second cycle, until stopped. With a
/// proxy it turns around the point <see cref="PivotPoint"/> away from the target.
/// </summary>
[Serializable]
public sealed class PAVOAction_RotationAnimation : PAVO_ActionCore
{
    public const string ProxyPrefix = "Rotation Animator for ";

    public GameObject? TargetObject;
    public bool UseParentTransform;
    public bool ReturnToStartOnStop;
    public Vector3 PivotPoint = Vector3.Zero;
    public Vector3 RotationAxisSpeed = new(0f, 180f, 0f);
    public AnimationCurve SpeedCurve = Pavo.Engine.AnimationCurve.EaseInOut(0f, 1f, 1f, 1f);
    private GameObject? _target;
    private GameObject? _parent;
    private Quaternion originalRotation = Quaternion.Identity;
    private float _animationTimer;

    public PAVOAction_RotationAnimation() => ActionName = "Rotation Animation";

    public GameObject? Proxy => _parent ? _parent : null;

    protected override void Play()
    {
        if (!Enabled)
            return;
        _animationTimer = 0f;
        if (IsPlaying)
            return;
        IsPlaying = true;
        _target = TargetObject ? TargetObject : BaseTarget;
        if (!_target)
            return;
        if (UseParentTransform)
            _parent = TransformAnimation.MakeProxy(ProxyPrefix, _target, _target.Transform.Position + PivotPoint);
        originalRotation = Animated.Rotation;
        OnUpdate();
    }

    public override void OnUpdate()
    {
        if (!Enabled || !IsPlaying || !_target)
            return;
        float dt = Time.DeltaTime;
        _animationTimer += dt;
        float a = SpeedCurve is null ? 1f : SpeedCurve.Evaluate(GameMath.Clamp01(_animationTimer));
        if (UseParentTransform && _parent)
        {
            // Keep the pivot where the target sits at PivotPoint inside the proxy; the target stays put.
            var target = _target.Transform;
            var d = target.LocalPosition - PivotPoint;
            if (d.LengthSquared() >= 1e-10f)
            {
                _parent.Transform.Position += d;
                target.Position -= d;
            }
        }
        Animated.Rotate(RotationAxisSpeed * (a * dt), true);
        if (_animationTimer >= 1f)
            _animationTimer = 0f;
    }

    protected override void Stop()
    {
        try
        {
            if (_parent)
            {
                var proxy = _parent.Transform;
                if (_target)
                {
                    _target.Transform.SetParent(proxy, true);
                    if (ReturnToStartOnStop)
                        proxy.Rotation = originalRotation;
                    _target.Transform.SetParent(proxy.Parent, true);
                }
                EngineObject.Destroy(_parent);
            }
            else if (ReturnToStartOnStop && _target)
                _target.Transform.Rotation = originalRotation;
        }
        catch (Exception)
        {
            // Something was destroyed meanwhile: there is nothing left to restore.
        }
        finally
        {
            _parent = null;
            IsPlaying = false;
        }
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }

    private Transform Animated => UseParentTransform && _parent ? _parent.Transform : _target!.Transform;
}

/// <summary>
/// Scales its target along per-axis curves, added to its start scale or absolute
/// (<see cref="Override"/>). With a proxy the scale grows from the point <see cref="PivotPoint"/>
/// away from the target and starts from (1, 1, 1), whatever the target's own scale.
/// </summary>
[Serializable]
public sealed class PAVOAction_ScaleAnimation : PAVO_ActionCore
{
    public const string ProxyPrefix = "Scale Animator for ";

    public GameObject? TargetObject;
    public bool UseParentTransform;
    public bool ReturnToStartOnStop;
    public Vector3 PivotPoint = Vector3.Zero;
    public bool LoopCurve = true;
    public bool Override;
    public Vector3AnimationCurves AnimationCurve = new();
    private GameObject? _target;
    private GameObject? _parent;
    private Vector3 originalScale = Vector3.One;
    private float _animationTimer;

    public PAVOAction_ScaleAnimation() => ActionName = "Scale Animation";

    public GameObject? Proxy => _parent ? _parent : null;

    private Vector3 AxisCheck(Vector3 target, Vector3 baseVec) => TransformAnimation.Merge(AnimationCurve, target, baseVec, originalScale, Override);

    protected override void Play()
    {
        if (!Enabled)
            return;
        _animationTimer = 0f;
        if (IsPlaying)
            return;
        IsPlaying = true;
        _target = TargetObject ? TargetObject : BaseTarget;
        if (!_target)
            return;
        if (UseParentTransform)
        {
            _parent = TransformAnimation.MakeProxy(ProxyPrefix, _target, _target.Transform.Position + PivotPoint);
            originalScale = Vector3.One;
        }
        else
            originalScale = _target.Transform.LocalScale;
        OnUpdate();
    }

    public override void OnUpdate()
    {
        if (!Enabled || !IsPlaying || !_target)
            return;
        _animationTimer += Time.DeltaTime;
        var curves = AnimationCurve;
        var values = curves?.Evaluate(_animationTimer) ?? Vector3.Zero;
        if (UseParentTransform && _parent)
        {
            // Follow a target that moved: the proxy goes back to PivotPoint from it, the target stays put.
            var proxy = _parent.Transform;
            var target = _target.Transform;
            var offset = target.Position + PivotPoint - proxy.Position;
            if (offset.LengthSquared() >= 1e-10f)
            {
                proxy.Position += offset;
                target.Position -= offset;
            }
        }
        var animated = UseParentTransform && _parent ? _parent.Transform : _target.Transform;
        animated.LocalScale = AxisCheck(values, animated.LocalScale);
        if (!LoopCurve && _animationTimer > (curves?.GetDuration() ?? 0f))
            Stop();
    }

    protected override void Stop()
    {
        try
        {
            if (_parent && _target && _target.ActiveInHierarchy)
            {
                var proxy = _parent.Transform;
                _target.Transform.SetParent(proxy, true);
                if (ReturnToStartOnStop)
                    proxy.LocalScale = originalScale;
                _target.Transform.SetParent(proxy.Parent, true);
                EngineObject.Destroy(_parent);
                _parent = null;
            }
            else if (ReturnToStartOnStop && _target)
            {
                // An inactive target keeps its proxy.
                _target.Transform.LocalScale = originalScale;
            }
        }
        catch (Exception)
        {
            // Something was destroyed meanwhile: there is nothing left to restore.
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
    }
}
